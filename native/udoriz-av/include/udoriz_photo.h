/*
 * udoriz-av's photo decoder: a JPEG held in memory into RGBA pixels, by
 * libjpeg-turbo, scaled down on the way when the picture is larger than the
 * caller can show (libjpeg's own 1/8 to 8/8 steps, so the full size is
 * never decoded).
 *
 * uav_photo_open reads the header and chooses the output size;
 * uav_photo_read decodes into the caller's buffer; uav_photo_close frees.
 * One thread uses a photo at a time; different photos decode at once on
 * different threads. Errors are the negative UAV_PHOTO_ERR_* codes, with
 * a sentence in the caller's buffer (snprintf's way).
 */
#ifndef UDORIZ_PHOTO_H
#define UDORIZ_PHOTO_H

#include <stddef.h>
#include <stdint.h>

#include "udoriz_av.h"

#ifdef __cplusplus
extern "C" {
#endif

/* Bumped whenever a photo function changes; callers check it. */
#define UAV_PHOTO_API_VERSION 1

#define UAV_PHOTO_ERR_NOT_JPEG (-1)  /* no JPEG header */
#define UAV_PHOTO_ERR_CORRUPT (-2)   /* libjpeg refused the data */
#define UAV_PHOTO_ERR_TRUNCATED (-3) /* the data ends before the picture does */
#define UAV_PHOTO_ERR_TOO_LARGE (-4) /* even an eighth of it is larger than allowed */
#define UAV_PHOTO_ERR_MEMORY (-5)

typedef struct uav_photo uav_photo;

UAV_API int uav_photo_api_version(void);

/* Reads the header of the JPEG in data (which must stay until close) and
 * chooses the largest output size with no side above max_side and at most
 * max_pixels pixels. On success *out holds the photo, *width and *height
 * the output size, *source_width and *source_height the picture's own. */
UAV_API int uav_photo_open(const uint8_t *data, size_t size, int max_side, int64_t max_pixels, uav_photo **out,
                           int *width, int *height, int *source_width, int *source_height, char *error,
                           int error_size);

/* Decodes into rgba (width * height * 4 bytes, rows of width * 4 bytes),
 * the last row first when bottom_up is set. As rows come, *rows_done (when
 * not NULL) is raised to the number of rows finished from the picture's
 * top, with release order, so another thread may use them at once. */
UAV_API int uav_photo_read(uav_photo *photo, uint8_t *rgba, int bottom_up, int *rows_done, char *error,
                           int error_size);

UAV_API void uav_photo_close(uav_photo *photo);

#ifdef __cplusplus
}
#endif

#endif

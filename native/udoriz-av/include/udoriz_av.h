/*
 * udoriz-av: the few FFmpeg services the player needs, behind a flat C API.
 *
 * A source (uav_source) is one opened file or http address. One thread uses
 * it at a time; only uav_cancel may be called from another thread, and it
 * makes the blocking call in progress, and every later one, return
 * UAV_ERR_CANCELLED. Functions named per area: uav_* for the source,
 * uav_stream_* for what it holds, uav_sub_* for reading subtitle cues;
 * uav_thumbnail and uav_layout stand alone.
 *
 * Errors are negative FFmpeg error codes; uav_error_text describes them.
 * Text comes back as UTF-8, copied into the caller's buffer the way
 * snprintf does: the return value is the full length, so a caller whose
 * buffer was too small can ask again with a larger one.
 */
#ifndef UDORIZ_AV_H
#define UDORIZ_AV_H

#include <stdint.h>

#if defined(__GNUC__)
#define UAV_API __attribute__((visibility("default")))
#else
#define UAV_API
#endif

#ifdef __cplusplus
extern "C" {
#endif

/* Bumped whenever a function changes; callers check it against their own. */
#define UAV_API_VERSION 4

/* Stream kinds. */
#define UAV_KIND_OTHER 0
#define UAV_KIND_VIDEO 1
#define UAV_KIND_AUDIO 2
#define UAV_KIND_SUBTITLE 3

/* Cue kinds. */
#define UAV_CUE_TEXT 1
#define UAV_CUE_PICTURE 2

/* Error codes of our own making, in FFmpeg's numbering. */
#define UAV_ERR_CANCELLED (-0x4c4e4143) /* -MKTAG('C','A','N','L') */
#define UAV_ERR_TIMEOUT (-0x54554f54)   /* -MKTAG('T','O','U','T') */
#define UAV_ERR_NOT_OPEN (-0x4e45504f)  /* -MKTAG('O','P','E','N') */

/* How long a cue without an end of its own stays up, at most, in ms. */
#define UAV_SUB_DISPLAY_MS 10000

typedef struct uav_source uav_source;

UAV_API int uav_version(void);

/* A source not yet open, so another thread can cancel the opening itself. */
UAV_API uav_source *uav_new(void);

/* Opens a path or an http(s) address. Any blocking step (opening, reading)
 * fails with UAV_ERR_TIMEOUT once timeout_ms pass without data coming (no
 * limit when <= 0). */
UAV_API int uav_open(uav_source *s, const char *url, int timeout_ms);

/* Any thread, any time before uav_close. */
UAV_API void uav_cancel(uav_source *s);

/* Frees everything; NULL is ignored. */
UAV_API void uav_close(uav_source *s);

/* Describes an error code; returns the text's length. */
UAV_API int uav_error_text(int code, char *buf, int size);

/* Streams of an open source, by container index from 0. */
UAV_API int uav_stream_count(uav_source *s);
UAV_API int uav_stream_kind(uav_source *s, int index);
UAV_API int uav_stream_codec(uav_source *s, int index, char *buf, int size);
/* A metadata tag of the stream ("language", "title"); -1 when it has none. */
UAV_API int uav_stream_tag(uav_source *s, int index, const char *key, char *buf, int size);
/* Container index of the ordinal-th stream of a kind, or -1. */
UAV_API int uav_stream_find(uav_source *s, int kind, int ordinal);

/* Chooses the subtitle stream to read, by ordinal among subtitle streams,
 * and opens its decoder; packets of every other stream are discarded. */
UAV_API int uav_sub_select(uav_source *s, int ordinal);

/* Reads on until the next cue: 1 when there is one, 0 at the end, or an
 * error. Packets the decoder rejects are skipped. */
UAV_API int uav_sub_next(uav_source *s);

/* The cue uav_sub_next last gave; valid until the next call. Times are in
 * ms, both ends inclusive. A picture sits at (x, y) on a frame of
 * frame_w x frame_h (0 when the stream does not say). Any pointer may be
 * NULL. Returns the cue kind, or 0 when there is no cue. */
UAV_API int uav_sub_cue(uav_source *s, int64_t *start_ms, int64_t *end_ms, int *width, int *height,
                        int *x, int *y, int *frame_w, int *frame_h);

/* The cue's text with <i>, <b>, <color=#RRGGBB> and '\n'; -1 for a picture. */
UAV_API int uav_sub_cue_text(uav_source *s, char *buf, int size);

/* The cue's picture as RGBA rows, top first (width * height * 4 bytes);
 * returns the byte count, -1 for a text cue. */
UAV_API int uav_sub_cue_rgba(uav_source *s, uint8_t *buf, int size);

/* Reduces one ASS event as FFmpeg's decoders give it
 * ("ReadOrder,Layer,Style,Name,MarginL,MarginR,MarginV,Effect,Text") to the
 * rich text above, with no styles known. Exposed so the reduction can be
 * tried on its own. */
UAV_API int uav_sub_ass_to_text(const char *event, char *buf, int size);

/* A small picture of a local video or photo file (a path, never a URL):
 * for a video the first frame at a tenth of its length but at most cap_ms
 * in, for a photo the picture itself; scaled to fit max_w x max_h keeping
 * its shape, as RGBA rows, top first, into buf (at least max_w * max_h * 4
 * bytes). Stands alone: needs no source and may run on several threads at
 * once. Returns the byte count and the size, or an error. */
UAV_API int uav_thumbnail(const char *path, int max_w, int max_h, int64_t cap_ms, uint8_t *buf, int size,
                          int *width, int *height);

/* How a frame holds its picture, as the file's own metadata says (spherical
 * video V1 and V2 boxes in MP4, StereoMode and Projection in Matroska). */
#define UAV_SPLIT_UNKNOWN 0      /* the metadata says nothing */
#define UAV_SPLIT_MONO 1         /* one picture for both eyes */
#define UAV_SPLIT_SIDE_BY_SIDE 2 /* the eyes' pictures left and right */
#define UAV_SPLIT_TOP_BOTTOM 3   /* the eyes' pictures above and below */
#define UAV_SPLIT_OTHER 4        /* frame sequential, lines, checkerboard … */

#define UAV_PROJECTION_UNKNOWN 0
#define UAV_PROJECTION_EQUIRECTANGULAR 1
#define UAV_PROJECTION_CUBEMAP 2

/* The layout of a local file's first video stream (a path, never a URL):
 * its split (and whether the right eye's picture comes first), its
 * projection, the field of view the projection covers in whole degrees
 * (0 when the metadata gives none), and the size the picture is shown at
 * (pixel aspect applied). Reads the container's header only, not the
 * pictures. Stands alone, like uav_thumbnail. Returns 0 or an error. */
UAV_API int uav_layout(const char *path, int *split, int *right_first, int *projection, int *fov_h, int *fov_v,
                       int *width, int *height);

/* Receives FFmpeg's log lines, from any thread (libVLC's decoders share
 * FFmpeg with us): the level (AV_LOG_ERROR, AV_LOG_WARNING ...), the name of
 * what logged ("h264", "mov,mp4,m4a,3gp,3g2,mj2"; empty when nothing) and the
 * message without its line end. */
typedef void (*uav_log_fn)(int level, const char *module, const char *message);

/* Sends FFmpeg's warnings and errors (within the level FFmpeg is set to) to
 * fn instead of stderr, from now on and for the whole process; NULL gives
 * them back to FFmpeg's own printing. */
UAV_API void uav_log_route(uav_log_fn fn);

#ifdef __cplusplus
}
#endif

#endif

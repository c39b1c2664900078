/* JPEG photos through libjpeg-turbo: straight into RGBA rows in the order
 * the caller's texture wants them, scaled while decoding. libjpeg reports
 * fatal errors by calling error_exit, which must not return: it jumps back
 * to the call that started the work. */
#include <setjmp.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#include <jpeglib.h>
#include <jerror.h>

#include "udoriz_photo.h"

struct failure {
    struct jpeg_error_mgr base;
    jmp_buf back;
    int truncated;
    char message[JMSG_LENGTH_MAX];
};

struct uav_photo {
    struct jpeg_decompress_struct jpeg;
    struct failure failure;
    int adobe_inverted;
};

int uav_photo_api_version(void) { return UAV_PHOTO_API_VERSION; }

static void give_up(j_common_ptr jpeg)
{
    struct failure *f = (struct failure *)jpeg->err;
    f->base.format_message(jpeg, f->message);
    longjmp(f->back, 1);
}

/* Warnings are data errors libjpeg decodes around; only the end of the data
 * before the end of the picture makes the picture wrong as a whole (the
 * rest is grey), so that one counts as a failure. */
static void warn(j_common_ptr jpeg, int level)
{
    struct failure *f = (struct failure *)jpeg->err;
    if (level < 0 && f->base.msg_code == JWRN_JPEG_EOF && !f->truncated) {
        f->truncated = 1;
        f->base.format_message(jpeg, f->message);
    }
}

static int fail(char *error, int error_size, int code, const char *text)
{
    if (error && error_size > 0) snprintf(error, (size_t)error_size, "%s", text);
    return code;
}

/* The largest eighth-step scale that fits both limits; 0 when none does. */
static int scale_for(struct jpeg_decompress_struct *jpeg, int max_side, int64_t max_pixels)
{
    for (int m = 8; m >= 1; m--) {
        jpeg->scale_num = (unsigned)m;
        jpeg->scale_denom = 8;
        jpeg_calc_output_dimensions(jpeg);
        int64_t w = jpeg->output_width, h = jpeg->output_height;
        if (w <= max_side && h <= max_side && w * h <= max_pixels) return m;
    }
    return 0;
}

int uav_photo_open(const uint8_t *data, size_t size, int max_side, int64_t max_pixels, uav_photo **out, int *width,
                   int *height, int *source_width, int *source_height, char *error, int error_size)
{
    *out = NULL;
    if (size < 4 || data[0] != 0xFF || data[1] != 0xD8) return fail(error, error_size, UAV_PHOTO_ERR_NOT_JPEG, "not a JPEG");
    uav_photo *p = calloc(1, sizeof *p);
    if (!p) return fail(error, error_size, UAV_PHOTO_ERR_MEMORY, "out of memory");
    p->jpeg.err = jpeg_std_error(&p->failure.base);
    p->failure.base.error_exit = give_up;
    p->failure.base.emit_message = warn;
    if (setjmp(p->failure.back)) {
        fail(error, error_size, UAV_PHOTO_ERR_CORRUPT, p->failure.message);
        uav_photo_close(p);
        return UAV_PHOTO_ERR_CORRUPT;
    }
    jpeg_create_decompress(&p->jpeg);
    jpeg_mem_src(&p->jpeg, data, (unsigned long)size);
    jpeg_read_header(&p->jpeg, TRUE);
    if (p->failure.truncated) {
        fail(error, error_size, UAV_PHOTO_ERR_TRUNCATED, p->failure.message);
        uav_photo_close(p);
        return UAV_PHOTO_ERR_TRUNCATED;
    }
    *source_width = (int)p->jpeg.image_width;
    *source_height = (int)p->jpeg.image_height;
    /* libjpeg turns YCbCr and grey into RGBA itself; CMYK comes out as it is
     * and is turned here (Adobe's files store it inverted). */
    if (p->jpeg.jpeg_color_space == JCS_CMYK || p->jpeg.jpeg_color_space == JCS_YCCK) {
        p->jpeg.out_color_space = JCS_CMYK;
        p->adobe_inverted = p->jpeg.saw_Adobe_marker;
    } else {
        p->jpeg.out_color_space = JCS_EXT_RGBA;
    }
    if (!scale_for(&p->jpeg, max_side, max_pixels)) {
        char text[128];
        snprintf(text, sizeof text, "%dx%d is too large to show even at an eighth", *source_width, *source_height);
        uav_photo_close(p);
        return fail(error, error_size, UAV_PHOTO_ERR_TOO_LARGE, text);
    }
    *width = (int)p->jpeg.output_width;
    *height = (int)p->jpeg.output_height;
    *out = p;
    return 0;
}

static void cmyk_to_rgba(uint8_t *row, int width, int inverted)
{
    for (int x = 0; x < width; x++) {
        uint8_t *px = row + (size_t)x * 4;
        unsigned c = px[0], m = px[1], y = px[2], k = px[3];
        if (!inverted) {
            c = 255 - c;
            m = 255 - m;
            y = 255 - y;
            k = 255 - k;
        }
        px[0] = (uint8_t)(c * k / 255);
        px[1] = (uint8_t)(m * k / 255);
        px[2] = (uint8_t)(y * k / 255);
        px[3] = 255;
    }
}

int uav_photo_read(uav_photo *p, uint8_t *rgba, int bottom_up, int *rows_done, char *error, int error_size)
{
    if (setjmp(p->failure.back)) return fail(error, error_size, UAV_PHOTO_ERR_CORRUPT, p->failure.message);
    jpeg_start_decompress(&p->jpeg);
    size_t stride = (size_t)p->jpeg.output_width * 4;
    size_t last = p->jpeg.output_height - 1;
    int cmyk = p->jpeg.out_color_space == JCS_CMYK;
    while (p->jpeg.output_scanline < p->jpeg.output_height) {
        JSAMPROW rows[16];
        size_t first = p->jpeg.output_scanline;
        JDIMENSION count = p->jpeg.rec_outbuf_height < 16 ? (JDIMENSION)p->jpeg.rec_outbuf_height : 16;
        if (count > p->jpeg.output_height - first) count = p->jpeg.output_height - (JDIMENSION)first;
        for (JDIMENSION i = 0; i < count; i++)
            rows[i] = rgba + (bottom_up ? last - (first + i) : first + i) * stride;
        JDIMENSION got = jpeg_read_scanlines(&p->jpeg, rows, count);
        if (cmyk)
            for (JDIMENSION i = 0; i < got; i++) cmyk_to_rgba(rows[i], (int)p->jpeg.output_width, p->adobe_inverted);
        if (p->failure.truncated) break;
        if (rows_done) __atomic_store_n(rows_done, (int)p->jpeg.output_scanline, __ATOMIC_RELEASE);
    }
    if (p->failure.truncated) return fail(error, error_size, UAV_PHOTO_ERR_TRUNCATED, p->failure.message);
    jpeg_finish_decompress(&p->jpeg);
    return 0;
}

void uav_photo_close(uav_photo *p)
{
    if (!p) return;
    jpeg_destroy_decompress(&p->jpeg);
    free(p);
}

/* What a file's metadata says of how its frames hold the picture: the
 * stereo split and the projection FFmpeg's demuxers read from spherical
 * video boxes (V1's uuid XML, V2's st3d and sv3d) and Matroska's StereoMode
 * and Projection, handed over as stream side data. */
#include <errno.h>
#include <stdio.h>
#include <string.h>
#include <sys/stat.h>

#include <libavutil/spherical.h>
#include <libavutil/stereo3d.h>

#include "internal.h"

static int split_of(const AVStereo3D *stereo, int *right_first)
{
    *right_first = (stereo->flags & AV_STEREO3D_FLAG_INVERT) != 0;
    switch (stereo->type) {
    case AV_STEREO3D_2D: return UAV_SPLIT_MONO;
    case AV_STEREO3D_SIDEBYSIDE:
    case AV_STEREO3D_SIDEBYSIDE_QUINCUNX: return UAV_SPLIT_SIDE_BY_SIDE;
    case AV_STEREO3D_TOPBOTTOM: return UAV_SPLIT_TOP_BOTTOM;
    default: return UAV_SPLIT_OTHER;
    }
}

/* The share of a turn the bounds leave, in degrees: bounds are 0.32 fixed
 * point fractions of the whole cut off each side. */
static int covered(uint32_t a, uint32_t b, int whole)
{
    double left = 1.0 - ((double)a + (double)b) / 4294967296.0;
    if (left <= 0.0 || left > 1.0) return whole;
    return (int)(whole * left + 0.5);
}

static void projection_of(const AVSphericalMapping *map, int *projection, int *fov_h, int *fov_v)
{
    switch (map->projection) {
    case AV_SPHERICAL_EQUIRECTANGULAR:
        *projection = UAV_PROJECTION_EQUIRECTANGULAR;
        *fov_h = 360;
        *fov_v = 180;
        break;
    case AV_SPHERICAL_EQUIRECTANGULAR_TILE:
        *projection = UAV_PROJECTION_EQUIRECTANGULAR;
        *fov_h = covered(map->bound_left, map->bound_right, 360);
        *fov_v = covered(map->bound_top, map->bound_bottom, 180);
        break;
    case AV_SPHERICAL_CUBEMAP:
        *projection = UAV_PROJECTION_CUBEMAP;
        *fov_h = 360;
        *fov_v = 180;
        break;
    default: break;
    }
}

static int read_layout(const char *path, int *split, int *right_first, int *projection, int *fov_h, int *fov_v, int *width,
                       int *height)
{
    /* Only the local file itself, as for thumbnails. */
    AVDictionary *options = NULL;
    av_dict_set(&options, "protocol_whitelist", "file", 0);
    AVFormatContext *fmt = NULL;
    char url[4096 + 8];
    int ret;
    if (snprintf(url, sizeof url, "file:%s", path) >= (int)sizeof url) {
        ret = AVERROR(ENAMETOOLONG);
        goto done;
    }
    ret = avformat_open_input(&fmt, url, NULL, &options);
    if (ret < 0) goto done;
    int index = av_find_best_stream(fmt, AVMEDIA_TYPE_VIDEO, -1, -1, NULL, 0);
    if (index < 0 || fmt->streams[index]->codecpar->width <= 0) {
        /* A container whose header does not give the size (MPEG-TS, …)
         * tells it once a few packets are read. */
        ret = avformat_find_stream_info(fmt, NULL);
        if (ret < 0) goto done;
        index = av_find_best_stream(fmt, AVMEDIA_TYPE_VIDEO, -1, -1, NULL, 0);
    }
    if (index < 0) {
        ret = index;
        goto done;
    }
    AVStream *st = fmt->streams[index];
    size_t size = 0;
    const uint8_t *data = av_stream_get_side_data(st, AV_PKT_DATA_STEREO3D, &size);
    if (data && size >= sizeof(AVStereo3D)) *split = split_of((const AVStereo3D *)data, right_first);
    data = av_stream_get_side_data(st, AV_PKT_DATA_SPHERICAL, &size);
    if (data && size >= sizeof(AVSphericalMapping)) projection_of((const AVSphericalMapping *)data, projection, fov_h, fov_v);

    int w = st->codecpar->width, h = st->codecpar->height;
    AVRational sar = av_guess_sample_aspect_ratio(fmt, st, NULL);
    if (sar.num > 0 && sar.den > 0 && sar.num != sar.den) w = (int)av_rescale(w, sar.num, sar.den);
    *width = w;
    *height = h;
    ret = 0;

done:
    avformat_close_input(&fmt);
    av_dict_free(&options);
    return ret;
}

int uav_layout(const char *path, int *split, int *right_first, int *projection, int *fov_h, int *fov_v, int *width,
               int *height)
{
    int s = UAV_SPLIT_UNKNOWN, rf = 0, p = UAV_PROJECTION_UNKNOWN, fh = 0, fv = 0, w = 0, h = 0;
    if (!path) return AVERROR(EINVAL);
    /* A pipe or a device would block the open: only a plain file has a header. */
    struct stat info;
    if (stat(path, &info) != 0) return AVERROR(errno);
    if (!S_ISREG(info.st_mode)) return AVERROR(EINVAL);
    uav_quiet(1);
    int ret = read_layout(path, &s, &rf, &p, &fh, &fv, &w, &h);
    uav_quiet(0);
    if (ret < 0) return ret;
    if (split) *split = s;
    if (right_first) *right_first = rf;
    if (projection) *projection = p;
    if (fov_h) *fov_h = fh;
    if (fov_v) *fov_v = fv;
    if (width) *width = w;
    if (height) *height = h;
    return 0;
}

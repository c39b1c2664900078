/* One small picture of a local video or photo: a frame some way in, scaled
 * to fit a box and turned into RGBA. */
#include <errno.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>

#include <libavutil/imgutils.h>
#include <libswscale/swscale.h>

#include "internal.h"

/* Enough to get past the key frame before the wanted time; a broken file
 * that never gives a picture stops here instead of reading to its end. */
#define MAX_PACKETS 2000
/* Packets of all streams read in one search: a file whose video stream
 * has (almost) no packets is not read through for them. */
#define MAX_READS 20000

/* Decodes frames of stream `index` until one at or after `target` (in the
 * stream's time base) or the stream ends; the last decoded frame is kept
 * when none reaches the target. Returns 1 with a frame in `out`, 0 when
 * nothing decoded, or an error. */
static int decode_until(AVFormatContext *fmt, AVCodecContext *dec, int index, int64_t target, AVPacket *pkt,
                        AVFrame *frame, AVFrame *out)
{
    int have = 0, draining = 0;
    for (int packets = 0, reads = 0; packets < MAX_PACKETS && reads < MAX_READS;) {
        if (!draining) {
            int ret = av_read_frame(fmt, pkt);
            if (ret >= 0) reads++;
            if (ret == AVERROR_EOF) {
                draining = 1;
                avcodec_send_packet(dec, NULL);
            } else if (ret < 0) {
                if (have) return 1;
                return ret;
            } else {
                if (pkt->stream_index != index) {
                    av_packet_unref(pkt);
                    continue;
                }
                packets++;
                ret = avcodec_send_packet(dec, pkt);
                av_packet_unref(pkt);
                if (ret < 0 && ret != AVERROR(EAGAIN)) continue; /* a damaged packet: try the next */
            }
        }
        for (;;) {
            int ret = avcodec_receive_frame(dec, frame);
            if (ret == AVERROR_EOF || (ret == AVERROR(EAGAIN) && draining)) return have;
            if (ret == AVERROR(EAGAIN)) break;
            if (ret < 0) {
                if (draining) return have;
                break;
            }
            av_frame_unref(out);
            av_frame_move_ref(out, frame);
            have = 1;
            int64_t pts = out->best_effort_timestamp;
            if (target == AV_NOPTS_VALUE || pts == AV_NOPTS_VALUE || pts >= target) return 1;
        }
    }
    return have;
}

static int make_thumbnail(const char *path, int max_w, int max_h, int64_t cap_ms, uint8_t *buf, int *width, int *height);

int uav_thumbnail(const char *path, int max_w, int max_h, int64_t cap_ms, uint8_t *buf, int size, int *width, int *height)
{
    if (!path || max_w <= 0 || max_h <= 0 || !buf) return AVERROR(EINVAL);
    if ((int64_t)max_w * max_h * 4 > size) return AVERROR(EINVAL);
    /* A pipe or a device would block the open, or never end: only a
     * plain file has a picture. */
    struct stat st;
    if (stat(path, &st) != 0) return AVERROR(errno);
    if (!S_ISREG(st.st_mode)) return AVERROR(EINVAL);
    /* A file that has no picture is told apart by the return value; FFmpeg's
     * own lines about it would only fill the terminal, once per file in a
     * gallery. */
    uav_quiet(1);
    int ret = make_thumbnail(path, max_w, max_h, cap_ms, buf, width, height);
    uav_quiet(0);
    return ret;
}

static int make_thumbnail(const char *path, int max_w, int max_h, int64_t cap_ms, uint8_t *buf, int *width, int *height)
{
    /* Only the local file itself: a name that looks like a protocol or a
     * playlist must not make FFmpeg reach anywhere else. */
    AVDictionary *options = NULL;
    av_dict_set(&options, "protocol_whitelist", "file", 0);
    AVFormatContext *fmt = NULL;
    AVCodecContext *dec = NULL;
    AVPacket *pkt = av_packet_alloc();
    AVFrame *frame = av_frame_alloc(), *picture = av_frame_alloc();
    struct SwsContext *sws = NULL;
    char url[4096 + 8];
    int ret;
    if (!pkt || !frame || !picture) {
        ret = AVERROR(ENOMEM);
        goto done;
    }
    if (snprintf(url, sizeof url, "file:%s", path) >= (int)sizeof url) {
        ret = AVERROR(ENAMETOOLONG);
        goto done;
    }
    ret = avformat_open_input(&fmt, url, NULL, &options);
    if (ret < 0) goto done;
    ret = avformat_find_stream_info(fmt, NULL);
    if (ret < 0) goto done;

    const AVCodec *codec = NULL;
    int index = av_find_best_stream(fmt, AVMEDIA_TYPE_VIDEO, -1, -1, &codec, 0);
    if (index < 0) {
        ret = index;
        goto done;
    }
    AVStream *st = fmt->streams[index];
    dec = avcodec_alloc_context3(codec);
    if (!dec) {
        ret = AVERROR(ENOMEM);
        goto done;
    }
    ret = avcodec_parameters_to_context(dec, st->codecpar);
    if (ret < 0) goto done;
    dec->thread_count = 1; /* several thumbnails run side by side already */
    ret = avcodec_open2(dec, codec, NULL);
    if (ret < 0) goto done;

    /* A tenth of the way in, at most cap_ms: past a fade from black, and
     * still inside a short clip. Photos and clips of unknown length start at
     * their first frame. */
    int64_t target = AV_NOPTS_VALUE;
    if (fmt->duration > 0 && fmt->duration != AV_NOPTS_VALUE && !(st->disposition & AV_DISPOSITION_ATTACHED_PIC)) {
        int64_t at_us = fmt->duration / 10;
        if (cap_ms >= 0 && at_us > cap_ms * 1000) at_us = cap_ms * 1000;
        if (at_us >= 200000) {
            int64_t start = st->start_time != AV_NOPTS_VALUE ? st->start_time : 0;
            target = start + av_rescale_q(at_us, AV_TIME_BASE_Q, st->time_base);
            if (av_seek_frame(fmt, index, target, AVSEEK_FLAG_BACKWARD) < 0) {
                /* Cannot seek: decode on from where we are. */
                avformat_seek_file(fmt, index, INT64_MIN, start, start, 0);
            }
        }
    }
    ret = decode_until(fmt, dec, index, target, pkt, frame, picture);
    if (ret == 0 && target != AV_NOPTS_VALUE) {
        /* Nothing after the seek (a broken index): the first frame will do. */
        avcodec_flush_buffers(dec);
        av_seek_frame(fmt, index, 0, AVSEEK_FLAG_BACKWARD);
        ret = decode_until(fmt, dec, index, AV_NOPTS_VALUE, pkt, frame, picture);
    }
    if (ret == 0) ret = AVERROR_INVALIDDATA;
    if (ret < 0) goto done;

    int sw = picture->width, sh = picture->height;
    if (sw <= 0 || sh <= 0 || picture->format < 0) {
        ret = AVERROR_INVALIDDATA;
        goto done;
    }
    /* Fit the shown shape (pixel aspect included) into the box. */
    AVRational sar = av_guess_sample_aspect_ratio(fmt, st, picture);
    double shown_w = sw, shown_h = sh;
    if (sar.num > 0 && sar.den > 0) shown_w = sw * (double)sar.num / sar.den;
    double scale = shown_w / max_w > shown_h / max_h ? max_w / shown_w : max_h / shown_h;
    int dw = (int)(shown_w * scale + 0.5), dh = (int)(shown_h * scale + 0.5);
    if (dw < 1) dw = 1;
    if (dh < 1) dh = 1;
    if (dw > max_w) dw = max_w;
    if (dh > max_h) dh = max_h;

    /* JPEG's full-range formats are the plain ones with a range flag, which
     * swscale wants said its own way. */
    enum AVPixelFormat format = picture->format;
    int full_range = picture->color_range == AVCOL_RANGE_JPEG;
    switch (format) {
    case AV_PIX_FMT_YUVJ420P: format = AV_PIX_FMT_YUV420P; full_range = 1; break;
    case AV_PIX_FMT_YUVJ422P: format = AV_PIX_FMT_YUV422P; full_range = 1; break;
    case AV_PIX_FMT_YUVJ444P: format = AV_PIX_FMT_YUV444P; full_range = 1; break;
    case AV_PIX_FMT_YUVJ440P: format = AV_PIX_FMT_YUV440P; full_range = 1; break;
    case AV_PIX_FMT_YUVJ411P: format = AV_PIX_FMT_YUV411P; full_range = 1; break;
    default: break;
    }
    sws = sws_getContext(sw, sh, format, dw, dh, AV_PIX_FMT_RGBA, SWS_BILINEAR, NULL, NULL, NULL);
    if (!sws) {
        ret = AVERROR(ENOSYS);
        goto done;
    }
    if (full_range) {
        const int *coefficients = sws_getCoefficients(SWS_CS_DEFAULT);
        sws_setColorspaceDetails(sws, coefficients, 1, coefficients, 1, 0, 1 << 16, 1 << 16);
    }
    uint8_t *dst[4] = {buf, NULL, NULL, NULL};
    int dst_stride[4] = {dw * 4, 0, 0, 0};
    ret = sws_scale(sws, (const uint8_t *const *)picture->data, picture->linesize, 0, sh, dst, dst_stride);
    if (ret <= 0) {
        ret = AVERROR_INVALIDDATA;
        goto done;
    }
    if (width) *width = dw;
    if (height) *height = dh;
    ret = dw * dh * 4;

done:
    sws_freeContext(sws);
    avcodec_free_context(&dec);
    avformat_close_input(&fmt);
    av_dict_free(&options);
    av_frame_free(&frame);
    av_frame_free(&picture);
    av_packet_free(&pkt);
    return ret;
}

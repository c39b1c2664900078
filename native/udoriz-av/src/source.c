/* Opening a source, its interrupt and time-out, and what its streams are. */
#include <pthread.h>
#include <stdlib.h>
#include <stdio.h>
#include <string.h>

#include <libavutil/time.h>

#include "internal.h"

static pthread_once_t network_once = PTHREAD_ONCE_INIT;

static void network_init(void) { avformat_network_init(); }

int uav_version(void) { return UAV_API_VERSION; }

/* Where reading has got to; it moves whenever data arrives. */
static int64_t progress(const uav_source *s)
{
    const AVFormatContext *fmt = s->format ? s->format : s->opening;
    return fmt && fmt->pb ? fmt->pb->pos : -1;
}

/* FFmpeg polls this during blocking I/O; non-zero makes the call give up.
 * The time-out counts from the last data that came, so a slow but moving
 * download never times out and a silent server always does. */
static int interrupt_cb(void *opaque)
{
    uav_source *s = opaque;
    if (atomic_load(&s->cancelled)) return 1;
    if (s->deadline_us <= 0) return 0;
    int64_t now = av_gettime_relative(), pos = progress(s);
    if (pos != s->last_pos) {
        s->last_pos = pos;
        s->deadline_us = now + s->timeout_us;
    } else if (now > s->deadline_us) {
        s->timed_out = 1;
        return 1;
    }
    return 0;
}

void uav_arm(uav_source *s)
{
    s->timed_out = 0;
    s->last_pos = progress(s);
    s->deadline_us = s->timeout_us > 0 ? av_gettime_relative() + s->timeout_us : 0;
}

int uav_blocking_result(uav_source *s, int ret)
{
    s->deadline_us = 0;
    if (atomic_load(&s->cancelled)) return UAV_ERR_CANCELLED;
    /* A protocol may turn our interrupt into an error of its own (EIO, EOF),
     * and a socket's own time-out gives ETIMEDOUT. */
    if (ret < 0 && (s->timed_out || ret == AVERROR(ETIMEDOUT))) return UAV_ERR_TIMEOUT;
    return ret;
}

uav_source *uav_new(void)
{
    pthread_once(&network_once, network_init);
    uav_source *s = calloc(1, sizeof *s);
    if (!s) return NULL;
    atomic_init(&s->cancelled, 0);
    s->sub.stream = -1;
    return s;
}

int uav_open(uav_source *s, const char *url, int timeout_ms) { return uav_open_with(s, url, timeout_ms, NULL); }

int uav_open_with(uav_source *s, const char *url, int timeout_ms, AVDictionary **extra)
{
    if (!s || !url) return AVERROR(EINVAL);
    if (s->format) return AVERROR(EINVAL);
    if (atomic_load(&s->cancelled)) return UAV_ERR_CANCELLED;

    AVFormatContext *fmt = avformat_alloc_context();
    s->packet = s->packet ? s->packet : av_packet_alloc();
    if (!fmt || !s->packet) {
        avformat_free_context(fmt);
        return AVERROR(ENOMEM);
    }
    fmt->interrupt_callback.callback = interrupt_cb;
    fmt->interrupt_callback.opaque = s;
    s->timeout_us = timeout_ms > 0 ? (int64_t)timeout_ms * 1000 : 0;

    AVDictionary *options = NULL;
    if (extra) av_dict_copy(&options, *extra, 0);
    if (s->timeout_us > 0) {
        /* The socket's own time-out backs up the interrupt when a read
         * blocks without FFmpeg polling it. */
        av_dict_set_int(&options, "rw_timeout", s->timeout_us, 0);
    }
    s->opening = fmt;
    uav_arm(s);
    int ret = avformat_open_input(&fmt, url, NULL, &options);
    s->opening = NULL;
    av_dict_free(&options);
    ret = uav_blocking_result(s, ret);
    if (ret < 0) return ret; /* avformat_open_input freed fmt */

    /* Matroska and MP4 describe their streams in the header; only formats
     * that find streams as they go need packets probed. */
    s->format = fmt;
    if ((fmt->ctx_flags & AVFMTCTX_NOHEADER) || fmt->nb_streams == 0) {
        uav_arm(s);
        ret = uav_blocking_result(s, avformat_find_stream_info(fmt, NULL));
        if (ret < 0) {
            avformat_close_input(&s->format);
            return ret;
        }
    }
    return 0;
}

void uav_cancel(uav_source *s)
{
    if (s) atomic_store(&s->cancelled, 1);
}

void uav_close(uav_source *s)
{
    if (!s) return;
    uav_sub_free(&s->sub);
    avformat_close_input(&s->format);
    av_packet_free(&s->packet);
    free(s);
}

int uav_error_text(int code, char *buf, int size)
{
    const char *own = NULL;
    switch (code) {
    case UAV_ERR_CANCELLED: own = "Reading was stopped"; break;
    case UAV_ERR_TIMEOUT: own = "No answer within the time-out"; break;
    case UAV_ERR_NOT_OPEN: own = "The source is not open"; break;
    }
    if (own) return uav_copy_out(own, strlen(own), buf, size);
    char text[AV_ERROR_MAX_STRING_SIZE * 2];
    if (av_strerror(code, text, sizeof text) < 0) snprintf(text, sizeof text, "Error %d", code);
    return uav_copy_out(text, strlen(text), buf, size);
}

static AVStream *stream_at(uav_source *s, int index)
{
    if (!s || !s->format || index < 0 || index >= (int)s->format->nb_streams) return NULL;
    return s->format->streams[index];
}

int uav_stream_count(uav_source *s)
{
    return s && s->format ? (int)s->format->nb_streams : UAV_ERR_NOT_OPEN;
}

int uav_stream_kind(uav_source *s, int index)
{
    AVStream *st = stream_at(s, index);
    if (!st) return AVERROR(EINVAL);
    switch (st->codecpar->codec_type) {
    case AVMEDIA_TYPE_VIDEO:
        /* A cover picture is not a video to play. */
        return (st->disposition & AV_DISPOSITION_ATTACHED_PIC) ? UAV_KIND_OTHER : UAV_KIND_VIDEO;
    case AVMEDIA_TYPE_AUDIO: return UAV_KIND_AUDIO;
    case AVMEDIA_TYPE_SUBTITLE: return UAV_KIND_SUBTITLE;
    default: return UAV_KIND_OTHER;
    }
}

int uav_stream_codec(uav_source *s, int index, char *buf, int size)
{
    AVStream *st = stream_at(s, index);
    if (!st) return AVERROR(EINVAL);
    const char *name = avcodec_get_name(st->codecpar->codec_id);
    return uav_copy_out(name, strlen(name), buf, size);
}

int uav_stream_tag(uav_source *s, int index, const char *key, char *buf, int size)
{
    AVStream *st = stream_at(s, index);
    if (!st || !key) return AVERROR(EINVAL);
    AVDictionaryEntry *e = av_dict_get(st->metadata, key, NULL, 0);
    if (!e || !e->value) return -1;
    return uav_copy_out(e->value, strlen(e->value), buf, size);
}

int uav_stream_find(uav_source *s, int kind, int ordinal)
{
    int count = uav_stream_count(s);
    for (int i = 0; i < count; i++)
        if (uav_stream_kind(s, i) == kind && ordinal-- == 0) return i;
    return -1;
}

void uav_text_append(uav_text *t, const char *s, size_t n)
{
    if (t->length + n + 1 > t->capacity) {
        size_t capacity = t->capacity ? t->capacity : 64;
        while (capacity < t->length + n + 1) capacity *= 2;
        char *data = realloc(t->data, capacity);
        if (!data) return; /* keep what fits; a cue's text is short */
        t->data = data;
        t->capacity = capacity;
    }
    memcpy(t->data + t->length, s, n);
    t->length += n;
    t->data[t->length] = 0;
}

void uav_text_free(uav_text *t)
{
    free(t->data);
    *t = (uav_text){0};
}

int uav_copy_out(const char *s, size_t n, char *buf, int size)
{
    if (buf && size > 0) {
        size_t k = n < (size_t)size - 1 ? n : (size_t)size - 1;
        memcpy(buf, s, k);
        buf[k] = 0;
    }
    return (int)n;
}

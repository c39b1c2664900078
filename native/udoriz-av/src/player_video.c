/* The player's video thread: decodes, waits for each picture's time on the
 * clock, and writes it into the sink's planar 4:2:0 buffer. */
#include <stdlib.h>
#include <string.h>

#include <libavutil/pixdesc.h>
#include <libavutil/time.h>

#include "player_internal.h"

/* A picture this far behind the clock is dropped rather than shown late. */
#define LATE_MS 60.0
/* The longest single sleep while waiting, so seeks and quits are seen soon. */
#define WAIT_SLICE_US 10000

/* Pictures between the decoding thread and the output thread: decoding goes on while a
 * picture is written out and waits for its time. */
#define OUT_QUEUE 1

typedef struct out_entry {
    AVFrame *frame; /* NULL: the end of the stream */
    int serial;
    int64_t skip_until_ms;
} out_entry;

typedef struct video_state {
    uav_player *p;
    AVFrame *frame;
    struct SwsContext *convert;
    int serial;
    int64_t skip_until_ms; /* after a seek: pictures that end before this are not shown */
    int64_t start_us;      /* the file's start time */
    double frame_ms;       /* one picture's length, for the seek's target */
    double last_ms;        /* the media time of the picture handed over last; < 0: none */
    /* The output queue, under the player's lock. */
    out_entry queue[OUT_QUEUE];
    int queued, head;
    pthread_cond_t queue_changed;
    int decoding_done;
} video_state;

static double media_ms(const video_state *v, int64_t pts)
{
    AVRational tb = v->p->video_stream->time_base;
    return (double)pts * 1000.0 * tb.num / tb.den - (double)v->start_us / 1000.0;
}

static void copy_plane(uint8_t *dst, int dst_pitch, const uint8_t *src, int src_pitch, int bytes, int rows)
{
    for (int r = 0; r < rows; r++) memcpy(dst + (size_t)r * dst_pitch, src + (size_t)r * src_pitch, (size_t)bytes);
}

/* Writes the picture into the sink's planes; 0 when written. */
static int write_picture(video_state *v, const AVFrame *f, uint8_t **planes, const int *pitches)
{
    int w = f->width, h = f->height, cw = (w + 1) / 2, ch = (h + 1) / 2;
    switch (f->format) {
    case AV_PIX_FMT_YUV420P:
    case AV_PIX_FMT_YUVJ420P:
        /* The decoder's own planes, as they come. */
        copy_plane(planes[0], pitches[0], f->data[0], f->linesize[0], w, h);
        copy_plane(planes[1], pitches[1], f->data[1], f->linesize[1], cw, ch);
        copy_plane(planes[2], pitches[2], f->data[2], f->linesize[2], cw, ch);
        return 0;
    case AV_PIX_FMT_NV12:
        copy_plane(planes[0], pitches[0], f->data[0], f->linesize[0], w, h);
        for (int r = 0; r < ch; r++) {
            const uint8_t *uv = f->data[1] + (size_t)r * f->linesize[1];
            uint8_t *u = planes[1] + (size_t)r * pitches[1], *vv = planes[2] + (size_t)r * pitches[2];
            for (int x = 0; x < cw; x++) {
                u[x] = uv[2 * x];
                vv[x] = uv[2 * x + 1];
            }
        }
        return 0;
    default:
        /* Anything else (10 bits, 4:2:2, RGB …) once into 4:2:0 here, off the main thread. */
        v->convert = sws_getCachedContext(v->convert, w, h, f->format, w, h, AV_PIX_FMT_YUV420P, SWS_BILINEAR, NULL, NULL, NULL);
        if (!v->convert) return -1;
        sws_scale(v->convert, (const uint8_t *const *)f->data, f->linesize, 0, h, planes, pitches);
        return 0;
    }
}

/* Waits until the picture's time has come; 1 to show it, 0 to drop it
 * (a seek or the end came, or it is late). Under the lock. */
static int wait_until_due(video_state *v, int serial, double t)
{
    uav_player *p = v->p;
    for (;;) {
        if (p->quit || serial != p->serial || p->seek_pending) return 0;
        if (atomic_load(&p->status) == UAV_PLAYER_ERROR) return 0;
        if (p->flags & UAV_PLAYER_UNTIMED) return 1;
        if (p->show_one) return 1;
        if (!p->running) {
            pthread_cond_wait(&p->changed, &p->lock);
            continue;
        }
        if (p->clock_hold) return 1;
        double now = uav_clock_now(p);
        double ahead = (t - now) / p->rate;
        if (ahead <= 0) {
            if (-ahead * p->rate > LATE_MS) {
                atomic_fetch_add(&p->late, 1);
                return 0;
            }
            return 1;
        }
        int64_t sleep_us = (int64_t)(ahead * 1000.0);
        if (sleep_us > WAIT_SLICE_US) sleep_us = WAIT_SLICE_US;
        int64_t deadline = av_gettime() + sleep_us;
        struct timespec ts = {.tv_sec = deadline / 1000000, .tv_nsec = (deadline % 1000000) * 1000};
        pthread_cond_timedwait(&p->changed, &p->lock, &ts);
    }
}

/* While the picture handed over last still waits for the main thread, the next one waits
 * too rather than replacing it, for half a picture's time at most (untimed: for good): a main
 * loop that is late once loses no picture, one that is slow for good does not put the pictures
 * behind the sound. 1 to go on. */
static int wait_until_taken(video_state *v, int serial, double t)
{
    uav_player *p = v->p;
    if (!p->sink.waiting) return 1;
    while (p->sink.waiting(p->sink.opaque)) {
        pthread_mutex_lock(&p->lock);
        int gone = p->quit || serial != p->serial || p->seek_pending;
        int late = !(p->flags & UAV_PLAYER_UNTIMED) && p->running && !p->clock_hold && uav_clock_now(p) - t > v->frame_ms * 0.5;
        pthread_mutex_unlock(&p->lock);
        if (gone) return 0;
        if (late) return 1;
        av_usleep(500);
    }
    return 1;
}

/* After a start or a seek the clock, and the sound with it, waits at the first picture
 * until the main thread has taken it (a second at most), so both begin as it shows. */
static void start_clock(video_state *v, int serial, double t)
{
    uav_player *p = v->p;
    int64_t give_up = av_gettime_relative() + 1000000;
    while (p->sink.waiting && p->sink.waiting(p->sink.opaque) && av_gettime_relative() < give_up) {
        pthread_mutex_lock(&p->lock);
        int gone = p->quit || serial != p->serial || p->seek_pending;
        pthread_mutex_unlock(&p->lock);
        if (gone) return;
        av_usleep(500);
    }
    pthread_mutex_lock(&p->lock);
    if (serial == p->serial && !p->seek_pending && p->clock_hold) {
        uav_clock_set(p, t);
        p->clock_hold = 0;
        pthread_cond_broadcast(&p->changed);
    }
    pthread_mutex_unlock(&p->lock);
}

/* The output thread's work for one picture: written into the sink, shown at its time. */
static void present(video_state *v, const AVFrame *f, int serial, int64_t skip_until_ms)
{
    uav_player *p = v->p;
    atomic_fetch_add(&p->decoded, 1);
    int64_t pts = f->best_effort_timestamp != AV_NOPTS_VALUE ? f->best_effort_timestamp : f->pts;
    double t = pts != AV_NOPTS_VALUE ? media_ms(v, pts) : 0.0;
    double length = f->pkt_duration > 0 ? (double)f->pkt_duration * 1000.0 * av_q2d(p->video_stream->time_base) : v->frame_ms;
    /* An exact seek shows the picture on screen at the target: the first
     * whose span reaches past it. */
    if (skip_until_ms > 0 && t + length * 0.5 <= (double)skip_until_ms) return;

    atomic_store(&p->width, f->width);
    atomic_store(&p->height, f->height);
    uint8_t *planes[3] = {0};
    int pitches[3] = {0};
    if (p->sink.acquire(p->sink.opaque, f->width, f->height, planes, pitches) != 0) return;
    if (write_picture(v, f, planes, pitches) != 0) return;

    pthread_mutex_lock(&p->lock);
    int show = wait_until_due(v, serial, t);
    pthread_mutex_unlock(&p->lock);
    if (show) show = wait_until_taken(v, serial, t);
    if (!show) return;
    /* Handed over under the lock: once a seek or a stop has returned, no picture from before it comes. */
    pthread_mutex_lock(&p->lock);
    show = serial == p->serial && !p->seek_pending && !p->quit;
    int first = p->clock_hold;
    if (show) {
        p->show_one = 0;
        p->sink.publish(p->sink.opaque, (int64_t)(t + 0.5));
    }
    pthread_mutex_unlock(&p->lock);
    if (!show) return;
    v->last_ms = t;
    atomic_fetch_add(&p->published, 1);
    int64_t none = 0;
    atomic_compare_exchange_strong(&p->first_picture_us, &none, av_gettime_relative());
    if (first) start_clock(v, serial, t);
}

/* Under the lock: queues a picture (NULL: the end) for the output thread, waiting for room. 0 when the player quits. */
static int queue_out(video_state *v, AVFrame *frame)
{
    uav_player *p = v->p;
    while (v->queued == OUT_QUEUE && !p->quit && v->serial == p->serial) pthread_cond_wait(&v->queue_changed, &p->lock);
    if (p->quit || v->serial != p->serial) {
        av_frame_free(&frame);
        return !p->quit;
    }
    v->queue[(v->head + v->queued) % OUT_QUEUE] = (out_entry){frame, v->serial, v->skip_until_ms};
    v->queued++;
    pthread_cond_broadcast(&v->queue_changed);
    return 1;
}

/* Under the lock: drops what waits for output (a seek came). */
static void clear_out(video_state *v)
{
    for (; v->queued > 0; v->queued--, v->head = (v->head + 1) % OUT_QUEUE) av_frame_free(&v->queue[v->head].frame);
    pthread_cond_broadcast(&v->queue_changed);
}

static void *output_main(void *arg)
{
    video_state *v = arg;
    uav_player *p = v->p;
    pthread_mutex_lock(&p->lock);
    for (;;) {
        while (v->queued == 0 && !v->decoding_done && !p->quit) pthread_cond_wait(&v->queue_changed, &p->lock);
        if (p->quit || v->queued == 0) break;
        out_entry e = v->queue[v->head];
        v->head = (v->head + 1) % OUT_QUEUE;
        v->queued--;
        pthread_cond_broadcast(&v->queue_changed);
        if (!e.frame) {
            /* The last picture stays on screen for its own length before the end: the
             * main loop takes it, and the sound plays out under it. */
            if (!(p->flags & UAV_PLAYER_UNTIMED) && v->last_ms >= 0) wait_until_due(v, e.serial, v->last_ms + v->frame_ms);
            if (e.serial == p->serial && !p->seek_pending) {
                p->video_done = 1;
                if (p->clock_hold) p->clock_hold = 0;
                uav_player_check_end(p);
            }
            continue;
        }
        pthread_mutex_unlock(&p->lock);
        present(v, e.frame, e.serial, e.skip_until_ms);
        av_frame_free(&e.frame);
        pthread_mutex_lock(&p->lock);
    }
    /* A decoder waiting for room must see the player quit. */
    pthread_cond_broadcast(&v->queue_changed);
    pthread_mutex_unlock(&p->lock);
    return NULL;
}

/* Hands the decoder's pictures to the output thread until it wants more; 0, or AVERROR_EOF when drained. */
static int drain(video_state *v, AVCodecContext *dec)
{
    for (;;) {
        int ret = avcodec_receive_frame(dec, v->frame);
        if (ret == AVERROR(EAGAIN)) return 0;
        if (ret == AVERROR_EOF) return ret;
        if (ret < 0) return 0; /* a damaged picture: go on with the next packet */
        AVFrame *out = av_frame_alloc();
        if (!out) {
            av_frame_unref(v->frame);
            continue;
        }
        av_frame_move_ref(out, v->frame);
        pthread_mutex_lock(&v->p->lock);
        int going = queue_out(v, out);
        pthread_mutex_unlock(&v->p->lock);
        if (!going) return AVERROR_EOF;
    }
}

void *uav_player_video_main(void *arg)
{
    uav_player *p = arg;
    AVCodecContext *dec = p->video_decoder;
    AVFormatContext *fmt = p->source->format;
    video_state v = {
        .p = p,
        .frame = av_frame_alloc(),
        .start_us = fmt->start_time != AV_NOPTS_VALUE ? fmt->start_time : 0,
        .last_ms = -1,
    };
    AVRational fps = av_guess_frame_rate(fmt, p->video_stream, NULL);
    v.frame_ms = fps.num > 0 && fps.den > 0 ? 1000.0 * fps.den / fps.num : 40.0;
    if (!v.frame) return NULL;
    pthread_cond_init(&v.queue_changed, NULL);
    pthread_t output;
    int output_started = pthread_create(&output, NULL, output_main, &v) == 0;

    pthread_mutex_lock(&p->lock);
    v.serial = p->serial;
    while (output_started) {
        uav_pq_entry e;
        if (!uav_pq_get(&p->video_queue, &e)) break;
        if (e.serial != p->serial) {
            av_packet_free(&e.packet);
            continue;
        }
        if (!e.packet && !e.end) {
            /* A seek: start afresh from the key frame before the target. */
            v.serial = e.serial;
            v.skip_until_ms = e.target_ms;
            clear_out(&v);
            pthread_mutex_unlock(&p->lock);
            avcodec_flush_buffers(dec);
            pthread_mutex_lock(&p->lock);
            continue;
        }
        pthread_mutex_unlock(&p->lock);
        if (e.end) {
            avcodec_send_packet(dec, NULL);
            while (drain(&v, dec) == 0) {}
            avcodec_flush_buffers(dec);
            pthread_mutex_lock(&p->lock);
            if (e.serial == p->serial) queue_out(&v, NULL);
            continue;
        }
        while (avcodec_send_packet(dec, e.packet) == AVERROR(EAGAIN))
            if (drain(&v, dec) != 0) break;
        av_packet_free(&e.packet);
        drain(&v, dec);
        pthread_mutex_lock(&p->lock);
    }
    v.decoding_done = 1;
    clear_out(&v);
    pthread_cond_broadcast(&v.queue_changed);
    pthread_mutex_unlock(&p->lock);
    if (output_started) pthread_join(output, NULL);
    pthread_cond_destroy(&v.queue_changed);
    sws_freeContext(v.convert);
    av_frame_free(&v.frame);
    return NULL;
}

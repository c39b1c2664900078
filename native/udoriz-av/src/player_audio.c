/* The player's sound: decoded, resampled to the device's format, stretched
 * to the playing speed with its pitch kept (libavfilter's atempo), and
 * queued in a ring the device pulls from. The pull moves the clock. */
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#include <libavfilter/buffersink.h>
#include <libavfilter/buffersrc.h>
#include <libavutil/opt.h>
#include <libavutil/time.h>

#include "player_internal.h"

/* A gap this long between what was decoded and what was expected starts the count afresh. */
#define RESYNC_MS 100.0

typedef struct audio_state {
    uav_player *p;
    AVFrame *frame, *converted, *stretched;
    SwrContext *resample;
    AVFilterGraph *graph;
    AVFilterContext *source, *sink;
    float graph_rate; /* the speed the graph was made for; 0: none */
    int serial;
    int64_t skip_until_ms;
    int64_t start_us;
    double next_ms; /* media time of the next sample frame to queue; < 0: unknown */
} audio_state;

/* ---- the ring ---- */

void uav_ring_reset(uav_player *p, int serial)
{
    pthread_mutex_lock(&p->ring_lock);
    p->ring.read = p->ring.written = 0;
    p->ring.mark_first = p->ring.mark_count = 0;
    p->ring_serial = serial;
    p->audio_eof = 0;
    pthread_cond_broadcast(&p->ring_space);
    pthread_mutex_unlock(&p->ring_lock);
}

/* Media time of a frame index of the ring; under ring_lock. */
static double time_of(const uav_ring *r, int64_t frame)
{
    const uav_mark *best = NULL;
    for (int i = 0; i < r->mark_count; i++) {
        const uav_mark *m = &r->marks[(r->mark_first + i) % UAV_RING_MARKS];
        if (m->frame <= frame) best = m;
        else break;
    }
    if (!best) return -1;
    return best->time_ms + (double)(frame - best->frame) * 1000.0 * best->rate / UAV_PLAYER_AUDIO_RATE;
}

/* Queues frames of sound starting at media time ms; waits for room.
 * 0, or -1 when the serial changed or the player quits. */
static int ring_write(audio_state *a, const float *samples, int frames, double ms, float rate)
{
    uav_player *p = a->p;
    uav_ring *r = &p->ring;
    pthread_mutex_lock(&p->ring_lock);
    if (p->ring_serial != a->serial) {
        pthread_mutex_unlock(&p->ring_lock);
        return -1;
    }
    if (r->mark_count == UAV_RING_MARKS) {
        r->mark_first = (r->mark_first + 1) % UAV_RING_MARKS;
        r->mark_count--;
    }
    r->marks[(r->mark_first + r->mark_count) % UAV_RING_MARKS] = (uav_mark){r->written, ms, rate};
    r->mark_count++;
    while (frames > 0) {
        while (r->written - r->read >= UAV_RING_FRAMES && !p->quit && p->ring_serial == a->serial)
            pthread_cond_wait(&p->ring_space, &p->ring_lock);
        if (p->quit || p->ring_serial != a->serial) {
            pthread_mutex_unlock(&p->ring_lock);
            return -1;
        }
        int room = (int)(UAV_RING_FRAMES - (r->written - r->read));
        int at = (int)(r->written % UAV_RING_FRAMES);
        int n = frames < room ? frames : room;
        if (n > UAV_RING_FRAMES - at) n = UAV_RING_FRAMES - at;
        memcpy(r->samples + (size_t)at * UAV_PLAYER_AUDIO_CHANNELS, samples, (size_t)n * UAV_PLAYER_AUDIO_CHANNELS * sizeof(float));
        r->written += n;
        samples += (size_t)n * UAV_PLAYER_AUDIO_CHANNELS;
        frames -= n;
    }
    pthread_mutex_unlock(&p->ring_lock);
    return 0;
}

int uav_player_audio_read(uav_player *p, float *out, int frames)
{
    pthread_mutex_lock(&p->lock);
    int active = p->running && !p->clock_hold && atomic_load(&p->status) == UAV_PLAYER_PLAYING;
    int serial = p->serial;
    pthread_mutex_unlock(&p->lock);
    if (!active) return 0;

    float volume = atomic_load(&p->volume);
    uav_ring *r = &p->ring;
    pthread_mutex_lock(&p->ring_lock);
    if (p->ring_serial != serial) {
        pthread_mutex_unlock(&p->ring_lock);
        return 0;
    }
    int64_t available = r->written - r->read;
    int n = available < frames ? (int)available : frames;
    double start_ms = time_of(r, r->read), end_ms = time_of(r, r->read + n);
    for (int done = 0; done < n;) {
        int at = (int)(r->read % UAV_RING_FRAMES);
        int k = n - done < UAV_RING_FRAMES - at ? n - done : UAV_RING_FRAMES - at;
        const float *src = r->samples + (size_t)at * UAV_PLAYER_AUDIO_CHANNELS;
        float *dst = out + (size_t)done * UAV_PLAYER_AUDIO_CHANNELS;
        for (int i = 0; i < k * UAV_PLAYER_AUDIO_CHANNELS; i++) dst[i] = src[i] * volume;
        r->read += k;
        done += k;
    }
    /* Marks wholly behind the read position are no longer needed. */
    while (r->mark_count > 1 && r->marks[(r->mark_first + 1) % UAV_RING_MARKS].frame <= r->read) {
        r->mark_first = (r->mark_first + 1) % UAV_RING_MARKS;
        r->mark_count--;
    }
    int drained = p->audio_eof && r->read == r->written;
    pthread_cond_broadcast(&p->ring_space);
    pthread_mutex_unlock(&p->ring_lock);
    atomic_fetch_add(&p->audio_frames, n);

    pthread_mutex_lock(&p->lock);
    if (serial == p->serial && !p->seek_pending && p->running && !p->clock_hold) {
        if (n > 0 && start_ms >= 0) {
            /* What the device takes now is heard now: the clock is the sound's. */
            p->clock_base_ms = start_ms;
            p->clock_base_us = av_gettime_relative();
            p->clock_limit_ms = end_ms >= start_ms ? end_ms : start_ms;
        }
        if (drained && !p->audio_done) {
            p->audio_done = 1;
            p->clock_limit_ms = -1;
            uav_player_check_end(p);
        }
    }
    pthread_mutex_unlock(&p->lock);
    return n;
}

/* ---- speed ---- */

static void free_graph(audio_state *a)
{
    avfilter_graph_free(&a->graph);
    a->source = a->sink = NULL;
    a->graph_rate = 0;
}

/* atempo between a buffer source and sink, in the device's format. */
static int make_graph(audio_state *a, float rate)
{
    free_graph(a);
    a->graph = avfilter_graph_alloc();
    if (!a->graph) return AVERROR(ENOMEM);
    char args[160], tempo[32];
    snprintf(args, sizeof args, "time_base=1/%d:sample_rate=%d:sample_fmt=flt:channel_layout=stereo", UAV_PLAYER_AUDIO_RATE,
             UAV_PLAYER_AUDIO_RATE);
    snprintf(tempo, sizeof tempo, "tempo=%.6f", rate);
    AVFilterContext *stretch = NULL;
    int ret = avfilter_graph_create_filter(&a->source, avfilter_get_by_name("abuffer"), "in", args, NULL, a->graph);
    if (ret >= 0) ret = avfilter_graph_create_filter(&stretch, avfilter_get_by_name("atempo"), "tempo", tempo, NULL, a->graph);
    if (ret >= 0) ret = avfilter_graph_create_filter(&a->sink, avfilter_get_by_name("abuffersink"), "out", NULL, NULL, a->graph);
    if (ret >= 0) ret = avfilter_link(a->source, 0, stretch, 0);
    if (ret >= 0) ret = avfilter_link(stretch, 0, a->sink, 0);
    if (ret >= 0) ret = avfilter_graph_config(a->graph, NULL);
    if (ret < 0) {
        free_graph(a);
        return ret;
    }
    a->graph_rate = rate;
    return 0;
}

/* Queues resampled sound, through the stretch when the speed is not 1. */
static int queue_sound(audio_state *a, AVFrame *f, float rate)
{
    if (rate == 1.0f) {
        if (a->graph) free_graph(a);
        int ret = ring_write(a, (const float *)f->data[0], f->nb_samples, a->next_ms, 1.0f);
        a->next_ms += f->nb_samples * 1000.0 / UAV_PLAYER_AUDIO_RATE;
        return ret;
    }
    if (a->graph_rate != rate && make_graph(a, rate) < 0) return 0; /* no stretch: this sound is left out */
    int ret = av_buffersrc_add_frame_flags(a->source, f, AV_BUFFERSRC_FLAG_KEEP_REF);
    if (ret < 0) return 0;
    for (;;) {
        ret = av_buffersink_get_frame(a->sink, a->stretched);
        if (ret < 0) return 0;
        int n = a->stretched->nb_samples;
        ret = ring_write(a, (const float *)a->stretched->data[0], n, a->next_ms, rate);
        a->next_ms += n * 1000.0 * rate / UAV_PLAYER_AUDIO_RATE;
        av_frame_unref(a->stretched);
        if (ret < 0) return ret;
    }
}

static double media_ms(const audio_state *a, int64_t pts)
{
    AVRational tb = a->p->audio_stream->time_base;
    return (double)pts * 1000.0 * tb.num / tb.den - (double)a->start_us / 1000.0;
}

/* One decoded frame to the ring; -1 when the serial changed or the player quits. */
static int take_frame(audio_state *a, AVFrame *f)
{
    uav_player *p = a->p;
    int64_t pts = f->best_effort_timestamp != AV_NOPTS_VALUE ? f->best_effort_timestamp : f->pts;
    double t = pts != AV_NOPTS_VALUE ? media_ms(a, pts) : a->next_ms;
    if (t < 0 && a->next_ms >= 0) t = a->next_ms;
    double length = f->sample_rate > 0 ? f->nb_samples * 1000.0 / f->sample_rate : 0;
    if (a->skip_until_ms > 0 && t + length <= (double)a->skip_until_ms) return 0;

    if (!a->resample) {
        AVChannelLayout stereo = AV_CHANNEL_LAYOUT_STEREO;
        if (swr_alloc_set_opts2(&a->resample, &stereo, AV_SAMPLE_FMT_FLT, UAV_PLAYER_AUDIO_RATE, &f->ch_layout,
                                f->format, f->sample_rate, 0, NULL) < 0 ||
            swr_init(a->resample) < 0) {
            swr_free(&a->resample);
            return 0;
        }
    }
    av_frame_unref(a->converted);
    a->converted->format = AV_SAMPLE_FMT_FLT;
    a->converted->sample_rate = UAV_PLAYER_AUDIO_RATE;
    av_channel_layout_default(&a->converted->ch_layout, UAV_PLAYER_AUDIO_CHANNELS);
    int ret = swr_convert_frame(a->resample, a->converted, f);
    if (ret < 0) {
        /* The stream's format changed on the way: start the resampler afresh. */
        swr_free(&a->resample);
        return 0;
    }
    if (a->converted->nb_samples == 0) return 0;

    /* Sound from before a seek's target is cut at the target. */
    int skip = 0;
    if (a->skip_until_ms > 0 && t < (double)a->skip_until_ms) {
        skip = (int)(((double)a->skip_until_ms - t) * UAV_PLAYER_AUDIO_RATE / 1000.0);
        if (skip >= a->converted->nb_samples) return 0;
        t = (double)a->skip_until_ms;
    }
    a->skip_until_ms = 0;
    if (a->next_ms < 0 || t - a->next_ms > RESYNC_MS || a->next_ms - t > RESYNC_MS) a->next_ms = t;
    if (skip > 0) {
        float *s = (float *)a->converted->data[0];
        memmove(s, s + (size_t)skip * UAV_PLAYER_AUDIO_CHANNELS,
                (size_t)(a->converted->nb_samples - skip) * UAV_PLAYER_AUDIO_CHANNELS * sizeof(float));
        a->converted->nb_samples -= skip;
    }
    a->converted->pts = (int64_t)(t * UAV_PLAYER_AUDIO_RATE / 1000.0);
    pthread_mutex_lock(&p->lock);
    float rate = p->rate;
    pthread_mutex_unlock(&p->lock);
    return queue_sound(a, a->converted, rate);
}

static int drain(audio_state *a, AVCodecContext *dec)
{
    for (;;) {
        int ret = avcodec_receive_frame(dec, a->frame);
        if (ret == AVERROR(EAGAIN)) return 0;
        if (ret == AVERROR_EOF) return ret;
        if (ret < 0) return 0;
        ret = take_frame(a, a->frame);
        av_frame_unref(a->frame);
        if (ret < 0) return ret;
    }
}

static void start_afresh(audio_state *a)
{
    swr_free(&a->resample);
    free_graph(a);
    a->next_ms = -1;
}

void *uav_player_audio_main(void *arg)
{
    uav_player *p = arg;
    AVCodecContext *dec = p->audio_decoder;
    AVFormatContext *fmt = p->source->format;
    audio_state a = {
        .p = p,
        .frame = av_frame_alloc(),
        .converted = av_frame_alloc(),
        .stretched = av_frame_alloc(),
        .start_us = fmt->start_time != AV_NOPTS_VALUE ? fmt->start_time : 0,
        .next_ms = -1,
    };
    if (!a.frame || !a.converted || !a.stretched) goto done;

    pthread_mutex_lock(&p->lock);
    a.serial = p->serial;
    for (;;) {
        uav_pq_entry e;
        if (!uav_pq_get(&p->audio_queue, &e)) break;
        if (e.serial != p->serial) {
            av_packet_free(&e.packet);
            continue;
        }
        a.serial = e.serial;
        pthread_mutex_unlock(&p->lock);
        if (!e.packet && !e.end) {
            avcodec_flush_buffers(dec);
            start_afresh(&a);
            a.skip_until_ms = e.target_ms;
        } else if (e.end) {
            avcodec_send_packet(dec, NULL);
            while (drain(&a, dec) == 0) {}
            avcodec_flush_buffers(dec);
            start_afresh(&a);
            pthread_mutex_lock(&p->ring_lock);
            if (p->ring_serial == a.serial) p->audio_eof = 1;
            int empty = p->ring.read == p->ring.written;
            pthread_mutex_unlock(&p->ring_lock);
            if (empty) {
                /* Nothing left for the device to pull: the sound is over already. */
                pthread_mutex_lock(&p->lock);
                if (a.serial == p->serial && !p->seek_pending && !p->audio_done) {
                    p->audio_done = 1;
                    p->clock_limit_ms = -1;
                    uav_player_check_end(p);
                }
                pthread_mutex_unlock(&p->lock);
            }
        } else {
            while (avcodec_send_packet(dec, e.packet) == AVERROR(EAGAIN))
                if (drain(&a, dec) != 0) break;
            av_packet_free(&e.packet);
            drain(&a, dec);
        }
        pthread_mutex_lock(&p->lock);
    }
    pthread_mutex_unlock(&p->lock);
done:
    start_afresh(&a);
    av_frame_free(&a.frame);
    av_frame_free(&a.converted);
    av_frame_free(&a.stretched);
    return NULL;
}

/* The player's life and controls: loading, the status, the clock, and the
 * audio device's end of the sound. */
#include <errno.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>

#include <libavutil/time.h>

#include "player_internal.h"

int uav_player_api_version(void) { return UAV_PLAYER_API_VERSION; }

/* ---- packet queues ---- */

void uav_pq_init(uav_pq *q, pthread_mutex_t *lock, pthread_cond_t *taken)
{
    memset(q, 0, sizeof *q);
    q->lock = lock;
    q->taken = taken;
    pthread_cond_init(&q->cond, NULL);
}

void uav_pq_clear(uav_pq *q)
{
    for (uav_pq_entry *e = q->first, *next; e; e = next) {
        next = e->next;
        av_packet_free(&e->packet);
        free(e);
    }
    q->first = q->last = NULL;
    q->count = 0;
    q->bytes = 0;
    q->duration = 0;
}

void uav_pq_destroy(uav_pq *q)
{
    uav_pq_clear(q);
    pthread_cond_destroy(&q->cond);
}

int uav_pq_put(uav_pq *q, AVPacket *packet, int serial, int end, int64_t target_ms)
{
    uav_pq_entry *e = calloc(1, sizeof *e);
    if (!e) return AVERROR(ENOMEM);
    e->packet = packet;
    e->serial = serial;
    e->end = end;
    e->target_ms = target_ms;
    if (q->last) q->last->next = e;
    else q->first = e;
    q->last = e;
    if (packet) {
        q->count++;
        q->bytes += packet->size;
        q->duration += packet->duration > 0 ? packet->duration : 0;
    }
    pthread_cond_signal(&q->cond);
    return 0;
}

int uav_pq_get(uav_pq *q, uav_pq_entry *out)
{
    while (!q->first && !q->aborted) pthread_cond_wait(&q->cond, q->lock);
    if (q->aborted) return 0;
    uav_pq_entry *e = q->first;
    q->first = e->next;
    if (!q->first) q->last = NULL;
    if (e->packet) {
        q->count--;
        q->bytes -= e->packet->size;
        q->duration -= e->packet->duration > 0 ? e->packet->duration : 0;
    }
    *out = *e;
    out->next = NULL;
    free(e);
    pthread_cond_broadcast(q->taken);
    return 1;
}

/* ---- the clock ---- */

double uav_clock_now(const uav_player *p)
{
    if (!p->running || p->clock_hold) return p->clock_base_ms;
    double ms = p->clock_base_ms + (double)(av_gettime_relative() - p->clock_base_us) / 1000.0 * p->rate;
    if (p->clock_limit_ms >= 0 && ms > p->clock_limit_ms) ms = p->clock_limit_ms > p->clock_base_ms ? p->clock_limit_ms : p->clock_base_ms;
    return ms;
}

void uav_clock_set(uav_player *p, double ms)
{
    p->clock_base_ms = ms;
    p->clock_base_us = av_gettime_relative();
    p->clock_limit_ms = -1;
}

/* ---- status ---- */

int uav_media_error_of(int code)
{
    switch (code) {
    case UAV_ERR_TIMEOUT:
    case AVERROR(ETIMEDOUT): return UAV_MEDIA_ERROR_TIMED_OUT;
    case AVERROR_INVALIDDATA:
    case AVERROR_DEMUXER_NOT_FOUND:
    case AVERROR_STREAM_NOT_FOUND:
    case AVERROR_EOF: return UAV_MEDIA_ERROR_MALFORMED;
    case AVERROR_DECODER_NOT_FOUND:
    case AVERROR_PATCHWELCOME:
    case AVERROR_PROTOCOL_NOT_FOUND: return UAV_MEDIA_ERROR_UNSUPPORTED;
    default: return UAV_MEDIA_ERROR_IO;
    }
}

void uav_player_fail(uav_player *p, int extra, int cause)
{
    if (atomic_load(&p->status) == UAV_PLAYER_ERROR) return;
    atomic_store(&p->error_extra, extra);
    atomic_store(&p->error_cause, cause);
    atomic_store(&p->status, UAV_PLAYER_ERROR);
    p->running = 0;
    pthread_cond_broadcast(&p->changed);
}

/* Asks the reader for a seek; the clock waits at the target for its first picture. Under the lock. */
static void request_seek(uav_player *p, int64_t position_ms)
{
    p->seek_pending = 1;
    p->seek_ms = position_ms;
    uav_clock_set(p, (double)position_ms);
    p->clock_hold = 1;
}

void uav_player_check_end(uav_player *p)
{
    if (atomic_load(&p->status) != UAV_PLAYER_PLAYING || !p->video_done) return;
    if (p->audio_decoder && !p->audio_done) return;
    if (p->looping) {
        request_seek(p, 0);
    } else {
        p->clock_base_ms = uav_clock_now(p);
        p->running = 0;
        atomic_store(&p->status, UAV_PLAYER_END);
    }
    pthread_cond_broadcast(&p->changed);
}

/* ---- life ---- */

uav_player *uav_player_new(const uav_picture_sink *sink, int flags)
{
    if (!sink || !sink->acquire || !sink->publish) return NULL;
    uav_player *p = calloc(1, sizeof *p);
    if (!p) return NULL;
    p->source = uav_new();
    if (!p->source) {
        free(p);
        return NULL;
    }
    p->sink = *sink;
    p->flags = flags;
    p->rate = 1.0f;
    p->video_index = p->audio_index = -1;
    p->clock_limit_ms = -1;
    atomic_init(&p->volume, 1.0f);
    atomic_init(&p->status, UAV_PLAYER_NOT_READY);
    pthread_mutex_init(&p->lock, NULL);
    pthread_cond_init(&p->changed, NULL);
    pthread_mutex_init(&p->ring_lock, NULL);
    pthread_cond_init(&p->ring_space, NULL);
    uav_pq_init(&p->video_queue, &p->lock, &p->changed);
    uav_pq_init(&p->audio_queue, &p->lock, &p->changed);
    return p;
}

/* A name without a scheme is a local path, as is a file: URI. */
static const char *local_path(const char *url)
{
    if (strncmp(url, "file:", 5) == 0) {
        const char *rest = url + 5;
        if (strncmp(rest, "//localhost/", 12) == 0) rest += 11;
        while (rest[0] == '/' && rest[1] == '/') rest++;
        return rest;
    }
    return strstr(url, "://") ? NULL : url;
}

int uav_player_load(uav_player *p, const char *url, int timeout_ms)
{
    if (!p || !url) return AVERROR(EINVAL);
    pthread_mutex_lock(&p->lock);
    int again = p->loaded;
    p->loaded = 1;
    pthread_mutex_unlock(&p->lock);
    if (again) return AVERROR(EINVAL);

    const char *path = local_path(url);
    if (path) {
        /* Only a regular file is opened: a pipe or a device would block a
         * reader for good or never end. */
        struct stat st;
        int cause = 0;
        if (stat(path, &st) != 0) cause = AVERROR(errno);
        else if (!S_ISREG(st.st_mode)) cause = UAV_ERR_NOT_FILE;
        if (cause) {
            pthread_mutex_lock(&p->lock);
            uav_player_fail(p, UAV_MEDIA_ERROR_IO, cause);
            pthread_mutex_unlock(&p->lock);
            return cause;
        }
        size_t n = strlen(path);
        p->url = malloc(n + 6);
        if (p->url) {
            /* The file protocol by name, so no part of a name is read as another protocol. */
            memcpy(p->url, "file:", 5);
            memcpy(p->url + 5, path, n + 1);
        }
    } else {
        p->url = strdup(url);
    }
    if (!p->url) return AVERROR(ENOMEM);
    p->source->timeout_us = timeout_ms > 0 ? (int64_t)timeout_ms * 1000 : 0;
    if (pthread_create(&p->reader, NULL, uav_player_read_main, p) != 0) {
        pthread_mutex_lock(&p->lock);
        uav_player_fail(p, UAV_MEDIA_ERROR_IO, AVERROR(EAGAIN));
        pthread_mutex_unlock(&p->lock);
        return AVERROR(EAGAIN);
    }
    p->reader_started = 1;
    return 0;
}

int uav_player_status(uav_player *p) { return p ? atomic_load(&p->status) : UAV_PLAYER_NOT_READY; }

int uav_player_error(uav_player *p, int *cause)
{
    if (cause) *cause = p ? atomic_load(&p->error_cause) : 0;
    return p ? atomic_load(&p->error_extra) : 0;
}

/* Starts playing at a position; the clock waits at it for the first picture. */
static void start_at(uav_player *p, int64_t position_ms, int seek)
{
    if (position_ms < 0) position_ms = 0;
    if (seek) request_seek(p, position_ms);
    uav_clock_set(p, (double)position_ms);
    p->clock_hold = 1;
    p->running = 1;
    atomic_store(&p->status, UAV_PLAYER_PLAYING);
    pthread_cond_broadcast(&p->changed);
}

int uav_player_play(uav_player *p, int64_t position_ms)
{
    if (!p) return UAV_PLAYER_NOT_READY;
    pthread_mutex_lock(&p->lock);
    int status = atomic_load(&p->status);
    if (status == UAV_PLAYER_READY) start_at(p, position_ms, position_ms > 0);
    else if (status == UAV_PLAYER_END || status == UAV_PLAYER_STOPPED) start_at(p, position_ms, 1);
    status = atomic_load(&p->status);
    pthread_mutex_unlock(&p->lock);
    return status;
}

int uav_player_resume(uav_player *p)
{
    if (!p) return UAV_PLAYER_NOT_READY;
    pthread_mutex_lock(&p->lock);
    if (atomic_load(&p->status) == UAV_PLAYER_PAUSED) {
        p->clock_base_us = av_gettime_relative();
        p->running = 1;
        atomic_store(&p->status, UAV_PLAYER_PLAYING);
        pthread_cond_broadcast(&p->changed);
    }
    int status = atomic_load(&p->status);
    pthread_mutex_unlock(&p->lock);
    return status;
}

static void halt(uav_player *p, int status)
{
    p->clock_base_ms = uav_clock_now(p);
    p->clock_base_us = av_gettime_relative();
    p->running = 0;
    atomic_store(&p->status, status);
    pthread_cond_broadcast(&p->changed);
}

int uav_player_pause(uav_player *p)
{
    if (!p) return UAV_PLAYER_NOT_READY;
    pthread_mutex_lock(&p->lock);
    if (atomic_load(&p->status) == UAV_PLAYER_PLAYING) halt(p, UAV_PLAYER_PAUSED);
    int status = atomic_load(&p->status);
    pthread_mutex_unlock(&p->lock);
    return status;
}

int uav_player_stop(uav_player *p)
{
    if (!p) return UAV_PLAYER_NOT_READY;
    pthread_mutex_lock(&p->lock);
    int status = atomic_load(&p->status);
    if (status == UAV_PLAYER_PLAYING || status == UAV_PLAYER_PAUSED || status == UAV_PLAYER_END ||
        status == UAV_PLAYER_READY)
        halt(p, UAV_PLAYER_STOPPED);
    status = atomic_load(&p->status);
    pthread_mutex_unlock(&p->lock);
    return status;
}

void uav_player_seek(uav_player *p, int64_t position_ms)
{
    if (!p) return;
    pthread_mutex_lock(&p->lock);
    int status = atomic_load(&p->status);
    if (status != UAV_PLAYER_ERROR && status != UAV_PLAYER_NOT_READY) {
        if (position_ms < 0) position_ms = 0;
        if (p->duration_ms > 0 && position_ms > p->duration_ms) position_ms = p->duration_ms;
        request_seek(p, position_ms);
        if (status == UAV_PLAYER_END) {
            /* A seek from the end plays on from there, as a media player does. */
            p->running = 1;
            atomic_store(&p->status, UAV_PLAYER_PLAYING);
        }
        pthread_cond_broadcast(&p->changed);
    }
    pthread_mutex_unlock(&p->lock);
}

double uav_player_position_ms(uav_player *p)
{
    if (!p) return 0;
    pthread_mutex_lock(&p->lock);
    double ms = p->seek_pending ? (double)p->seek_ms : uav_clock_now(p);
    if (p->duration_ms > 0 && ms > p->duration_ms) ms = (double)p->duration_ms;
    pthread_mutex_unlock(&p->lock);
    return ms < 0 ? 0 : ms;
}

int64_t uav_player_duration_ms(uav_player *p)
{
    if (!p) return 0;
    int status = atomic_load(&p->status);
    return status == UAV_PLAYER_NOT_READY || status == UAV_PLAYER_ERROR ? 0 : p->duration_ms;
}

void uav_player_video_size(uav_player *p, int *width, int *height)
{
    if (width) *width = p ? atomic_load(&p->width) : 0;
    if (height) *height = p ? atomic_load(&p->height) : 0;
}

int uav_player_has_audio(uav_player *p)
{
    int status = p ? atomic_load(&p->status) : UAV_PLAYER_NOT_READY;
    return status != UAV_PLAYER_NOT_READY && status != UAV_PLAYER_ERROR && p->audio_decoder != NULL;
}

void uav_player_set_volume(uav_player *p, float volume)
{
    if (!p) return;
    if (!(volume >= 0.0f)) volume = 0.0f;
    if (volume > 1.0f) volume = 1.0f;
    atomic_store(&p->volume, volume);
}

float uav_player_volume(uav_player *p) { return p ? atomic_load(&p->volume) : 0.0f; }

void uav_player_set_rate(uav_player *p, float rate)
{
    if (!p || !(rate >= 0.25f && rate <= 8.0f)) return;
    pthread_mutex_lock(&p->lock);
    p->clock_base_ms = uav_clock_now(p);
    p->clock_base_us = av_gettime_relative();
    p->clock_limit_ms = -1;
    p->rate = rate;
    pthread_cond_broadcast(&p->changed);
    pthread_mutex_unlock(&p->lock);
}

void uav_player_set_looping(uav_player *p, int looping)
{
    if (!p) return;
    pthread_mutex_lock(&p->lock);
    p->looping = looping != 0;
    pthread_mutex_unlock(&p->lock);
}

void uav_player_get_stats(uav_player *p, uav_player_stats *stats)
{
    if (!stats) return;
    memset(stats, 0, sizeof *stats);
    if (!p) return;
    stats->decoded = atomic_load(&p->decoded);
    stats->published = atomic_load(&p->published);
    stats->late = atomic_load(&p->late);
    stats->first_picture_us = atomic_load(&p->first_picture_us);
    stats->audio_frames = atomic_load(&p->audio_frames);
}

void uav_player_quit(uav_player *p)
{
    pthread_mutex_lock(&p->lock);
    p->quit = 1;
    p->video_queue.aborted = p->audio_queue.aborted = 1;
    pthread_cond_broadcast(&p->video_queue.cond);
    pthread_cond_broadcast(&p->audio_queue.cond);
    pthread_cond_broadcast(&p->changed);
    pthread_mutex_unlock(&p->lock);
    uav_cancel(p->source);
    pthread_mutex_lock(&p->ring_lock);
    pthread_cond_broadcast(&p->ring_space);
    pthread_mutex_unlock(&p->ring_lock);
}

void uav_player_free(uav_player *p)
{
    if (!p) return;
    uav_player_audio_attach_if(p, NULL);
    uav_player_quit(p);
    /* The reader joins the decoding threads it started. */
    if (p->reader_started) pthread_join(p->reader, NULL);
    avcodec_free_context(&p->video_decoder);
    avcodec_free_context(&p->audio_decoder);
    uav_pq_destroy(&p->video_queue);
    uav_pq_destroy(&p->audio_queue);
    uav_close(p->source);
    pthread_cond_destroy(&p->ring_space);
    pthread_mutex_destroy(&p->ring_lock);
    pthread_cond_destroy(&p->changed);
    pthread_mutex_destroy(&p->lock);
    free(p->url);
    free(p);
}

/* ---- the audio device's end ---- */

static pthread_mutex_t device_lock = PTHREAD_MUTEX_INITIALIZER;
static uav_player *device_owner;

void uav_player_audio_attach(uav_player *p)
{
    pthread_mutex_lock(&device_lock);
    device_owner = p;
    pthread_mutex_unlock(&device_lock);
}

/* Detaches p if it is the device's, so a freed player is never pulled. */
void uav_player_audio_attach_if(uav_player *p, uav_player *next)
{
    pthread_mutex_lock(&device_lock);
    if (device_owner == p) device_owner = next;
    pthread_mutex_unlock(&device_lock);
}

void uav_player_audio_callback(void *buffer, unsigned int frames)
{
    float *out = buffer;
    pthread_mutex_lock(&device_lock);
    int filled = device_owner ? uav_player_audio_read(device_owner, out, (int)frames) : 0;
    pthread_mutex_unlock(&device_lock);
    if (filled < (int)frames)
        memset(out + (size_t)filled * UAV_PLAYER_AUDIO_CHANNELS, 0,
               (size_t)(frames - (unsigned)filled) * UAV_PLAYER_AUDIO_CHANNELS * sizeof(float));
}

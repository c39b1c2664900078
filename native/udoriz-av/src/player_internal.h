#ifndef UDORIZ_PLAYER_INTERNAL_H
#define UDORIZ_PLAYER_INTERNAL_H

#include <pthread.h>
#include <stdatomic.h>

#include <libavfilter/avfilter.h>
#include <libswresample/swresample.h>
#include <libswscale/swscale.h>

#include "internal.h"
#include "udoriz_player.h"

/* ---- packet queues: the reader's packets for one decoder ---- */

/* A queue entry: a packet, or a marker (packet NULL): a flush at a new
 * serial (after a seek), or the end of the stream. */
typedef struct uav_pq_entry {
    AVPacket *packet;
    int serial;
    int end;
    int64_t target_ms; /* a flush's: the seek's position */
    struct uav_pq_entry *next;
} uav_pq_entry;

typedef struct uav_pq {
    uav_pq_entry *first, *last;
    int count;
    int64_t bytes;
    int64_t duration; /* in the stream's time base */
    int aborted;
    pthread_mutex_t *lock; /* the player's */
    pthread_cond_t cond;   /* signalled on put */
    pthread_cond_t *taken; /* the player's, signalled on get: the reader may go on */
} uav_pq;

void uav_pq_init(uav_pq *q, pthread_mutex_t *lock, pthread_cond_t *taken);
void uav_pq_destroy(uav_pq *q);
/* Under the lock. */
int uav_pq_put(uav_pq *q, AVPacket *packet, int serial, int end, int64_t target_ms);
void uav_pq_clear(uav_pq *q);
/* Under the lock: waits for an entry; 0 when aborted. The caller owns the
 * entry's packet afterwards. */
int uav_pq_get(uav_pq *q, uav_pq_entry *out);

/* ---- the audio ring: resampled sound between the decoder and the device ---- */

#define UAV_RING_FRAMES (UAV_PLAYER_AUDIO_RATE / 4) /* 250 ms */
#define UAV_RING_MARKS 256

/* Where a run of sample frames starts in media time, and how fast it runs. */
typedef struct uav_mark {
    int64_t frame; /* index among all frames ever written */
    double time_ms;
    float rate;
} uav_mark;

typedef struct uav_ring {
    float samples[UAV_RING_FRAMES * UAV_PLAYER_AUDIO_CHANNELS];
    int64_t written, read; /* frame counts, written - read <= UAV_RING_FRAMES */
    uav_mark marks[UAV_RING_MARKS];
    int mark_first, mark_count;
} uav_ring;

/* ---- the player ---- */

struct uav_player {
    uav_picture_sink sink;
    int flags;
    char *url;
    uav_source *source;

    pthread_mutex_t lock;
    pthread_cond_t changed; /* any change of the control state below */

    pthread_t reader, video, audio;
    int reader_started, video_started, audio_started;

    /* Control, under the lock. */
    int quit;
    int loaded;     /* uav_player_load was called */
    int running;    /* playing rather than paused / stopped */
    int looping;
    int serial;     /* bumped at every seek */
    int seek_pending;
    int64_t seek_ms;
    int show_one;   /* a paused player shows the first picture after a seek */
    int clock_hold; /* the clock waits for the first picture after a start or a seek */
    int video_done, audio_done; /* the stream's last picture shown / last sample pulled */
    int reader_eof;
    float rate;

    atomic_int status;
    atomic_int error_extra;
    atomic_int error_cause;
    _Atomic float volume;

    /* Set by the reader before READY, read-only afterwards. */
    int video_index, audio_index;
    AVStream *video_stream, *audio_stream;
    AVCodecContext *video_decoder, *audio_decoder;
    int64_t duration_ms;
    atomic_int width, height;

    uav_pq video_queue, audio_queue;

    /* The clock, under the lock: media time base_ms at base_us of
     * av_gettime_relative(), advancing at rate while running; with sound,
     * each pull moves it and it never runs past limit_ms. */
    double clock_base_ms;
    int64_t clock_base_us;
    double clock_limit_ms; /* < 0: no limit */

    /* The sound, the ring under ring_lock (the device's thread reads it). */
    pthread_mutex_t ring_lock;
    pthread_cond_t ring_space;
    uav_ring ring;
    int ring_serial; /* only sound of this serial goes in */
    int audio_eof;   /* the last sound of ring_serial is in */

    /* Counts. */
    atomic_llong decoded, published, late, first_picture_us, audio_frames;
};

/* Threads. */
void *uav_player_read_main(void *arg);
void *uav_player_video_main(void *arg);
void *uav_player_audio_main(void *arg);

/* Under the lock. */
double uav_clock_now(const uav_player *p);
void uav_clock_set(uav_player *p, double ms);
/* Tells every thread of the player to stop and wakes them (any thread, not under the lock). */
void uav_player_quit(uav_player *p);
/* Records a failure once; the status goes ERROR. Under the lock. */
void uav_player_fail(uav_player *p, int extra, int cause);
/* The end of the file is reached when each stream that plays is done.
 * Under the lock. */
void uav_player_check_end(uav_player *p);
/* The media error code an FFmpeg error of opening or reading stands for. */
int uav_media_error_of(int code);

/* Empties the ring for a seek to a new serial; any thread. */
void uav_ring_reset(uav_player *p, int serial);
/* The device's pull: fills up to frames sample frames, returns how many. */
int uav_player_audio_read(uav_player *p, float *out, int frames);
void uav_player_audio_attach_if(uav_player *p, uav_player *next);

#endif

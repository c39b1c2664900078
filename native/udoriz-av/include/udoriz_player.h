/*
 * udoriz-av's player: one file or http(s) address played in real time, its
 * pictures handed to the caller's sink and its sound to an audio device
 * that pulls it (or timed by a silent clock when there is none).
 *
 * A player reads on its own thread, decodes video and audio on two more
 * (the video decoder with its own frame and slice threads), and times the
 * pictures on the audio clock: a picture is handed over when its time has
 * come and dropped when it is late. Every function but uav_player_audio_*
 * is meant for one controlling thread; none of them blocks for long, bar
 * uav_player_free, which waits for the player's threads.
 *
 * States and error codes are those of the platform media player the lite
 * plug-in answers with (see UAV_PLAYER_* and UAV_MEDIA_ERROR_*).
 */
#ifndef UDORIZ_PLAYER_H
#define UDORIZ_PLAYER_H

#include <stdint.h>

#include "udoriz_av.h"

#ifdef __cplusplus
extern "C" {
#endif

/* Bumped whenever a player function changes; callers check it. */
#define UAV_PLAYER_API_VERSION 1

/* Status. */
#define UAV_PLAYER_NOT_READY 0
#define UAV_PLAYER_READY 1
#define UAV_PLAYER_END 2
#define UAV_PLAYER_PLAYING 3
#define UAV_PLAYER_PAUSED 4
#define UAV_PLAYER_STOPPED 5
#define UAV_PLAYER_ERROR 6

/* What went wrong, as the extra code of the platform's media player. */
#define UAV_MEDIA_ERROR_IO (-1004)
#define UAV_MEDIA_ERROR_MALFORMED (-1007)
#define UAV_MEDIA_ERROR_UNSUPPORTED (-1010)
#define UAV_MEDIA_ERROR_TIMED_OUT (-110)

/* The error of a local name that is not a regular file (a pipe, a device, a folder). */
#define UAV_ERR_NOT_FILE (-0x454c4946) /* -MKTAG('F','I','L','E') */

/* Flags of uav_player_new. */
/* Sound is pulled by a device through uav_player_audio_read; without it
 * audio packets are skipped and a silent clock times the pictures. */
#define UAV_PLAYER_AUDIO 1
/* No clock: every picture is handed over as soon as it is decoded (the sink
 * decides how fast by how long it takes). */
#define UAV_PLAYER_UNTIMED 2

/* The format uav_player_audio_read fills. */
#define UAV_PLAYER_AUDIO_RATE 48000
#define UAV_PLAYER_AUDIO_CHANNELS 2

/* Where pictures go; called on the player's output thread (publish under the player's
 * lock, so it must not call back into the player). */
typedef struct uav_picture_sink {
    void *opaque;
    /* Planar 4:2:0 planes to write the next width x height picture into,
     * with their pitches. Non-zero: no buffer, the picture is dropped. */
    int (*acquire)(void *opaque, int width, int height, uint8_t **planes, int *pitches);
    /* The acquired buffer holds a whole picture of this media time. */
    void (*publish)(void *opaque, int64_t time_ms);
    /* Non-zero while the picture handed over last was not taken yet: the
     * next one waits for it rather than replacing it, unless it would come
     * late (untimed: always). NULL: never waits. */
    int (*waiting)(void *opaque);
} uav_picture_sink;

typedef struct uav_player uav_player;

/* Counts for tests and benchmarks; the main thread may read them any time. */
typedef struct uav_player_stats {
    int64_t decoded;   /* pictures the decoder gave */
    int64_t published; /* pictures handed to the sink */
    int64_t late;      /* pictures dropped for coming after their time */
    int64_t first_picture_us; /* av_gettime_relative() at the first hand-over, 0 before */
    int64_t audio_frames; /* sample frames pulled by the device */
} uav_player_stats;

UAV_API int uav_player_api_version(void);

/* The sink is copied; its opaque must stay valid until uav_player_free. */
UAV_API uav_player *uav_player_new(const uav_picture_sink *sink, int flags);

/* Starts opening a path, a file: URI or an http(s) address on the player's
 * thread (one load a player). The status goes READY or ERROR. A local name
 * that is missing, unreadable or not a regular file is refused at once:
 * the status is ERROR before this returns, and so is the return value. */
UAV_API int uav_player_load(uav_player *p, const char *url, int timeout_ms);

UAV_API int uav_player_status(uav_player *p);

/* The extra code of the failure (UAV_MEDIA_ERROR_*), 0 when none; the
 * FFmpeg or own error code behind it in *cause when not NULL. */
UAV_API int uav_player_error(uav_player *p, int *cause);

/* Plays from position_ms (READY, END, STOPPED), resumes (PAUSED), pauses
 * (PLAYING), stops (any open state). Each returns the status after. */
UAV_API int uav_player_play(uav_player *p, int64_t position_ms);
UAV_API int uav_player_resume(uav_player *p);
UAV_API int uav_player_pause(uav_player *p);
UAV_API int uav_player_stop(uav_player *p);

/* Exact seek: the first picture shown afterwards is the one at or just
 * before position_ms, decoded from the key frame before it. */
UAV_API void uav_player_seek(uav_player *p, int64_t position_ms);

/* The playing position in ms (the clock, or the target of a seek under way). */
UAV_API double uav_player_position_ms(uav_player *p);
UAV_API int64_t uav_player_duration_ms(uav_player *p);
/* The picture's size, 0 x 0 before it is known. */
UAV_API void uav_player_video_size(uav_player *p, int *width, int *height);
/* 1 when the file has sound and a device plays it. */
UAV_API int uav_player_has_audio(uav_player *p);

UAV_API void uav_player_set_volume(uav_player *p, float volume);
UAV_API float uav_player_volume(uav_player *p);
/* Playing speed, 0.25 to 8; the sound keeps its pitch. */
UAV_API void uav_player_set_rate(uav_player *p, float rate);
/* On: the end plays the file again from its start instead of ending. */
UAV_API void uav_player_set_looping(uav_player *p, int looping);

UAV_API void uav_player_get_stats(uav_player *p, uav_player_stats *stats);

/* Stops the threads and frees everything; NULL is ignored. */
UAV_API void uav_player_free(uav_player *p);

/* ---- the audio device's side (its own thread) ----
 * One player at a time is the device's: uav_player_audio_attach makes it
 * so (NULL: none). uav_player_audio_callback fills interleaved float
 * stereo at UAV_PLAYER_AUDIO_RATE from it, silence when it has nothing;
 * its signature is the one audio stream callbacks take. */
UAV_API void uav_player_audio_attach(uav_player *p);
UAV_API void uav_player_audio_callback(void *buffer, unsigned int frames);

#ifdef __cplusplus
}
#endif

#endif

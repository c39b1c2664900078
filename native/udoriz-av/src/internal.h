#ifndef UDORIZ_AV_INTERNAL_H
#define UDORIZ_AV_INTERNAL_H

#include <stdatomic.h>
#include <stdint.h>

#include <libavcodec/avcodec.h>
#include <libavformat/avformat.h>

#include "udoriz_av.h"

/* A growing UTF-8 string. */
typedef struct uav_text {
    char *data;
    size_t length, capacity;
} uav_text;

void uav_text_append(uav_text *t, const char *s, size_t n);
void uav_text_free(uav_text *t);
int uav_copy_out(const char *s, size_t n, char *buf, int size);

typedef struct uav_cue {
    int kind;
    int64_t start_ms, end_ms; /* end_ms < 0: not known yet */
    char *text;
    uint8_t *rgba;
    int width, height, x, y, frame_w, frame_h;
} uav_cue;

void uav_cue_clear(uav_cue *c);

/* What one ASS style says that we keep. */
typedef struct uav_ass_style {
    char name[64];
    int bold, italic;
    uint32_t colour; /* 0xRRGGBB */
} uav_ass_style;

typedef struct uav_ass_styles {
    uav_ass_style *items;
    int count;
} uav_ass_styles;

void uav_ass_styles_parse(uav_ass_styles *styles, const char *header);
void uav_ass_styles_free(uav_ass_styles *styles);
/* Appends the rich text of one decoder event to out. */
void uav_ass_event_to_text(const char *event, const uav_ass_styles *styles, uav_text *out);

#define UAV_CUE_QUEUE 4

typedef struct uav_sub {
    int stream;
    AVCodecContext *decoder;
    uav_ass_styles styles;
    uav_cue pending; /* a cue waiting for the next event to learn its end */
    uav_cue queue[UAV_CUE_QUEUE];
    int queued, head;
    uav_cue current;
    int eof;
} uav_sub;

struct uav_source {
    AVFormatContext *format;
    AVFormatContext *opening; /* while avformat_open_input runs */
    AVPacket *packet;
    atomic_int cancelled;
    int64_t timeout_us;
    int64_t deadline_us; /* of the blocking call in progress; 0: none */
    int64_t last_pos;
    int timed_out;
    uav_sub sub;
};

/* uav_open with more options for avformat_open_input (NULL: none). */
int uav_open_with(uav_source *s, const char *url, int timeout_ms, AVDictionary **extra);

/* Arms the time-out for one blocking call. */
void uav_arm(uav_source *s);
/* Maps an error of a blocking call to ours when it was our interrupt. */
int uav_blocking_result(uav_source *s, int ret);

void uav_sub_free(uav_sub *sub);

/* Silences FFmpeg's log on the calling thread while on. */
void uav_quiet(int on);

#endif

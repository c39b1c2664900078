/* Reading the cues of one subtitle stream, text or pictures. */
#include <stdlib.h>
#include <string.h>

#include "internal.h"

void uav_cue_clear(uav_cue *c)
{
    free(c->text);
    free(c->rgba);
    *c = (uav_cue){0};
}

void uav_sub_free(uav_sub *sub)
{
    avcodec_free_context(&sub->decoder);
    uav_ass_styles_free(&sub->styles);
    uav_cue_clear(&sub->pending);
    uav_cue_clear(&sub->current);
    for (int i = 0; i < UAV_CUE_QUEUE; i++) uav_cue_clear(&sub->queue[i]);
    sub->queued = sub->head = 0;
    sub->stream = -1;
}

int uav_sub_select(uav_source *s, int ordinal)
{
    if (!s || !s->format) return UAV_ERR_NOT_OPEN;
    if (s->sub.decoder) return AVERROR(EINVAL);
    int index = uav_stream_find(s, UAV_KIND_SUBTITLE, ordinal);
    if (index < 0) return AVERROR_STREAM_NOT_FOUND;

    AVStream *st = s->format->streams[index];
    const AVCodec *codec = avcodec_find_decoder(st->codecpar->codec_id);
    if (!codec) return AVERROR_DECODER_NOT_FOUND;
    AVCodecContext *ctx = avcodec_alloc_context3(codec);
    if (!ctx) return AVERROR(ENOMEM);
    int ret = avcodec_parameters_to_context(ctx, st->codecpar);
    if (ret >= 0) {
        ctx->pkt_timebase = st->time_base;
        ret = avcodec_open2(ctx, codec, NULL);
    }
    if (ret < 0) {
        avcodec_free_context(&ctx);
        return ret;
    }
    s->sub.decoder = ctx;
    s->sub.stream = index;
    uav_ass_styles_parse(&s->sub.styles, (const char *)ctx->subtitle_header);
    /* The demuxer then skips every other stream's data instead of handing
     * it over. */
    for (unsigned i = 0; i < s->format->nb_streams; i++)
        s->format->streams[i]->discard = (int)i == index ? AVDISCARD_DEFAULT : AVDISCARD_ALL;
    return 0;
}

static void push(uav_sub *sub, uav_cue *cue)
{
    if (sub->queued == UAV_CUE_QUEUE) { /* cannot happen: at most two per packet */
        uav_cue_clear(cue);
        return;
    }
    sub->queue[(sub->head + sub->queued++) % UAV_CUE_QUEUE] = *cue;
    *cue = (uav_cue){0};
}

/* Something new shows at `at_ms`: a cue still waiting for its end ends
 * just before it, and never later than its own end or longest display. */
static void end_pending(uav_sub *sub, int64_t at_ms)
{
    uav_cue *p = &sub->pending;
    if (!p->kind) return;
    int64_t limit = p->end_ms >= 0 ? p->end_ms : p->start_ms + UAV_SUB_DISPLAY_MS;
    int64_t end = at_ms - 1 < p->start_ms ? p->start_ms : at_ms - 1;
    p->end_ms = end < limit ? end : limit;
    push(sub, p);
}

/* The frame a picture is placed on: the decoder's, DVB's standard one, or
 * the video's. */
static void frame_size(uav_source *s, int *w, int *h)
{
    AVCodecContext *ctx = s->sub.decoder;
    *w = ctx->width;
    *h = ctx->height;
    if (*w > 0 && *h > 0) return;
    if (ctx->codec_id == AV_CODEC_ID_DVB_SUBTITLE) {
        *w = 720, *h = 576;
        return;
    }
    int video = uav_stream_find(s, UAV_KIND_VIDEO, 0);
    if (video >= 0) {
        *w = s->format->streams[video]->codecpar->width;
        *h = s->format->streams[video]->codecpar->height;
    } else {
        *w = *h = 0;
    }
}

static int has_pixels(const AVSubtitleRect *r)
{
    return r->type == SUBTITLE_BITMAP && r->w > 0 && r->h > 0 && r->data[0] && r->data[1];
}

/* Paints every bitmap rectangle into one RGBA picture over their union. */
static int make_picture(uav_source *s, const AVSubtitle *sub, uav_cue *cue)
{
    int x0 = 0, y0 = 0, x1 = 0, y1 = 0, any = 0;
    for (unsigned i = 0; i < sub->num_rects; i++) {
        const AVSubtitleRect *r = sub->rects[i];
        if (!has_pixels(r)) continue;
        if (!any || r->x < x0) x0 = r->x;
        if (!any || r->y < y0) y0 = r->y;
        if (!any || r->x + r->w > x1) x1 = r->x + r->w;
        if (!any || r->y + r->h > y1) y1 = r->y + r->h;
        any = 1;
    }
    if (!any) return 0;
    int w = x1 - x0, h = y1 - y0;
    uint8_t *rgba = calloc((size_t)w * (size_t)h, 4);
    if (!rgba) return AVERROR(ENOMEM);
    for (unsigned i = 0; i < sub->num_rects; i++) {
        const AVSubtitleRect *r = sub->rects[i];
        if (!has_pixels(r)) continue;
        /* The palette holds native-endian 0xAARRGGBB words. */
        const uint32_t *palette = (const uint32_t *)r->data[1];
        for (int y = 0; y < r->h; y++) {
            const uint8_t *src = r->data[0] + (size_t)y * (size_t)r->linesize[0];
            uint8_t *dst = rgba + (((size_t)(r->y - y0 + y) * (size_t)w) + (size_t)(r->x - x0)) * 4;
            for (int x = 0; x < r->w; x++, dst += 4) {
                uint32_t c = src[x] < r->nb_colors ? palette[src[x]] : 0;
                if (!(c >> 24)) continue; /* keep what an earlier rectangle drew */
                dst[0] = (uint8_t)(c >> 16);
                dst[1] = (uint8_t)(c >> 8);
                dst[2] = (uint8_t)c;
                dst[3] = (uint8_t)(c >> 24);
            }
        }
    }
    /* Cues are kept for the whole track: drop the transparent border the
     * encoder left around the text. */
    int left = w, right = -1, top = h, bottom = -1;
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            if (rgba[((size_t)y * (size_t)w + (size_t)x) * 4 + 3]) {
                if (x < left) left = x;
                if (x > right) right = x;
                if (y < top) top = y;
                if (y > bottom) bottom = y;
            }
    if (right < 0) { /* nothing visible: a clear */
        free(rgba);
        return 0;
    }
    int tw = right - left + 1, th = bottom - top + 1;
    if (tw != w || th != h) {
        for (int y = 0; y < th; y++)
            memmove(rgba + (size_t)y * (size_t)tw * 4, rgba + (((size_t)(y + top) * (size_t)w) + (size_t)left) * 4,
                    (size_t)tw * 4);
        uint8_t *smaller = realloc(rgba, (size_t)tw * (size_t)th * 4);
        if (smaller) rgba = smaller;
    }
    cue->kind = UAV_CUE_PICTURE;
    cue->rgba = rgba;
    cue->width = tw;
    cue->height = th;
    cue->x = x0 + left;
    cue->y = y0 + top;
    frame_size(s, &cue->frame_w, &cue->frame_h);
    return 1;
}

static int make_text(uav_source *s, const AVSubtitle *sub, uav_cue *cue)
{
    uav_text text = {0}, part = {0};
    for (unsigned i = 0; i < sub->num_rects; i++) {
        const AVSubtitleRect *r = sub->rects[i];
        part.length = 0;
        if (r->type == SUBTITLE_ASS && r->ass) uav_ass_event_to_text(r->ass, &s->sub.styles, &part);
        else if (r->type == SUBTITLE_TEXT && r->text) uav_text_append(&part, r->text, strlen(r->text));
        if (!part.length) continue; /* nothing of it shows */
        if (text.length) uav_text_append(&text, "\n", 1);
        uav_text_append(&text, part.data, part.length);
    }
    uav_text_free(&part);
    if (!text.length) {
        uav_text_free(&text);
        return 0;
    }
    cue->kind = UAV_CUE_TEXT;
    cue->text = text.data;
    return 1;
}

static int64_t to_ms(int64_t t, AVRational tb) { return av_rescale_q(t, tb, (AVRational){1, 1000}); }

/* Turns one decoded subtitle into cues: it ends the waiting one, and
 * becomes a cue itself unless it only clears the screen. */
static int take(uav_source *s, const AVSubtitle *sub, const AVPacket *pkt)
{
    AVStream *st = s->format->streams[s->sub.stream];
    int64_t offset = s->format->start_time != AV_NOPTS_VALUE ? s->format->start_time / 1000 : 0;
    int64_t base;
    if (sub->pts != AV_NOPTS_VALUE) base = sub->pts / 1000;
    else if (pkt->pts != AV_NOPTS_VALUE) base = to_ms(pkt->pts, st->time_base);
    else if (pkt->dts != AV_NOPTS_VALUE) base = to_ms(pkt->dts, st->time_base);
    else return 0; /* a cue with no time cannot be shown */
    base -= offset;

    uav_cue cue = {0};
    int ret = make_picture(s, sub, &cue);
    if (ret == 0) ret = make_text(s, sub, &cue);
    if (ret < 0) return ret;

    cue.start_ms = base + sub->start_display_time;
    end_pending(&s->sub, cue.start_ms);
    if (!ret) return 0; /* an empty subtitle only clears */

    if (sub->end_display_time > sub->start_display_time && sub->end_display_time != UINT32_MAX)
        cue.end_ms = base + sub->end_display_time;
    else if (pkt->duration > 0)
        cue.end_ms = base + to_ms(pkt->duration, st->time_base);
    else
        cue.end_ms = -1;
    /* Pictures share one plane, so the next one (or a clear) ends a
     * picture early; text cues may overlap and keep the end they have. */
    if (cue.end_ms < 0 || cue.kind == UAV_CUE_PICTURE) s->sub.pending = cue;
    else push(&s->sub, &cue);
    return 0;
}

int uav_sub_next(uav_source *s)
{
    if (!s || !s->format || !s->sub.decoder) return UAV_ERR_NOT_OPEN;
    uav_sub *sub = &s->sub;
    uav_cue_clear(&sub->current);
    for (;;) {
        if (sub->queued) {
            sub->current = sub->queue[sub->head];
            sub->queue[sub->head] = (uav_cue){0};
            sub->head = (sub->head + 1) % UAV_CUE_QUEUE;
            sub->queued--;
            return 1;
        }
        if (sub->eof) {
            if (sub->pending.kind) {
                end_pending(sub, INT64_MAX);
                continue;
            }
            return sub->eof < 0 ? sub->eof : 0;
        }
        if (atomic_load(&s->cancelled)) return UAV_ERR_CANCELLED;

        uav_arm(s);
        int ret = uav_blocking_result(s, av_read_frame(s->format, s->packet));
        if (ret == AVERROR(EAGAIN)) continue;
        if (ret == UAV_ERR_CANCELLED) return ret;
        if (ret < 0) {
            /* What was read stays read: the waiting cue is still given,
             * then the error. */
            sub->eof = ret == AVERROR_EOF ? 1 : ret;
            continue;
        }
        AVPacket *pkt = s->packet;
        if (pkt->stream_index == sub->stream) {
            AVSubtitle decoded;
            int got = 0;
            if (avcodec_decode_subtitle2(sub->decoder, &decoded, &got, pkt) >= 0 && got) {
                ret = take(s, &decoded, pkt);
                avsubtitle_free(&decoded);
            }
        }
        av_packet_unref(pkt);
        if (ret < 0) return ret;
    }
}

int uav_sub_cue(uav_source *s, int64_t *start_ms, int64_t *end_ms, int *width, int *height, int *x, int *y,
                int *frame_w, int *frame_h)
{
    if (!s || !s->sub.current.kind) return 0;
    const uav_cue *c = &s->sub.current;
    if (start_ms) *start_ms = c->start_ms;
    if (end_ms) *end_ms = c->end_ms;
    if (width) *width = c->width;
    if (height) *height = c->height;
    if (x) *x = c->x;
    if (y) *y = c->y;
    if (frame_w) *frame_w = c->frame_w;
    if (frame_h) *frame_h = c->frame_h;
    return c->kind;
}

int uav_sub_cue_text(uav_source *s, char *buf, int size)
{
    if (!s || s->sub.current.kind != UAV_CUE_TEXT) return -1;
    return uav_copy_out(s->sub.current.text, strlen(s->sub.current.text), buf, size);
}

int uav_sub_cue_rgba(uav_source *s, uint8_t *buf, int size)
{
    const uav_cue *c = s ? &s->sub.current : NULL;
    if (!c || c->kind != UAV_CUE_PICTURE) return -1;
    size_t n = (size_t)c->width * (size_t)c->height * 4;
    if (buf && size > 0) memcpy(buf, c->rgba, n < (size_t)size ? n : (size_t)size);
    return n > INT32_MAX ? -1 : (int)n;
}

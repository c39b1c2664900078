/* The player's reader: opens the input, starts the decoders, and reads
 * packets into their queues, seeking when asked. */
#include <stdlib.h>
#include <string.h>

#include <libavutil/cpu.h>
#include <libavutil/time.h>

#include "player_internal.h"

/* The reader rests while the queues hold this much (ffplay's measure). */
#define MAX_QUEUED_BYTES (16 * 1024 * 1024)
#define MIN_QUEUED_PACKETS 25
#define MAX_DECODER_THREADS 12

static int enough(const uav_pq *q, const AVStream *st, int done)
{
    if (!st || done) return 1;
    return q->count > MIN_QUEUED_PACKETS && (!q->duration || av_q2d(st->time_base) * (double)q->duration > 1.0);
}

static int queues_full(const uav_player *p)
{
    if (p->video_queue.bytes + p->audio_queue.bytes > MAX_QUEUED_BYTES) return 1;
    const AVStream *audio = p->audio_decoder ? p->audio_stream : NULL;
    return enough(&p->video_queue, p->video_stream, p->video_done) && enough(&p->audio_queue, audio, p->audio_done);
}

static AVCodecContext *open_decoder(AVStream *st, int threads, int *error)
{
    const AVCodec *codec = avcodec_find_decoder(st->codecpar->codec_id);
    if (!codec) {
        *error = AVERROR_DECODER_NOT_FOUND;
        return NULL;
    }
    AVCodecContext *dec = avcodec_alloc_context3(codec);
    if (!dec) {
        *error = AVERROR(ENOMEM);
        return NULL;
    }
    int ret = avcodec_parameters_to_context(dec, st->codecpar);
    if (ret >= 0) {
        dec->pkt_timebase = st->time_base;
        if (threads) {
            /* The codec's own frame and slice threads: as many as FFmpeg picks for the
             * machine, but no more than a dozen. Each frame thread holds a picture of its
             * own (12 MB at 4K); past a dozen they cost memory faster than they add speed. */
            dec->thread_count = av_cpu_count() + 1 > MAX_DECODER_THREADS ? MAX_DECODER_THREADS : 0;
            dec->thread_type = FF_THREAD_FRAME | FF_THREAD_SLICE;
        }
        ret = avcodec_open2(dec, codec, NULL);
    }
    if (ret < 0) {
        avcodec_free_context(&dec);
        /* A codec known by name whose decoder refuses the stream cannot play it. */
        *error = ret == AVERROR(ENOMEM) ? ret : AVERROR_DECODER_NOT_FOUND;
        return NULL;
    }
    return dec;
}

static int is_network(const char *url) { return strncmp(url, "file:", 5) != 0; }

/* Opens the input and its decoders; 0, or the error to report. */
static int open_input(uav_player *p, int *extra)
{
    AVDictionary *options = NULL;
    /* An address opens only what it says: a file nothing but files, an
     * http(s) address nothing but the web (and the encryption of HLS). */
    av_dict_set(&options, "protocol_whitelist", is_network(p->url) ? "http,https,tcp,tls,crypto" : "file", 0);
    int ret = uav_open_with(p->source, p->url, (int)(p->source->timeout_us / 1000), &options);
    av_dict_free(&options);
    if (ret < 0) {
        *extra = uav_media_error_of(ret);
        return ret;
    }
    AVFormatContext *fmt = p->source->format;
    int index = av_find_best_stream(fmt, AVMEDIA_TYPE_VIDEO, -1, -1, NULL, 0);
    if (index >= 0 && (fmt->streams[index]->disposition & AV_DISPOSITION_ATTACHED_PIC)) index = -1;
    if (index >= 0 && fmt->streams[index]->codecpar->width <= 0) {
        /* A header that does not say the picture's size: the first packets do. */
        uav_arm(p->source);
        ret = uav_blocking_result(p->source, avformat_find_stream_info(fmt, NULL));
        if (ret < 0) {
            *extra = uav_media_error_of(ret);
            return ret;
        }
        index = av_find_best_stream(fmt, AVMEDIA_TYPE_VIDEO, -1, -1, NULL, 0);
    }
    if (index < 0) {
        /* Something a demuxer took, but no video in it: not a file this player reads. */
        *extra = UAV_MEDIA_ERROR_MALFORMED;
        return AVERROR_STREAM_NOT_FOUND;
    }
    AVStream *vst = fmt->streams[index];
    if (vst->codecpar->codec_id == AV_CODEC_ID_NONE) {
        *extra = UAV_MEDIA_ERROR_UNSUPPORTED;
        return AVERROR_DECODER_NOT_FOUND;
    }
    AVCodecContext *vdec = open_decoder(vst, 1, &ret);
    if (!vdec) {
        *extra = ret == AVERROR(ENOMEM) ? UAV_MEDIA_ERROR_IO : UAV_MEDIA_ERROR_UNSUPPORTED;
        return ret;
    }
    p->video_index = index;
    p->video_stream = vst;
    p->video_decoder = vdec;
    atomic_store(&p->width, vst->codecpar->width);
    atomic_store(&p->height, vst->codecpar->height);

    if (p->flags & UAV_PLAYER_AUDIO) {
        int a = av_find_best_stream(fmt, AVMEDIA_TYPE_AUDIO, -1, index, NULL, 0);
        int ignored;
        /* Sound that cannot be decoded leaves the pictures to the silent clock. */
        AVCodecContext *adec = a >= 0 ? open_decoder(fmt->streams[a], 0, &ignored) : NULL;
        if (adec) {
            p->audio_index = a;
            p->audio_stream = fmt->streams[a];
            p->audio_decoder = adec;
        }
    }
    for (unsigned i = 0; i < fmt->nb_streams; i++)
        if ((int)i != p->video_index && (int)i != p->audio_index) fmt->streams[i]->discard = AVDISCARD_ALL;
    p->duration_ms = fmt->duration > 0 ? fmt->duration / 1000 : 0;
    return 0;
}

/* Carries out the pending seek; under the lock, which it drops for the I/O. */
static void seek(uav_player *p)
{
    int64_t target = p->seek_ms;
    p->seek_pending = 0;
    int serial = ++p->serial;
    p->video_done = p->audio_done = 0;
    p->reader_eof = 0;
    if (!p->running) p->show_one = 1;
    uav_pq_clear(&p->video_queue);
    uav_pq_clear(&p->audio_queue);
    uav_pq_put(&p->video_queue, NULL, serial, 0, target);
    if (p->audio_decoder) uav_pq_put(&p->audio_queue, NULL, serial, 0, target);
    pthread_mutex_unlock(&p->lock);

    uav_ring_reset(p, serial);
    AVFormatContext *fmt = p->source->format;
    int64_t start = fmt->start_time != AV_NOPTS_VALUE ? fmt->start_time : 0;
    int64_t ts = start + target * 1000;
    uav_arm(p->source);
    /* To the key frame at or before the target; the decoders go on from there to it. */
    int ret = avformat_seek_file(fmt, -1, INT64_MIN, ts, ts, 0);
    if (ret < 0) ret = av_seek_frame(fmt, -1, ts, AVSEEK_FLAG_BACKWARD);
    uav_blocking_result(p->source, ret);

    pthread_mutex_lock(&p->lock);
}

static void start_decoders(uav_player *p)
{
    if (pthread_create(&p->video, NULL, uav_player_video_main, p) == 0) p->video_started = 1;
    if (p->audio_decoder && pthread_create(&p->audio, NULL, uav_player_audio_main, p) == 0) p->audio_started = 1;
    if (!p->audio_started) avcodec_free_context(&p->audio_decoder);
}

static void stop_decoders(uav_player *p)
{
    uav_player_quit(p);
    if (p->video_started) pthread_join(p->video, NULL);
    if (p->audio_started) pthread_join(p->audio, NULL);
}

void *uav_player_read_main(void *arg)
{
    uav_player *p = arg;
    int extra = 0;
    int ret = open_input(p, &extra);
    pthread_mutex_lock(&p->lock);
    if (ret < 0) {
        if (!p->quit) uav_player_fail(p, extra, ret);
        pthread_mutex_unlock(&p->lock);
        return NULL;
    }
    if (p->quit) {
        pthread_mutex_unlock(&p->lock);
        return NULL;
    }
    pthread_mutex_unlock(&p->lock);
    start_decoders(p);
    pthread_mutex_lock(&p->lock);
    if (atomic_load(&p->status) == UAV_PLAYER_NOT_READY) atomic_store(&p->status, UAV_PLAYER_READY);

    AVPacket *packet = av_packet_alloc();
    while (packet && !p->quit) {
        if (p->seek_pending) {
            seek(p);
            continue;
        }
        int status = atomic_load(&p->status);
        if (status == UAV_PLAYER_ERROR || p->reader_eof || queues_full(p)) {
            pthread_cond_wait(&p->changed, &p->lock);
            continue;
        }
        int serial = p->serial;
        pthread_mutex_unlock(&p->lock);

        uav_arm(p->source);
        ret = uav_blocking_result(p->source, av_read_frame(p->source->format, packet));

        pthread_mutex_lock(&p->lock);
        if (p->quit) break;
        if (serial != p->serial || p->seek_pending) {
            /* Read before a seek that came meanwhile: from the old place. */
            av_packet_unref(packet);
            continue;
        }
        if (ret == AVERROR_EOF) {
            p->reader_eof = 1;
            uav_pq_put(&p->video_queue, NULL, serial, 1, 0);
            if (p->audio_decoder) uav_pq_put(&p->audio_queue, NULL, serial, 1, 0);
            continue;
        }
        if (ret < 0) {
            /* The file or the connection failed while playing. */
            uav_player_fail(p, uav_media_error_of(ret) == UAV_MEDIA_ERROR_TIMED_OUT ? UAV_MEDIA_ERROR_TIMED_OUT : UAV_MEDIA_ERROR_IO, ret);
            continue;
        }
        uav_pq *q = packet->stream_index == p->video_index ? &p->video_queue
                    : packet->stream_index == p->audio_index && p->audio_decoder ? &p->audio_queue
                    : NULL;
        AVPacket *queued = q ? av_packet_alloc() : NULL;
        if (queued) {
            av_packet_move_ref(queued, packet);
            if (uav_pq_put(q, queued, serial, 0, 0) < 0) av_packet_free(&queued);
        } else {
            av_packet_unref(packet);
        }
    }
    pthread_mutex_unlock(&p->lock);
    av_packet_free(&packet);
    stop_decoders(p);
    return NULL;
}

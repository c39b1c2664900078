/* FFmpeg's log, for every user of FFmpeg in the process (libVLC's decoders
 * share our libavutil): silent on a thread that asks for it (a thumbnail or
 * a layout of a file that turns out to hold no video), else handed to the
 * program's own log when it asked for it, else FFmpeg's own printing. */
#include <pthread.h>
#include <stdarg.h>
#include <stdatomic.h>
#include <stdio.h>
#include <string.h>

#include <libavutil/log.h>

#include "internal.h"

static _Atomic(uav_log_fn) route;
static _Thread_local int quiet;
static pthread_once_t installed = PTHREAD_ONCE_INIT;

static void forward(void *context, int level, const char *format, va_list args)
{
    if (quiet) return;
    uav_log_fn fn = atomic_load(&route);
    if (!fn) {
        av_log_default_callback(context, level, format, args);
        return;
    }
    /* What FFmpeg itself would print (libVLC sets the level), warnings
     * and worse only: the decoders' chatter stays out of the log. */
    if (level > AV_LOG_WARNING || level > av_log_get_level()) return;
    char message[1024];
    vsnprintf(message, sizeof message, format, args);
    size_t n = strlen(message);
    while (n > 0 && (message[n - 1] == '\n' || message[n - 1] == '\r')) message[--n] = '\0';
    if (n == 0) return;
    const AVClass *class = context ? *(const AVClass **)context : NULL;
    const char *module = class && class->item_name ? class->item_name(context) : NULL;
    fn(level, module ? module : "", message);
}

static void install(void) { av_log_set_callback(forward); }

void uav_log_route(uav_log_fn fn)
{
    atomic_store(&route, fn);
    pthread_once(&installed, install);
}

void uav_quiet(int on)
{
    pthread_once(&installed, install);
    quiet = on;
}

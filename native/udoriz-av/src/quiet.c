/* FFmpeg's log, silenced on the threads that ask for it. */
#include <pthread.h>
#include <stdarg.h>

#include "internal.h"

/* Only the asking thread goes quiet: other callers of FFmpeg in the process
 * (the full player's libVLC among them) keep its usual log. */
static _Thread_local int quiet;

static void log_unless_quiet(void *context, int level, const char *format, va_list args)
{
    if (!quiet) av_log_default_callback(context, level, format, args);
}

static void install(void) { av_log_set_callback(log_unless_quiet); }
static pthread_once_t once = PTHREAD_ONCE_INIT;

void uav_quiet(int on)
{
    pthread_once(&once, install);
    quiet = on;
}

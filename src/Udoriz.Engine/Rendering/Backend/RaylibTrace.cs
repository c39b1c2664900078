using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>
/// Raylib's log level, which is one for the whole process. At its default level raylib reports
/// every decode and upload on stdout; the engine keeps its warnings and errors. Set only here,
/// by the window host and before CPU decodes (which run without a window).
/// </summary>
internal static class RaylibTrace
{
    static int set;

    public static void KeepWarningsOnly()
    {
        if (Interlocked.Exchange(ref set, 1) == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}

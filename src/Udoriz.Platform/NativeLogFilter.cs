namespace Udoriz.Platform;

/// <summary>
/// Keeps a native library's own log (libVLC's, FFmpeg's) tidy in ours: warnings and errors
/// only, each distinct message at most once in a while (a missing sound device is reported for
/// every audio block otherwise, a decoder's complaint for every picture), on one line.
/// </summary>
public sealed class NativeLogFilter(string library)
{
    public const long QuietMilliseconds = 10_000;
    const int Remembered = 256;

    readonly Dictionary<string, long> lastPassed = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>The line to log, or null to drop the message.</summary>
    public string? Line(bool warningOrWorse, string? module, string? message, long nowMilliseconds)
    {
        if (!warningOrWorse || string.IsNullOrWhiteSpace(message)) return null;
        string text = string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        string key = module + "\u0001" + text;
        lock (gate)
        {
            if (lastPassed.TryGetValue(key, out long at) && nowMilliseconds - at < QuietMilliseconds) return null;
            if (lastPassed.Count >= Remembered) lastPassed.Clear();
            lastPassed[key] = nowMilliseconds;
        }
        return string.IsNullOrEmpty(module) ? $"{library}: {text}" : $"{library} {module}: {text}";
    }
}

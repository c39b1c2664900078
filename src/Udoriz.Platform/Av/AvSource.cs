using Udoriz.Platform.Subtitles;

namespace Udoriz.Platform.Av;

public enum AvStreamKind { Other, Video, Audio, Subtitle }

/// <summary>One stream of a source as its container describes it.</summary>
public sealed record AvStream(int Index, AvStreamKind Kind, string Codec, string? Language, string? Title);

/// <summary>A failure of the native library, with FFmpeg's or our own text.</summary>
public sealed class AvException(int code, string what) : IOException($"{what}: {UavNative.ErrorText(code)}")
{
    public int Code { get; } = code;
    public bool Cancelled => Code == UavNative.ErrCancelled;
    public bool TimedOut => Code == UavNative.ErrTimeout;
}

/// <summary>
/// A file or http address opened by the native library. One thread uses it; <see cref="Cancel"/>
/// may come from any thread and makes the call in progress and every later one fail.
/// </summary>
public sealed unsafe class AvSource : IDisposable
{
    readonly UavSourceHandle handle;

    /// <summary>A source not yet open; throws <see cref="DllNotFoundException"/> without the library.</summary>
    public AvSource() : this(UavLibrary.Default) { }

    internal AvSource(UavLibrary library)
    {
        _ = library.Handle;
        if (UavNative.uav_version() != UavNative.ApiVersion)
            throw new DllNotFoundException($"{UavLibrary.FileName} is of another version than the program: rebuild it with scripts/setup.sh --force");
        handle = UavNative.uav_new();
        if (handle.IsInvalid) throw new InvalidOperationException("the native library could not make a media source");
    }

    /// <param name="timeout">how long a blocking step may go without data before it fails</param>
    public void Open(string url, TimeSpan timeout) =>
        Check(UavNative.uav_open(handle, url, (int)Math.Clamp(timeout.TotalMilliseconds, 0, int.MaxValue)), "cannot open");

    public void Cancel()
    {
        try { UavNative.uav_cancel(handle); }
        catch (ObjectDisposedException) { /* already closed: nothing left to stop */ }
    }

    public IReadOnlyList<AvStream> Streams()
    {
        int count = Check(UavNative.uav_stream_count(handle), "no streams");
        var streams = new AvStream[count];
        for (int i = 0; i < count; i++)
        {
            var kind = UavNative.uav_stream_kind(handle, i) switch
            {
                UavNative.KindVideo => AvStreamKind.Video,
                UavNative.KindAudio => AvStreamKind.Audio,
                UavNative.KindSubtitle => AvStreamKind.Subtitle,
                _ => AvStreamKind.Other,
            };
            string codec = UavNative.Text((b, n) => UavNative.uav_stream_codec(handle, i, b, n)) ?? "";
            streams[i] = new AvStream(i, kind, codec, Tag(i, "language"), Tag(i, "title"));
        }
        return streams;
    }

    string? Tag(int index, string key) => UavNative.Text((b, n) => UavNative.uav_stream_tag(handle, index, key, b, n));

    /// <summary>Chooses the subtitle stream to read, counting subtitle streams only, from 0.</summary>
    public void SelectSubtitle(int ordinal) => Check(UavNative.uav_sub_select(handle, ordinal), $"subtitle track {ordinal}");

    /// <summary>Reads on to the next cue of the chosen stream; false at the end.</summary>
    public bool NextCue(out SubtitleCue cue)
    {
        cue = null!;
        if (Check(UavNative.uav_sub_next(handle), "reading") == 0) return false;
        int kind = UavNative.uav_sub_cue(handle, out long start, out long end, out int w, out int h, out int x, out int y, out int fw, out int fh);
        if (kind == UavNative.CueText)
        {
            cue = new SubtitleCue(start, end, UavNative.Text((b, n) => UavNative.uav_sub_cue_text(handle, b, n)) ?? "", null);
            return true;
        }
        byte[] rgba = new byte[checked(w * h * 4)];
        fixed (byte* p = rgba) UavNative.uav_sub_cue_rgba(handle, p, rgba.Length);
        cue = new SubtitleCue(start, end, null, new SubtitlePicture(w, h, rgba, x, y, fw, fh));
        return true;
    }

    /// <summary>The native reduction of one ASS event (as FFmpeg's decoders give it) to rich text.</summary>
    internal static string AssToText(string assEvent)
    {
        // Loads the library (or throws) before the call resolves through it.
        _ = UavLibrary.Default.Handle;
        return UavNative.Text((b, n) => UavNative.uav_sub_ass_to_text(assEvent, b, n)) ?? "";
    }

    static int Check(int result, string what) => result >= 0 ? result : throw new AvException(result, what);

    public void Dispose() => handle.Dispose();
}

using Udoriz.Platform.Subtitles;

namespace Udoriz.Platform.Av;

/// <summary>
/// Reads an embedded subtitle track with the native FFmpeg library on a thread of its own, so
/// the caller never waits: cues are appended as they are decoded, and a failure ends the
/// reading with <see cref="SubtitleReading.Error"/> set to one line fit for the log. Disposing
/// the reading stops it at once; the thread frees the source when its call returns.
/// </summary>
public sealed class FfmpegSubtitleReader : ISubtitleTrackReader
{
    /// <summary>How long a network source may stay silent before the reading gives up.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    readonly TimeSpan timeout;
    readonly UavLibrary library;

    public FfmpegSubtitleReader() : this(DefaultTimeout) { }

    public FfmpegSubtitleReader(TimeSpan timeout) : this(timeout, UavLibrary.Default) { }

    internal FfmpegSubtitleReader(TimeSpan timeout, UavLibrary library)
    {
        this.timeout = timeout;
        this.library = library;
    }

    public SubtitleReading Start(string source, int ordinal)
    {
        var job = new Job();
        var reading = new SubtitleReading(new SubtitleCueList(), job.Stop);
        var thread = new Thread(() => Read(source, ordinal, reading, job)) { IsBackground = true, Name = "subtitle track reader" };
        thread.Start();
        return reading;
    }

    void Read(string source, int ordinal, SubtitleReading reading, Job job)
    {
        string? failure = null;
        try
        {
            using var av = new AvSource(library);
            job.Attach(av);
            av.Open(source, timeout);
            int tracks = av.Streams().Count(s => s.Kind == AvStreamKind.Subtitle);
            if (ordinal < 0 || ordinal >= tracks)
            {
                failure = $"no subtitle track {ordinal} (the file has {tracks})";
                return;
            }
            av.SelectSubtitle(ordinal);
            while (av.NextCue(out SubtitleCue cue) && job.Add(reading.Cues, cue)) { }
        }
        catch (AvException e) when (e.Cancelled || job.Stopped) { }
        catch (AvException e) { failure = e.Message; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failure = e is DllNotFoundException && e.Message.Contains(UavLibrary.FileName) ? e.Message : UavLibrary.MissingText;
        }
        catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message}"; }
        finally
        {
            reading.Finish(failure is null ? null : $"subtitles: track {ordinal} of {Shown(source)}: {failure}");
        }
    }

    /// <summary>The source as a log may show it: a network address without its user and password.</summary>
    static string Shown(string source)
    {
        if (!Uri.TryCreate(source, UriKind.Absolute, out Uri? uri) || uri.IsFile || string.IsNullOrEmpty(uri.UserInfo)) return source;
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString();
    }

    /// <summary>Links the caller's stop to the source once the thread has made it.</summary>
    sealed class Job
    {
        readonly object gate = new();
        AvSource? source;
        volatile bool stopped;

        public bool Stopped => stopped;

        public void Attach(AvSource av)
        {
            lock (gate)
            {
                source = av;
                if (stopped) av.Cancel();
            }
        }

        /// <summary>Adds the cue unless the reading was stopped; once <see cref="Stop"/> returns, nothing more is added.</summary>
        public bool Add(SubtitleCueList cues, SubtitleCue cue)
        {
            lock (gate)
            {
                if (stopped) return false;
                cues.Add(cue);
                return true;
            }
        }

        public void Stop()
        {
            lock (gate)
            {
                stopped = true;
                source?.Cancel();
            }
        }
    }
}

/*
 * Plays one media file or address without a window and prints what happened as a single JSON
 * object. Run passes --layout calls on to LayoutProbeCommand; otherwise it parses the arguments,
 * makes the target playable and calls Probe or ProbeLite. Both poll their player on the calling
 * thread, fill a Result, and in a finally block release the player and then drain the background
 * work. A Message in the Result marks failure and decides the exit code. The two engines report
 * states from different code sets, so a state number has to be read together with the engine that
 * was asked for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Udoriz.App.Playback;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Engines.Ffmpeg;
using Udoriz.Platform.Launcher;
using Udoriz.Engines.Vlc;

namespace Udoriz.Cli;

/// <summary>
/// udoriz probe [--engine full|lite] FILE|URL [--seconds S]: opens the media with the real plug-in
/// of the full player (libVLC) or of the lite one (FFmpeg), without a window, the way that player
/// does, plays it in real time for S seconds (less when it ends sooner) and prints one JSON object
/// of what it saw. Exit 0 when it played, 1 when it could not, 2 for a bad command line.
/// </summary>
public static class ProbeCommand
{
    public const string Usage = "usage: udoriz probe [--engine full|lite] FILE|URL [--seconds S] [-v]";
    const float DefaultSeconds = 3f;
    /// <summary>
    /// Bounds only the wait for parsing or loading. Playing has its own stopwatch, so a run with
    /// --seconds 3 can take about 33 s before the cleanup starts.
    /// </summary>
    const int ParseLimitMilliseconds = 30_000;
    const int PollMilliseconds = 10;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Tested before TryParse, which would refuse --layout as an unknown option. It wins
        // wherever it stands in the list, and options such as --seconds beside it are then refused
        // by LayoutProbeCommand.
        if (args.Contains("--layout")) return LayoutProbeCommand.Run(args, stdout, stderr);
        if (!TryParse(args, out string target, out float seconds, out bool verbose, out bool lite, out string error))
        {
            stderr.WriteLine("udoriz probe: " + error);
            stderr.WriteLine(Usage);
            return 2;
        }
        var log = new EngineLog { Verbose = verbose };
        string playable = ToPlayable(target);
        Result result;
        try { result = lite ? ProbeLite(playable, seconds, log) : Probe(playable, seconds, log); }
        catch (Exception e)
        {
            // The plug-in answers without throwing; this is a last guard so the output stays one object.
            result = new Result { State = PlayerState.Ended, Message = $"{e.GetType().Name}: {e.Message}" };
        }
        // Set after the catch, so the result made from an exception names the file too.
        result.File = playable;
        stdout.WriteLine(result.ToJson());
        return result.Message is null ? 0 : 1;
    }

    /// <summary>
    /// Walks the arguments once. A value option takes its value after "=" or from the next
    /// argument, and a repeated option overwrites the earlier one: "--engine lite --engine full"
    /// leaves lite false. After a false return only the error is of use.
    /// </summary>
    static bool TryParse(IReadOnlyList<string> args, out string target, out float seconds, out bool verbose, out bool lite, out string error)
    {
        target = "";
        seconds = DefaultSeconds;
        verbose = false;
        lite = false;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? engine = null;
            if (a.StartsWith("--engine=", StringComparison.Ordinal)) engine = a["--engine=".Length..];
            else if (a == "--engine")
            {
                if (i + 1 >= args.Count) { error = "--engine needs full or lite"; return false; }
                // The next argument is taken whatever it looks like, so "--engine -v" fails as a
                // wrong engine name and does not turn on verbose. The increment keeps the loop
                // from reading the value again as a target.
                engine = args[++i];
            }
            if (engine is not null)
            {
                if (engine is not ("full" or "lite")) { error = $"--engine takes full or lite, not \"{engine}\""; return false; }
                lite = engine == "lite";
                continue;
            }
            string? value = null;
            if (a.StartsWith("--seconds=", StringComparison.Ordinal)) value = a["--seconds=".Length..];
            else if (a == "--seconds")
            {
                if (i + 1 >= args.Count) { error = "--seconds needs a number of seconds"; return false; }
                value = args[++i];
            }
            if (value is not null)
            {
                // The invariant culture reads 0.5 alike on every machine. NaN needs the finite
                // check because "NaN <= 0" is false and would let it through, and an infinite time
                // would take the time limit off the play loop.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !float.IsFinite(seconds) || seconds <= 0f)
                {
                    error = $"--seconds takes a positive number of seconds, not \"{value}\"";
                    return false;
                }
                continue;
            }
            if (a is "-v" or "--verbose") { verbose = true; continue; }
            // A lone "-" has length 1, so it passes this test and becomes the target.
            if (a.StartsWith('-') && a.Length > 1) { error = $"unknown option \"{a}\""; return false; }
            if (target.Length > 0) { error = $"only one FILE or URL, got \"{target}\" and \"{a}\""; return false; }
            target = a;
        }
        // Also catches an empty argument, which leaves the target empty and so does not count as
        // one.
        if (target.Length == 0) { error = "needs a FILE or URL"; return false; }
        return true;
    }

    /// <summary>A file: URI becomes the absolute path it names, decoded once; everything else is passed on as given.</summary>
    internal static string ToPlayable(string target) => HandOverPath.LocalPath(target) ?? target;

    /// <summary>
    /// Takes the libVLC plug-in through initialising, options, media, acceleration, parsing and
    /// playing, in that order. The sizes, tracks and counts are read after the play loop but before
    /// UnLoad.
    /// </summary>
    static Result Probe(string target, float seconds, EngineLog log)
    {
        var context = PluginContext.Standalone(log);
        var player = new VlcVideoPlayer(context);
        var result = new Result();
        // Keeps changes only: polls that give 1, 1, 3, 3, 1 leave 1, 3, 1. A state that comes and
        // goes between two polls is not seen here.
        void Note(int state)
        {
            if (result.States.Count == 0 || result.States[^1] != state) result.States.Add(state);
        }
        try
        {
            player.Initialise(PlayerActivity.currentActivity);
            player.SetOptions("RV32");
            player.CreateMediaPlayer(target);
            player.SetHWAcceleration(1);
            Note(player.GetState());
            if (MediaLocation.IsNetwork(target)) player.ParseMediaNetwork();
            else player.ParseMedia();
            // Running out of time here is not a failure in itself. Play is called anyway, and the
            // verdict rests on the states and frames seen afterwards.
            var parsing = Stopwatch.StartNew();
            while (!player.IsParsed() && parsing.ElapsedMilliseconds < ParseLimitMilliseconds) Thread.Sleep(PollMilliseconds);

            player.Play();
            // A fresh stopwatch, so the time spent parsing is not taken from the seconds asked
            // for, while any delay after Play is.
            var playing = Stopwatch.StartNew();
            bool tracksRead = false;
            while (playing.Elapsed.TotalSeconds < seconds)
            {
                int state = player.GetState();
                Note(state);
                player.Render();
                // The lists as the playing media gives them; libVLC empties them at the end.
                if (!tracksRead && state == PlayerState.Playing && player.FramesDelivered > 0)
                {
                    player.GetAudioTracks();
                    player.GetSubtitleTracks();
                    tracksRead = true;
                }
                if (state == PlayerState.Ended) break;
                Thread.Sleep(PollMilliseconds);
            }
            result.State = player.GetState();
            // The loop can run out of time just as the state changes, so the final state is noted
            // as well.
            Note(result.State);
            result.DurationMs = player.GetDuration();
            result.Width = player.GetVideoWidth();
            result.Height = player.GetVideoHeight();
            player.GetAudioTracks();
            result.AudioIds = player.GetTracksIds();
            result.AudioDescriptions = player.GetTracksDescription();
            player.GetSubtitleTracks();
            result.SubtitleIds = player.GetSubtitleTracksIds();
            result.SubtitleDescriptions = player.GetSubtitleTracksDescription();
            result.FramesDelivered = player.FramesDelivered;
            result.FirstFrameMs = player.MillisecondsToFirstFrame;
            // Either sign is enough. A clip so short that its playing state fell between two polls
            // counts by its frames, and media that delivers no frames counts by its state.
            bool played = result.States.Contains(PlayerState.Playing) || result.FramesDelivered > 0;
            if (!played)
            {
                // Replaces the state the player last gave; that one can still be read as the last
                // entry of States.
                result.State = PlayerState.Ended;
                // The player's own reason goes first. The time-out wording is used only when it
                // has none.
                result.Message = player.LastProblem ?? $"it did not start playing within {seconds.ToString(CultureInfo.InvariantCulture)} s";
            }
            // It played, then broke off.
            else if (player.LastProblem is not null) result.Message = player.LastProblem;
        }
        finally
        {
            player.UnLoad();
            // libVLC's threads end before the process does.
            context.Background.Drain(World.BackgroundDrainLimit);
        }
        return result;
    }

    /// <summary>
    /// The lite player's way: name the file, load, wait for ready (or the error), play from the
    /// start and show every picture that comes, as its frame step does; the states are the lite
    /// plug-in's status codes.
    /// </summary>
    static Result ProbeLite(string target, float seconds, EngineLog log)
    {
        var context = PluginContext.Standalone(log);
        var player = new FfmpegNativePlayer(context, new LiteOptions { Sound = false });
        // The track lists are not filled on this path, so the JSON shows them empty even for media
        // that has tracks.
        var result = new Result();
        void Note(int state)
        {
            if (result.States.Count == 0 || result.States[^1] != state) result.States.Add(state);
        }
        try
        {
            player.NDK_SetFileName(target);
            Note(player.GetStatus());
            // When Load answers false the wait below is skipped, and the status read after it
            // decides whether anything is played.
            bool loading = player.Load();
            var opening = Stopwatch.StartNew();
            // Any status other than NOT_READY ends the wait, so an error is not waited out. If the
            // limit passes first, the play block is skipped and the run fails because PLAYING was
            // not seen.
            while (loading && player.GetStatus() == MEDIAPLAYER_STATE.NOT_READY && opening.ElapsedMilliseconds < ParseLimitMilliseconds)
                Thread.Sleep(PollMilliseconds);
            Note(player.GetStatus());
            if (player.GetStatus() == MEDIAPLAYER_STATE.READY)
            {
                player.Play(0);
                var playing = Stopwatch.StartNew();
                while (playing.Elapsed.TotalSeconds < seconds)
                {
                    int state = player.GetStatus();
                    Note(state);
                    if (player.IsUpdateFrame()) player.UpdateVideoTexture();
                    if (state is MEDIAPLAYER_STATE.END or MEDIAPLAYER_STATE.ERROR) break;
                    Thread.Sleep(PollMilliseconds);
                }
            }
            result.State = player.GetStatus();
            Note(result.State);
            result.DurationMs = player.GetDuration();
            result.Width = player.GetVideoWidth();
            result.Height = player.GetVideoHeight();
            // The cap comes before the cast, so a count above 2,147,483,647 is reported as that
            // number and does not wrap round to a negative one.
            result.FramesDelivered = (int)Math.Min(player.FramesDelivered, int.MaxValue);
            result.FirstFrameMs = player.MillisecondsToFirstFrame;
            // An error at the end fails the run even if it played before. Frames alone are no
            // proof here, unlike in Probe: a poll must have seen PLAYING.
            if (result.State == MEDIAPLAYER_STATE.ERROR || !result.States.Contains(MEDIAPLAYER_STATE.PLAYING))
            {
                // Read only on failure, so after a good run both codes stay null and ToJson leaves
                // them out.
                result.ErrorCode = player.GetError();
                result.ErrorExtra = player.GetErrorExtra();
                result.Message = player.LastProblem ?? $"it did not start playing within {seconds.ToString(CultureInfo.InvariantCulture)} s";
            }
        }
        finally
        {
            player.Destroy();
            context.Background.Drain(World.BackgroundDrainLimit);
        }
        return result;
    }

    /// <summary>
    /// What either probe saw. The defaults are what gets printed for a step that was not reached.
    /// </summary>
    sealed class Result
    {
        public string File = "";
        public int State;
        public List<int> States { get; } = new();
        /// <summary>
        /// A first frame time of -1 means none was recorded. ToJson writes a negative value as
        /// null, while 0 is a real time and is written as a number.
        /// </summary>
        public int DurationMs, Width, Height, FramesDelivered, FirstFrameMs = -1;
        public int[] AudioIds = [], SubtitleIds = [];
        public string[] AudioDescriptions = [], SubtitleDescriptions = [];
        public string? Message;
        /// <summary>The lite plug-in's error and extra codes when it failed.</summary>
        public int? ErrorCode, ErrorExtra;

        public string ToJson()
        {
            using var buffer = new MemoryStream();
            // The writer has its own block because disposing it flushes the buffered text into the
            // stream. Reading the stream before that could lose the end of the object.
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("file", File);
                w.WriteNumber("state", State);
                w.WriteStartArray("states");
                foreach (int s in States) w.WriteNumberValue(s);
                w.WriteEndArray();
                w.WriteNumber("durationMs", DurationMs);
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                Tracks(w, "audioTracks", AudioIds, AudioDescriptions);
                Tracks(w, "subtitleTracks", SubtitleIds, SubtitleDescriptions);
                w.WriteNumber("framesDelivered", FramesDelivered);
                if (FirstFrameMs >= 0) w.WriteNumber("firstFrameMs", FirstFrameMs);
                else w.WriteNull("firstFrameMs");
                // These last fields are left out when null, whereas firstFrameMs is written in
                // either case.
                if (Message is not null) w.WriteString("message", Message);
                if (ErrorCode is int code) w.WriteNumber("errorCode", code);
                if (ErrorExtra is int extra) w.WriteNumber("errorExtra", extra);
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }

        /// <summary>
        /// Writes ids and descriptions as two arrays side by side, each with its own length; a
        /// reader pairs them by index.
        /// </summary>
        static void Tracks(Utf8JsonWriter w, string name, int[] ids, string[] descriptions)
        {
            w.WriteStartObject(name);
            w.WriteStartArray("ids");
            foreach (int id in ids) w.WriteNumberValue(id);
            w.WriteEndArray();
            w.WriteStartArray("descriptions");
            foreach (string d in descriptions) w.WriteStringValue(d);
            w.WriteEndArray();
            w.WriteEndObject();
        }
    }
}

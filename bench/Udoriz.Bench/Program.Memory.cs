using System.Diagnostics;
using System.Globalization;
using Udoriz.App.Playback;
using Udoriz.Engine;
using Udoriz.Engines.Vlc;

namespace Udoriz.Bench;

// The resident size over time: a clip looping for minutes, and next and previous many times.
public static partial class Program
{
    /// <summary>The process's resident size in bytes, as the system counts it.</summary>
    static long ResidentBytes() =>
        File.ReadLines("/proc/self/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024).Single();

    /// <summary>After the first minute the resident size of a clip playing over and over stays where it is.</summary>
    const double LoopMarkSeconds = 60;

    /// <summary>
    /// The clip repeating ("LoopMode" 1, which opens it again at each end) in real time, paced as
    /// the app paces itself: the resident size at the first minute and at the end (each once the
    /// close behind has ended), every 30 s between.
    /// </summary>
    static int Loop(string scene, string file, float seconds)
    {
        using var app = new App(scene, file, [("LoopMode", "1")]);
        var clock = Stopwatch.StartNew();
        var samples = new List<double>();
        long atMark = 0;
        int players = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (!app.Host.RunFrame()) break;
            if (atMark == 0 && clock.Elapsed.TotalSeconds >= LoopMarkSeconds) atMark = SettledResidentBytes(app);
            if (clock.Elapsed.TotalSeconds >= 30 * (samples.Count + 1)) samples.Add(ResidentBytes() / 1e6);
            players = app.PlayersMade;
        }
        Report(new
        {
            mode = "loop",
            seconds = clock.Elapsed.TotalSeconds,
            rssAtMarkMB = atMark / 1e6,
            rssAtEndMB = SettledResidentBytes(app) / 1e6,
            opens = players,
            everyThirtySecondsMB = samples.Select(v => Math.Round(v)).ToArray(),
            problem = app.Player?.LastProblem,
        });
        return 0;
    }

    /// <summary>Switches counted before the first resident size is taken: the first files warm everything up.</summary>
    const int SwitchMark = 20;

    /// <summary>
    /// The resident size once the files left have finished closing behind (each close runs on a
    /// worker for a while, holding its decoder) and a second of playing went by: what stays.
    /// </summary>
    static long SettledResidentBytes(App app)
    {
        var wait = Stopwatch.StartNew();
        while (app.Host.World.Background.Pending > 0 && wait.Elapsed.TotalSeconds < 20) app.Host.RunFrame();
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1) app.Host.RunFrame();
        return ResidentBytes();
    }

    /// <summary>
    /// Next and previous file (two of each in turn) in a folder of clips, each as soon as the
    /// file before it showed its first picture: the resident size after 20 switches and after
    /// all, each once the closes behind have ended.
    /// </summary>
    static int Switch(string scene, string folder, int switches)
    {
        string first = Directory.GetFiles(folder, "*.mp4").Order(StringComparer.Ordinal).First();
        using var app = new App(scene, first, [("LoopMode", "1")]);
        var clock = Stopwatch.StartNew();
        long atMark = 0;
        int done = 0;
        VlcVideoPlayer? shown = null;
        var samples = new List<double>();
        while (done < switches && clock.Elapsed.TotalSeconds < 30 + switches * 5)
        {
            if (!app.Host.RunFrame()) break;
            if (app.Player is not { FramesShown: > 0 } player || ReferenceEquals(player, shown)) continue;
            if (GameObject.Find("Player")?.GetComponent<QuibVideoPlayer>() is not { ready: true } quib) continue;
            shown = player;
            if (done == SwitchMark) atMark = SettledResidentBytes(app);
            if (done % 50 == 0) samples.Add(Math.Round(ResidentBytes() / 1e6));
            if (done / 2 % 2 == 0) quib.NextFile();
            else quib.PreviousFile();
            done++;
        }
        Report(new
        {
            mode = "switch",
            switches = done,
            seconds = clock.Elapsed.TotalSeconds,
            rssAtMarkMB = atMark / 1e6,
            rssAtEndMB = SettledResidentBytes(app) / 1e6,
            everyFiftyMB = samples.ToArray(),
            problem = done < switches ? $"only {done} of {switches} switches in time" : null,
        });
        return 0;
    }
}

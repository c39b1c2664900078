using System.Diagnostics;
using Udoriz.App.Browsing;
using Udoriz.App.Memory;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;
using Udoriz.Platform.Layout;

namespace Udoriz.Bench;

// The player knowing its files: the layout read from a file, and the mode screen showing it.
public static partial class Program
{
    /// <summary>
    /// The layout detection of one file in this process, cold (the native library loaded, the
    /// code compiled and the file's header read for the first time), then warm.
    /// </summary>
    static int Layout(string file)
    {
        string path = Path.GetFullPath(file);
        long start = Stopwatch.GetTimestamp();
        FrameLayout layout = LayoutDetector.Detect(path);
        double cold = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long again = Stopwatch.GetTimestamp();
        LayoutDetector.Detect(path);
        double warm = Stopwatch.GetElapsedTime(again).TotalSeconds;
        Report(new
        {
            mode = "layout",
            seconds = cold,
            warmSeconds = warm,
            split = layout.Split.ToString(),
            splitSource = layout.SplitSource.ToString(),
            projection = layout.Projection.ToString(),
            problem = layout.MetadataProblem,
        });
        return 0;
    }

    /// <summary>
    /// The mode screen in a window as a running player shows it when a file is handed over: the
    /// source screen is up, the file comes, the mode screen loads and gathers what is known of it
    /// (its layout, and its record among <paramref name="known"/> remembered files). Frames are
    /// unpaced; the figures are the longest a frame worked (the loop's sleep while nothing is due
    /// left out) from the hand-over to 30 frames after the facts showed, and the time to them.
    /// The file is posted from another thread, as the single-instance socket does. A first
    /// hand-over of another file warms the screen up.
    /// </summary>
    static int ModeScreen(string file, int known)
    {
        using var bench = new BenchFolder();
        string path = Path.GetFullPath(file);
        if (known > 0)
        {
            var memory = new FileMemory(Path.Combine(bench.Options.DataPath, FileMemory.FileName));
            for (int i = 0; i < known - 1; i++)
                memory.Opened($"http://host/videos/{i}.mp4", r => r with { Mode = "VRVertical", PositionMs = 60_000 + i, DurationMs = 3_600_000 });
            memory.Opened("file://" + path, r => r with { Mode = "VRVertical180", PositionMs = 754_000, DurationMs = 3_600_000 });
            memory.Save();
        }
        using var host = new RaylibHost(bench.Options);
        World world = host.World;
        world.Application.targetFrameRate = 1_000_000;
        SceneCatalog.RegisterAll(world.Scenes);
        Keys.Cookies.Write(world.Prefs, 1);
        // Handed over as the socket does: posted from another thread, taken by the launcher.
        var inbox = new HandOverInbox { Arrived = world.Frames.Wake.Set };
        world.Services.Set(inbox);
        LauncherManager.Install(world);
        Shown cold = HandOver(host, inbox, "file://" + path);
        Shown warm = HandOver(host, inbox, "file://" + path);
        Report(new
        {
            mode = "modescreen",
            longestFrameMs = warm.LongestMs,
            factsSeconds = warm.FactsSeconds,
            coldLongestFrameMs = cold.LongestMs,
            coldFactsSeconds = cold.FactsSeconds,
            remembered = warm.Remembered,
            detected = warm.Detected,
            problem = warm.FactsSeconds < 0 ? "the facts never showed" : null,
        });
        world.Shutdown();
        return 0;
    }

    readonly record struct Shown(double LongestMs, double FactsSeconds, bool Remembered, string? Detected);

    static Shown HandOver(RaylibHost host, HandOverInbox inbox, string uri)
    {
        host.World.LoadNow(SceneNames.BrowserMode);
        for (int i = 0; i < 10; i++) host.RunFrame();
        long start = Stopwatch.GetTimestamp();
        Task.Run(() => inbox.Post(uri)).Wait();
        double longest = 0, facts = -1;
        UISelectMode? screen = null;
        var timeout = Stopwatch.StartNew();
        for (int after = 0; after < 30 && timeout.Elapsed.TotalSeconds < 30;)
        {
            host.RunFrame();
            long now = Stopwatch.GetTimestamp();
            longest = Math.Max(longest, host.LastStepSeconds * 1000);
            screen ??= GameObject.Find("Canvas")?.GetComponent<UISelectMode>();
            if (facts < 0 && screen?.Facts is not null) facts = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
            if (facts >= 0) after++;
        }
        return new Shown(longest, facts, screen?.Facts?.Memory is not null, screen?.Facts?.Detected?.Label);
    }
}

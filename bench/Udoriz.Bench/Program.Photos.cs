using System.Diagnostics;
using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Engines.Vlc;
using Udoriz.Platform;

namespace Udoriz.Bench;

// The photo viewer's rows:
//   photo FILE [--hold S]        prints "first-frame" once the photo is drawn (then keeps it up S seconds)
//   photo-next FOLDER --count N  the folder's first photo, then N times the panel's next: key to picture
//   empty                        prints "first-frame" once an empty scene (a camera) is drawn
public static partial class Program
{
    const string EmptyScene = "BenchEmpty";

    /// <summary>As the program starts for a photo on its command line: libVLC is not loaded ahead.</summary>
    static RaylibHost PhotoHost(BenchFolder folder, string? photo)
    {
        PanelLayout.Preload();
        var host = new RaylibHost(folder.Options);
        World world = host.World;
        Plugins.Install(world, new Plugins { Full = () => new VlcVideoPlayer(PluginContext.Of(world)) });
        SceneCatalog.RegisterAll(world.Scenes);
        world.Scenes.Register(EmptyScene, () => new GameObject("Main Camera").AddComponent<Camera>());
        if (photo is not null)
        {
            // As the file browser hands a photo over: its plain path.
            Keys.SelectedFile.Write(world.Prefs, Path.GetFullPath(photo));
            Keys.BrowserMode.Write(world.Prefs, "Browser");
        }
        return host;
    }

    /// <summary>Command line to the photo on screen: the frame that put it on the screens drew it.</summary>
    static int Photo(string file, float hold)
    {
        using var folder = new BenchFolder();
        using RaylibHost host = PhotoHost(folder, file);
        double window = SinceProcessStart();
        host.World.LoadNow(SceneNames.CameraCardboard);
        var clock = Stopwatch.StartNew();
        CameraCardboard? viewer = null;
        while (clock.Elapsed.TotalSeconds < 30)
        {
            if (!host.RunFrame()) break;
            viewer ??= GameObject.Find("Player")?.GetComponent<CameraCardboard>();
            if (viewer is { problem: { } problem })
            {
                Report(new { mode = "photo", problem });
                return 1;
            }
            if (viewer is not { photosShown: > 0 }) continue;
            Console.Out.WriteLine("first-frame");
            Console.Out.Flush();
            double shown = SinceProcessStart();
            var held = Stopwatch.StartNew();
            while (held.Elapsed.TotalSeconds < hold && host.RunFrame()) { }
            Report(new
            {
                mode = "photo",
                sinceProcessStart = shown,
                window,
                width = viewer.texturaNo3D?.width,
                height = viewer.texturaNo3D?.height,
                projection = viewer.projection,
            });
            host.World.Shutdown();
            return 0;
        }
        Report(new { mode = "photo", problem = "no photo within 30 s" });
        return 1;
    }

    /// <summary>The panel's next button, as the N key presses it, to the frame that drew the next photo; each photo's time in ms.</summary>
    static int PhotoNext(string folder, int count)
    {
        string first = Directory.GetFiles(folder).Where(CameraCardboard.IsPhoto).Order(NameOrder.Instance).First();
        using var bench = new BenchFolder();
        using RaylibHost host = PhotoHost(bench, first);
        host.World.Application.targetFrameRate = 1_000_000;
        host.World.LoadNow(SceneNames.CameraCardboard);
        CameraCardboard? viewer = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 30 && viewer is not { photosShown: > 0 })
        {
            host.RunFrame();
            viewer ??= GameObject.Find("Player")?.GetComponent<CameraCardboard>();
        }
        if (viewer is null || viewer.photosShown == 0)
        {
            Report(new { mode = "photo-next", problem = "the first photo never showed" });
            return 1;
        }
        // The panel settles (its view reset, its fade) before the steps are timed.
        for (int i = 0; i < 30; i++) host.RunFrame();
        ControlPanel panel = viewer.Panel()!;
        var steps = new List<double>();
        for (int i = 0; i < count; i++)
        {
            int before = viewer.photosShown;
            long start = Stopwatch.GetTimestamp();
            panel.Click(panel.nextFile.gameObject);
            while (viewer.photosShown == before && Stopwatch.GetElapsedTime(start).TotalSeconds < 30)
                if (!host.RunFrame()) break;
            if (viewer.problem is { } problem)
            {
                Report(new { mode = "photo-next", problem });
                return 1;
            }
            steps.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            for (int j = 0; j < 5; j++) host.RunFrame();
        }
        double[] sorted = steps.Order().ToArray();
        Report(new { mode = "photo-next", medianMs = sorted[sorted.Length / 2], steps = steps.Select(s => Math.Round(s)).ToArray() });
        host.World.Shutdown();
        return 0;
    }

    /// <summary>Our own start: the window, the engine and the first frame of a scene with nothing in it.</summary>
    static int Empty()
    {
        using var folder = new BenchFolder();
        using RaylibHost host = PhotoHost(folder, null);
        host.World.LoadNow(EmptyScene);
        int drawn = host.World.Frames.FramesDrawn;
        while (host.RunFrame() && host.World.Frames.FramesDrawn == drawn) { }
        Console.Out.WriteLine("first-frame");
        Console.Out.Flush();
        Report(new { mode = "empty", sinceProcessStart = SinceProcessStart() });
        host.World.Shutdown();
        return 0;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Udoriz.App.Browsing;
using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Smb;
using Udoriz.Engines.Smb;
using Udoriz.Platform.Sensors;
using Udoriz.Platform.Video;
using Udoriz.Engines.Ffmpeg;
using Udoriz.Engines.Vlc;

namespace Udoriz.Bench;

/// <summary>
/// Our side of bench/run.sh. Each mode measures one thing and prints one JSON line on stdout;
/// the script does the repeating, the peers and the table.
///   deliver FILE [--rate R]          the plug-in alone in a window, no display pacing
///   deliver-lite FILE                the lite plug-in alone, untimed: each picture taken off the exchange
///   play SCENE FILE [--set K=V]... [--no-lens]   a playback scene in real time until the clip ends (lens correction on unless told)
///   first SCENE FILE [--set K=V]...  prints "first-frame" once a picture is on screen, then quits
///   engine SCENE FILE --frames N     a scene unpaced, the head turning: time, CPU and bytes allocated per frame
///   idle SCENE FILE --seconds S [--pause]   a scene at rest (the video paused): CPU per second
///   srt FILE                         our subtitle parser over the file
///   charset FILE                     the character-set detector over the file
///   list FOLDER                      the file browser in a window, listing the folder unpaced
///   layout FILE                      the layout detection of the file, in process
///   modescreen FILE [--known N]      the mode screen after a hand-over, with N files remembered
///   share-read SMB-FILE              the whole file through the share proxy, read by a client of this process
///   share-seek SMB-FILE [--count N]  byte ranges in the file's middle half, each on a new connection: to the first byte
///   loop SCENE FILE --seconds S      the clip repeating in real time: resident size at 60 s and at S
///   switch SCENE FOLDER --switches N next and previous in the folder's clips: resident size after 20 and N
///   photo FILE [--hold S], photo-next FOLDER [--count N], empty   the photo viewer's rows (Program.Photos.cs)
/// A FILE of play or first may be an "smb://" address, played through the share proxy.
/// </summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        if (args is ["empty", ..]) return Empty();
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: udoriz-bench deliver|deliver-lite|play|first|engine|idle|srt|charset|list|layout|modescreen|share-read|share-seek|loop|switch|photo|photo-next|empty ...");
            return 2;
        }
        try
        {
            return args[0] switch
            {
                "deliver" => Deliver(args[1], Option(args, "--rate", 32f)),
                "deliver-lite" => DeliverLite(args[1]),
                "play" => Play(args[1], args[2], Sets(args), !args.Contains("--no-lens")),
                "first" => First(args[1], args[2], Sets(args)),
                "engine" => EngineFrames(args[1], args[2], (int)Option(args, "--frames", 600f), Sets(args)),
                "idle" => Idle(args[1], args[2], Option(args, "--seconds", 10f), args.Contains("--pause"), Sets(args)),
                "srt" => Srt(args[1]),
                "charset" => Charset(args[1]),
                "list" => List(args[1]),
                "layout" => Layout(args[1]),
                "modescreen" => ModeScreen(args[1], (int)Option(args, "--known", 0f)),
                "share-read" => ShareRead(args[1]),
                "share-seek" => ShareSeek(args[1], (int)Option(args, "--count", 20f)),
                "loop" => Loop(args[1], args[2], Option(args, "--seconds", 600f)),
                "switch" => Switch(args[1], args[2], (int)Option(args, "--switches", 400f)),
                "photo" => Photo(args[1], Option(args, "--hold", 0f)),
                "photo-next" => PhotoNext(args[1], (int)Option(args, "--count", 5f)),
                _ => Usage(args[0]),
            };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"udoriz-bench: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    static int Usage(string mode)
    {
        Console.Error.WriteLine($"udoriz-bench: unknown mode \"{mode}\"");
        return 2;
    }

    static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? float.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    static List<(string key, string value)> Sets(string[] args)
    {
        var sets = new List<(string, string)>();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] != "--set") continue;
            string kv = args[i + 1];
            int eq = kv.IndexOf('=');
            if (eq > 0) sets.Add((kv[..eq], kv[(eq + 1)..]));
        }
        return sets;
    }

    static void Report(object figures)
    {
        Console.Out.WriteLine(JsonSerializer.Serialize(figures));
        Console.Out.Flush();
    }

    /// <summary>The bare loop draws its lens pass at the same strength.</summary>
    const float LensStrength = 0.1f;

    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    static double CpuSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;

    // ---- decode and deliver ----

    /// <summary>
    /// The plug-in plays the clip as fast as libVLC's clock allows (its highest rate, late
    /// pictures kept) while the main loop, unpaced, turns every new picture into the texture.
    /// </summary>
    static int Deliver(string file, float rate)
    {
        using var folder = new BenchFolder();
        using var host = new RaylibHost(folder.Options);
        World world = host.World;
        world.Application.targetFrameRate = 1_000_000;
        // Pictures that come late at this rate are shown anyway: every one counts. The video
        // output takes its options from the instance, not from the media.
        VlcCore.ExtraOptions = ["--no-drop-late-frames", "--no-skip-frames", "--no-avcodec-hurry-up"];
        var player = new VlcVideoPlayer(PluginContext.Of(world));
        player.CreateMediaPlayer(file);
        player.Session!.Media.AddOption(":no-audio");
        player.SetRate(rate);
        player.ParseMedia();
        var wait = Stopwatch.StartNew();
        while (!player.IsParsed() && wait.Elapsed.TotalSeconds < 20) host.RunFrame();
        long start = Stopwatch.GetTimestamp();
        double cpuStart = CpuSeconds();
        player.Play();
        int frames = 0, state = 0;
        var timeout = Stopwatch.StartNew();
        while (timeout.Elapsed.TotalSeconds < 120)
        {
            state = player.GetState();
            if (state == PlayerState.Ended) break;
            player.Render();
            host.RunFrame();
            frames++;
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Report(new
        {
            mode = "deliver",
            seconds,
            cpuSeconds = CpuSeconds() - cpuStart,
            delivered = player.FramesDelivered,
            shown = player.FramesShown,
            fps = player.FramesShown / seconds,
            loopFrames = frames,
            ended = state == PlayerState.Ended,
            problem = player.LastProblem,
        });
        player.UnLoad();
        return 0;
    }

    /// <summary>
    /// The lite plug-in without a clock: its threads demux, decode and write every picture into
    /// the exchange as soon as this loop took the one before, so the figure is what the decoding
    /// side delivers.
    /// </summary>
    static int DeliverLite(string file)
    {
        var context = PluginContext.Standalone(null);
        var player = new FfmpegNativePlayer(context, new LiteOptions { Sound = false, Untimed = true });
        player.NDK_SetFileName(file);
        bool loading = player.Load();
        var wait = Stopwatch.StartNew();
        while (loading && player.GetStatus() == MEDIAPLAYER_STATE.NOT_READY && wait.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
        long start = Stopwatch.GetTimestamp();
        double cpuStart = CpuSeconds();
        player.Play(0);
        int taken = 0, status = player.GetStatus();
        var timeout = Stopwatch.StartNew();
        while (timeout.Elapsed.TotalSeconds < 120)
        {
            if (player.IsUpdateFrame())
            {
                player.UpdateVideoTexture();
                taken++;
                continue;
            }
            status = player.GetStatus();
            if (status is MEDIAPLAYER_STATE.END or MEDIAPLAYER_STATE.ERROR) break;
            Thread.Yield();
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Report(new
        {
            mode = "deliver-lite",
            seconds,
            cpuSeconds = CpuSeconds() - cpuStart,
            delivered = player.FramesDelivered,
            decoded = player.FramesDecoded,
            shown = taken,
            fps = taken / seconds,
            ended = status == MEDIAPLAYER_STATE.END,
            problem = player.LastProblem,
        });
        player.Destroy();
        context.Background.Drain(World.BackgroundDrainLimit);
        return 0;
    }

    // ---- the app's scenes ----

    /// <summary>
    /// The app's scenes and plug-ins as the command line installs them (the subtitle track reader
    /// aside: the bench clips have no subtitle tracks), in a window, the clip chosen, at a scene.
    /// </summary>
    sealed class App : IDisposable
    {
        readonly BenchFolder folder = new();
        // A port of its own, so a player running beside the bench keeps 59777.
        readonly QuibSmb shares = new(PluginContext.Standalone(null), proxyAt: new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        public readonly RaylibHost Host;
        public VlcVideoPlayer? Player { get; private set; }
        /// <summary>The lite plug-in, when "PlayingMode" 0 made one.</summary>
        public FfmpegNativePlayer? Lite { get; private set; }
        public int PlayersMade { get; private set; }

        /// <summary>What the player in use put into its texture, what its decoder handed over, its last problem.</summary>
        public int Shown => Lite?.FramesShown ?? Player?.FramesShown ?? 0;
        public long Delivered => Lite?.FramesDelivered ?? Player?.FramesDelivered ?? 0;
        public string? Problem => Lite?.LastProblem ?? Player?.LastProblem;
        public bool Ended => Lite is { } l ? l.GetStatus() == MEDIAPLAYER_STATE.END : Player?.GetState() == PlayerState.Ended;
        public bool Paused => Lite is { } l ? l.GetStatus() == MEDIAPLAYER_STATE.PAUSED : Player?.GetState() == PlayerState.Paused;
        public int FirstFrameMs => Lite?.MillisecondsToFirstFrame ?? Player?.MillisecondsToFirstFrame ?? -1;

        /// <summary>Seconds from the process's start to the window, and to the scene loaded.</summary>
        public double WindowAt, SceneAt;

        public App(string scene, string file, IEnumerable<(string key, string value)> sets)
        {
            // As the program does: libVLC loads, the file opens and the panels' pictures are drawn while the window opens.
            VlcVideoPlayer.Preload(SmbAddress.IsSmb(file) ? null : file);
            PanelLayout.Preload();
            Host = new RaylibHost(folder.Options);
            WindowAt = SinceProcessStart();
            World world = Host.World;
            Plugins.Install(world, new Plugins
            {
                Full = () => { PlayersMade++; return Player = new VlcVideoPlayer(PluginContext.Of(world)); },
                Lite = () => { PlayersMade++; return Lite = new FfmpegNativePlayer(PluginContext.Of(world)); },
                Share = () => shares,
            });
            SceneCatalog.RegisterAll(world.Scenes);
            string selected = SmbAddress.IsSmb(file) ? file : new Uri(Path.GetFullPath(file)).AbsoluteUri;
            var all = new List<(string, string)> { ("SelectedFile", selected) };
            all.AddRange(sets);
            foreach (var (key, value) in all)
                if (!Keys.TryStore(world.Prefs, key, value, out string error)) throw new ArgumentException(error);
            world.Prefs.Save();
            world.LoadNow(scene);
            SceneAt = SinceProcessStart();
        }

        /// <summary>
        /// Lens correction at a strength a viewer would pick on its slider (nothing stores it, so
        /// a scene starts with the pass off); the number of eyes it is on in.
        /// </summary>
        public int LensOn(float strength)
        {
            int on = 0;
            foreach (string eye in new[] { "LCamera", "RCamera" })
            {
                if (GameObject.Find(eye)?.GetComponent<LensCorrection>() is not { } lens) continue;
                lens.SetStrength(strength);
                lens.enabled = true;
                on++;
            }
            return on;
        }

        public void Dispose()
        {
            Host.World.Shutdown();
            Host.Dispose();
            shares.Dispose();
            folder.Dispose();
        }
    }

    /// <summary>
    /// Real-time playback, paced as the app paces it, until the clip ends: the pictures libVLC
    /// delivered and those that reached the screen (CPU and memory are read by the script from outside).
    /// </summary>
    static int Play(string scene, string file, List<(string, string)> sets, bool lens)
    {
        using var app = new App(scene, file, sets);
        long delivered = 0;
        int shown = 0, frames = 0;
        double firstAt = -1;
        var clock = Stopwatch.StartNew();
        object? first = null;
        var passedOver = new List<string>();
        int lenses = 0;
        while (clock.Elapsed.TotalSeconds < 60)
        {
            if (!app.Host.RunFrame()) break;
            if (frames == 0 && lens) lenses = app.LensOn(LensStrength);
            frames++;
            object? p = (object?)app.Lite ?? app.Player;
            if (p is null) continue;
            first ??= p;
            // The end of the clip may reopen it (loop mode): only the first run counts.
            if (p != first || app.Shown < shown) break;
            // Two pictures within one frame: the first was passed over.
            if (app.Delivered - delivered >= 2 && shown > 0) passedOver.Add($"{clock.Elapsed.TotalSeconds - firstAt:F2} s +{app.Delivered - delivered - 1}");
            delivered = app.Delivered;
            shown = app.Shown;
            if (shown > 0 && firstAt < 0) firstAt = clock.Elapsed.TotalSeconds;
            if (app.Ended) break;
        }
        double[] offsets = app.Lite?.AvOffsets.Select(Math.Abs).Order().ToArray() ?? [];
        Report(new
        {
            mode = "play",
            lenses,
            seconds = clock.Elapsed.TotalSeconds,
            playedSeconds = firstAt < 0 ? 0 : clock.Elapsed.TotalSeconds - firstAt,
            delivered,
            shown,
            loopFrames = frames,
            drawn = app.Host.World.Frames.FramesDrawn,
            passedOver = passedOver.Take(8).ToArray(),
            late = app.Lite?.FramesLate ?? 0,
            replaced = app.Lite?.FramesReplaced ?? 0,
            avOffsetMedianMs = offsets.Length > 0 ? offsets[offsets.Length / 2] : (double?)null,
            avOffsetP95Ms = offsets.Length > 0 ? offsets[(int)(offsets.Length * 0.95)] : (double?)null,
            problem = app.Problem,
        });
        return 0;
    }

    /// <summary>Start to the first picture on screen: the frame that took it also drew it.</summary>
    static int First(string scene, string file, List<(string, string)> sets)
    {
        using var app = new App(scene, file, sets);
        var clock = Stopwatch.StartNew();
        var frameSeconds = new List<double>();
        while (clock.Elapsed.TotalSeconds < 30)
        {
            long frameStart = Stopwatch.GetTimestamp();
            if (!app.Host.RunFrame()) break;
            frameSeconds.Add(Stopwatch.GetElapsedTime(frameStart).TotalSeconds);
            if (app.Shown > 0)
            {
                Console.Out.WriteLine("first-frame");
                Console.Out.Flush();
                Report(new
                {
                    mode = "first",
                    sinceProcessStart = SinceProcessStart(),
                    window = app.WindowAt,
                    scene = app.SceneAt,
                    playToPicture = app.FirstFrameMs / 1000.0,
                    frames = frameSeconds.Count,
                    // Where the time went: the slowest frames before the picture.
                    slowestFrames = frameSeconds.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(4)
                        .Select(x => $"#{x.i} {x.t * 1000:F0} ms").ToArray(),
                });
                return 0;
            }
        }
        Report(new { mode = "first", problem = app.Problem ?? "no picture within 30 s" });
        return 1;
    }

    /// <summary>
    /// A scene's frames unpaced, once the picture shows and the scene settled, the head turning a
    /// little every frame so every frame is drawn: wall time, CPU time and managed bytes per frame.
    /// </summary>
    static int EngineFrames(string scene, string file, int frames, List<(string, string)> sets)
    {
        using var app = new App(scene, file, sets);
        World world = app.Host.World;
        var warm = Stopwatch.StartNew();
        int settled = 0, lenses = -1, turn = 0;
        while (warm.Elapsed.TotalSeconds < 30 && settled < 120)
        {
            world.Application.targetFrameRate = 1_000_000;
            Turn(world, turn++);
            if (!app.Host.RunFrame()) break;
            if (lenses < 0) lenses = app.LensOn(LensStrength);
            if (app.Shown > 0) settled++;
        }
        if (settled < 120)
        {
            Report(new { mode = "engine", problem = app.Problem ?? "no picture within 30 s" });
            return 1;
        }
        int shownBefore = app.Shown, drawnBefore = world.Frames.FramesDrawn;
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        int collections = GC.CollectionCount(0);
        double cpu = CpuSeconds();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            world.Application.targetFrameRate = 1_000_000;
            Turn(world, turn++);
            app.Host.RunFrame();
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Report(new
        {
            mode = "engine",
            lenses,
            frames,
            drawn = world.Frames.FramesDrawn - drawnBefore,
            msPerFrame = seconds * 1000 / frames,
            cpuMsPerFrame = (CpuSeconds() - cpu) * 1000 / frames,
            bytesPerFrame = (double)(GC.GetTotalAllocatedBytes(precise: true) - bytes) / frames,
            gen0Collections = GC.CollectionCount(0) - collections,
            picturesShown = app.Shown - shownBefore,
        });
        return 0;
    }

    /// <summary>The head a little further along a slow swing, as the bare loop moves its view.</summary>
    static void Turn(World world, int frame) => ScriptedAttitudeSource.Hold(world, 2f * MathF.Sin(frame * 0.05f), 0f, 0f);

    /// <summary>
    /// A scene left alone, paced as the app paces itself: for a playback scene once its picture
    /// shows (paused first when asked, the panels given time to fade), the process's CPU per
    /// second of wall time over the span, and the steps and frames drawn in it.
    /// </summary>
    static int Idle(string scene, string file, float seconds, bool pause, List<(string, string)> sets)
    {
        using var app = new App(scene, file, sets);
        World world = app.Host.World;
        var clock = Stopwatch.StartNew();
        if (pause)
        {
            while (clock.Elapsed.TotalSeconds < 30 && app.Shown == 0) app.Host.RunFrame();
            if (app.Shown == 0)
            {
                Report(new { mode = "idle", problem = app.Problem ?? "no picture within 30 s" });
                return 1;
            }
            world.Input.QueueKey(KeyCode.Space, true);
            app.Host.RunFrame();
            world.Input.QueueKey(KeyCode.Space, false);
        }
        // Long enough for the panel's fade and the menu's first frames.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 6) app.Host.RunFrame();
        int steps = 0, drawnBefore = world.Frames.FramesDrawn;
        double cpu = CpuSeconds();
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            app.Host.RunFrame();
            steps++;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Report(new
        {
            mode = "idle",
            seconds = wall,
            cores = (CpuSeconds() - cpu) / wall,
            steps,
            drawn = world.Frames.FramesDrawn - drawnBefore,
            paused = app.Paused,
        });
        return 0;
    }

    // ---- text ----

    /// <summary>Reading and parsing the file once, cold, as the player does when a subtitle is chosen.</summary>
    static int Srt(string file)
    {
        long start = Stopwatch.GetTimestamp();
        if (!SubtitleFileText.TryRead(file, null, out string text)) throw new IOException($"cannot read {file}");
        var subtitles = new Subtitles(text);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Once more, warm: what is left once the parser's code is compiled.
        long again = Stopwatch.GetTimestamp();
        SubtitleFileText.TryRead(file, null, out text);
        _ = new Subtitles(text);
        Report(new { mode = "srt", seconds, warmSeconds = Stopwatch.GetElapsedTime(again).TotalSeconds, entries = subtitles.Count });
        return 0;
    }

    /// <summary>
    /// The "Browser" scene in a window, opened on an empty folder, then told to list the folder,
    /// twice: seconds to the frame that drew the first file row and to the frame that took in
    /// the last entry, the frames between and the longest a frame worked (its sleep left out).
    /// </summary>
    static int List(string folder)
    {
        using var bench = new BenchFolder();
        string empty = Path.Combine(Path.GetTempPath(), $"udoriz-bench-empty-{Environment.ProcessId}");
        Directory.CreateDirectory(empty);
        try
        {
            using var host = new RaylibHost(bench.Options);
            World world = host.World;
            world.Application.targetFrameRate = 1_000_000;
            SceneCatalog.RegisterAll(world.Scenes);
            Keys.LastDir.Write(world.Prefs, empty);
            world.LoadNow(SceneNames.Browser);
            for (int i = 0; i < 5; i++) host.RunFrame();
            FileBrowser browser = GameObject.Find("Canvas")!.GetComponent<FileBrowser>()!;
            // The first listing pays for compiling the code and the rows' first glyphs; the second shows the rest.
            Listed cold = ListOnce(host, browser, Path.GetFullPath(folder));
            browser.ListFilesAndDir(empty);
            for (int i = 0; i < 5; i++) host.RunFrame();
            Listed warm = ListOnce(host, browser, Path.GetFullPath(folder));
            Report(new
            {
                mode = "list",
                firstSeconds = cold.First,
                allSeconds = cold.All,
                frames = cold.Frames,
                longestFrameMs = cold.LongestMs,
                warmFirstSeconds = warm.First,
                warmAllSeconds = warm.All,
                warmLongestFrameMs = warm.LongestMs,
                listed = browser.ListedFiles.Count + browser.ListedFolders.Count,
                rows = browser.archivos!.childCount,
                problem = browser.Listing ? "the listing did not finish in 60 s" : null,
            });
            world.Shutdown();
            return 0;
        }
        finally { Directory.Delete(empty); }
    }

    readonly record struct Listed(double First, double All, int Frames, double LongestMs);

    /// <summary>One listing, frames unpaced: to the frame that drew the first file row, and to the frame that took in the last entry.</summary>
    static Listed ListOnce(RaylibHost host, FileBrowser browser, string folder)
    {
        Transform files = browser.archivos!;
        long start = Stopwatch.GetTimestamp();
        browser.ListFilesAndDir(folder);
        double first = -1, longest = 0;
        int frames = 0;
        var timeout = Stopwatch.StartNew();
        while (timeout.Elapsed.TotalSeconds < 60 && (browser.Listing || first < 0))
        {
            host.RunFrame();
            frames++;
            long now = Stopwatch.GetTimestamp();
            longest = Math.Max(longest, host.LastStepSeconds * 1000);
            if (first < 0 && files.childCount > 0 && files.GetChild(0).gameObject.activeInHierarchy)
                first = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
            if (!browser.Listing && browser.ListedFiles.Count == 0) break;
        }
        return new Listed(first, Stopwatch.GetElapsedTime(start).TotalSeconds, frames, longest);
    }

    // ---- network shares ----

    /// <summary>
    /// The file from start to end through the proxy into nothing, after a first piece that logs
    /// the sessions in (so the figure, like smbclient's own, is the transfer alone).
    /// </summary>
    static int ShareRead(string smbFile)
    {
        using var shares = new QuibSmb(PluginContext.Standalone(null), proxyAt: new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        string url = shares.ProxyAddress(smbFile);
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        // A first piece logs the host's sessions in and warms the code, as smbclient's figure leaves out its start.
        using (var warm = new HttpRequestMessage(HttpMethod.Get, url))
        {
            warm.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, (16 << 20) - 1);
            using HttpResponseMessage piece = http.Send(warm);
            piece.EnsureSuccessStatusCode().Content.ReadAsStream().CopyTo(Stream.Null);
        }
        long start = Stopwatch.GetTimestamp();
        using HttpResponseMessage response = http.Send(new HttpRequestMessage(HttpMethod.Get, url), HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        long expected = response.Content.Headers.ContentLength ?? -1;
        using Stream body = response.Content.ReadAsStream();
        var buffer = new byte[1 << 20];
        long bytes = 0;
        int n;
        while ((n = body.Read(buffer)) > 0) bytes += n;
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Report(new
        {
            mode = "share-read",
            bytes,
            seconds,
            megabytesPerSecond = bytes / 1e6 / seconds,
            problem = bytes == expected ? null : $"read {bytes} of {expected} bytes",
        });
        return bytes == expected ? 0 : 1;
    }

    /// <summary>Requests at offsets spread over the middle half of the file, each on a connection of its own, as a player's seek opens one.</summary>
    static int ShareSeek(string smbFile, int count)
    {
        using var shares = new QuibSmb(PluginContext.Standalone(null), proxyAt: new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        string url = shares.ProxyAddress(smbFile);
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { Timeout = TimeSpan.FromMinutes(1) };
        long size;
        using (var head = new HttpRequestMessage(HttpMethod.Head, url))
        using (HttpResponseMessage answer = http.Send(head))
            size = answer.EnsureSuccessStatusCode().Content.Headers.ContentLength ?? 0;
        var firstByteMs = new List<double>();
        var buffer = new byte[1];
        for (int i = 0; i < count; i++)
        {
            long offset = size / 4 + (long)(size / 2 * ((i * 0.618034) % 1.0));
            var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(offset, null);
            request.Headers.ConnectionClose = true;
            long start = Stopwatch.GetTimestamp();
            using HttpResponseMessage response = http.Send(request, HttpCompletionOption.ResponseHeadersRead);
            using Stream body = response.EnsureSuccessStatusCode().Content.ReadAsStream();
            body.ReadExactly(buffer);
            firstByteMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        firstByteMs.Sort();
        Report(new
        {
            mode = "share-seek",
            count,
            medianMs = firstByteMs[firstByteMs.Count / 2],
            longestMs = firstByteMs[^1],
        });
        return 0;
    }

    static int Charset(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        long start = Stopwatch.GetTimestamp();
        UtfUnknown.DetectionResult result = UtfUnknown.CharsetDetector.DetectFromBytes(bytes);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Report(new
        {
            mode = "charset",
            seconds,
            megabytesPerSecond = bytes.Length / 1e6 / seconds,
            encoding = result.Detected?.EncodingName,
        });
        return 0;
    }
}

/// <summary>A fresh preferences and data folder for one run, deleted after.</summary>
sealed class BenchFolder : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), $"udoriz-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public BenchFolder()
    {
        Directory.CreateDirectory(Path.Combine(root, "data"));
        Options = new WorldOptions
        {
            PrefsPath = Path.Combine(root, "prefs.json"),
            DataPath = Path.Combine(root, "data"),
            LogPath = Path.Combine(root, "data", "udoriz.log"),
        };
    }

    public WorldOptions Options { get; }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}

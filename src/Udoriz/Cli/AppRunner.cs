using System.Text;
using Udoriz.App.Browsing;
using Udoriz.App.Browsing.Gallery;
using Udoriz.App.Panels;
using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Av;
using Udoriz.Platform.Config;
using Udoriz.Platform.Launcher;
using Udoriz.Platform.Sensors;
using Udoriz.Platform.Smb;
using Udoriz.Platform.Subtitles;
using Udoriz.Engines.Smb;
using Udoriz.Engines.Ffmpeg;
using Udoriz.Engines.Surface;
using Udoriz.Engines.Vlc;

namespace Udoriz.Cli;

/// <summary>Starts the app from the command line and runs it until it quits.</summary>
public static class AppRunner
{
    /// <summary>Exit codes: 0 normal quit, 1 failure while running, 2 bad command line or input.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count > 0 && args[0] == "probe") return ProbeCommand.Run(args.Skip(1).ToList(), stdout, stderr);
        CommandLineOptions? o = CommandLineOptions.Parse(args, out string error);
        if (o is null) return Fail(stderr, error);
        if (o.ShowHelp) { stdout.WriteLine(CommandLineOptions.Usage); return 0; }
        if (o.InstallDesktopEntry) return DesktopEntry.Install(stdout, stderr);
        if (!SceneNames.All.Contains(o.Scene))
            return Fail(stderr, $"unknown scene \"{o.Scene}\"; scenes: {string.Join(", ", SceneNames.All)}");

        List<ScriptEvent> script = new();
        if (o.ScriptPath is not null)
        {
            string text;
            try { text = RegularFile.ReadAllText(o.ScriptPath, MaxScriptBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return Fail(stderr, $"cannot read the script {o.ScriptPath}: {Why(e)}");
            }
            script = InputScript.Parse(text, out error);
            if (error.Length > 0) return Fail(stderr, $"{o.ScriptPath}: {error}");
        }
        if (o.FileOrUrl is not null && !CheckFileOrUrl(o.FileOrUrl, out string why))
            return Fail(stderr, $"cannot open {HandOverMessage.ForLog(o.FileOrUrl)}: {why}");
        foreach (var (what, path) in new[] { ("--state", o.StatePath), ("--screenshot", o.ScreenshotPath) })
            if (path is not null && !CanWriteBeside(path, out why)) return Fail(stderr, $"{what} {path}: {why}");
        if (o.LogPath is not null && !CanAppend(o.LogPath, out why)) return Fail(stderr, $"--log {o.LogPath}: {why}");
        foreach (var (key, value) in o.Sets)
            if (!Keys.TryValidate(key, value, out error)) return Fail(stderr, error);

        string dataDir = Path.GetFullPath(o.DataDir ?? ApplicationState.DefaultDataPath());
        string prefsPath = Path.GetFullPath(o.PrefsPath ?? Path.Combine(ApplicationState.DefaultConfigPath(), "prefs.json"));
        if (Directory.Exists(prefsPath)) return Fail(stderr, $"--prefs {o.PrefsPath}: is a folder, not a file");
        // Saving renames a new file over the store: never over a pipe or a device.
        if (File.Exists(prefsPath) && !RegularFile.Exists(prefsPath)) return Fail(stderr, $"--prefs {o.PrefsPath}: is not a regular file");
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, $"cannot use the data folder {dataDir}: {e.Message}");
        }
        // The store must be writable before anything runs, or the user's settings would vanish silently.
        if (!new PreferenceStore(prefsPath).CanWrite(out string storeError))
            return Fail(stderr, $"--prefs {prefsPath}: {storeError}");
        InstanceStart instance = StartInstance(o.FileOrUrl, prefsPath);
        switch (instance.Role)
        {
            case InstanceRole.HandedOver:
                stdout.WriteLine($"udoriz: handed {HandOverMessage.ForLog(o.FileOrUrl ?? "")} to the running player");
                string[] unused = o.Given.Except(HandOverKeeps).ToArray();
                if (unused.Length > 0) stderr.WriteLine($"udoriz: the running player keeps its own start: {string.Join(", ", unused)} not applied");
                return 0;
            case InstanceRole.NotTaken:
                stderr.WriteLine($"udoriz: cannot open {HandOverMessage.ForLog(o.FileOrUrl ?? "")}: {instance.Note}");
                return 1;
        }
        using SingleInstance? server = instance.Server;
        var options = new WorldOptions
        {
            PrefsPath = prefsPath,
            DataPath = dataDir,
            LogPath = Path.GetFullPath(o.LogPath ?? Path.Combine(dataDir, "udoriz.log")),
            VerboseLog = o.Verbose,
        };

        // Read before the window opens, which it shapes; what is wrong with it is told once the log exists.
        var configProblems = new List<string>();
        World? told = null;
        void ConfigProblem(string line)
        {
            if (told is null) { configProblems.Add(line); return; }
            told.Log.Warning(line);
            stderr.WriteLine("udoriz: " + line);
        }
        AppConfig config = AppConfig.Load(Path.GetFullPath(o.ConfigPath ?? AppConfig.DefaultPath()), ConfigProblem);
        // libVLC loads, and a file given opens, while the window opens; a headless run may never
        // play, and a photo given here opens the photo viewer, whose decoders would share the machine with it.
        if (!o.Headless && !(o.FileOrUrl is { } given && LaunchHandOver.IsPhoto(given))) VlcVideoPlayer.Preload(o.FileOrUrl);
        if (!o.Headless) PanelLayout.Preload();
        IFrameHost frameHost;
        try
        {
            frameHost = o.Headless ? new HeadlessFrameHost(options, o.FixedDt)
                : WindowFrameHost.Create(options, o.FixedDt, config.Get<DisplaySettings>().Multisampling);
        }
        catch (StartupException e)
        {
            stderr.WriteLine("udoriz: " + e.Message);
            return 1;
        }
        using IFrameHost host = frameHost;
        World world = host.World;
        // Thumbnails and subtitle tracks use FFmpeg before any player does; its lines are ours to keep.
        FfmpegLog.RouteTo(world.Log);
        Func<ISubtitleTrackReader> subtitleReaders = () => new FfmpegSubtitleReader();
        // One share plug-in for the run: it holds the run's logins and its proxy.
        using var shares = new QuibSmb(PluginContext.Of(world));
        Plugins.Install(world, new Plugins
        {
            Full = () => new VlcVideoPlayer(PluginContext.Of(world), subtitleReaders),
            // Sound where there is a window to watch; a run without one is timed by a silent clock.
            Lite = () => new FfmpegNativePlayer(PluginContext.Of(world), new LiteOptions { Sound = !o.Headless }),
            Alternate = () => new VlcSurface(PluginContext.Of(world)),
            Share = () => shares,
            SubtitleReader = subtitleReaders,
        });
        SceneCatalog.RegisterAll(world.Scenes);
        foreach (var (key, value) in o.Sets) Keys.TryStore(world.Prefs, key, value, out _);
        world.Prefs.Save();
        var launch = new LaunchState();
        if (o.FileOrUrl is not null)
        {
            world.Log.Info("Launch URL: " + HandOverMessage.ForLog(o.FileOrUrl));
            launch.HandOver(o.FileOrUrl);
        }
        LaunchState.Install(world, launch);
        world.Log.Info("Single instance: " + instance.Note);
        if (server is not null)
        {
            server.Inbox.Arrived = world.Frames.Wake.Set;
            world.Services.Set(server.Inbox);
        }

        told = world;
        foreach (string line in configProblems) ConfigProblem(line);
        AppConfig.Install(world, config);
        KeepShareLogins(config, shares, world.Log);
        DeviceProfile profile = config.Get<DeviceProfile>();
        if (o.Device is not null) DeviceProfile.TryOverride(profile, o.Device, out profile, out _);
        profile.ApplyTo(world.Input.Sensors);
        world.Log.Info($"Device sensors: gyroscope {(profile.Gyro ? "yes" : "no")}, compass {(profile.Compass ? "yes" : "no")}, accelerometer yes");
        AdsSettings ads = config.Get<AdsSettings>();
        if (o.AdsDebug is not null) AdsSettings.TryOverride(ads, o.AdsDebug, out ads, out _);
        AdsSettings.Install(world, ads);
        AdsOverlay.Install(world, ads);
        GalleryOverlay.Install(world);
        LauncherManager.Install(world);
        ToolsObject.Install(world);
        world.Log.Info($"Ads: house cards only, consent {(ads.ConsentMode == ConsentDebug.None ? "asked once" : ads.ConsentMode.ToString().ToLowerInvariant())}, fill {(ads.Fill ? "yes" : "no")}");
        using PhoneAttitudeSource? phone = StartPhoneSensor(config.Get<PhoneSensorSettings>(), world, out IAttitudeSource head);
        world.Input.AttitudeSource = head;

        int interrupted = 0;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; Volatile.Write(ref interrupted, 1); };
        Console.CancelKeyPress += onCancel;
        try
        {
            world.LoadNow(o.Scene);
            var player = new ScriptPlayer(script, world, host);
            while (true)
            {
                if (o.QuitAfter is float limit && world.Time.unscaledTime >= limit - 1e-4f) break;
                if (Volatile.Read(ref interrupted) != 0 || world.Application.QuitRequested) break;
                player.ApplyDue();
                if (!host.RunFrame()) break;
            }
            if (o.ScreenshotPath is not null)
            {
                // One more frame, so the picture is a whole frame drawn after the last update.
                host.RequestScreenshot(o.ScreenshotPath);
                host.RunFrame();
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        world.Shutdown();
        world.Services.Get<Thumbnails>()?.Dispose();
        if (o.StatePath is not null)
        {
            try { StateDump.Write(o.StatePath, world, o.Watches); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(stderr, $"cannot write the state {o.StatePath}: {e.Message}");
            }
        }
        return 0;
    }

    /// <summary>
    /// The logins of the configured shares go to the share plug-in for the run, but only from a
    /// config file no other user can read.
    /// </summary>
    static void KeepShareLogins(AppConfig config, QuibSmb shares, EngineLog log)
    {
        ShareList list = config.Get<ShareList>();
        (List<SmbAddress> configured, List<string> problems) = list.Read();
        foreach (string p in problems) log.Warning("config \"shares\": " + p);
        if (!configured.Any(s => s.HasLogin)) return;
        if (config.ReadableByOthers)
        {
            log.Warning("config \"shares\": logins are not used while other users can read the config file (chmod 600 it)");
            return;
        }
        foreach (string address in list.Addresses)
        {
            try { shares.KeepLogin(address); }
            catch (ArgumentException) { /* logged above */ }
        }
    }

    /// <summary>The mouse and keys turn the head, or a phone when the config turns it on (the mouse and keys until it sends).</summary>
    static PhoneAttitudeSource? StartPhoneSensor(PhoneSensorSettings settings, World world, out IAttitudeSource head)
    {
        // Made in both cases, since the phone source takes it as its fallback.
        var desktop = new DesktopAttitudeSource();
        PhoneAttitudeSource? phone = settings.Enabled ? new PhoneAttitudeSource(settings, world.Log, desktop) : null;
        // The cast gives both sides of ?? a common type; the two classes do not convert to each
        // other.
        head = (IAttitudeSource?)phone ?? desktop;
        // Returned apart from head so that the caller can dispose it; null when the phone is off,
        // which a using declaration accepts.
        return phone;
    }

    /// <summary>Options that mean the same to a start that hands its file over: which player, and how it talks.</summary>
    static readonly string[] HandOverKeeps = { "--prefs", "--data-dir", "--config", "--verbose" };

    /// <summary>
    /// Listens for later starts, or hands this start's file to the player of the same preference
    /// store that already runs. A start without a file beside a running player runs on its own.
    /// </summary>
    static InstanceStart StartInstance(string? fileOrUrl, string prefsPath)
    {
        // Both early returns let this process run alone, with no server and a note that ends up in
        // the log.
        if (OperatingSystem.IsWindows()) return new(InstanceRole.Alone, null, "single instance off: no Unix sockets here");
        string? folder = SingleInstance.DefaultFolder(out string why);
        if (folder is null) return new(InstanceRole.Alone, null, "single instance off: " + why);
        string defaultPrefs = Path.Combine(ApplicationState.DefaultConfigPath(), "prefs.json");
        string socketPath = Path.Combine(folder, SingleInstance.SocketName(prefsPath, defaultPrefs));
        // Stays null for a start without a file, which tells Start that there is nothing to hand
        // over.
        string? uri = null;
        if (fileOrUrl is not null)
        {
            // Sent as the running player's own start would have recorded it.
            var made = new LaunchState();
            // A throwaway LaunchState turns the argument into a Url by the same HandOver call that
            // Run uses for its own file, so the two forms cannot drift apart.
            made.HandOver(fileOrUrl);
            uri = made.Url;
        }
        return SingleInstance.Start(socketPath, uri, TimeSpan.FromSeconds(5));
    }

    /// <summary>Far above any script a person or a test writes; a bigger one is no script.</summary>
    const long MaxScriptBytes = 4L * 1024 * 1024;

    /// <summary>Why a file could not be read, in a few words: the system's own texts say "denied" for a missing file.</summary>
    static string Why(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };

    /// <summary>
    /// Returns the exit code as well as printing, so a caller can leave with "return Fail(...)".
    /// </summary>
    static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("udoriz: " + message);
        return 2;
    }

    /// <summary>Checks a FILE or URL: a local file (plain or file:) must be readable, an address of a known kind.</summary>
    static bool CheckFileOrUrl(string arg, out string why)
    {
        why = "";
        // Read as the hand-over will read it, so what passes here is handed over the same way.
        if (!LaunchState.HasScheme(arg)) return CanRead(arg, out why);
        string scheme = arg[..arg.IndexOf(':')].ToLowerInvariant();
        if (!HandOverMessage.Schemes.Contains(scheme))
        {
            why = $"\"{scheme}:\" addresses cannot be played ({string.Join(", ", HandOverMessage.Schemes)} are)";
            return false;
        }
        if (scheme == "smb")
        {
            try { SmbAddress.Parse(arg); }
            catch (ArgumentException e) { why = e.Message; return false; }
        }
        if (scheme != "file") return true;
        // Read as the players read it: "file:/p" and "file://localhost/p" name /p too.
        if (HandOverPath.LocalPath(arg) is not { } path) { why = "not a file address on this machine"; return false; }
        return CanRead(path, out why);
    }

    /// <summary>Whether a file can be written at that path (its folder is made if missing), checked before anything runs.</summary>
    static bool CanWriteBeside(string path, out string why)
    {
        why = "";
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { why = "is a folder, not a file"; return false; }
            string dir = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(dir);
            // The process id and a fresh GUID keep the name clear of existing files and of other
            // starts. The target itself is never opened, so an older file there keeps its content
            // if the start is refused later.
            string probe = Path.Combine(dir, $".udoriz-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = "cannot be written: " + e.Message;
            return false;
        }
    }

    static bool CanRead(string path, out string why)
    {
        why = "";
        try
        {
            if (Directory.Exists(path)) { why = "it is a folder"; return false; }
            using FileStream _ = RegularFile.OpenRead(path);
            return true;
        }
        catch (NotRegularFileException e)
        {
            why = e.Message[(path.Length + 1)..];
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            why = Why(e);
            return false;
        }
    }

    /// <summary>
    /// Whether the log (appended to, never replaced: it may be /dev/stderr) takes a line: a full
    /// disk or /dev/full takes an empty write but no byte, so the start's first line is written.
    /// </summary>
    static bool CanAppend(string path, out string why)
    {
        why = "";
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { why = "is a folder, not a file"; return false; }
            Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
            using var log = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            log.Write(Encoding.UTF8.GetBytes($"udoriz {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC, process {Environment.ProcessId}\n"));
            log.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = "cannot be written: " + Why(e);
            return false;
        }
    }

}

namespace Udoriz.Engine;

/// <summary>Where a world keeps its files.</summary>
public sealed record WorldOptions
{
    /// <summary>The stored-preferences file.</summary>
    public required string PrefsPath { get; init; }
    public required string DataPath { get; init; }
    public string? LogPath { get; init; }
    public bool VerboseLog { get; init; }
}

/// <summary>
/// One running engine: scenes, objects, the frame loop and the services components reach
/// through the static facades (Time, Input, PlayerPrefs …). A world is current on the thread
/// that made it; everything in it runs on that thread.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    public static World Current => current ?? throw new InvalidOperationException("no engine world is current on this thread");
    public static World? CurrentOrNull => current;

    readonly List<GameObject> objects = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<EngineObject> destroyQueue = new();
    Behaviour[] frameBuffer = new Behaviour[64];
    List<Behaviour>? deferredAwake;
    int sceneHandleCounter;
    int pendingLoadIndex = -1;
    bool pendingLoadKept;
    bool disposed, shutDown, unloading;

    public TimeState Time { get; } = new();
    public ScreenState Screen { get; } = new();
    public ApplicationState Application { get; } = new();
    public ClipboardState Clipboard { get; } = new();
    public InputState Input { get; } = new();
    public EngineLog Log { get; } = new();
    /// <summary>When frames are drawn and how long the loop may sleep.</summary>
    public FrameSchedule Frames { get; } = new();
    /// <summary>What the last step gathered to draw.</summary>
    internal DrawList DrawList { get; } = new();
    public PreferenceStore Prefs { get; }
    public RoutineRunner Routines { get; }
    public SceneRegistry Scenes { get; } = new();
    // Before the first load there is no scene, but a nameless one: names are read without checks.
    public Scene ActiveScene { get; private set; } = new("", -1, 0);
    public IRenderBackend? Renderer { get; set; }
    public IHost? Host { get; set; }
    /// <summary>Services the program or a test installs for this world (the platform plug-ins).</summary>
    public ServiceBag Services { get; } = new();
    /// <summary>Work on other threads that the world's disposal waits for.</summary>
    public BackgroundWork Background { get; } = new();
    internal bool InEndOfFrame { get; private set; }

    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after the starts and fixed steps, before the updates: the event system turns input into UI events here, ahead of every component.</summary>
    internal event Action? BeforeUpdates;

    public World(WorldOptions options)
    {
        // Texts the components format ("0.0", "{0:D2}") use a point whatever the user's locale.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        Log.Verbose = options.VerboseLog;
        if (options.LogPath is not null)
        {
            try { Log.OpenFile(options.LogPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"udoriz: cannot write the log {options.LogPath}: {e.Message}"); }
        }
        Application.persistentDataPath = options.DataPath;
        Routines = new RoutineRunner(this);
        Prefs = new PreferenceStore(options.PrefsPath, Log.Info);
        current = this;
    }

    /// <summary>Makes this world the one the facades reach on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public IReadOnlyList<GameObject> Objects => objects;


    /// <summary>Runs one frame that advances the clock by <paramref name="frameTime"/> seconds.</summary>
    public void Step(float frameTime)
    {
        current = this;
        Time.frameCount++;
        Input.BeginFrame();
        float unscaled = Math.Clamp(frameTime, 0f, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.unscaledTimeD += unscaled;
        Time.timeD += Time.deltaTime;
        try { Input.Sensors.Tick(unscaled); }
        catch (Exception e) { Log.Exception(e); }

        RunStarts();
        RunFixedSteps();
        if (BeforeUpdates is not null)
        {
            try { BeforeUpdates(); }
            catch (Exception e) { Log.Exception(e); }
        }
        ForEachRunning(static b => b.Update());
        Routines.ResumeFrame();
        ForEachRunning(static b => b.LateUpdate());
        FlushDestroyQueue();

        try { DrawIfChanged(); }
        catch (Exception e) { Log.Exception(e); }

        InEndOfFrame = true;
        Routines.ResumeEndOfFrame();
        InEndOfFrame = false;
        FlushDestroyQueue();
        if (pendingLoadIndex >= 0) PerformPendingLoad();
        // After the load, so what the new scene stored while awaking is on disk this frame too.
        Prefs.SaveIfDirty();
        if ((Time.frameCount & 255) == 0) behaviours.RemoveAll(b => b.destroyed);
    }

    /// <summary>Gathers what a frame would show and draws it when it differs from the last frame drawn.</summary>
    void DrawIfChanged()
    {
        (ulong scene, ulong ui) = DrawList.Prepare(this);
        if (!Frames.Decide(scene, ui, Renderer?.WantsFrame ?? false, Time.unscaledTimeD)) return;
        Renderer?.RenderFrame(this);
    }

    /// <summary>
    /// How long a loop may sleep after this step before the next one is due. None while
    /// something changes or waits frame by frame: the last step drew, input is held or queued,
    /// starts, destroys or a scene load are pending, a routine waits for the next frame or a
    /// condition. Otherwise until the first timed wait of a routine, the next fixed step of a
    /// component that has them, a time asked for with <see cref="FrameSchedule.WakeAt"/>, the turn
    /// of a UI change that waits for one, and at most <see cref="FrameSchedule.IdleStep"/>. A wake, input or an expose cut the sleep short.
    /// </summary>
    public double IdleSeconds()
    {
        if (Frames.DrewLastStep || pendingStart.Count > 0 || pendingLoadIndex >= 0 || destroyQueue.Count > 0 || Input.Busy) return 0;
        double now = Time.unscaledTimeD;
        double until = Math.Min(Frames.IdleStep, Frames.WakeTime - now);
        if (Frames.UIPending) until = Math.Min(until, Frames.UIDueAt - now);
        until = Math.Min(until, Routines.SecondsUntilDue());
        if (until > 0 && RunsFixedSteps())
            until = Math.Min(until, Time.timeScale > 0f ? (Time.fixedDeltaTime - Time.fixedAccumulator) / Time.timeScale : double.PositiveInfinity);
        return Math.Max(0, until);
    }

    bool RunsFixedSteps()
    {
        foreach (Behaviour b in behaviours)
            if (b.hasFixedUpdate && b.started && b.enabledCalled && !b.destroyed && !b.gameObject.destroyed) return true;
        return false;
    }

    void RunStarts()
    {
        for (int guard = 0; pendingStart.Count > 0 && guard < 8; guard++)
        {
            Behaviour[] batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (Behaviour b in batch)
            {
                if (b.destroyed || b.started || !b.enabledCalled) continue;
                b.started = true;
                Call(b, static x => x.Start());
            }
        }
    }

    const int MaxFixedStepsPerFrame = 1000;

    void RunFixedSteps()
    {
        Time.fixedAccumulator += Time.deltaTime;
        int steps = 0;
        while (Time.fixedAccumulator >= Time.fixedDeltaTime - 1e-7)
        {
            if (++steps > MaxFixedStepsPerFrame)
            {
                // A step far smaller than the frame: drop the backlog rather than carry it forever.
                Time.fixedAccumulator = 0;
                break;
            }
            float step = Time.fixedDeltaTime;
            Time.fixedTimeD += step;
            Time.inFixedStep = true;
            try { ForEachRunning(static b => b.FixedUpdate()); }
            finally { Time.inFixedStep = false; }
            Routines.ResumeAfterFixedStep();
            Time.fixedAccumulator -= step;
        }
        if (Time.fixedAccumulator < 0) Time.fixedAccumulator = 0;
    }

    /// <summary>Calls every started, enabled behaviour on an active object, in creation order.</summary>
    void ForEachRunning(Action<Behaviour> call)
    {
        int n = behaviours.Count;
        if (frameBuffer.Length < n) frameBuffer = new Behaviour[Math.Max(n, frameBuffer.Length * 2)];
        behaviours.CopyTo(frameBuffer);
        for (int i = 0; i < n; i++)
        {
            Behaviour b = frameBuffer[i];
            if (b.destroyed || !b.started || !b.enabledCalled || b.gameObject.destroyed) continue;
            Call(b, call);
        }
        Array.Clear(frameBuffer, 0, n);
    }

    void FlushDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        EngineObject[] batch = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (EngineObject o in batch) o.DestroyNow();
    }

    public void SetFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        Broadcast(b => b.OnApplicationFocus(focused));
    }

    public void SetPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));

    /// <summary>Tells the components the app quits (once) and writes the store; the world stays readable.</summary>
    public void Shutdown()
    {
        if (disposed || shutDown) return;
        shutDown = true;
        current = this;
        Broadcast(static b => b.OnApplicationQuit());
        Prefs.Save();
    }

    /// <summary>Calls every enabled behaviour on an active object, started or not.</summary>
    void Broadcast(Action<Behaviour> call)
    {
        foreach (Behaviour b in behaviours.ToArray())
            if (!b.destroyed && b.enabledCalled) Call(b, call);
    }

    /// <summary>How long disposal waits for the work handed to other threads (closing decoders).</summary>
    public static readonly TimeSpan BackgroundDrainLimit = TimeSpan.FromSeconds(10);

    public void Dispose()
    {
        if (disposed) return;
        Shutdown();
        disposed = true;
        foreach (GameObject go in objects.ToArray())
            if (!go.destroyed && go.transform.parent is null)
            {
                try { go.DestroyNowInternal(); } catch (Exception e) { Log.Exception(e); }
            }
        // Destroying the objects unloaded their decoders; their threads end before the world does.
        foreach (string late in Background.Drain(BackgroundDrainLimit)) Log.Warning($"still running at exit: {late}");
        Prefs.Dispose();
        Frames.Dispose();
        Log.Dispose();
        if (ReferenceEquals(current, this)) current = null;
    }
}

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
public sealed class World : IDisposable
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
    long creationCounter;
    int sceneHandleCounter;
    int pendingLoadIndex = -1;
    bool disposed;

    public TimeState Time { get; } = new();
    public ScreenState Screen { get; } = new();
    public ApplicationState Application { get; } = new();
    public InputState Input { get; } = new();
    public EngineLog Log { get; } = new();
    public PreferenceStore Prefs { get; }
    public RoutineRunner Routines { get; }
    public SceneRegistry Scenes { get; } = new();
    public Scene ActiveScene { get; private set; }
    public IRenderBackend? Renderer { get; set; }
    public IHost? Host { get; set; }
    internal bool InEndOfFrame { get; private set; }

    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after the starts and fixed steps, before the updates: the event system turns input into UI events here, ahead of every component.</summary>
    internal event Action? BeforeUpdates;
    /// <summary>Raised after the frame is drawn and its end-of-frame routines ran.</summary>
    public event Action? FrameEnded;

    public World(WorldOptions options)
    {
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
    public bool LoadPending => pendingLoadIndex >= 0;
    public string? PendingSceneName => pendingLoadIndex >= 0 ? Scenes.NameAt(pendingLoadIndex) : null;

    // ---- scenes ----

    public void RequestLoad(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not a registered scene");
            return;
        }
        pendingLoadIndex = index;
    }

    public void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not a registered scene");
            return;
        }
        pendingLoadIndex = buildIndex;
    }

    /// <summary>Loads a scene now (used for the first scene, before the first frame).</summary>
    public void LoadNow(string name)
    {
        RequestLoad(name);
        if (pendingLoadIndex >= 0) PerformPendingLoad();
    }

    void PerformPendingLoad()
    {
        int index = pendingLoadIndex;
        pendingLoadIndex = -1;
        foreach (GameObject go in objects.ToArray())
            if (!go.destroyed && go.transform.parent is null && !go.persistent) go.DestroyNowInternal();
        destroyQueue.Clear();

        ActiveScene = new Scene(Scenes.NameAt(index), index, ++sceneHandleCounter);
        deferredAwake = new List<Behaviour>();
        try { Scenes.BuildAt(index)(); }
        catch (Exception e) { Log.Exception(e); }
        List<Behaviour> created = deferredAwake;
        deferredAwake = null;
        foreach (Behaviour b in created)
            if (!b.destroyed && b.gameObject.activeInHierarchy) AwakeAndEnable(b);
        Log.Info($"Scene loaded: {ActiveScene.name}");
        try { SceneLoaded?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal Scene SceneOf(GameObject go) =>
        go.transform.root.gameObject.persistent ? new Scene("DontDestroyOnLoad", -1, -1) : ActiveScene;

    // ---- objects ----

    internal long NextCreationOrder() => ++creationCounter;
    internal void Register(GameObject go) { objects.Add(go); go.sceneHandle = ActiveScene.handle; }
    internal void Unregister(GameObject go) => objects.Remove(go);
    internal void QueueDestroy(EngineObject obj) { if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj); }

    internal int RootIndex(GameObject go)
    {
        int i = 0;
        foreach (GameObject o in objects)
        {
            if (o.transform.parent is not null || o.destroyed) continue;
            if (ReferenceEquals(o, go)) return i;
            i++;
        }
        return 0;
    }

    public GameObject? Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            string rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (GameObject o in objects)
            {
                if (o.destroyed || o.transform.parent is not null || o.name != rootName) continue;
                Transform? t = rest.Length == 0 ? o.transform : o.transform.Find(rest);
                if (t is not null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
            }
            return null;
        }
        foreach (GameObject o in objects)
            if (!o.destroyed && o.name == nameOrPath && (includeInactive || o.activeInHierarchy)) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject o in objects) if (!o.destroyed && o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) => objects.Where(o => !o.destroyed && o.tag == tag && o.activeInHierarchy).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (GameObject o in objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            T? c = o.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : Component =>
        objects.Where(o => !o.destroyed && (includeInactive || o.activeInHierarchy)).SelectMany(o => o.GetComponents<T>()).ToArray();

    /// <summary>All live components of a kind in creation order, active or not (renderers, cameras, canvases).</summary>
    public IEnumerable<T> AllComponents<T>() where T : Component
    {
        foreach (GameObject o in objects)
        {
            if (o.destroyed) continue;
            foreach (Component c in o.Components) if (c is T t && !c.destroyed) yield return t;
        }
    }

    // ---- component lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        if (deferredAwake is not null) { deferredAwake.Add(b); return; }
        if (b.gameObject.activeInHierarchy) AwakeAndEnable(b);
    }

    void AwakeAndEnable(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Call(b, static x => x.Awake());
        }
        if (!b.destroyed && b.enabled && !b.enabledCalled && b.gameObject.activeInHierarchy) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        if (!b.started && !pendingStart.Contains(b)) pendingStart.Add(b);
        Call(b, static x => x.OnEnable());
    }

    void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        Call(b, static x => x.OnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || !b.awoken || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.enabledCalled) Enable(b);
        else if (!b.enabled && b.enabledCalled) Disable(b);
    }

    internal List<(GameObject go, bool wasActive)> CaptureActivity(GameObject root)
    {
        var list = new List<(GameObject, bool)>();
        void Walk(GameObject g)
        {
            list.Add((g, g.activeInHierarchy));
            foreach (Transform child in g.transform.Children) Walk(child.gameObject);
        }
        Walk(root);
        return list;
    }

    internal void ApplyActivityChange(List<(GameObject go, bool wasActive)> before)
    {
        foreach (var (go, wasActive) in before)
        {
            if (go.destroyed) continue;
            bool now = go.activeInHierarchy;
            if (now == wasActive) continue;
            foreach (Component c in go.Components.ToArray())
            {
                if (c is not Behaviour b || b.destroyed) continue;
                if (now)
                {
                    if (deferredAwake is not null && !b.awoken) continue;
                    AwakeAndEnable(b);
                }
                else if (b.enabledCalled) Disable(b);
            }
            if (!now) Routines.StopAllOf(go);
        }
    }

    internal void DeactivateForDestroy(GameObject go)
    {
        foreach (Component c in go.Components)
            if (c is Behaviour b && b.enabledCalled) Disable(b);
        Routines.StopAllOf(go);
    }

    internal void CallDestroy(Behaviour b)
    {
        if (b.awoken) Call(b, static x => x.OnDestroy());
    }

    internal void BeforeComponentRemoved(Component c)
    {
        if (c is not Behaviour b) return;
        if (b.enabledCalled) Disable(b);
        CallDestroy(b);
    }

    internal void OnBehaviourTeardown(Behaviour b)
    {
        pendingStart.Remove(b);
        Routines.StopAll(b);
    }

    void Call(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- the frame ----

    /// <summary>Runs one frame that advances the clock by <paramref name="frameTime"/> seconds.</summary>
    public void Step(float frameTime)
    {
        current = this;
        Time.frameCount++;
        Input.BeginFrame();
        float unscaled = Math.Clamp(frameTime, 0f, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.unscaledTime += unscaled;
        Time.time += Time.deltaTime;
        Input.Sensors.Tick(unscaled);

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

        if (Renderer is not null)
        {
            try { Renderer.RenderFrame(this); }
            catch (Exception e) { Log.Exception(e); }
        }

        InEndOfFrame = true;
        Routines.ResumeEndOfFrame();
        InEndOfFrame = false;
        FlushDestroyQueue();
        Prefs.SaveIfDirty();
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        if (pendingLoadIndex >= 0) PerformPendingLoad();
        if ((Time.frameCount & 255) == 0) behaviours.RemoveAll(b => b.destroyed);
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

    void RunFixedSteps()
    {
        Time.fixedAccumulator += Time.deltaTime;
        int guard = 0;
        while (Time.fixedAccumulator >= Time.fixedDeltaTime - 1e-6f && guard++ < 1000)
        {
            float step = Time.fixedDeltaTime;
            Time.fixedTime += step;
            Time.inFixedStep = true;
            try { ForEachRunning(static b => b.FixedUpdate()); }
            finally { Time.inFixedStep = false; }
            Routines.ResumeAfterFixedStep();
            Time.fixedAccumulator -= step;
        }
        if (Time.fixedAccumulator < 0f) Time.fixedAccumulator = 0f;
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
            if (b.destroyed || !b.started || !b.enabledCalled) continue;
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
        foreach (Behaviour b in behaviours.ToArray())
            if (!b.destroyed && b.enabledCalled) Call(b, x => x.OnApplicationFocus(focused));
    }

    public void SetPause(bool paused)
    {
        foreach (Behaviour b in behaviours.ToArray())
            if (!b.destroyed && b.enabledCalled) Call(b, x => x.OnApplicationPause(paused));
    }

    /// <summary>Tells the components the app quits and writes the store; the world stays readable.</summary>
    public void Shutdown()
    {
        if (disposed) return;
        current = this;
        foreach (Behaviour b in behaviours.ToArray())
            if (!b.destroyed && b.enabledCalled) Call(b, static x => x.OnApplicationQuit());
        Prefs.Save();
    }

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
        Prefs.Dispose();
        Log.Dispose();
        if (ReferenceEquals(current, this)) current = null;
    }
}

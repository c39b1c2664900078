namespace Udoriz.Engine;

/// <summary>
/// Runs a world with no window: every frame advances the clock by the same fixed step, so
/// runs are deterministic. Without folders given, it works in a temporary folder that it
/// deletes when disposed.
/// </summary>
public sealed class HeadlessHost : IHost, IDisposable
{
    readonly TemporaryFolder? ownedFolder;

    public World World { get; }
    /// <summary>Every frame's step; the clock's frame cap is raised to fit it.</summary>
    public float FrameTime
    {
        get => frameTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a frame must advance the clock");
            frameTime = value;
            if (value > World.Time.maximumDeltaTime) World.Time.maximumDeltaTime = value;
        }
    }
    float frameTime;
    public bool HasWindow => false;

    public HeadlessHost(float frameTime = 1f / 60f, WorldOptions? options = null)
    {
        if (options is null)
        {
            ownedFolder = new TemporaryFolder("udoriz-headless-");
            options = ownedFolder.Options;
        }
        Directory.CreateDirectory(options.DataPath);
        World = new World(options) { Host = this };
        FrameTime = frameTime;
    }

    public SceneRegistry Scenes => World.Scenes;

    /// <summary>Loads the first scene at once, before any frame.</summary>
    public void Start(string sceneName)
    {
        World.MakeCurrent();
        if (!World.Scenes.Contains(sceneName)) throw new ArgumentException($"unknown scene \"{sceneName}\"");
        World.LoadNow(sceneName);
    }

    public void Step(int frames = 1)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Runs frames until this much engine time has passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        World.MakeCurrent();
        float end = World.Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (World.Time.unscaledTime >= end) return false;
            World.Step(FrameTime);
        }
        return true;
    }

    public void Dispose()
    {
        World.MakeCurrent();
        World.Dispose();
        ownedFolder?.Delete();
    }
}

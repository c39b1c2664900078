namespace Udoriz.Engine;

/// <summary>
/// When a world draws, and how long its loop may sleep between steps. Every step gathers what
/// a frame would show (<see cref="DrawList"/>) and sums it up in a digest: the cameras and where
/// they look, the renderers with their places, meshes, materials and the versions of their
/// textures, the UI's quads, the window's size. A frame is drawn only when the digest moved,
/// when something asked for one (<see cref="RequestDraw"/>: a screenshot, an expose of the
/// window), or always with <see cref="DrawEveryFrame"/>. So components never have to say that
/// they changed something: what the engine draws is what it compares. A change of the UI
/// alone (a slider following the playing time, a fade) is drawn at most every
/// <see cref="UIFrameInterval"/>: while a video plays it rides along with the next picture.
/// </summary>
public sealed class FrameSchedule : IDisposable
{
    bool requested;
    double wakeAt = double.PositiveInfinity;
    double drawnAt = double.NegativeInfinity;
    ulong lastScene, lastUi;
    bool haveDigest;

    /// <summary>Draws every step whether anything changed or not (for measurements that need it).</summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>
    /// The longest a loop sleeps when nothing is due: components that poll something in their
    /// updates (a worker's progress, a time of their own) see it within this much.
    /// </summary>
    public double IdleStep { get; set; } = 0.1;

    /// <summary>The shortest time between two frames drawn for a change of the UI alone.</summary>
    public double UIFrameInterval { get; set; } = 1.0 / 30.0;

    /// <summary>A change of the UI waits for its turn (<see cref="UIFrameInterval"/>): the loop must step by then.</summary>
    public bool UIPending { get; private set; }

    internal double UIDueAt => drawnAt + UIFrameInterval;

    /// <summary>Frames drawn so far (headless: frames that would have been drawn).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Whether the last step drew: something is changing, so the next step comes at the display rate.</summary>
    public bool DrewLastStep { get; private set; }

    /// <summary>Wakes the loop from any thread: a new picture, a worker's result.</summary>
    public WakeSignal Wake { get; } = new();

    /// <summary>
    /// Wakes the loop when the task ends, so a result its owner polls in an update is taken at
    /// once rather than at the next idle step.
    /// </summary>
    public TTask WakeWhenDone<TTask>(TTask task) where TTask : Task
    {
        task.ContinueWith(static (_, wake) => ((WakeSignal)wake!).Set(), Wake, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>The next step draws, whatever the digest says.</summary>
    public void RequestDraw() => requested = true;

    /// <summary>A step is wanted no later than this unscaled time (a scripted event, a component's own timer).</summary>
    public void WakeAt(double unscaledTime)
    {
        if (unscaledTime < wakeAt) wakeAt = unscaledTime;
    }

    internal double WakeTime => wakeAt;

    /// <summary>Whether this step draws; counts it when it does.</summary>
    internal bool Decide(ulong scene, ulong ui, bool backendWants, double now)
    {
        if (wakeAt <= now) wakeAt = double.PositiveInfinity;
        bool uiChanged = ui != lastUi;
        bool draw = DrawEveryFrame || requested || backendWants || !haveDigest || scene != lastScene
            || (uiChanged && now >= UIDueAt);
        requested = false;
        DrewLastStep = draw;
        UIPending = !draw && uiChanged;
        if (!draw) return false;
        lastScene = scene;
        lastUi = ui;
        haveDigest = true;
        drawnAt = now;
        FramesDrawn++;
        return true;
    }

    public void Dispose() => Wake.Dispose();
}

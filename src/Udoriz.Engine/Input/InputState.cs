namespace Udoriz.Engine;

/// <summary>
/// Keys and the primary pointer for one frame. Hosts queue events between frames; the frame
/// start turns them into held / pressed-this-frame / released-this-frame.
/// Pointer positions are in window pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)KeyCode.Mouse2 + 1;
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] down = new bool[KeyCount];
    readonly bool[] up = new bool[KeyCount];
    readonly bool[] waiting = new bool[KeyCount];
    readonly bool[] swallowed = new bool[KeyCount];
    readonly List<InputCapture> captures = new();
    bool capturedThisFrame, outsideAnyKeyDown, anySwallowed;
    readonly Queue<(KeyCode key, bool pressed)> keyQueue = new();
    readonly Queue<Vector2> moveQueue = new();
    readonly object gate = new();
    readonly List<(KeyCode, bool)> deferred = new();
    Vector2 pointer;
    float scroll, pendingScroll;

    public SensorFeed Sensors { get; } = new();

    /// <summary>
    /// The source that writes <see cref="Sensors"/> every frame. None leaves the feed to whoever
    /// sets it directly (tests of the head components do).
    /// </summary>
    public IAttitudeSource? AttitudeSource { get; set; }

    public InputState() => Sensors.Sample += SampleAttitude;

    void SampleAttitude(SensorFeed feed, float dt)
    {
        if (AttitudeSource?.Sample(this, dt) is Quaternion q) feed.SetAttitude(q);
    }

    public Vector3 mousePosition => pointer;
    public float mouseScrollDelta => scroll;
    public bool anyKeyDown { get; private set; }

    public void QueueKey(KeyCode key, bool pressed)
    {
        if (!Known(key)) return;
        lock (gate) keyQueue.Enqueue((key, pressed));
    }
    public void QueuePointerMove(Vector2 position) { lock (gate) moveQueue.Enqueue(position); }
    public void QueuePointerButton(int button, bool pressed, Vector2 position)
    {
        if (button is < 0 or > 2) return;
        lock (gate)
        {
            moveQueue.Enqueue(position);
            keyQueue.Enqueue((KeyCode.Mouse0 + button, pressed));
        }
    }
    public void QueueScroll(float delta) { lock (gate) pendingScroll += delta; }

    /// <summary>Characters typed (the keyboard's text, after its layout), read as <see cref="inputString"/> in the next frame.</summary>
    public void QueueText(string text) { lock (gate) pendingText.Append(text); }

    /// <summary>The characters typed since the last frame, in order; empty when none.</summary>
    public string inputString { get; private set; } = "";

    /// <summary>Files dropped on the window (full paths), read as <see cref="droppedFiles"/> in the next frame.</summary>
    public void QueueDroppedFiles(IEnumerable<string> paths) { lock (gate) pendingDrops.AddRange(paths); }

    /// <summary>The files dropped on the window since the last frame, in the order given; empty when none.</summary>
    public IReadOnlyList<string> droppedFiles { get; private set; } = Array.Empty<string>();

    readonly List<string> pendingDrops = new();

    readonly System.Text.StringBuilder pendingText = new();

    static bool Known(KeyCode key) => (int)key > 0 && (int)key < KeyCount;

    /// <summary>
    /// Whether input keeps the loop stepping at the display rate: a key or button held (a
    /// hold turns the head, a drag moves), or events queued for the next frame.
    /// </summary>
    internal bool Busy
    {
        get
        {
            foreach (bool h in held) if (h) return true;
            lock (gate) return keyQueue.Count > 0 || moveQueue.Count > 0 || pendingScroll != 0f || deferred.Count > 0 || pendingDrops.Count > 0;
        }
    }

    /// <summary>
    /// Applies queued events. A key changes at most once a frame: a press and release of the same
    /// key in one frame count as a press this frame and a release the next, and once one event of
    /// a key waits for the next frame, every later one of that key waits behind it, in order.
    /// </summary>
    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(waiting);
        anyKeyDown = false;
        lock (gate)
        {
            while (moveQueue.Count > 0) pointer = moveQueue.Dequeue();
            deferred.Clear();
            while (keyQueue.Count > 0)
            {
                var (key, pressed) = keyQueue.Dequeue();
                int k = (int)key;
                if (waiting[k] || (pressed ? up[k] : down[k]))
                {
                    waiting[k] = true;
                    deferred.Add((key, pressed));
                    continue;
                }
                if (pressed)
                {
                    if (!held[k]) { down[k] = true; anyKeyDown = true; }
                    held[k] = true;
                }
                else
                {
                    if (held[k]) up[k] = true;
                    held[k] = false;
                }
            }
            foreach (var e in deferred) keyQueue.Enqueue(e);
            scroll = pendingScroll;
            pendingScroll = 0f;
            inputString = pendingText.Length == 0 ? "" : pendingText.ToString();
            pendingText.Clear();
            droppedFiles = pendingDrops.Count == 0 ? Array.Empty<string>() : pendingDrops.ToArray();
            pendingDrops.Clear();
        }
        captures.RemoveAll(static c => c.Root.IsDestroyed);
        capturedThisFrame = captures.Count > 0;
        outsideAnyKeyDown = anySwallowed = false;
        for (int k = 0; k < KeyCount; k++)
        {
            if (capturedThisFrame) swallowed[k] |= held[k] || up[k];
            // A press now follows a release the outside never saw, so it is the outside's again.
            else if (swallowed[k] && (down[k] || (!held[k] && !up[k]))) swallowed[k] = false;
            anySwallowed |= swallowed[k];
            if (down[k] && !HiddenOutside(k)) outsideAnyKeyDown = true;
        }
    }

    // ---- captures ----

    /// <summary>
    /// An overlay the user must answer first (a consent dialog, a full-screen card) takes the keys,
    /// mouse buttons and scroll from everything outside <paramref name="root"/> until the capture is
    /// disposed or the root destroyed. Outside readers see nothing pressed for the rest of the frame
    /// it ends in, and a key pressed meanwhile stays hidden from them until it has been released,
    /// so the key that closes an overlay never also acts on the scene under it.
    /// </summary>
    public InputCapture Capture(GameObject root)
    {
        var capture = new InputCapture(this, root);
        captures.Add(capture);
        capturedThisFrame = true;
        outsideAnyKeyDown = false;
        for (int k = 0; k < KeyCount; k++)
        {
            swallowed[k] |= held[k] || up[k];
            anySwallowed |= swallowed[k];
        }
        return capture;
    }

    internal void Release(InputCapture capture) => captures.Remove(capture);

    /// <summary>The root of the newest live capture, or null.</summary>
    public GameObject? CaptureRoot
    {
        get
        {
            for (int i = captures.Count - 1; i >= 0; i--)
                if (!captures[i].Root.IsDestroyed) return captures[i].Root;
            return null;
        }
    }

    bool HiddenOutside(int k) => capturedThisFrame || swallowed[k];

    /// <summary>
    /// The input as <paramref name="reader"/> may see it: all of it under the newest capture's root
    /// or while nothing captures, otherwise what the captures leave (no keys, buttons or scroll).
    /// </summary>
    public InputView ViewFor(GameObject? reader)
    {
        if (!capturedThisFrame && !anySwallowed) return new InputView(this, true);
        GameObject? root = CaptureRoot;
        for (Transform? t = reader?.transform; t is not null && root is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, root)) return new InputView(this, true);
        return new InputView(this, false);
    }

    /// <summary>What the scene's components read through <see cref="Input"/>: they are outside every capture.</summary>
    public InputView Outside => new(this, !capturedThisFrame && !anySwallowed);

    internal bool OutsideKey(KeyCode key, bool[] table) => Known(key) && table[(int)key] && !HiddenOutside((int)key);
    internal bool OutsideAnyKeyDown => outsideAnyKeyDown;
    internal bool CapturedThisFrame => capturedThisFrame;
    internal bool[] HeldTable => held;
    internal bool[] DownTable => down;
    internal bool[] UpTable => up;

    public bool GetKey(KeyCode key) => Known(key) && held[(int)key];
    public bool GetKeyDown(KeyCode key) => Known(key) && down[(int)key];
    public bool GetKeyUp(KeyCode key) => Known(key) && up[(int)key];
    public bool GetMouseButton(int button) => button is >= 0 and <= 2 && held[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && down[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && up[(int)KeyCode.Mouse0 + button];
}

/// <summary>A hold on the input taken by <see cref="InputState.Capture"/>; disposing it lets go.</summary>
public sealed class InputCapture : IDisposable
{
    readonly InputState input;
    public GameObject Root { get; }

    internal InputCapture(InputState input, GameObject root)
    {
        this.input = input;
        Root = root;
    }

    public void Dispose() => input.Release(this);
}

/// <summary>The keys, buttons and scroll as one reader may see them (see <see cref="InputState.ViewFor"/>).</summary>
public readonly struct InputView
{
    readonly InputState state;
    readonly bool all;

    internal InputView(InputState state, bool all)
    {
        this.state = state;
        this.all = all;
    }

    public bool GetKey(KeyCode key) => all ? state.GetKey(key) : state.OutsideKey(key, state.HeldTable);
    public bool GetKeyDown(KeyCode key) => all ? state.GetKeyDown(key) : state.OutsideKey(key, state.DownTable);
    public bool GetKeyUp(KeyCode key) => all ? state.GetKeyUp(key) : state.OutsideKey(key, state.UpTable);
    public bool GetMouseButton(int button) => button is >= 0 and <= 2 && GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && GetKeyUp(KeyCode.Mouse0 + button);
    public Vector3 mousePosition => state.mousePosition;
    public float mouseScrollDelta => all || !state.CapturedThisFrame ? state.mouseScrollDelta : 0f;
    public bool anyKeyDown => all ? state.anyKeyDown : state.OutsideAnyKeyDown;
}

/// <summary>Gyroscope as the phone engine exposed it.</summary>
public sealed class Gyroscope
{
    internal Gyroscope() { }
    static SensorFeed F => World.Current.Input.Sensors;
    public bool enabled { get => F.gyroEnabled; set => F.gyroEnabled = value; }
    public Quaternion attitude => F.attitude;
    public Vector3 rotationRate => F.rotationRate;
    public Vector3 rotationRateUnbiased => F.rotationRate;
}

public sealed class Compass
{
    internal Compass() { }
    static SensorFeed F => World.Current.Input.Sensors;
    public bool enabled { get => F.compassEnabled; set => F.compassEnabled = value; }
    public float trueHeading => F.compassHeading;
    public float magneticHeading => F.compassHeading;
}

/// <summary>The scene's view of the input: while an overlay captures it, no keys, buttons or scroll.</summary>
public static class Input
{
    static InputState I => World.Current.Input;
    static InputView V => World.Current.Input.Outside;
    public static bool GetKey(KeyCode key) => V.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => V.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => V.GetKeyUp(key);
    public static bool GetMouseButton(int button) => V.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => V.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => V.GetMouseButtonUp(button);
    public static Vector3 mousePosition => I.mousePosition;
    public static float mouseScrollDelta => V.mouseScrollDelta;
    public static bool anyKeyDown => V.anyKeyDown;
    public static string inputString => I.inputString;
    public static IReadOnlyList<string> droppedFiles => I.droppedFiles;
    public static Gyroscope gyro { get; } = new();
    public static Compass compass { get; } = new();
    public static Vector3 acceleration => I.Sensors.acceleration;
}

public static class SystemInfo
{
    public static bool supportsGyroscope => World.Current.Input.Sensors.HasGyroscope;
    public static bool supportsAccelerometer => World.Current.Input.Sensors.HasAccelerometer;
    /// <summary>Image effects need a renderer: a run without a window has none.</summary>
    public static bool supportsImageEffects => World.CurrentOrNull?.Renderer is not null;
    public static string deviceModel => "Desktop";
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    /// <summary>The widest and tallest texture the GPU takes, as the renderer found it; without a window, where the engine's pictures stop.</summary>
    public static int maxTextureSize { get; internal set; } = ImageConversion.MaxSide;
}

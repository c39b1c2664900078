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

    static bool Known(KeyCode key) => (int)key > 0 && (int)key < KeyCount;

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
        }
    }

    public bool GetKey(KeyCode key) => Known(key) && held[(int)key];
    public bool GetKeyDown(KeyCode key) => Known(key) && down[(int)key];
    public bool GetKeyUp(KeyCode key) => Known(key) && up[(int)key];
    public bool GetMouseButton(int button) => button is >= 0 and <= 2 && held[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && down[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && up[(int)KeyCode.Mouse0 + button];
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

public static class Input
{
    static InputState I => World.Current.Input;
    public static bool GetKey(KeyCode key) => I.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(key);
    public static bool GetMouseButton(int button) => I.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);
    public static Vector3 mousePosition => I.mousePosition;
    public static float mouseScrollDelta => I.mouseScrollDelta;
    public static bool anyKeyDown => I.anyKeyDown;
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
}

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
    readonly Queue<(KeyCode key, bool pressed)> keyQueue = new();
    readonly Queue<Vector2> moveQueue = new();
    readonly object gate = new();
    readonly List<(KeyCode, bool)> deferred = new();
    Vector2 pointer;
    float scroll, pendingScroll;

    public SensorFeed Sensors { get; } = new();

    public Vector3 mousePosition => pointer;
    public float mouseScrollDelta => scroll;
    public bool anyKeyDown { get; private set; }

    public void QueueKey(KeyCode key, bool pressed) { lock (gate) keyQueue.Enqueue((key, pressed)); }
    public void QueuePointerMove(Vector2 position) { lock (gate) moveQueue.Enqueue(position); }
    public void QueuePointerButton(int button, bool pressed, Vector2 position)
    {
        lock (gate)
        {
            moveQueue.Enqueue(position);
            keyQueue.Enqueue((KeyCode.Mouse0 + Math.Clamp(button, 0, 2), pressed));
        }
    }
    public void QueueScroll(float delta) { lock (gate) pendingScroll += delta; }

    /// <summary>
    /// Applies queued events. A press and release of the same key in one frame still count as
    /// a press this frame; the release is kept for the next frame so both are seen.
    /// </summary>
    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        anyKeyDown = false;
        lock (gate)
        {
            while (moveQueue.Count > 0) pointer = moveQueue.Dequeue();
            deferred.Clear();
            while (keyQueue.Count > 0)
            {
                var (key, pressed) = keyQueue.Dequeue();
                int k = (int)key;
                if (pressed)
                {
                    if (up[k]) { deferred.Add((key, true)); continue; }
                    if (!held[k]) { down[k] = true; anyKeyDown = true; }
                    held[k] = true;
                }
                else
                {
                    if (down[k]) { deferred.Add((key, false)); continue; }
                    if (held[k]) up[k] = true;
                    held[k] = false;
                }
            }
            foreach (var e in deferred) keyQueue.Enqueue(e);
            scroll = pendingScroll;
            pendingScroll = 0f;
        }
    }

    public bool GetKey(KeyCode key) => held[(int)key];
    public bool GetKeyDown(KeyCode key) => down[(int)key];
    public bool GetKeyUp(KeyCode key) => up[(int)key];
    public bool GetMouseButton(int button) => held[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonDown(int button) => down[(int)KeyCode.Mouse0 + button];
    public bool GetMouseButtonUp(int button) => up[(int)KeyCode.Mouse0 + button];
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
    public static string deviceModel => "Desktop";
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}

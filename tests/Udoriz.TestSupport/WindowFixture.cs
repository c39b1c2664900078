using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib = Raylib_cs.Raylib;

using Udoriz.Engine;
using Material = Udoriz.Engine.Material;
using Mesh = Udoriz.Engine.Mesh;
using Texture2D = Udoriz.Engine.Texture2D;
using Color = Udoriz.Engine.Color;

namespace Udoriz.TestSupport;

/// <summary>
/// One real window for all window tests (raylib allows one per process). GL needs every call on
/// the thread that made the context, so the window lives on a thread of its own and tests hand
/// their bodies to it.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640, Height = 360;

    readonly BlockingCollection<Action> work = new();
    readonly Thread? thread;
    RaylibHost? host;
    Exception? openError;

    public WindowFixture()
    {
        if (!RaylibHost.DisplayAvailable) return;
        thread = new Thread(Loop) { IsBackground = true, Name = "window tests" };
        thread.Start();
        Run(() =>
        {
            try
            {
                // Tests step frame by frame: each at once, with no wait for a display refresh or a due time.
                host = new RaylibHost(window: new RaylibWindowOptions { Width = Width, Height = Height, Title = "Udoriz tests" }) { SleepWhenIdle = false, HearsExposes = false };
                host.World.Application.targetFrameRate = 1000;
            }
            catch (Exception e) { openError = e; }
        });
    }

    void Loop()
    {
        foreach (Action a in work.GetConsumingEnumerable()) a();
    }

    /// <summary>Skips the test without a display; fails it if the window would not open.</summary>
    public RaylibHost RequireWindow()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, "no display: DISPLAY and WAYLAND_DISPLAY are unset");
        if (openError is not null) throw new InvalidOperationException("the test window did not open", openError);
        return host!;
    }

    /// <summary>Runs the body on the window's thread in a fresh, empty scene.</summary>
    public void Run(Action<TestScene> body)
    {
        RaylibHost h = RequireWindow();
        Run(() =>
        {
            var scene = new TestScene(h);
            try { body(scene); }
            finally { scene.Clear(); }
        });
    }

    void Run(Action action)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { action(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        if (host is not null) Run(() => host.Dispose());
        work.CompleteAdding();
    }
}

/// <summary>Builds a scene in the test window and reads back what it showed.</summary>
public sealed class TestScene
{
    readonly RaylibHost host;
    int shots;

    public TestScene(RaylibHost host)
    {
        this.host = host;
        host.World.MakeCurrent();
    }

    public World World => host.World;
    public RaylibRenderer Renderer => host.Renderer;
    public RaylibHost Host => host;

    /// <summary>Frames until one steps without drawing: the window shows a still frame.</summary>
    public void Settle(int limit = 20)
    {
        for (int i = 0; i < limit; i++)
        {
            int drawn = host.World.Frames.FramesDrawn;
            host.RunFrame();
            if (host.World.Frames.FramesDrawn == drawn) return;
        }
        throw new InvalidOperationException($"the frame kept changing for {limit} frames");
    }

    /// <summary>Frames drawn over the next <paramref name="frames"/> steps.</summary>
    public int DrawsOver(int frames)
    {
        int drawn = host.World.Frames.FramesDrawn;
        Frames(frames);
        return host.World.Frames.FramesDrawn - drawn;
    }

    public Camera Camera(Rect rect, int cullingMask = -1, Vector3? position = null, Vector3? euler = null, float fov = 60f)
    {
        var go = new GameObject("Camera");
        go.transform.position = position ?? Vector3.zero;
        go.transform.eulerAngles = euler ?? Vector3.zero;
        Camera c = go.AddComponent<Camera>();
        c.rect = rect;
        c.cullingMask = cullingMask;
        c.fieldOfView = fov;
        c.backgroundColor = Color.black;
        return c;
    }

    /// <summary>A quad exactly filling the view of a camera at the origin looking along +z, one unit away.</summary>
    public MeshRenderer ViewFillingQuad(Camera camera, Material material, int layer = 0)
    {
        float height = 2f * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        return MeshObject(Meshes.Quad(height * camera.aspect, height), material, new Vector3(0f, 0f, 1f), layer);
    }

    public MeshRenderer MeshObject(Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var go = new GameObject(mesh.name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().mesh = mesh;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    public static Material Material(string shader, Texture? texture = null) =>
        new(Shader.Find(shader) ?? throw new ArgumentException(shader)) { mainTexture = texture };

    /// <summary>A picture of coloured columns, left to right, sampled without blending.</summary>
    public static Texture2D Columns(params Color32[] columns) => Picture(columns.Length, 1, (x, _) => columns[x]);

    /// <summary>A picture from a function of (x, y), y counted from the bottom row.</summary>
    public static Texture2D Picture(int width, int height, Func<int, int, Color32> pixel)
    {
        var t = new Texture2D(width, height) { filterMode = FilterMode.Point };
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) pixels[y * width + x] = pixel(x, y);
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>Draws a few frames, saves one as a PNG and reads it back.</summary>
    public Shot Shoot(int frames = 3)
    {
        for (int i = 0; i < frames - 1; i++) host.RunFrame();
        string path = Path.Combine(World.Application.persistentDataPath, "shots", $"shot{++shots}.png");
        host.RequestScreenshot(path);
        host.RunFrame();
        Assert.True(File.Exists(path), "the screenshot was not written");
        return Shot.Load(path);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    /// <summary>
    /// Draws frames, resting <paramref name="pause"/> after each (for work off the main thread),
    /// until the condition holds or <paramref name="limit"/> has passed; whether it holds.
    /// </summary>
    public bool FramesUntil(Func<bool> condition, TimeSpan limit, TimeSpan pause = default)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= limit) return false;
            host.RunFrame();
            if (pause > TimeSpan.Zero) Thread.Sleep(pause);
        }
        return true;
    }

    public void Clear()
    {
        World.MakeCurrent();
        foreach (GameObject go in World.Objects.ToArray())
            if (!go.IsDestroyed && go.transform.parent is null) EngineObject.DestroyImmediate(go);
    }
}

/// <summary>A saved frame's pixels, addressed by fractions of the window from its bottom left.</summary>
public sealed class Shot
{
    readonly Color32[] pixels;
    public int Width { get; }
    public int Height { get; }

    Shot(int width, int height, Color32[] pixels) { Width = width; Height = height; this.pixels = pixels; }

    public static unsafe Shot Load(string path)
    {
        Raylib_cs.Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, "the screenshot could not be read");
        try
        {
            var pixels = new Color32[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
                    // The file is top-down; keep rows bottom-up like everything else here.
                    pixels[(image.Height - 1 - y) * image.Width + x] = new Color32(c.R, c.G, c.B, c.A);
                }
            return new Shot(image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public Color32 At(float fx, float fy)
    {
        int x = System.Math.Clamp((int)(fx * Width), 0, Width - 1), y = System.Math.Clamp((int)(fy * Height), 0, Height - 1);
        return pixels[y * Width + x];
    }
}

public static class Pixels
{
    public static Color32 Rgb(byte r, byte g, byte b) => new(r, g, b, 255);
    public static readonly Color32 Red = Rgb(255, 0, 0), Green = Rgb(0, 255, 0), Blue = Rgb(0, 0, 255), White = Rgb(255, 255, 255), Black = Rgb(0, 0, 0);

    public static void Near(Color32 expected, Color32 actual, int tolerance = 3, string where = "")
    {
        bool ok = System.Math.Abs(expected.r - actual.r) <= tolerance && System.Math.Abs(expected.g - actual.g) <= tolerance && System.Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"{where} expected ({expected.r}, {expected.g}, {expected.b}), saw ({actual.r}, {actual.g}, {actual.b})");
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>How the window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Udoriz";
    public bool VSync { get; init; }
    /// <summary>4× multisampling. Off unless asked: nothing drawn needs it, and on a software renderer it multiplies the cost of every pixel.</summary>
    public bool Msaa { get; init; }
    /// <summary>Opens the window hidden (drawing and screenshots still work).</summary>
    public bool Hidden { get; init; }
}

/// <summary>
/// Runs a world in a real window: raylib's input goes into the world's input, the window's
/// size into its screen, and the frames the world draws are drawn by a
/// <see cref="RaylibRenderer"/> and shown. Steps come at most at the target frame rate; while
/// nothing is due (<see cref="World.IdleSeconds"/>) the loop sleeps until input, a wake, an
/// expose of the window or the next due time. Raylib has one window per process, so only one
/// host can be open at a time. Without folders given it works in a temporary folder that it
/// deletes when disposed.
/// </summary>
public sealed unsafe class RaylibHost : IHost, IDisposable
{
    static RaylibHost? open;
    static EngineLog? traceSink;

    readonly TemporaryFolder? ownedFolder;
    readonly WindowEvents? events;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    bool wasMinimized, disposed;
    // When the last step started and ended, and how long the world said it may then sleep (seconds of the clock).
    double stepStarted = -1, stepEnded, idleAfter;
    Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <summary>The longest a loop without an event source for the window sleeps before it steps and looks at input again.</summary>
    const double BlindSleep = 1.0 / 60.0;

    public World World { get; }
    public RaylibRenderer Renderer { get; }
    public bool HasWindow => true;
    /// <summary>When set, every frame advances the clock by exactly this much, whatever the real frame time (and never sleeps while idle).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>
    /// Whether <see cref="RunFrame"/> sleeps until the world's next step is due. Off, it only
    /// keeps to the target frame rate: tests that step frame by frame want each step at once.
    /// </summary>
    public bool SleepWhenIdle { get; set; } = true;

    /// <summary>
    /// An expose of the window draws the frame again. Off, exposes are heard and dropped: tests
    /// that count draws share one display with other programs' windows.
    /// </summary>
    public bool HearsExposes { get; set; } = true;

    /// <summary>Whether a window can be opened at all: an X11 or Wayland display is set.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibHost(WorldOptions? options = null, RaylibWindowOptions? window = null)
    {
        if (open is not null) throw new InvalidOperationException("a window is already open in this process");
        if (!DisplayAvailable) throw new InvalidOperationException("no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)");
        window ??= new RaylibWindowOptions();
        // The fonts are rasterised while the window opens.
        Font.Preload();
        if (options is null)
        {
            ownedFolder = new TemporaryFolder("udoriz-window-");
            options = ownedFolder.Options;
        }
        World? world = null;
        bool windowOpen = false;
        try
        {
            Directory.CreateDirectory(options.DataPath);
            World = world = new World(options) { Host = this };
            traceSink = world.Log;
            RaylibTrace.KeepWarningsOnly();
            Raylib.SetTraceLogCallback(&OnTraceLog);
            OpenWindow(window);
            windowOpen = Raylib.IsWindowReady();
            if (!windowOpen) throw new InvalidOperationException("the window did not open; see the log");
            // Escape is the app's Back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            world.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            world.Screen.dpi = 96f * Raylib.GetWindowScaleDPI().X;
            world.Screen.title = shownTitle = window.Title;
            Renderer = new RaylibRenderer();
            world.Renderer = Renderer;
            world.Clipboard.Backend = new RaylibClipboard();
            events = WindowEvents.Open(world.Log);
            open = this;
        }
        catch
        {
            // Nothing of a host that failed to open may outlive it: window, world, log sink, folder.
            try { world?.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"udoriz: closing the failed window's world: {e.Message}"); }
            if (windowOpen) Raylib.CloseWindow();
            traceSink = null;
            ownedFolder?.Delete();
            throw;
        }
    }

    static void OpenWindow(RaylibWindowOptions window)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (window.VSync) flags |= ConfigFlags.VSyncHint;
        if (window.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(window.Msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(window.Width, window.Height, window.Title);
        if (Raylib.IsWindowReady() || !window.Msaa) return;
        // Some displays have no multisampled configuration: open without it.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(window.Width, window.Height, window.Title);
    }

    /// <summary>Saves the next frame as a PNG (see <see cref="RaylibRenderer.RequestScreenshot"/>); that step draws.</summary>
    public void RequestScreenshot(string pngPath, int superSize = 1) => Renderer.RequestScreenshot(pngPath, superSize);

    /// <summary>How long the last <see cref="RunFrame"/> worked, its wait for the step left out: the window's own hitch.</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>
    /// Waits until the next step is due, then runs it and shows its frame when it drew one;
    /// false once the window should close or the app asked to quit.
    /// </summary>
    public bool RunFrame()
    {
        if (disposed) return false;
        World.MakeCurrent();
        if (ShouldStop()) return false;
        WaitForStep();
        double busyFrom = clock.Elapsed.TotalSeconds;
        Raylib.PollInputEvents();
        if (events?.TakeExposed() == true && HearsExposes) World.Frames.RequestDraw();
        FeedInput();
        FollowWindow();
        double now = clock.Elapsed.TotalSeconds;
        float frameTime = FixedFrameTime ?? (float)(stepStarted < 0 ? 0 : now - stepStarted);
        stepStarted = now;
        int drawn = Renderer.FramesDrawn;
        World.Frames.Wake.Clear();
        World.Step(frameTime);
        if (Renderer.FramesDrawn != drawn)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        idleAfter = SleepWhenIdle && FixedFrameTime is null ? World.IdleSeconds() : 0;
        stepEnded = clock.Elapsed.TotalSeconds;
        LastStepSeconds = stepEnded - busyFrom;
        return !ShouldStop();
    }

    /// <summary>
    /// No sooner than a frame period after the last step started; while the world is idle, on
    /// until its next due time unless input, a wake or an expose comes first.
    /// </summary>
    void WaitForStep()
    {
        if (stepStarted < 0) return;
        int fps = World.Application.targetFrameRate > 0 ? World.Application.targetFrameRate : 60;
        double earliest = stepStarted + 1.0 / fps;
        double deadline = Math.Max(earliest, stepEnded + idleAfter);
        double now = clock.Elapsed.TotalSeconds;
        if (now < earliest)
        {
            WakeSignal.Poll(Span<WakeSignal.PollFd>.Empty, TimeSpan.FromSeconds(earliest - now));
            now = clock.Elapsed.TotalSeconds;
        }
        if (now >= deadline) return;
        TimeSpan rest = TimeSpan.FromSeconds(deadline - now);
        if (events is not null) events.Wait(rest, World.Frames.Wake);
        else World.Frames.Wake.Wait(TimeSpan.FromSeconds(Math.Min(deadline - now, BlindSleep)));
    }

    /// <summary>The window's X id, 0 where its events are not heard (no X display).</summary>
    public ulong XWindow => events?.Window ?? 0;

    bool ShouldStop() => Raylib.WindowShouldClose() || World.Application.QuitRequested;

    void FeedInput()
    {
        InputState input = World.Input;
        foreach (var (key, rk) in RaylibKeys.Keyboard)
        {
            if (Raylib.IsKeyPressed(rk)) input.QueueKey(key, true);
            if (Raylib.IsKeyReleased(rk)) input.QueueKey(key, false);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) input.QueueText(char.ConvertFromUtf32(c));

        Vector2 pointer = PointerPosition();
        if (pointer != lastPointer) { input.QueuePointerMove(pointer); lastPointer = pointer; }
        for (int b = 0; b < 3; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) input.QueuePointerButton(b, true, pointer);
            if (Raylib.IsMouseButtonReleased((MouseButton)b)) input.QueuePointerButton(b, false, pointer);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.QueueScroll(wheel);
        if (Raylib.IsFileDropped()) input.QueueDroppedFiles(DroppedFiles());

        // A minimised window is the desktop's "app in the background": it loses the focus and
        // pauses. Typing in another window beside a visible one is not leaving the app, so the
        // keyboard focus alone changes nothing (a video keeps playing while you work elsewhere).
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            World.SetFocus(!minimized);
            World.SetPause(minimized);
        }
    }

    static List<string> DroppedFiles()
    {
        FilePathList list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (int i = 0; i < list.Count; i++)
                if (list.Paths[i] is not null) paths.Add(new string((sbyte*)list.Paths[i]));
            return paths;
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    static Vector2 PointerPosition() => ToEnginePointer(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
        Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Raylib gives the mouse in window units from the top-left corner; the engine wants the
    /// centre of the pixel under it, in drawn pixels from the bottom-left (more than one per unit on HiDPI screens).
    /// </summary>
    internal static Vector2 ToEnginePointer(System.Numerics.Vector2 mouse, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        (float sx, float sy) = PixelsPerUnit(screenWidth, screenHeight, renderWidth, renderHeight);
        return new Vector2((mouse.X + 0.5f) * sx, renderHeight - (mouse.Y + 0.5f) * sy);
    }

    /// <summary>The window size, in window units, that holds a drawn size in pixels.</summary>
    internal static (int width, int height) ToWindowSize(int pixelWidth, int pixelHeight, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        (float sx, float sy) = PixelsPerUnit(screenWidth, screenHeight, renderWidth, renderHeight);
        return ((int)MathF.Round(pixelWidth / sx), (int)MathF.Round(pixelHeight / sy));
    }

    /// <summary>The smallest window a resolution request may ask for, in window units.</summary>
    public const int MinimumWindowWidth = 640, MinimumWindowHeight = 360;

    /// <summary>
    /// A requested window size kept usable, at its own shape: shrunk to fit the monitor (when its
    /// size is known) and grown to the minimum, so a request a few pixels wide never makes a
    /// window too small to use or to find.
    /// </summary>
    internal static (int width, int height) FitWindow(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float scale = 1f;
        if (monitorWidth > 0 && monitorHeight > 0) scale = MathF.Min(1f, MathF.Min((float)monitorWidth / width, (float)monitorHeight / height));
        scale = MathF.Max(scale, MathF.Max((float)MinimumWindowWidth / width, (float)MinimumWindowHeight / height));
        return scale == 1f ? (width, height) : ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
    }

    static (float x, float y) PixelsPerUnit(int screenWidth, int screenHeight, int renderWidth, int renderHeight) =>
        (screenWidth > 0 && renderWidth > 0 ? (float)renderWidth / screenWidth : 1f,
         screenHeight > 0 && renderHeight > 0 ? (float)renderHeight / screenHeight : 1f);

    void FollowWindow()
    {
        ScreenState screen = World.Screen;
        if (screen.RequestedResolution is var (w, h, full))
        {
            screen.RequestedResolution = null;
            if (full != IsFullScreen) ToggleFullScreen();
            if (!full && w > 0 && h > 0)
            {
                // Resolutions are asked in drawn pixels, as Screen.width reads them.
                (int ww, int wh) = ToWindowSize(w, h, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                int monitor = Raylib.GetCurrentMonitor();
                (ww, wh) = FitWindow(ww, wh, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.SetWindowSize(ww, wh);
            }
        }
        screen.fullScreen = IsFullScreen;
        screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (screen.title != shownTitle)
        {
            shownTitle = screen.title;
            Raylib.SetWindowTitle(shownTitle);
        }
    }

    string shownTitle = "";

    static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Borderless on the whole monitor: the desktop's resolution stays as it is.
    void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        World.Screen.fullScreen = IsFullScreen;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            EngineLog? log = traceSink;
            if (log is null) return;
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) log.Error(message);
            else log.Warning(message);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback.
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            World.MakeCurrent();
            events?.Dispose();
            World.Renderer = null;
            World.Clipboard.Backend = null;
            World.Dispose();
        }
        finally
        {
            try { Renderer.Dispose(); }
            finally
            {
                Raylib.CloseWindow();
                traceSink = null;
                open = null;
                ownedFolder?.Delete();
            }
        }
    }
}

/// <summary>The window's clipboard (X11 or Wayland through raylib); only while the window is open.</summary>
sealed class RaylibClipboard : IClipboardBackend
{
    public string? Get()
    {
        if (!Raylib.IsWindowReady()) return null;
        string? text = Raylib.GetClipboardText_();
        // An empty answer is also what raylib gives when no program owns the clipboard.
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void Set(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}

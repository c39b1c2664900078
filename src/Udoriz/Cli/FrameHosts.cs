using Udoriz.Engine;

namespace Udoriz.Cli;

/// <summary>The loop the command line drives, with or without a window.</summary>
public interface IFrameHost : IDisposable
{
    World World { get; }
    bool HasWindow { get; }
    /// <summary>Runs one frame; false once the window was closed.</summary>
    bool RunFrame();
    void RequestScreenshot(string path);
}

/// <summary>
/// No window. With a fixed step it runs as fast as it can; otherwise it keeps real time and,
/// like the window, sleeps while nothing is due (a wake cuts the sleep short).
/// </summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    readonly HeadlessHost host;
    readonly bool realTime;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    double last, idleUntil;

    public HeadlessFrameHost(WorldOptions options, float? fixedDt)
    {
        host = new HeadlessHost(fixedDt ?? 1f / 60f, options);
        realTime = fixedDt is null;
    }

    public World World => host.World;
    public bool HasWindow => false;

    public bool RunFrame()
    {
        if (realTime)
        {
            int fps = World.Application.targetFrameRate > 0 ? World.Application.targetFrameRate : 60;
            double due = last + 1.0 / fps;
            double now = clock.Elapsed.TotalSeconds;
            if (now < due) Thread.Sleep(TimeSpan.FromSeconds(due - now));
            now = clock.Elapsed.TotalSeconds;
            if (now < idleUntil) World.Frames.Wake.Wait(TimeSpan.FromSeconds(idleUntil - now));
            now = clock.Elapsed.TotalSeconds;
            // The host's frame must advance the clock.
            host.FrameTime = (float)Math.Max(now - last, 1e-6);
            last = now;
        }
        World.Frames.Wake.Clear();
        host.Step();
        if (realTime) idleUntil = clock.Elapsed.TotalSeconds + World.IdleSeconds();
        return true;
    }

    public void RequestScreenshot(string path) => World.Log.Info($"screenshot {path} not taken: no window");

    public void Dispose() => host.Dispose();
}

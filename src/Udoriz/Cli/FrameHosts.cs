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

/// <summary>No window. With a fixed step it runs as fast as it can; otherwise it keeps real time.</summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    readonly HeadlessHost host;
    readonly bool realTime;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    double last;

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
            host.FrameTime = (float)Math.Max(now - last, 0.0);
            last = now;
        }
        host.Step();
        return true;
    }

    public void RequestScreenshot(string path) => World.Log.Info($"screenshot {path} not taken: no window");

    public void Dispose() => host.Dispose();
}

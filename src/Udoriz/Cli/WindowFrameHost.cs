using Udoriz.Engine;

namespace Udoriz.Cli;

/// <summary>A real window. With a fixed step every frame advances that much, still paced to the frame rate.</summary>
public sealed class WindowFrameHost : IFrameHost
{
    readonly RaylibHost host;

    WindowFrameHost(RaylibHost host) => this.host = host;

    /// <summary>Opens the window; a machine without a display gets a clear reason.</summary>
    public static WindowFrameHost Create(WorldOptions options, float? fixedDt, bool multisampling = false)
    {
        if (!RaylibHost.DisplayAvailable)
            throw new StartupException("no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run");
        try
        {
            var host = new RaylibHost(options, new RaylibWindowOptions { Msaa = multisampling }) { FixedFrameTime = fixedDt };
            // A fixed step longer than the frame cap still advances exactly that much.
            if (fixedDt > host.World.Time.maximumDeltaTime) host.World.Time.maximumDeltaTime = fixedDt.Value;
            return new WindowFrameHost(host);
        }
        catch (InvalidOperationException e)
        {
            throw new StartupException("cannot open a window: " + e.Message);
        }
    }

    public World World => host.World;
    public bool HasWindow => true;
    public bool RunFrame() => host.RunFrame();
    public void RequestScreenshot(string path) => host.RequestScreenshot(path);
    public void Dispose() => host.Dispose();
}

/// <summary>The app could not start on this machine; the message says why, in one line.</summary>
public sealed class StartupException(string message) : Exception(message);

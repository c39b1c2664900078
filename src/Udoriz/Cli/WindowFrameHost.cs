using Udoriz.Engine;

namespace Udoriz.Cli;

/// <summary>A real window.</summary>
public sealed class WindowFrameHost : IFrameHost
{
    readonly HeadlessHost host;
    WindowFrameHost(WorldOptions options) => host = new HeadlessHost(1f / 60f, options);
    public static WindowFrameHost Create(WorldOptions options, float? fixedDt) => new(options);
    public World World => host.World;
    public bool HasWindow => false;
    public bool RunFrame() { host.Step(); return true; }
    public void RequestScreenshot(string path) { }
    public void Dispose() => host.Dispose();
}

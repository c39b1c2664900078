using Udoriz.Engine;

namespace Udoriz.Platform.Launcher;

/// <summary>
/// The launcher helper: how the app was started and what the device has. Method names are the
/// ones the callers use. What it remembers is per world (<see cref="LaunchState"/>).
/// </summary>
public static class Launcher
{
    /// <summary>The URI the app was started with or last handed, or null.</summary>
    public static string? getLauncherURL() => LaunchState.Current.Url;

    /// <summary>True when this start, or the latest hand-over, came from another program.</summary>
    public static bool IsLauncher() => LaunchState.Current.Url is not null;

    /// <summary>The path or "http:" address of the last "content:" URI received, when it is one the app knows; else null.</summary>
    public static string? URLFromContent() => LaunchState.Current.ResolveLastContent();

    /// <summary>True while the machine is on a local network (wireless or wired).</summary>
    public static bool isConnectedWifi() => NetworkLinks.AnyUp(LaunchState.Current.NetworkFolder);

    /// <summary>True when the device has a magnetic compass (from the device profile).</summary>
    public static bool HasCompass() => World.Current.Input.Sensors.HasCompass;
}

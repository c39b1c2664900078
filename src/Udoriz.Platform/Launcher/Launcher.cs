using Udoriz.Engine;

namespace Udoriz.Platform.Launcher;

/// <summary>
/// The launcher helper: how the app was started and what the device has. Method names are the
/// ones the callers use.
/// </summary>
public static class Launcher
{
    /// <summary>True when the device has a magnetic compass (from the device profile).</summary>
    public static bool HasCompass() => World.Current.Input.Sensors.HasCompass;
}

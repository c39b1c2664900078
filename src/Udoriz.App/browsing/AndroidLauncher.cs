using Udoriz.Platform.Launcher;

namespace Udoriz.App.Browsing;

/// <summary>The launcher helper's two start questions, for the callers that ask by these names.</summary>
public static class AndroidLauncher
{
    /// <summary>The URI the app was started with or last handed, or null. What the helper throws reaches the caller.</summary>
    public static string? getLauncherURI() => Launcher.getLauncherURL();

    /// <summary>True when the app was started, or last handed a file, by another program.</summary>
    public static bool IsLauncher() => Launcher.IsLauncher();
}

using System.Diagnostics;

namespace Udoriz.Engine;

/// <summary>The running program: its data folder, frame rate, quit and the desktop's URL opener.</summary>
public sealed class ApplicationState
{
    public string persistentDataPath { get; set; } = DefaultDataPath();
    public int targetFrameRate { get; set; } = -1;
    public string version { get; set; } = "1.0";
    public string identifier { get; set; } = "com.zul.ROZarudUdoriz";
    public bool isFocused { get; internal set; } = true;
    public bool QuitRequested { get; internal set; }
    /// <summary>The addresses asked to be opened, newest last (the last hundred).</summary>
    public List<string> OpenedUrls { get; } = new();

    public static string DefaultDataPath() => XdgFolder("XDG_DATA_HOME", ".local", "share");
    public static string DefaultConfigPath() => XdgFolder("XDG_CONFIG_HOME", ".config");

    /// <summary>The app's folder under an XDG base folder; a relative value is ignored, as the XDG rules say.</summary>
    static string XdgFolder(string variable, params string[] fallbackUnderHome)
    {
        string? xdg = Environment.GetEnvironmentVariable(variable);
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine([Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), .. fallbackUnderHome]);
        return Path.Combine(baseDir, "udoriz");
    }
}

public static class Application
{
    static ApplicationState A => World.Current.Application;
    public static string persistentDataPath => A.persistentDataPath;
    public static int targetFrameRate { get => A.targetFrameRate; set => A.targetFrameRate = value; }
    public static string version => A.version;
    public static string identifier => A.identifier;
    public static bool isFocused => A.isFocused;
    public static bool isEditor => false;

    public static void Quit()
    {
        World.Current.Log.Info("Application.Quit");
        A.QuitRequested = true;
    }

    /// <summary>Hands a web address to the desktop's opener as one argument; never through a shell.</summary>
    public static void OpenURL(string url)
    {
        A.OpenedUrls.Add(url);
        if (A.OpenedUrls.Count > 100) A.OpenedUrls.RemoveAt(0);
        if (World.Current.Host?.HasWindow != true) { World.Current.Log.Info("OpenURL (not opened without a window): " + url); return; }
        if (!DesktopOpener.Open(url, out string why)) World.Current.Log.Warning($"could not open {url}: {why}");
    }
}

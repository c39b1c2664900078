namespace Udoriz.Engine;

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window (or the pretend screen of a headless run).</summary>
public sealed class ScreenState
{
    public int width { get; internal set; } = 1280;
    public int height { get; internal set; } = 720;
    public ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public bool fullScreen { get; set; }
    public float dpi { get; internal set; } = 96f;
    /// <summary>The window's title; the host shows it when it changes.</summary>
    public string title { get; set; } = "Udoriz";

    /// <summary>Set by a resolution request; the host applies it and clears it.</summary>
    public (int width, int height, bool fullScreen)? RequestedResolution { get; internal set; }

    internal void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }
}

public static class Screen
{
    static ScreenState S => World.Current.Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static ScreenOrientation orientation { get => S.orientation; set => S.orientation = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
    public static bool fullScreen
    {
        get => S.fullScreen;
        // The mode alone: leaving full screen gives the window back the size it had.
        set
        {
            if (World.Current.Host?.HasWindow == true) S.RequestedResolution = (0, 0, value);
            S.fullScreen = value;
        }
    }
    public static float dpi => S.dpi;
    /// <summary>The window's title.</summary>
    public static string title { get => S.title; set => S.title = value ?? ""; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        S.RequestedResolution = (width, height, fullScreen);
        S.fullScreen = fullScreen;
        // Headless runs have no window to resize: the pretend screen takes the size at once.
        if (World.Current.Host?.HasWindow != true) { S.SetSize(width, height); S.RequestedResolution = null; }
    }
}

namespace Udoriz.App.Scenes;

/// <summary>Every scene of the app, in build order; the names are the ones components load and test.</summary>
public static class SceneNames
{
    public const string Cookies = "Cookies";
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string BrowserMode = "BrowserMode";
    public const string Browser = "Browser";
    public const string SelectMode = "SelectMode";
    public const string Settings = "Settings";
    public const string BrowserSubtitles = "BrowserSubtitles";
    public const string MoreGames = "MoreGames";
    public const string CameraCardboard = "CameraCardboard";
    public const string InterstitialScene = "InterstitialScene";
    /// <summary>Side by side without a viewer, on the lite player, worked by the no-VR panel's 3D buttons.</summary>
    public const string NoVRLite = "VRVerticalNoVR";

    /// <summary>The fifteen playback scenes; the name is the viewing mode.</summary>
    public static readonly IReadOnlyList<string> Playback = new[]
    {
        "Normal", "Normal180", "Normal360", "NormalStatic", "NormalNoVR", "NormalNoVREffects",
        "VRVertical", "VRVertical180", "VRVertical360", "VRVerticalStatic", "VRVertical3D",
        "VRHorizontal", "VRHorizontal180", "VRHorizontal360", "VRHorizontalStatic",
    };

    public static readonly IReadOnlyList<string> All = new[]
    {
        Cookies, Splash, MainMenu, BrowserMode, Browser, SelectMode, Settings, BrowserSubtitles,
        MoreGames, CameraCardboard, InterstitialScene,
    }.Concat(Playback).Append(NoVRLite).ToArray();

    /// <summary>
    /// Compares whole names, case included, so "normal" is not a playback scene.
    /// </summary>
    public static bool IsPlayback(string scene) => Playback.Contains(scene);
}

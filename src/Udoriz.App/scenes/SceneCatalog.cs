/*
 * Pairs each name in SceneNames.All with the method that builds it: playback names share
 * PlaybackScene.Build, which takes the name as its viewing mode, and the others use a table.
 */
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>Registers every scene's builder with the engine.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Must hold each name in SceneNames.All that IsPlayback rejects, "VRVerticalNoVR" among them;
    /// a missing one throws KeyNotFoundException during registration.
    /// </summary>
    static readonly Dictionary<string, Action> Screens = new()
    {
        [SceneNames.Cookies] = CookiesScene.Build,
        [SceneNames.Splash] = SplashScene.Build,
        [SceneNames.MainMenu] = MainMenuScene.Build,
        [SceneNames.BrowserMode] = BrowserModeScene.Build,
        [SceneNames.Browser] = BrowserScene.Build,
        [SceneNames.BrowserSubtitles] = BrowserSubtitlesScene.Build,
        [SceneNames.SelectMode] = SelectModeScene.Build,
        [SceneNames.Settings] = SettingsScene.Build,
        [SceneNames.InterstitialScene] = InterstitialScene.Build,
        [SceneNames.NoVRLite] = NoVRLiteScene.Build,
        [SceneNames.MoreGames] = MoreGamesScene.Build,
        [SceneNames.CameraCardboard] = CameraCardboardScene.Build,
    };

    public static void RegisterAll(SceneRegistry registry)
    {
        foreach (string name in SceneNames.All)
        {
            // Held by the playback lambda, so PlaybackScene.Build reads the playing mode when
            // invoked, not at registration.
            string scene = name;
            if (SceneNames.IsPlayback(scene)) registry.Register(scene, () => PlaybackScene.Build(scene));
            else registry.Register(scene, Screens[scene]);
        }
    }
}

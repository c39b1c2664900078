namespace Udoriz.App.Scenes;

/// <summary>The "BrowserMode" scene.</summary>
internal static class BrowserModeScene
{
    public static void Build() => PlaceholderScene.Build(SceneNames.BrowserMode);
}

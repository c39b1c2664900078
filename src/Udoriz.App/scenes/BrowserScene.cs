namespace Udoriz.App.Scenes;

/// <summary>The "Browser" scene: the own file browser.</summary>
internal static class BrowserScene
{
    public static void Build() => PlaceholderScene.Build(SceneNames.Browser);
}

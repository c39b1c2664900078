namespace Udoriz.App.Scenes;

/// <summary>The "BrowserSubtitles" scene: an SRT file and its character set.</summary>
internal static class BrowserSubtitlesScene
{
    public static void Build() => PlaceholderScene.Build(SceneNames.BrowserSubtitles);
}

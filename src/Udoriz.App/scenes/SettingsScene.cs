namespace Udoriz.App.Scenes;

/// <summary>The "Settings" scene.</summary>
internal static class SettingsScene
{
    public static void Build() => PlaceholderScene.Build(SceneNames.Settings);
}

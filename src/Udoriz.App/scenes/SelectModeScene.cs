namespace Udoriz.App.Scenes;

/// <summary>The "SelectMode" scene.</summary>
internal static class SelectModeScene
{
    public static void Build() => PlaceholderScene.Build(SceneNames.SelectMode);
}

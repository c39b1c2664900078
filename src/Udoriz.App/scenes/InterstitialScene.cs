namespace Udoriz.App.Scenes;

/// <summary>The "InterstitialScene" scene: where the notice to put the phone into the viewer leads.</summary>
internal static class InterstitialScene
{
    public static void Build() => PlaceholderScene.Build(SceneNames.InterstitialScene);
}

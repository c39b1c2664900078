namespace Udoriz.App.Scenes;

/// <summary>The "Cookies" scene.</summary>
internal static class CookiesScene
{
    public static void Build() => PlaceholderScene.Build(SceneNames.Cookies);
}

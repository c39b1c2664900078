namespace Udoriz.App.Scenes;

/// <summary>The "Splash" scene: the maker's logo, and the persistent "API" object starts here.</summary>
internal static class SplashScene
{
    public static void Build()
    {
        PlaceholderScene.Build(SceneNames.Splash);
        ApiObject.Build();
    }
}

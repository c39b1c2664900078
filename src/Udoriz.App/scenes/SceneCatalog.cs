using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>Registers every scene's builder with the engine.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneRegistry registry)
    {
        foreach (string name in SceneNames.All)
        {
            string scene = name;
            if (SceneNames.IsPlayback(scene)) registry.Register(scene, () => PlaybackScene.Build(scene));
            else registry.Register(scene, () => PlaceholderScene.Build(scene));
        }
    }
}

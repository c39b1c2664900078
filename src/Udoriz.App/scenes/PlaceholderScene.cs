using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>A scene whose real contents are still to come: a camera and its name on screen.</summary>
internal static class PlaceholderScene
{
    public static void Build(string sceneName)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.08f, 0.09f, 0.11f);
    }
}

using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>A scene whose real contents are still to come: a camera, and its name on the screen canvas.</summary>
internal static class PlaceholderScene
{
    public static void Build(string sceneName)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.08f, 0.09f, 0.11f);

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        AddLabel(canvas, "Title", "Udoriz", 64, new Vector2(0f, 40f), Color.white);
        AddLabel(canvas, "SceneName", sceneName, 28, new Vector2(0f, -30f), new Color(0.6f, 0.65f, 0.72f));
    }

    static void AddLabel(GameObject canvas, string name, string text, int size, Vector2 position, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Text));
        var rect = (RectTransform)go.transform;
        rect.SetParent(canvas.transform, false);
        rect.anchoredPosition = position;
        // The box height follows the font size: 64 gives 96 and 28 gives 42. At heights 40 and -30
        // the two boxes end at -8 and start at -9, so larger fonts would make them overlap.
        rect.sizeDelta = new Vector2(1000f, size * 1.5f);
        Text label = go.GetComponent<Text>()!;
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
    }
}

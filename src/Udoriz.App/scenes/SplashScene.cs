using Udoriz.App.Panels.Layout;
using Udoriz.App.Services;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>The "Splash" scene: the maker's logo fading in, and the persistent "API" object starts here.</summary>
internal static class SplashScene
{
    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = ScreenUi.Background;
        camera.clearFlags = CameraClearFlags.SolidColor;

        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = (RectTransform)canvasObject.transform;
        // The headset with the wordmark under it, one logo that fades as a whole.
        Image logo = Ui.Picture(canvas, "Logo", Color.clear, Shapes.Viewer);
        logo.rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(200f, 200f));
        logo.preserveAspect = true;
        Text wordmark = Ui.Text(logo.transform, "Wordmark", "Udoriz", 76, Color.clear, bold: true);
        wordmark.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(600f, 100f), new Vector2(0.5f, 0.5f));

        var splash = new GameObject("Splash").AddComponent<Splash>();
        splash.logo = logo;

        ApiObject.Build();
    }
}

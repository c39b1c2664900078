using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// Builds the two panel canvases of a playback scene: "CanvasVR" (world space, drawn by the
/// viewer rig's two canvas cameras) and "Canvas" (screen space), with every object the panels
/// look up, and the scene's event system. Called by the scene builder after the viewer rig exists.
/// </summary>
public static class PanelLayout
{
    public static void Build(string scene, bool curved)
    {
        var canvasVR = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas)) { layer = Scenes.SceneLayers.UI };
        canvasVR.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        canvasVR.AddComponent<UIVR>().enabled = false;
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvas.AddComponent<UI>().enabled = false;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }
}

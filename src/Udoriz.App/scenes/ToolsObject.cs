using Udoriz.App.Panels.Layout;
using Udoriz.App.Services;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The persistent "Tools" object, there from the first scene to the last: the frame-rate
/// readout (F3) on a screen canvas of its own above every other, in pixels, and the store
/// screenshots ("s").
/// </summary>
public static class ToolsObject
{
    public const string Name = "Tools";

    public static GameObject Install(World world)
    {
        world.MakeCurrent();
        if (world.Find(Name, includeInactive: true) is { } existing) return existing;
        var tools = new GameObject(Name);
        EngineObject.DontDestroyOnLoad(tools);

        // No scaler: the readout's rectangle is in the window's pixels.
        var canvasObject = new GameObject("ToolsCanvas", typeof(RectTransform), typeof(Canvas));
        canvasObject.transform.SetParent(tools.transform, false);
        canvasObject.GetComponent<Canvas>()!.sortingOrder = 2000;
        Image face = ScreenUi.Face(canvasObject.transform, "FPS", new Color(0f, 0f, 0f, 0.6f));
        Text label = Ui.Text(face.rectTransform, "Label", "", 14, Color.white, bold: true);
        label.rectTransform.Fill();
        label.raycastTarget = false;
        face.raycastTarget = false;

        FPS fps = tools.AddComponent<FPS>();
        fps.window = face.rectTransform;
        fps.label = label;
        tools.AddComponent<Screenshot>();
        face.gameObject.SetActive(false);
        return tools;
    }
}

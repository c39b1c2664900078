namespace Udoriz.App.Scenes;

/// <summary>A viewing mode in the words of the mode screen's rows and buttons: "Side by side · 180°".</summary>
public static class ModeCaption
{
    public static string Of(string scene)
    {
        ViewingMode m = ViewingMode.Of(scene);
        if (m.HalfWindows) return "3D · 3D screen";
        if (m.Effects) return "2D · Effects";
        if (m.NoVR) return "2D · No headset";
        string split = m.Split switch { FrameSplit.SideBySide => "Side by side", FrameSplit.TopBottom => "Top and bottom", _ => "2D" };
        string screen = m.Static ? "Static" : m.Curve switch { ScreenCurve.Half => "180°", ScreenCurve.Whole => "360°", _ => "Screen" };
        return split + " · " + screen;
    }
}

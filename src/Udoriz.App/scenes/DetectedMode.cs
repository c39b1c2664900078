using Udoriz.Platform.Layout;

namespace Udoriz.App.Scenes;

/// <summary>
/// The viewing mode a detected layout opens in: the plain scene (not static, not windowed, no
/// effects) of its split and screen shape, and the words that tell the user what was found
/// ("Detected: side by side 180°"). A layout no mode shows (a cube map, frame-sequential 3D) has
/// words but no scene.
/// </summary>
public sealed record DetectedMode(string? Scene, string Label)
{
    public const string Prefix = "Detected: ";

    static readonly ViewingMode[] Plain = SceneNames.Playback.Select(ViewingMode.Of)
        .Where(m => !m.Static && !m.NoVR && !m.Effects && !m.HalfWindows).ToArray();

    /// <summary>The mode of a layout, or null when nothing was detected.</summary>
    public static DetectedMode? Of(FrameLayout layout)
    {
        if (!layout.Known) return null;
        string split = layout.Split switch
        {
            FrameSplitKind.SideBySide => "side by side",
            FrameSplitKind.TopBottom => "top and bottom",
            FrameSplitKind.Mono => "2D",
            _ => "3D in a layout no mode shows",
        };
        if (layout.Projection == FrameProjection.CubeMap) return new DetectedMode(null, Prefix + split + " cube map, which no mode shows");
        if (layout.Split == FrameSplitKind.Other) return new DetectedMode(null, Prefix + split);
        bool round = layout.Projection == FrameProjection.Equirectangular;
        ScreenCurve curve = !round ? ScreenCurve.Flat : layout.FieldOfView is > 0 and <= 180 ? ScreenCurve.Half : ScreenCurve.Whole;
        FrameSplit frame = layout.Split switch
        {
            FrameSplitKind.SideBySide => FrameSplit.SideBySide,
            FrameSplitKind.TopBottom => FrameSplit.TopBottom,
            _ => FrameSplit.None,
        };
        string scene = Plain.First(m => m.Split == frame && m.Curve == curve).Scene;
        string degrees = curve switch { ScreenCurve.Half => " 180°", ScreenCurve.Whole => " 360°", _ => "" };
        return new DetectedMode(scene, Prefix + split + degrees);
    }
}

using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>Which part of the frame each eye sees.</summary>
public enum FrameSplit { None, SideBySide, TopBottom }

/// <summary>The eye screens' shape.</summary>
public enum ScreenCurve { Flat, Half, Whole }

/// <summary>
/// How a scene shows the video, read once from its name, which is the viewing mode: the words
/// "Normal", "VRVertical" (side by side), "VRHorizontal" (top and bottom), "180", "360",
/// "Static", "NoVR", "Effects" and "3D". Every component asks this value instead of the name.
/// </summary>
public readonly record struct ViewingMode
{
    public string Scene { get; private init; }
    public FrameSplit Split { get; private init; }
    public ScreenCurve Curve { get; private init; }
    /// <summary>"Normal": the 2D scenes, whose eyes see the same picture.</summary>
    public bool Normal { get; private init; }
    /// <summary>"Static": the view locks while the head is still.</summary>
    public bool Static { get; private init; }
    /// <summary>"NoVR": one view over the whole window, no viewer panel, no head tracking with the flat panel.</summary>
    public bool NoVR { get; private init; }
    /// <summary>"NormalNoVREffects": the experimental frame-sequential 3D with its stripes.</summary>
    public bool Effects { get; private init; }
    /// <summary>"VRVertical360": the right eye's window of the frame is mirrored, u' = 0.5 − u.</summary>
    public bool MirroredRightWindow { get; private init; }
    /// <summary>"VRVertical3D": each eye shows its half of a whole-frame screen.</summary>
    public bool HalfWindows { get; private init; }
    /// <summary>"VRVertical180": the view reset turns the two half spheres 90° and 270°.</summary>
    public bool TurnedHalves { get; private init; }
    /// <summary>"CameraCardboard": the photo viewer.</summary>
    public bool Photo { get; private init; }

    /// <summary>"VRVertical": each eye has its half of a side-by-side frame.</summary>
    public bool Vertical => Split == FrameSplit.SideBySide;
    /// <summary>"VRHorizontal": each eye has its half of a top-and-bottom frame.</summary>
    public bool Horizontal => Split == FrameSplit.TopBottom;
    public bool Viewer => !NoVR;
    public bool Curved => Curve != ScreenCurve.Flat;
    /// <summary>The two scenes whose eye screens each need a texture window of their own.</summary>
    public bool OwnEyeWindows => MirroredRightWindow || HalfWindows;

    static readonly Dictionary<string, ViewingMode> Known = SceneNames.All.ToDictionary(s => s, Read);

    public static ViewingMode Of(string scene) => Known.TryGetValue(scene, out ViewingMode mode) ? mode : Read(scene);

    /// <summary>The viewing mode of the scene that is running.</summary>
    public static ViewingMode Current => Of(SceneManager.GetActiveScene().name);

    static ViewingMode Read(string scene) => new()
    {
        Scene = scene,
        // A name with both words takes the top-bottom halves.
        Split = scene.Contains("Horizontal") ? FrameSplit.TopBottom : scene.Contains("Vertical") ? FrameSplit.SideBySide : FrameSplit.None,
        Curve = scene.Contains("180") ? ScreenCurve.Half : scene.Contains("360") ? ScreenCurve.Whole : ScreenCurve.Flat,
        Normal = scene.Contains("Normal"),
        Static = scene.Contains("Static"),
        NoVR = scene.Contains("NoVR"),
        Effects = scene == "NormalNoVREffects",
        MirroredRightWindow = scene == "VRVertical360",
        HalfWindows = scene == "VRVertical3D",
        TurnedHalves = scene == "VRVertical180",
        Photo = scene == SceneNames.CameraCardboard,
    };
}

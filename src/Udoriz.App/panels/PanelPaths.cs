/*
 * Turns a canvas description into the paths by which panels find their objects. The constructor of
 * PanelPaths joins the constants of PanelNames into one path per object, choosing the parents of
 * the transport controls from the PanelCanvas it is given. Each path is stored twice: in a typed
 * field, relative to the canvas root unless marked as starting at the scene root, and in a shared
 * list that holds full paths with the wanted type. FullPath turns a field's path into the form
 * used in the list. The list is filled only during construction, so a finished table keeps its
 * entries.
 */
using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>The names the panel layout gives its objects; <see cref="PanelPaths"/> joins them into the paths the panels find.</summary>
public static class PanelNames
{
    /// <summary>
    /// Each of these becomes the Root of a table through PanelCanvas. The flat canvas's name is
    /// also looked up from the scene root by the viewer's table, so it serves both as a prefix and
    /// as a whole path.
    /// </summary>
    public const string ViewerCanvas = "CanvasVR", FlatCanvas = "Canvas";
    /// <summary>The flat canvas's bar that holds the transport controls.</summary>
    public const string TransportBar = "ParentPosicion";
    /// <summary>
    /// Each page is a direct child of the canvas root, and its name is the first part of the path
    /// of everything on it.
    /// </summary>
    public const string MainPage = "PanelControles", SettingsPage = "PanelAjustes", SubtitlePage = "PanelSubtitulos";
    /// <summary>
    /// These sit beside the pages, directly under the canvas root. LockView gets no entry in
    /// PanelPaths, so walking the table does not reach it.
    /// </summary>
    public const string ResetCounter = "ResetViewCounter", Buffering = "Buffering", PanelToggle = "VRControl", LockView = "LockView";
    /// <summary>The offer to go back to where the file was left, a button over the picture.</summary>
    public const string ResumeNotice = "ResumeNotice";
    /// <summary>The line over the picture that names what a key changed, and the pause mark.</summary>
    public const string Message = "Message";
    /// <summary>Where a slider's value text hangs, under the slider.</summary>
    public const string Handle = "Handle Slide Area/Handle";

    // The main page.
    public const string Play = "Play", Pause = "Pausa", PreviousFile = "PreviousFile", NextFile = "NextFile";
    /// <summary>
    /// These are parented to buttons, not to the page: Back10s goes under PreviousFile, while
    /// Forward10s and RateButton go under Pause.
    /// </summary>
    public const string Back10s = "-10s", Forward10s = "+10s", RateButton = "RateButton", RateButtonText = "RateButtonText";
    /// <summary>The flat bar's own volume slider, beside the transport buttons, and its full-screen button.</summary>
    public const string BarVolume = "BarVolume", FullScreen = "FullScreen";
    /// <summary>
    /// The two time texts hang directly under the position slider, not at its handle as the value
    /// texts of other sliders do.
    /// </summary>
    public const string Position = "Posicion", TimeCurrent = "TimeCurrent", TimeLeft = "TimeLeft", FileName = "FileName";
    public const string Settings = "Settings", Reset = "Reset", SwitchView = "SwitchView", SwitchViewStatus = "SwitchViewStatus";
    /// <summary>
    /// PanelMode is a button on the main page, while the similarly named PanelToggle is a toggle
    /// directly under the canvas root. One name is a prefix of the other, so match them whole.
    /// </summary>
    public const string PanelMode = "VRControlSettings", PanelModeStatus = "VRControlSettingsStatus";
    public const string Fov = "FOV", LensCorrection = "LensCorrection", Distance = "Distance", DistanceVertical = "DistanceVertical", RectSize = "RectSize";
    /// <summary>
    /// DistanceValue names the text of both distance sliders. The slider's own name earlier in the
    /// path keeps the two apart.
    /// </summary>
    public const string FovValue = "FOVValue", LensCorrectionValue = "LensCorrectionValue", DistanceValue = "DistanceValue", RectSizeValue = "RectSizeValue";
    public const string LensCorrectionReset = "LensCorrectionReset", DistanceReset = "DistanceReset", DistanceVerticalReset = "DistanceVerticalReset", RectSizeReset = "RectSizeReset";
    public const string TimeStep = "TimeStep", Rayas = "Rayas";
    public const string Projection = "Projection", ProjectionStatus = "ProjectionStatus", RotateScreen = "RotateScreen", RotateScreenStatus = "RotateScreenStatus";
    public const string Sound = "Sound", SoundStatus = "SoundStatus";

    // The settings page.
    public const string SettingsOk = "SettingsOk";
    public const string Volumen = "Volumen", Brillo = "Brillo", Saturacion = "Saturacion", Contraste = "Contraste", Resolution = "Resolution";
    public const string VolumenValue = "VolumenValue", BrilloValue = "BrilloValue", SaturacionValue = "SaturacionValue", ContrasteValue = "ContrasteValue", ResolutionValue = "ResolutionValue";
    /// <summary>
    /// Each text here is a child of the button whose name it extends, so renaming a button also
    /// moves its text's path.
    /// </summary>
    public const string Scale = "Scale", ScaleText = "ScaleText", InvertScale = "InvertScale", InvertScaleText = "InvertScaleText";
    public const string Loop = "Loop", LoopText = "LoopText", SubtitleConfig = "SubtitleConfig";
    public const string AudioTrack = "AudioTrack", AudioTrackText = "AudioTrackText", AudioTrackDescription = "AudioTrackDescription";
    public const string SubtitleTrack = "SubtitleTrack", SubtitleTrackText = "SubtitleTrackText", SubtitleTrackDescription = "SubtitleTrackDescription";

    // The subtitle page.
    public const string SubtitleConfigOk = "SubtitleConfigOk", SubtitleSize = "SubtitleSize", SubtitlePosition = "SubtitlePosition";
    /// <summary>
    /// Despite the Text suffix, these are placed at the slider's handle, like the names ending in
    /// Value on the other pages.
    /// </summary>
    public const string SubtitleSizeText = "SubtitleSizeText", SubtitlePositionText = "SubtitlePositionText";
    public const string SubtitleDepth = "SubtitleDepth", SubtitleDepthText = "SubtitleDepthText";

    // The viewer rig, from the scene root.
    public const string Rig = "VR_Camera";
    public const string LeftCanvasCamera = "VR_Camera/VRCamera/LCamera/LCameraVR", RightCanvasCamera = "VR_Camera/VRCamera/RCamera/RCameraVR";
    /// <summary>
    /// Built on the camera paths, so a change to a camera's path carries over to its pointer. Note
    /// the numbering: the right eye has Pointer1 and the left has Pointer2.
    /// </summary>
    public const string RightPointer = RightCanvasCamera + "/Pointer1", LeftPointer = LeftCanvasCamera + "/Pointer2";
}

/// <summary>An object a panel finds: its path from its canvas root (or from the scene root) and the component it takes from it.</summary>
public readonly record struct PanelObject<T>(string Path, bool FromSceneRoot = false) where T : class;

/// <summary>
/// Where every object a playback panel uses lies: one table that the panels find their objects
/// by, that names what the layout builds, and that the tests check against a real scene. A
/// canvas (<see cref="PanelCanvas"/>) decides where the transport controls hang and which
/// objects it has beyond the shared ones.
/// </summary>
public sealed class PanelPaths
{
    /// <summary>
    /// Filled by Add and FromScene alone, in the order the constructor calls them. A page's own
    /// entry comes after those of its children, so a reader must not expect parents first.
    /// </summary>
    readonly List<(string path, Type component)> all = new();

    /// <summary>
    /// Prefix for each path that does not start at the scene root: "CanvasVR" for the viewer,
    /// "Canvas" for the flat one.
    /// </summary>
    public string Root { get; }

    public PanelObject<Button> SwitchView, Reset, Play, Pause, Settings, SettingsOk, AudioTrack, SubtitleTrack, Scale, InvertScale;
    /// <summary>
    /// LensDistortionReset holds the path of the object named LensCorrectionReset, under the
    /// LensCorrection slider; the field and the object differ in name.
    /// </summary>
    public PanelObject<Button> PreviousFile, NextFile, Loop, SubtitleConfig, DistanceReset, DistanceVerticalReset, LensDistortionReset, RectSizeReset;
    public PanelObject<Button> Back10s, Forward10s, RateButton;
    public PanelObject<Slider> Fov, LensCorrection, Distance, DistanceVertical, Position, RectSize;
    public PanelObject<Slider> Volumen, Brillo, Saturacion, Contraste, Resolution;
    public PanelObject<Text> FovText, DistanceText, DistanceVerticalText, LensCorrectionText, RectSizeText;
    public PanelObject<Text> TimeCurrent, TimeLeft, FileName, RateButtonText, SwitchViewStatus;
    public PanelObject<Text> VolumenText, BrilloText, SaturacionText, ContrasteText, ResolutionText;
    public PanelObject<Text> AudioTrackText, AudioTrackDescription, SubtitleTrackText, SubtitleTrackDescription, ScaleText, InvertScaleText, LoopText;
    public PanelObject<CanvasGroup> MainPage, SettingsPage;
    /// <summary>
    /// Taken as whole objects, so their type in the table is GameObject, which is not a component.
    /// Code that walks the table has to treat that type separately from a component lookup.
    /// </summary>
    public PanelObject<GameObject> SubtitlePage, ResetCounter, Buffering;
    public PanelObject<Button> ResumeNotice;
    public PanelObject<OnScreenMessage> Message;

    // The flat bar only.
    public PanelObject<Slider>? BarVolume;
    /// <summary>
    /// Null when the canvas has no bar controls, so callers can test the field itself. The other
    /// conditional fields are plain structs and cannot be null.
    /// </summary>
    public PanelObject<Button>? FullScreen;

    // The subtitle page.
    public PanelObject<Button> SubtitleConfigOk;
    public PanelObject<Slider> SubtitleSize, SubtitlePosition, SubtitleDepth;
    public PanelObject<Text> SubtitleSizeText, SubtitlePositionText, SubtitleDepthText;

    // The viewer canvas only.
    public PanelObject<Button> PanelMode;
    /// <summary>
    /// Without viewer controls this group keeps its default value, whose Path is null. Check that
    /// the table is the viewer's before using them.
    /// </summary>
    public PanelObject<Text> PanelModeStatus;
    public PanelObject<Toggle> PanelToggle;
    public PanelObject<Camera> LeftCanvasCamera, RightCanvasCamera;
    public PanelObject<GazePointer> RightPointer, LeftPointer;
    public PanelObject<GameObject> Rig, FlatCanvas;

    // The effects scene's flat canvas only.
    public PanelObject<Slider> TimeStep, Rayas;

    // The photo viewer only.
    public PanelObject<Button> Projection, RotateScreen, Sound;
    /// <summary>
    /// Set only when HasPhotoControls is true, which can hold for both canvases of a photo scene;
    /// otherwise their Path is null.
    /// </summary>
    public PanelObject<Text> ProjectionStatus, RotateScreenStatus, SoundStatus;

    /// <summary>The photo viewer's buttons are in the table.</summary>
    public bool HasPhotoControls { get; }

    /// <summary>Every object of the table with the component a panel takes from it, paths from the scene root.</summary>
    public IReadOnlyList<(string path, Type component)> All => all;

    public PanelPaths(PanelCanvas canvas)
    {
        // Must come before the first Add, which reads Root to build the full path for the list.
        Root = canvas.Root;
        const string main = PanelNames.MainPage, settings = PanelNames.SettingsPage, subtitles = PanelNames.SubtitlePage;
        // With a holder, the controls move one level down: "PanelControles/ParentPosicion" on the
        // flat canvas, plain "PanelControles" on the viewer's.
        string transport = canvas.TransportHolder is { } holder ? main + "/" + holder : main;
        // These three are parents as well as controls, so their paths are kept for the objects
        // hung under them. On the flat canvas, pause is "PanelControles/ParentPosicion/Pausa".
        string pause = transport + "/" + PanelNames.Pause, previous = transport + "/" + PanelNames.PreviousFile, position = transport + "/" + PanelNames.Position;

        SwitchView = Add<Button>(main, PanelNames.SwitchView);
        SwitchViewStatus = Add<Text>(main, PanelNames.SwitchView, PanelNames.SwitchViewStatus);
        Reset = Add<Button>(main, PanelNames.Reset);
        Play = Add<Button>(transport, PanelNames.Play);
        Pause = Add<Button>(pause);
        Settings = Add<Button>(main, PanelNames.Settings);
        PreviousFile = Add<Button>(previous);
        // Under pause, the next button is hidden whenever pause is. A flat canvas outside the
        // photo viewer gives "PanelControles/ParentPosicion/Pausa/NextFile"; the photo viewer's
        // drops "Pausa", and the viewer canvas gives "PanelControles/NextFile".
        NextFile = Add<Button>(canvas.NextFileUnderPause ? pause : transport, PanelNames.NextFile);
        Back10s = Add<Button>(previous, PanelNames.Back10s);
        Forward10s = Add<Button>(pause, PanelNames.Forward10s);
        RateButton = Add<Button>(pause, PanelNames.RateButton);
        RateButtonText = Add<Text>(pause, PanelNames.RateButton, PanelNames.RateButtonText);
        Position = Add<Slider>(position);
        TimeCurrent = Add<Text>(position, PanelNames.TimeCurrent);
        TimeLeft = Add<Text>(position, PanelNames.TimeLeft);
        // On the viewer canvas this is "PanelControles/Posicion/FileName", on the flat one
        // "PanelControles/ParentPosicion/FileName".
        FileName = Add<Text>(canvas.FileNameUnderPosition ? position : transport, PanelNames.FileName);

        Fov = Add<Slider>(main, PanelNames.Fov);
        FovText = Value(main, PanelNames.Fov, PanelNames.FovValue);
        LensCorrection = Add<Slider>(main, PanelNames.LensCorrection);
        LensCorrectionText = Value(main, PanelNames.LensCorrection, PanelNames.LensCorrectionValue);
        LensDistortionReset = Add<Button>(main, PanelNames.LensCorrection, PanelNames.LensCorrectionReset);
        Distance = Add<Slider>(main, PanelNames.Distance);
        DistanceText = Value(main, PanelNames.Distance, PanelNames.DistanceValue);
        DistanceReset = Add<Button>(main, PanelNames.Distance, PanelNames.DistanceReset);
        DistanceVertical = Add<Slider>(main, PanelNames.DistanceVertical);
        // Uses DistanceValue on purpose of sharing the name: the path runs through
        // DistanceVertical, so it differs from that of DistanceText.
        DistanceVerticalText = Value(main, PanelNames.DistanceVertical, PanelNames.DistanceValue);
        DistanceVerticalReset = Add<Button>(main, PanelNames.DistanceVertical, PanelNames.DistanceVerticalReset);
        RectSize = Add<Slider>(main, PanelNames.RectSize);
        RectSizeText = Value(main, PanelNames.RectSize, PanelNames.RectSizeValue);
        RectSizeReset = Add<Button>(main, PanelNames.RectSize, PanelNames.RectSizeReset);

        SettingsOk = Add<Button>(settings, PanelNames.SettingsOk);
        Volumen = Add<Slider>(settings, PanelNames.Volumen);
        VolumenText = Value(settings, PanelNames.Volumen, PanelNames.VolumenValue);
        Brillo = Add<Slider>(settings, PanelNames.Brillo);
        BrilloText = Value(settings, PanelNames.Brillo, PanelNames.BrilloValue);
        Saturacion = Add<Slider>(settings, PanelNames.Saturacion);
        SaturacionText = Value(settings, PanelNames.Saturacion, PanelNames.SaturacionValue);
        Contraste = Add<Slider>(settings, PanelNames.Contraste);
        ContrasteText = Value(settings, PanelNames.Contraste, PanelNames.ContrasteValue);
        Resolution = Add<Slider>(settings, PanelNames.Resolution);
        ResolutionText = Value(settings, PanelNames.Resolution, PanelNames.ResolutionValue);
        Scale = Add<Button>(settings, PanelNames.Scale);
        ScaleText = Add<Text>(settings, PanelNames.Scale, PanelNames.ScaleText);
        InvertScale = Add<Button>(settings, PanelNames.InvertScale);
        InvertScaleText = Add<Text>(settings, PanelNames.InvertScale, PanelNames.InvertScaleText);
        Loop = Add<Button>(settings, PanelNames.Loop);
        LoopText = Add<Text>(settings, PanelNames.Loop, PanelNames.LoopText);
        SubtitleConfig = Add<Button>(settings, PanelNames.SubtitleConfig);
        AudioTrack = Add<Button>(settings, PanelNames.AudioTrack);
        AudioTrackText = Add<Text>(settings, PanelNames.AudioTrack, PanelNames.AudioTrackText);
        // The description is a child of the text, not of the button, hence three names below the
        // page. SubtitleTrackDescription is nested the same way.
        AudioTrackDescription = Add<Text>(settings, PanelNames.AudioTrack, PanelNames.AudioTrackText, PanelNames.AudioTrackDescription);
        SubtitleTrack = Add<Button>(settings, PanelNames.SubtitleTrack);
        SubtitleTrackText = Add<Text>(settings, PanelNames.SubtitleTrack, PanelNames.SubtitleTrackText);
        SubtitleTrackDescription = Add<Text>(settings, PanelNames.SubtitleTrack, PanelNames.SubtitleTrackText, PanelNames.SubtitleTrackDescription);

        SubtitleConfigOk = Add<Button>(subtitles, PanelNames.SubtitleConfigOk);
        SubtitleSize = Add<Slider>(subtitles, PanelNames.SubtitleSize);
        SubtitleSizeText = Value(subtitles, PanelNames.SubtitleSize, PanelNames.SubtitleSizeText);
        SubtitlePosition = Add<Slider>(subtitles, PanelNames.SubtitlePosition);
        SubtitlePositionText = Value(subtitles, PanelNames.SubtitlePosition, PanelNames.SubtitlePositionText);
        SubtitleDepth = Add<Slider>(subtitles, PanelNames.SubtitleDepth);
        SubtitleDepthText = Value(subtitles, PanelNames.SubtitleDepth, PanelNames.SubtitleDepthText);

        MainPage = Add<CanvasGroup>(main);
        SettingsPage = Add<CanvasGroup>(settings);
        SubtitlePage = Add<GameObject>(subtitles);
        // From here to Message the paths are a single name, since these objects belong to the
        // canvas and not to a page.
        ResetCounter = Add<GameObject>(PanelNames.ResetCounter);
        Buffering = Add<GameObject>(PanelNames.Buffering);
        ResumeNotice = Add<Button>(PanelNames.ResumeNotice);
        Message = Add<OnScreenMessage>(PanelNames.Message);
        if (canvas.BarControls)
        {
            BarVolume = Add<Slider>(transport, PanelNames.BarVolume);
            FullScreen = Add<Button>(transport, PanelNames.FullScreen);
        }

        if (canvas.ViewerControls)
        {
            PanelMode = Add<Button>(main, PanelNames.PanelMode);
            PanelModeStatus = Add<Text>(main, PanelNames.PanelMode, PanelNames.PanelModeStatus);
            PanelToggle = Add<Toggle>(PanelNames.PanelToggle);
            // The rig, its cameras and pointers, and the other canvas lie outside this canvas, so
            // they go through FromScene and get no Root prefix.
            Rig = FromScene<GameObject>(PanelNames.Rig);
            LeftCanvasCamera = FromScene<Camera>(PanelNames.LeftCanvasCamera);
            RightCanvasCamera = FromScene<Camera>(PanelNames.RightCanvasCamera);
            RightPointer = FromScene<GazePointer>(PanelNames.RightPointer);
            LeftPointer = FromScene<GazePointer>(PanelNames.LeftPointer);
            FlatCanvas = FromScene<GameObject>(PanelNames.FlatCanvas);
        }
        if (canvas.EffectSliders)
        {
            // Placed directly on the main page, not in the transport bar, although only a flat
            // canvas asks for them.
            TimeStep = Add<Slider>(main, PanelNames.TimeStep);
            Rayas = Add<Slider>(main, PanelNames.Rayas);
        }
        HasPhotoControls = canvas.PhotoControls;
        if (canvas.PhotoControls)
        {
            Projection = Add<Button>(main, PanelNames.Projection);
            ProjectionStatus = Add<Text>(main, PanelNames.Projection, PanelNames.ProjectionStatus);
            RotateScreen = Add<Button>(main, PanelNames.RotateScreen);
            RotateScreenStatus = Add<Text>(main, PanelNames.RotateScreen, PanelNames.RotateScreenStatus);
            Sound = Add<Button>(main, PanelNames.Sound);
            SoundStatus = Add<Text>(main, PanelNames.Sound, PanelNames.SoundStatus);
        }
    }

    /// <summary>The paths of one canvas of a scene.</summary>
    public static PanelPaths Viewer(ViewingMode mode) => new(PanelCanvas.Viewer(mode));

    /// <summary>
    /// Builds a new table on each call; the mode decides whether it has effect sliders and photo
    /// controls, and where the next button hangs.
    /// </summary>
    public static PanelPaths Flat(ViewingMode mode) => new(PanelCanvas.Flat(mode));

    /// <summary>The full path of an object of this table, from the scene root.</summary>
    public string FullPath<T>(PanelObject<T> o) where T : class => o.FromSceneRoot ? o.Path : Root + "/" + o.Path;

    /// <summary>
    /// Joins the parts with slashes; a part may itself be a joined path, as pause is. The list gets
    /// the path with Root, the caller gets it without. On the viewer canvas, "PanelControles" and
    /// "Reset" are listed as "CanvasVR/PanelControles/Reset" and returned as
    /// "PanelControles/Reset".
    /// </summary>
    PanelObject<T> Add<T>(params string[] parts) where T : class
    {
        string path = string.Join("/", parts);
        all.Add((Root + "/" + path, typeof(T)));
        return new PanelObject<T>(path);
    }

    /// <summary>
    /// Puts the slider's handle between slider and text, for example "PanelControles/FOV/Handle
    /// Slide Area/Handle/FOVValue". The layout must hang the text there for the path to match.
    /// </summary>
    PanelObject<Text> Value(string page, string slider, string text) => Add<Text>(page, slider, PanelNames.Handle, text);

    /// <summary>
    /// Lists the path unchanged and marks the result, so that FullPath does not put Root in front
    /// of it.
    /// </summary>
    PanelObject<T> FromScene<T>(string path) where T : class
    {
        all.Add((path, typeof(T)));
        return new PanelObject<T>(path, FromSceneRoot: true);
    }
}

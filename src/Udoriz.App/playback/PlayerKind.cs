using Udoriz.App.Panels;
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Playback;

/// <summary>
/// One kind of player a scene carries: its component on the "Player" object (none where the
/// scene's rig loads by itself), its two panels (the viewer panel on "CanvasVR", the flat one on
/// "Canvas"), how the panels see it, and which scenes and "PlayingMode" choose it. The scene
/// builders add every kind's component and panels, disabled; the mode selector enables the
/// chosen ones.
/// </summary>
public sealed record PlayerKind
{
    public required string Name { get; init; }
    /// <summary>The "PlayingMode" that chooses this kind in the playback scenes; none for the photo viewer's.</summary>
    public int? PlayingMode { get; init; }
    /// <summary>The kind of the photo viewer's scene, whatever "PlayingMode" says.</summary>
    public bool Photos { get; init; }
    /// <summary>The player component, on the scene's "Player" object; none: the panel is started alone.</summary>
    public Type? Player { get; init; }
    public required Type ViewerPanel { get; init; }
    public required Type FlatPanel { get; init; }
    /// <summary>The player as the panels drive it.</summary>
    public Func<Behaviour, PanelPlayer>? Adapter { get; init; }
    /// <summary>Run on the player after its panel's set-up, just before the player is enabled.</summary>
    public Action<Behaviour>? BeforeEnable { get; init; }
    /// <summary>
    /// The scene switches this kind's player and panels on as it is built when "PlayingMode"
    /// chooses it, and they set themselves up; the mode selector leaves them alone.
    /// </summary>
    public bool StartsItself { get; init; }

    /// <summary>Whether the scene switches this kind on as it is built, for this "PlayingMode".</summary>
    public bool OnFromTheStart(int playingMode) => StartsItself && PlayingMode == playingMode;

    /// <summary>This kind's player component in the running scene, enabled or not.</summary>
    public Behaviour? FindPlayer() =>
        Player is null ? null : World.Current.FindComponentOfType(Player) as Behaviour;

    /// <summary>The panel the scene shows: the viewer panel when "VRControl" asks for it and the scene has a viewer.</summary>
    public Type Panel(ViewingMode mode, bool vrControl) => vrControl && mode.Viewer ? ViewerPanel : FlatPanel;
}

/// <summary>Every kind of player, and which one a scene starts.</summary>
public static class PlayerKinds
{
    public static readonly PlayerKind Full = new()
    {
        Name = "full",
        PlayingMode = Platform.PlayingMode.Full,
        Player = typeof(QuibVideoPlayer),
        ViewerPanel = typeof(UIVR),
        FlatPanel = typeof(UI),
        Adapter = p => new FullPanelPlayer((QuibVideoPlayer)p),
    };

    public static readonly PlayerKind Lite = new()
    {
        Name = "lite",
        PlayingMode = Platform.PlayingMode.Lite,
        Player = typeof(MediaPlayerCtrl),
        ViewerPanel = typeof(UIVRLite),
        FlatPanel = typeof(UILite),
        Adapter = p => new LitePanelPlayer((MediaPlayerCtrl)p),
        // The lite player opens its file when told, after its panel listens; enabling it starts the frames.
        BeforeEnable = p => ((MediaPlayerCtrl)p).Init(),
    };

    /// <summary>"MODE:NORMAL": the alternate player with the normal panels, which start themselves (and the SRT track).</summary>
    public static readonly PlayerKind Normal = new()
    {
        Name = "normal",
        PlayingMode = Platform.PlayingMode.Normal,
        StartsItself = true,
        Player = typeof(QuibVLCAndroid),
        ViewerPanel = typeof(UIVRNormal),
        FlatPanel = typeof(UINormal),
        Adapter = p => new AlternatePanelPlayer((QuibVLCAndroid)p),
    };

    /// <summary>The photo viewer's: its lite panels drive the viewer on "Player", which loads by itself; no player is started.</summary>
    public static readonly PlayerKind Photo = new()
    {
        Name = "photo",
        Photos = true,
        ViewerPanel = typeof(UIVRLite),
        FlatPanel = typeof(UILite),
    };

    public static readonly IReadOnlyList<PlayerKind> All = [Full, Lite, Normal, Photo];

    /// <summary>The kinds a scene carries: the photo viewer's in its scene, the playing modes' in the playback scenes.</summary>
    public static IEnumerable<PlayerKind> In(ViewingMode mode) => All.Where(k => k.Photos == mode.Photo);

    /// <summary>The kind the mode selector starts in a scene for a "PlayingMode", or none (a kind that starts itself is not its to start).</summary>
    public static PlayerKind? For(ViewingMode mode, int playingMode) =>
        In(mode).FirstOrDefault(k => !k.StartsItself && (k.Photos || k.PlayingMode == playingMode));

    /// <summary>The kind whose panel this is.</summary>
    public static PlayerKind? OfPanel(Type panel) => All.FirstOrDefault(k => k.ViewerPanel == panel || k.FlatPanel == panel);
}

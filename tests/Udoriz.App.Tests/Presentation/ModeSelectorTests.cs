/*
 * Checks that a scene start enables one control panel and one player, or none, from the scene's
 * name, "VRControl" and "PlayingMode". Each test stores the preferences during the load, collects
 * the panels while nothing has run, and then steps a few frames for the selector to act. The
 * collected references matter, since a starting panel hides the other canvas. Expected results
 * come from a small rule, from PlayerKinds, or from a table that both PlayerKinds and the running
 * scene must match.
 */
using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Tests.Scenes;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Presentation;

/// <summary>The mode selector picks the panel by "VRControl" and the scene, and starts it before the player.</summary>
public sealed class ModeSelectorTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    public static TheoryData<string, int> ScenesAndVRControl() => PlaybackCases.EachSceneWith(0, 1);

    [Theory]
    [MemberData(nameof(ScenesAndVRControl))]
    public void The_chosen_panel_is_on_before_the_player_starts(string scene, int vrControl)
    {
        (bool viewerPanel, bool flatPanel)? atPlayerStart = null;
        h.Load(scene, () => { Keys.PlayingMode.Write(1); Keys.VRControl.Write(vrControl); });
        (UIVR vr, UI flat) = Panels();
        // The callback runs when the player configures its plugin, and ??= keeps the first answer,
        // so the tuple shows the panels at that moment. It stays null if no player opens, which
        // fails the later comparison.
        h.Configure = _ => atPlayerStart ??= (vr.enabled, flat.enabled);
        Assert.False(vr.enabled || flat.enabled || h.Player.enabled);

        h.Host.Step(2);

        // The viewer panel needs both the preference and a scene that has a viewer: "NormalNoVR"
        // with VRControl 1 still gets the flat one.
        bool viewer = vrControl == 1 && !scene.Contains("NoVR");
        Assert.Equal((viewer, !viewer), (vr.enabled, flat.enabled));
        Assert.True(h.Player.enabled);
        // The player opened its file with the panel already running.
        Assert.Equal((viewer, !viewer), atPlayerStart);
        Assert.Equal(SleepTimeout.NeverSleep, h.World.Screen.sleepTimeout);
    }

    /// <summary>
    /// Covers a code above the known modes and a negative one. Nothing may be enabled and no plugin
    /// created, for the full player or the lite one.
    /// </summary>
    [Theory]
    [InlineData("VRVertical", 7)]
    [InlineData("VRHorizontal360", -1)]
    public void A_playing_mode_no_player_has_starts_nothing(string scene, int playingMode)
    {
        h.Load(scene, () => { Keys.PlayingMode.Write(playingMode); Keys.VRControl.Write(1); });
        ControlPanel[] panels = AllPanels();
        h.Host.Step(3);

        Assert.DoesNotContain(panels, p => p.enabled);
        Assert.False(h.Player.enabled || h.Lite.enabled);
        Assert.Empty(h.Plugins);
        Assert.Empty(h.LitePlugins);
    }

    /// <summary>
    /// A "NoVR" scene takes the flat panel even with VRControl 1, and the playing mode decides
    /// between the full and the lite pair. Mode 7 matches no kind, so both names are null.
    /// </summary>
    public static TheoryData<string, int, int, string?, string?> KindTable() => new()
    {
        // scene, "PlayingMode", "VRControl" → the panel started (none), the player started (none)
        { "VRHorizontal", PlayingMode.Full, 1, nameof(UIVR), nameof(QuibVideoPlayer) },
        { "VRHorizontal", PlayingMode.Full, 0, nameof(UI), nameof(QuibVideoPlayer) },
        { "NormalNoVR", PlayingMode.Full, 1, nameof(UI), nameof(QuibVideoPlayer) },
        { "NormalNoVREffects", PlayingMode.Full, 0, nameof(UI), nameof(QuibVideoPlayer) },
        { "VRVertical360", PlayingMode.Full, 1, nameof(UIVR), nameof(QuibVideoPlayer) },
        { "VRVertical", PlayingMode.Lite, 1, nameof(UIVRLite), nameof(MediaPlayerCtrl) },
        { "VRVertical", PlayingMode.Lite, 0, nameof(UILite), nameof(MediaPlayerCtrl) },
        { "NormalNoVR", PlayingMode.Lite, 1, nameof(UILite), nameof(MediaPlayerCtrl) },
        { "VRVertical3D", PlayingMode.Lite, 1, nameof(UIVRLite), nameof(MediaPlayerCtrl) },
        { "Normal", 7, 1, null, null },
    };

    [Theory]
    [MemberData(nameof(KindTable))]
    public void The_player_kinds_table_names_the_panel_and_the_player_of_a_scene(string scene, int playingMode, int vrControl, string? panel, string? player)
    {
        // Asks the table first, without a scene, then loads the scene and expects the same answer
        // from what is enabled, so the two cannot drift apart.
        ViewingMode mode = ViewingMode.Of(scene);
        PlayerKind? kind = PlayerKinds.For(mode, playingMode);
        Assert.Equal(panel, kind?.Panel(mode, vrControl == 1).Name);

        h.Load(scene, () => { Keys.PlayingMode.Write(playingMode); Keys.VRControl.Write(vrControl); });
        ControlPanel[] panels = AllPanels();
        Behaviour[] players = [h.Player, h.Lite];
        h.Host.Step(2);
        // SingleOrDefault gives null when nothing is enabled and throws when two are, so this also
        // proves that no second panel or player is running.
        Assert.Equal(panel, panels.SingleOrDefault(p => p.enabled)?.GetType().Name);
        Assert.Equal(player, players.SingleOrDefault(p => p.enabled)?.GetType().Name);
    }

    /// <summary>
    /// Gathers the panels of both canvases, disabled ones included; call it before stepping, while
    /// both canvases can still be found.
    /// </summary>
    ControlPanel[] AllPanels() => [.. h.Object("CanvasVR").GetComponents<ControlPanel>(), .. h.Object("Canvas").GetComponents<ControlPanel>()];

    [Fact]
    public void A_panel_missing_an_object_says_which_in_one_line_and_no_player_starts()
    {
        // A top-and-bottom scene built without two of the flat panel's objects.
        h.Host.Scenes.Register("VRHorizontalIncomplete", () =>
        {
            PlaybackScene.Build("VRHorizontal");
            // DestroyImmediate removes the objects while the scene is being built, so they are
            // already gone when the panel looks for its parts.
            EngineObject.DestroyImmediate(h.Object("Canvas/PanelControles/ParentPosicion/Pausa/+10s"));
            EngineObject.DestroyImmediate(h.Object("Canvas/PanelSubtitulos/SubtitleSize"));
        });
        h.Load("VRHorizontalIncomplete", () => { Keys.PlayingMode.Write(PlayingMode.Full); Keys.VRControl.Write(0); });
        UI flat = h.Object("Canvas").GetComponent<UI>()!;
        h.Host.Step(3);

        // Two objects are missing but one line is allowed, so the panel has to collect all the
        // missing paths before it reports, not stop at the first.
        string line = Assert.Single(h.World.Log.Lines, l => l.Contains("UI: no "));
        Assert.Contains("\"Canvas/PanelControles/ParentPosicion/Pausa/+10s\"", line);
        Assert.Contains("\"Canvas/PanelSubtitulos/SubtitleSize\"", line);
        Assert.False(flat.Initialised);
        Assert.False(h.Player.enabled);
        Assert.Empty(h.Plugins);
    }

    // Taken before the panels start: each hides the other's canvas.
    (UIVR, UI) Panels() => (h.Object("CanvasVR").GetComponent<UIVR>()!, h.Object("Canvas").GetComponent<UI>()!);
}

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
        h.Configure = _ => atPlayerStart ??= (vr.enabled, flat.enabled);
        Assert.False(vr.enabled || flat.enabled || h.Player.enabled);

        h.Host.Step(2);

        bool viewer = vrControl == 1 && !scene.Contains("NoVR");
        Assert.Equal((viewer, !viewer), (vr.enabled, flat.enabled));
        Assert.True(h.Player.enabled);
        // The player opened its file with the panel already running.
        Assert.Equal((viewer, !viewer), atPlayerStart);
        Assert.Equal(SleepTimeout.NeverSleep, h.World.Screen.sleepTimeout);
    }

    [Theory]
    [InlineData("VRVertical", 0, 1)]
    [InlineData("NormalNoVR", 0, 1)]
    [InlineData("VRVertical", 2, 0)]
    [InlineData("VRHorizontal360", -1, 0)]
    public void Outside_full_mode_nothing_starts(string scene, int playingMode, int lines)
    {
        h.Load(scene, () => { Keys.PlayingMode.Write(playingMode); Keys.VRControl.Write(1); });
        (UIVR vr, UI flat) = Panels();
        h.Host.Step(3);

        Assert.False(vr.enabled || flat.enabled || h.Player.enabled);
        Assert.Empty(h.Plugins);
        Assert.Equal(lines, h.World.Log.Lines.Count(l => l.Contains(ModeSelector.LiteNotAvailable)));
    }

    public static TheoryData<string, int, int, string?, bool> KindTable() => new()
    {
        // scene, "PlayingMode", "VRControl" → the panel started (none), the full player started
        { "VRHorizontal", PlayingMode.Full, 1, nameof(UIVR), true },
        { "VRHorizontal", PlayingMode.Full, 0, nameof(UI), true },
        { "NormalNoVR", PlayingMode.Full, 1, nameof(UI), true },
        { "NormalNoVREffects", PlayingMode.Full, 0, nameof(UI), true },
        { "VRVertical360", PlayingMode.Full, 1, nameof(UIVR), true },
        { "VRVertical", PlayingMode.Lite, 1, null, false },
        // The normal mode's player and panels start themselves.
        { "VRVertical", 2, 0, null, false },
        { "Normal", 7, 1, null, false },
    };

    [Theory]
    [MemberData(nameof(KindTable))]
    public void The_player_kinds_table_names_the_panel_and_the_player_of_a_scene(string scene, int playingMode, int vrControl, string? panel, bool player)
    {
        ViewingMode mode = ViewingMode.Of(scene);
        PlayerKind? kind = PlayerKinds.For(mode, playingMode);
        Assert.Equal(panel, kind?.Panel(mode, vrControl == 1).Name);

        h.Load(scene, () => { Keys.PlayingMode.Write(playingMode); Keys.VRControl.Write(vrControl); });
        ControlPanel[] panels = [h.Object("CanvasVR").GetComponent<UIVR>()!, h.Object("Canvas").GetComponent<UI>()!];
        h.Host.Step(2);
        Assert.Equal(panel, panels.SingleOrDefault(p => p.enabled)?.GetType().Name);
        Assert.Equal(player, h.Player.enabled);
    }

    [Fact]
    public void A_panel_missing_an_object_says_which_in_one_line_and_no_player_starts()
    {
        // A top-and-bottom scene built without two of the flat panel's objects.
        h.Host.Scenes.Register("VRHorizontalIncomplete", () =>
        {
            PlaybackScene.Build("VRHorizontal");
            EngineObject.DestroyImmediate(h.Object("Canvas/PanelControles/ParentPosicion/Pausa/+10s"));
            EngineObject.DestroyImmediate(h.Object("Canvas/PanelSubtitulos/SubtitleSize"));
        });
        h.Load("VRHorizontalIncomplete", () => { Keys.PlayingMode.Write(PlayingMode.Full); Keys.VRControl.Write(0); });
        UI flat = h.Object("Canvas").GetComponent<UI>()!;
        h.Host.Step(3);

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

/*
 * Loads playback scenes under different stored modes and checks which of the viewer panel, the
 * flat panel and the player become enabled. All three begin disabled after the load, and the
 * harness's frames let the selector act. In playing mode 1 one panel and the player must come on;
 * in the other modes tried, none of them may.
 */
using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.App.Tests.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Presentation;

/// <summary>The mode selector picks the panel by "VRControl" and the scene, and starts it before the player.</summary>
public sealed class ModeSelectorTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    public static TheoryData<string, int> ScenesAndVRControl() => PlaybackCases.EachSceneWith(0, 1);

    [Theory]
    [MemberData(nameof(ScenesAndVRControl))]
    public void TheChosenPanelIsOnBeforeThePlayerStarts(string scene, int vrControl)
    {
        (bool viewerPanel, bool flatPanel)? atPlayerStart = null;
        // The keys are written inside the load, before the scene exists, so its components find
        // them stored.
        h.Load(scene, () => { Keys.PlayingMode.Write(1); Keys.VRControl.Write(vrControl); });
        (UIVR vr, UI flat) = Panels();
        // Hooked up before the first frame, while nothing runs yet; ??= keeps the pair from the
        // first call, so later calls cannot replace it.
        h.Configure = _ => atPlayerStart ??= (vr.enabled, flat.enabled);
        Assert.False(vr.enabled || flat.enabled || h.Player.enabled);

        h.Host.Step(2);

        // With VRControl 1, VRVertical expects (true, false), but NormalNoVR expects (false,
        // true).
        bool viewer = vrControl == 1 && !scene.Contains("NoVR");
        Assert.Equal((viewer, !viewer), (vr.enabled, flat.enabled));
        Assert.True(h.Player.enabled);
        // The player opened its file with the panel already running.
        Assert.Equal((viewer, !viewer), atPlayerStart);
        Assert.Equal(SleepTimeout.NeverSleep, h.World.Screen.sleepTimeout);
    }

    /// <summary>
    /// The last value counts the "lite" log lines: mode 0 logs one over three frames, not one a
    /// frame, and modes 2 and -1 log none.
    /// </summary>
    [Theory]
    [InlineData("VRVertical", 0, 1)]
    [InlineData("NormalNoVR", 0, 1)]
    [InlineData("VRVertical", 2, 0)]
    [InlineData("VRHorizontal360", -1, 0)]
    public void OutsideFullModeNothingStarts(string scene, int playingMode, int lines)
    {
        h.Load(scene, () => { Keys.PlayingMode.Write(playingMode); Keys.VRControl.Write(1); });
        (UIVR vr, UI flat) = Panels();
        h.Host.Step(3);

        Assert.False(vr.enabled || flat.enabled || h.Player.enabled);
        Assert.Empty(h.Plugins);
        Assert.Equal(lines, h.World.Log.Lines.Count(l => l.Contains(ModeSelector.LiteNotAvailable)));
    }

    // Taken before the panels start: each hides the other's canvas.
    (UIVR, UI) Panels() => (h.Object("CanvasVR").GetComponent<UIVR>()!, h.Object("Canvas").GetComponent<UI>()!);
}

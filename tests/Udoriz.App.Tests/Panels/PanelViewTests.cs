/*
 * Checks how a control panel resets the view and how its pages show, hide and fade, in the viewer
 * and on the flat canvas. A test starts a scene through the harness, which returns the running
 * panel, then acts on it by button events, queued input or a direct call. Time moves when the
 * harness's host steps or runs for some seconds, so a fade or countdown has to be run through
 * before it is read. xUnit builds a new instance per test case, so no panel, key or clock carries
 * over between them.
 */
using Udoriz.App.Panels;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Panels;

/// <summary>The view reset, and what shows and fades the pages.</summary>
public sealed class PanelViewTests : IDisposable
{
    /// <summary>
    /// Built anew for every theory row as well, and torn down by Dispose, so stored settings from
    /// one row cannot reach the next.
    /// </summary>
    readonly PanelHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up at each use, so it finds the head of the scene loaded now; it needs a started
    /// scene.
    /// </summary>
    static Transform Head => GameObject.Find("VR_Camera/VRCamera")!.transform;

    /// <summary>
    /// Compares with where the head points at the moment of the call, so the head must not be moved
    /// between the recentring and this check.
    /// </summary>
    static void AssertFacesHead(ControlPanel panel)
    {
        Assert.True(Quaternion.Angle(Head.rotation, panel.pantallaL.transform.rotation) < 0.01f);
        Assert.True(Quaternion.Angle(Head.rotation, panel.pantallaR.transform.rotation) < 0.01f);
        // The left screen's place is measured from the world origin: 0.895 units along the head's
        // line of sight.
        Assert.True(Vector3.Distance(Head.forward * 0.895f, panel.pantallaL.transform.position) < 1e-4f);
    }

    [Fact]
    public void The_reset_counts_down_five_seconds_then_faces_screens_and_panel_where_the_head_looks()
    {
        var panel = (UIVR)h.Start("VRHorizontal", viewer: true);
        // Turned before the press: with the head at rest, screens that had not moved could pass
        // the check at the end.
        Head.localRotation = Quaternion.Euler(-10f, 30f, 0f);
        // The argument true lets the search find the text while the counter is still inactive.
        Text counter = panel.resetCounter.GetComponentInChildren<Text>(true)!;

        panel.reset.onClick.Invoke();
        var shown = new List<string>();
        float start = Time.time;
        // Ends when the counter hides itself; the 6 s limit turns a counter that stays up into a
        // failed assertion instead of an endless loop.
        while (panel.resetCounter.activeSelf && Time.time - start < 6f)
        {
            h.Host.Step();
            // Records changes, not frames: many frames of "5" give one entry, while a number
            // skipped or shown again alters the list.
            if (shown.Count == 0 || shown[^1] != counter.text) shown.Add(counter.text);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        Assert.InRange(Time.time - start, 5f - 0.02f, 5f + 0.04f);
        AssertFacesHead(panel);
        // The panel stands on the same line of sight as the screens but nearer, 0.76 against
        // 0.895, so it lies in front of them.
        Assert.True(Vector3.Distance(Head.forward * 0.76f, panel.transform.position) < 1e-4f);
        Assert.True(Quaternion.Angle(Head.rotation, panel.transform.rotation) < 0.01f);
    }

    // Ctrl+R turns the screen to the other landscape side, as turning the phone would.
    [Theory]
    [InlineData("VRHorizontal", true, true)]
    [InlineData("VRHorizontalStatic", true, true)]
    [InlineData("VRHorizontal", false, true)]
    [InlineData("VRHorizontalStatic", false, false)]
    [InlineData("NormalNoVR", false, false)]
    public void Turning_the_screen_recentres_after_a_fifth_of_a_second(string scene, bool viewer, bool recentres)
    {
        ControlPanel panel = h.Start(scene, viewer);
        Head.localRotation = Quaternion.Euler(0f, 40f, 0f);
        // Taken after the head has turned, so it is the pose the screens keep until something
        // recentres them.
        Quaternion before = panel.pantallaL.transform.rotation;

        // Control is held until R has been tapped; R without it is the reset key and would open
        // the counter.
        h.Key(KeyCode.LeftControl, true);
        h.Tap(KeyCode.R);
        h.Key(KeyCode.LeftControl, false);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.False(panel.resetCounter.activeSelf, "R with Ctrl is not the reset key");
        // The turn itself moves nothing yet: the recentring waits for its delay.
        Assert.Equal(before, panel.pantallaL.transform.rotation);

        // Runs just past the 0.2 s delay; the rows that expect no recentring wait as long, so that
        // a late one would be caught.
        h.Host.RunFor(0.25f);
        if (recentres) AssertFacesHead(panel);
        else Assert.Equal(before, panel.pantallaL.transform.rotation);
    }

    // The head tracking drives the viewer panel's fade with the seconds the head has been still.
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(2f, 1f, true)]
    [InlineData(2.5f, 0.5f, true)]
    [InlineData(3f, 0f, false)]
    [InlineData(4f, 0f, false)]
    public void The_viewer_panel_fades_out_between_two_and_three_still_seconds(float still, float alpha, bool up)
    {
        var panel = (UIVR)h.Start("VRHorizontal", viewer: true);
        // Passes the still seconds in directly, so no frames need to run. Alpha is 3 minus the
        // seconds, held between 0 and 1: 2.5 gives 0.5 and 4 gives 0.
        panel.HideVRControl(still);

        Assert.Equal(alpha, panel.controles.alpha, 4);
        Assert.Equal(alpha, panel.ajustes.alpha, 4);
        // Raycasts and pointers do not fade with the alpha: at 0.5 they are still on, and they go
        // off once it reaches 0.
        Assert.Equal((up, up), (panel.controles.blocksRaycasts, panel.ajustes.blocksRaycasts));
        Assert.Equal((up, up), (panel.pointer.activeSelf, panel.pointer2.activeSelf));
    }

    [Fact]
    public void The_on_off_mode_shows_its_toggle_which_shows_and_hides_the_pages()
    {
        var panel = (UIVR)h.Start("VRHorizontal", viewer: true);
        Text status = GameObject.Find("VRControlSettingsStatus")!.GetComponent<Text>()!;
        Assert.Equal("AUTO", status.text);
        Assert.False(panel.vrcontrol.gameObject.activeSelf);

        panel.vrControlSettings.onClick.Invoke();
        Assert.Equal(("ON/OFF", true, 1), (status.text, panel.vrcontrol.gameObject.activeSelf, Udoriz.App.Shell.Keys.VRControlSettings.Read()));
        // Switched on first, so that the next line is a change of value whatever state the toggle
        // began in.
        panel.vrcontrol.isOn = true;
        panel.vrcontrol.isOn = false;
        Assert.Equal((false, false), (panel.panelControles.activeSelf, panel.pointer.activeSelf));
        panel.vrcontrol.isOn = true;
        Assert.Equal((true, true), (panel.panelControles.activeSelf, panel.pointer.activeSelf));
    }

    // The flat panel's main page: up for 2 s after the last touch, then gone over 1 s.
    [Fact]
    public void The_flat_panel_fades_two_seconds_after_the_last_touch_and_a_touch_brings_it_back()
    {
        var panel = (UI)h.Start("VRHorizontal", viewer: false);
        var corner = new Vector2(3f, 3f);
        h.Input.QueuePointerButton(0, true, corner);
        h.Host.Step();
        // The pointer is still down here: a held touch keeps the page up, and the two seconds
        // count from its release.
        h.Host.RunFor(1f);
        Assert.Equal(1f, panel.controles.alpha);
        h.Input.QueuePointerButton(0, false, corner);
        h.Host.Step();

        h.Host.RunFor(1.95f);
        Assert.Equal(1f, panel.controles.alpha);
        // Now 2.5 s after the release, halfway through the fade, so alpha is near 0.5; the range
        // allows for whole frames.
        h.Host.RunFor(0.55f);
        Assert.InRange(panel.controles.alpha, 0.4f, 0.6f);
        h.Host.RunFor(0.55f);
        Assert.Equal(0f, panel.controles.alpha);
        Assert.True(panel.controles.interactable, "an invisible page still takes touches");

        h.Input.QueuePointerButton(0, true, corner);
        // The press alone restores full alpha; no release is needed.
        h.Host.Step();
        Assert.Equal(1f, panel.controles.alpha);
    }

    [Fact]
    public void With_the_settings_page_open_touches_leave_the_main_page_alone()
    {
        var panel = (UI)h.Start("VRHorizontal", viewer: false);
        panel.settings.onClick.Invoke();
        Assert.Equal((0f, false), (panel.controles.alpha, panel.controles.interactable));

        h.Touch(panel.volumen);
        // Longer than the 2 s wait and 1 s fade together, so anything the touch had started would
        // show by now.
        h.Host.RunFor(3.5f);
        Assert.Equal((0f, false), (panel.controles.alpha, panel.controles.interactable));

        panel.settingsOk.onClick.Invoke();
        // Closing the settings brings the page back without starting a fade: it is still fully up
        // after 3.5 s with no touch.
        h.Host.RunFor(3.5f);
        Assert.Equal((1f, true), (panel.controles.alpha, panel.controles.interactable));
    }
}

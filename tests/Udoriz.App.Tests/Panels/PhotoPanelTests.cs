/*
 * Checks the lite control panels over a photo, where there is no player to control. A test puts a
 * made-up photo in the photo scene, opens it with or without the viewer canvas and gets the
 * running panel back. It then works the panel's sliders, buttons or keys and reads the result from
 * the panel, the eye cameras and the photo screens. The scene fixture is built per test case and
 * disposed after it.
 */
using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Tests.Presentation;
using Udoriz.Engine;
using Udoriz.TestSupport;

namespace Udoriz.App.Tests.Panels;

/// <summary>The lite panels in the photo viewer's scene, on either canvas: what they offer there and what they do otherwise.</summary>
public sealed class PhotoPanelTests : IDisposable
{
    readonly PhotoScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Opens a 2000 by 1000 photo; the vrControl argument decides which canvas's panel comes up.
    /// The checks here stop a test early if the wrong panel type started or its set-up is
    /// unfinished.
    /// </summary>
    ControlPanel Open(bool viewer, params string[] prefs)
    {
        s.Open(s.Add("a.jpg", MediaClips.Photo(2000, 1000)), vrControl: viewer ? 1 : 0, prefs: prefs);
        ControlPanel panel = s.Panel;
        Assert.Equal(viewer ? typeof(UIVRLite) : typeof(UILite), panel.GetType());
        Assert.True(panel.enabled && panel.Initialised && panel.cameraCardboard);
        return panel;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_photo_panel_offers_the_viewer_the_picture_and_the_photo_and_nothing_of_a_player(bool viewer)
    {
        ControlPanel p = Open(viewer);
        // The mode selector started the panel alone: the scene has no player.
        Assert.Null(s.Host.World.FindComponentOfType(typeof(QuibVideoPlayer)));
        Assert.Null(s.Host.World.FindComponentOfType(typeof(MediaPlayerCtrl)));
        Component[] hidden =
        [
            p.volumen, p.switchView, p.posicion, p.pause, p.resolution, p.scale, p.loop, p.subtitleConfig, p.invertScale,
            p.distanceVertical, p.menos10s, p.audioTrackText.transform.parent!, p.subtitleTrackText.transform.parent!, p.buffering.transform,
        ];
        // The volume bar may be null on a panel, so it joins the list where there is one.
        if (p.barVolume is { } bar) hidden = [.. hidden, bar];
        Assert.All(hidden, c => Assert.False(c.gameObject.activeSelf, c.name));
        Component[] offered = [p.projection!, p.rotateScreen!, p.previousFile, p.nextFile, p.fov, p.lensCorrection, p.distance, p.reset];
        // Checks the whole chain of parents, since a control that is active itself is still unseen
        // under a hidden page.
        Assert.All(offered, c => Assert.True(c.gameObject.activeInHierarchy, c.name));
        Assert.Equal("a.jpg", p.fileName.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_field_of_view_goes_down_to_10_and_the_lens_and_colour_passes_stay_on(bool viewer)
    {
        // Even with lens correction switched off in the settings.
        ControlPanel p = Open(viewer, "LensDistortion=0");
        Assert.Equal(10f, p.fov.minValue);
        // Moved away from zero and back, so the slider's handler runs with a value that, in a
        // playback scene, switches the effect off.
        p.lensCorrection.value = 0.005f;
        p.lensCorrection.value = 0f;
        Assert.True(p.lensCorrection.gameObject.activeSelf);
        Assert.All(new[] { p.cameraL, p.cameraR }, eye => Assert.True(eye.GetComponent<LensCorrection>()!.enabled));
        // At their neutral values too, the photo shader keeps its colour settings.
        Assert.All(new[] { s.Viewer.materialL, s.Viewer.materialR }, m => Assert.Equal("Unlit/HSBCImagenes", m.shader.name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turn_steps_through_the_quarter_turns_and_turns_every_photo_screen(bool viewer)
    {
        ControlPanel p = Open(viewer);
        CameraCardboard v = s.Viewer;
        GameObject[] screens = v.pantallasL.Concat(v.pantallasR).ToArray();
        // Turns are measured from each screen's own starting angle, so the screens need not start
        // alike.
        float[] before = screens.Select(x => x.transform.eulerAngles.z).ToArray();
        var labels = new List<string>();
        for (int i = 1; i <= 4; i++)
        {
            s.Press(p.rotateScreen);
            labels.Add(p.rotateScreenStatus!.text);
            // DeltaAngle compares around the circle: after the fourth press, start + 360 and start
            // differ by 0.
            for (int k = 0; k < screens.Length; k++)
                Assert.Equal(0f, Mathf.DeltaAngle(before[k] + 90f * i, screens[k].transform.eulerAngles.z), 2);
        }
        Assert.Equal(["90º", "180º", "270º", "0º"], labels);
        // The T key presses it too.
        s.Tap(KeyCode.T);
        // Four presses have come back to 0º, so one more step reads 90º.
        Assert.Equal("90º", p.rotateScreenStatus!.text);
    }
}

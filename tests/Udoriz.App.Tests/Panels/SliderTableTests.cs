/*
 * Checks the settings sliders of the control panels: their ranges, the texts they write, the keys
 * they store to and what they do to cameras, screens and subtitles. The table rows name a slider
 * or text by its field on ControlPanel, and PanelHarness.OnBothPanels runs them on the viewer and
 * the flat panel. A test starts a scene, with stored settings or player values given beforehand,
 * then sets a slider and reads the outcome at once. The time texts are different: they come from
 * the player's position and need a frame to run.
 */
using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Panels;

/// <summary>The slider table, the value texts and the time texts, shared by both panels.</summary>
public sealed class SliderTableTests : IDisposable
{
    readonly PanelHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Finds the slider by field name, so a name in the tables must match a public field of
    /// ControlPanel exactly; otherwise GetField returns null and the row fails.
    /// </summary>
    static Slider SliderOf(ControlPanel p, string name) =>
        (Slider)typeof(ControlPanel).GetField(name)!.GetValue(p)!;

    static Text TextOf(ControlPanel p, string name) =>
        (Text)typeof(ControlPanel).GetField(name)!.GetValue(p)!;

    // Ranges after the set-up; the position slider's end is the video's duration (10 s here).
    public static IEnumerable<object?[]> Ranges => PanelHarness.OnBothPanels(
        ["distance", -0.14f, 0.14f],
        ["distanceVertical", -0.28f, 0.28f],
        ["lensCorrection", -0.5f, 0.5f],
        ["fov", 15f, 140f],
        ["rectSize", 0.25f, 0.5f],
        ["volumen", 0f, 1f],
        ["resolution", 0.1f, 1f],
        ["subtitlePosition", -0.25f, 1f],
        ["subtitleSize", 6f, 15f],
        ["saturacion", 0f, 2f],
        ["brillo", 0f, 1f],
        ["contraste", 0f, 1f],
        ["posicion", 0f, 10_000f]);

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Ranges_are_the_tables(string slider, float min, float max, bool viewer)
    {
        Slider s = SliderOf(h.Start("VRHorizontal", viewer), slider);
        // Read after the set-up has run, so these are the limits the panel is left with in this
        // scene.
        Assert.Equal((min, max), (s.minValue, s.maxValue));
    }

    // What a slider's value (or the playback position, in ms) reads and stores. Rows with a
    // duration are the time texts: the position over that duration.
    public static IEnumerable<object?[]> Values => PanelHarness.OnBothPanels(
        ["distance", 0.14, 0, "distanceText", "100%", "Distance"],
        ["distance", -0.07, 0, "distanceText", "-50%", "Distance"],
        ["distance", -0.0001, 0, "distanceText", "0%", "Distance"],
        ["distanceVertical", 0.28, 0, "distanceVerticalText", "100%", "DistanceVertical"],
        ["lensCorrection", 0.01, 0, "lensCorrectionText", "0.1", null],
        ["lensCorrection", 0.5, 0, "lensCorrectionText", "5.0", null],
        ["fov", 77.5, 0, "fovText", "77.5", "FOV"],
        ["rectSize", 0.3, 0, "rectSizeText", "0.30", "RectSize"],
        ["volumen", 0.35, 0, "volumenText", "35%", null],
        ["resolution", 0.1, 0, "resolutionText", "10%", null],
        ["saturacion", 1.0, 0, "saturacionText", "50%", null],
        ["brillo", 0.2, 0, "brilloText", "20%", null],
        ["subtitleSize", 12, 0, "subtitleSizeText", "120%", "SubtitleSize"],
        ["subtitlePosition", -0.25, 0, "subtitlePositionText", "-25%", "SubtitlePosition"],
        ["position", 3_725_000, 7_450_000, "timeCurrent", "01:02:05", null],
        ["position", 725_000, 3_725_000, "timeLeft", "-00:50:00", null],
        ["position", 90_000_000, 90_000_000, "timeCurrent", "01:00:00", null],
        ["position", 0, 90_000_000, "timeLeft", "-01:00:00", null]);

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_read_and_store_as_the_table_says(string control, double value, int duration, string text, string shown, string? key, bool viewer)
    {
        // Has to be set before the start, as it configures the player. The position goes in as a
        // fraction: 3,725,000 of 7,450,000 ms is 0.5.
        if (duration > 0)
            h.Configure = p => { p.Duration = duration; p.Position = (float)(value / duration); };
        ControlPanel panel = h.Start("VRHorizontal", viewer);
        // A slider writes its text as it is set, while a time text is refreshed by a frame.
        if (duration == 0) SliderOf(panel, control).value = (float)value;
        else h.Host.Step();

        // Percentages are taken of the slider's bound: -0.07 of 0.14 reads -50%, and a saturation
        // of 1 out of 2 reads 50%. For times, 3,725,000 - 725,000 leaves 3,000,000 ms, or 50
        // minutes. Hours wrap after a day: 90,000,000 ms is 25 hours and reads 01:00:00.
        Assert.Equal(shown, TextOf(panel, text).text);
        // Rows with a null key check the text alone. The others find the key by name and expect
        // the slider's own value in it, not the percentage shown.
        if (key is not null) Assert.Equal((float)value, ((FloatKey)Keys.Find(key)!).Read(), 5);
    }

    [Fact]
    public void Stored_values_start_the_sliders_and_are_applied_at_once()
    {
        // Settings are stored before the scene starts; no slider is touched in this test, so what
        // follows comes from the set-up alone.
        var panel = (UIVR)h.Start("VRHorizontal", viewer: true, prefs: new[] { "FOV=100", "RectSize=0.4", "Distance=0.1" });

        Assert.Equal(100f, panel.fov.value);
        Assert.Equal(100f, panel.cameraL.fieldOfView);
        Assert.Equal(100f, panel.cameraR.fieldOfView);
        Assert.Equal("100", panel.fovText.text);
        Assert.Equal("0", panel.lensCorrectionText.text);
        // The left picture is pushed against the middle: x is 0.5 - 0.4 = 0.1. The right one
        // begins at 0.5, so the two meet there at any width.
        Assert.Equal(0.1f, panel.cameraL.rect.x, 5);
        Assert.Equal(0.4f, panel.cameraL.rect.width, 5);
        Assert.Equal(new Rect(0.5f, 0f, 0.4f, 1f), panel.cameraRVR.rect);
        Assert.Equal("0.40", panel.rectSizeText.text);
        // The viewer panel uses the distance as it is, with opposite signs for the eyes; the flat
        // panel would bend the same 0.1 by its square rule.
        Assert.Equal(0.1f, panel.cameraL.transform.position.x, 5);
        Assert.Equal(-0.1f, panel.cameraR.transform.position.x, 5);
        // The volume slider takes the player's volume at ready, and the saturation its start of 0.5.
        Assert.Equal(0.8f, panel.volumen.value);
        Assert.Equal("80%", panel.volumenText.text);
        // The start value of 0.5 is a quarter of the slider's range of 0 to 2.
        Assert.Equal("25%", panel.saturacionText.text);
    }

    // A subtitle file's text is sized in points and stored apart from the video's own tracks.
    [Fact]
    public void Text_subtitles_have_their_own_range_and_keys()
    {
        // The file is chosen before the start, because the size slider's range depends on the kind
        // of subtitle.
        string srt = h.H.MediaFile("a.srt", "1\n00:00:01,000 --> 00:00:02,000\nHello\n");
        ControlPanel panel = h.Start("VRHorizontal", viewer: false, prefs: new[] { "SelectedSubtitle=" + srt });

        Assert.Equal((10f, 30f), (panel.subtitleSize.minValue, panel.subtitleSize.maxValue));
        Assert.Equal("190%", panel.subtitleSizeText.text);
        panel.subtitleSize.value = 25.7f;
        // The font takes whole points and drops the fraction, 25.7 giving 25, while the key keeps
        // 25.7.
        Assert.Equal(25, h.Player.subtitlesPlayer!.textSI!.fontSize);
        Assert.Equal(25.7f, Keys.SubtitleTextoSize.Read());
        panel.subtitlePosition.value = 0.5f;
        Assert.Equal(0.5f, Keys.SubtitleTextoPosition.Read());
        // The keys for the video's own tracks still hold 0 and 10, so neither slider wrote to
        // them.
        Assert.Equal(0f, Keys.SubtitlePosition.Read());
        Assert.Equal(10f, Keys.SubtitleSize.Read());
    }

    [Fact]
    public void The_screens_skip_the_colour_pass_only_while_all_three_image_sliders_are_in_the_middle()
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer: true);
        // One shared material is followed through the test: the slider swaps the shader on it and
        // does not replace the material.
        Material material = panel.pantallaL.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("Cardboard/UnlitTexture", material.shader.name);

        panel.contraste.value = 0.7f;
        Assert.Equal("Unlit/HSBCImagenes", material.shader.name);
        // Contrast is the third component. The shader needs the whole vector when it comes in, not
        // just the value that moved.
        Assert.Equal(new Vector4(0f, 0.5f, 0.7f, 0.5f), material.GetVector("_HSBC"));
        panel.contraste.value = 0.5f;
        Assert.Equal("Cardboard/UnlitTexture", material.shader.name);
    }

    // The flat panel moves the eye cameras by the signed square of each value over its bound.
    [Theory]
    [InlineData(0.07f, 0f, 0.035f, -0.035f, 0f)]
    [InlineData(0f, -0.14f, 0f, 0f, -0.07f)]
    [InlineData(-0.14f, 0.28f, -0.14f, 0.14f, 0.28f)]
    public void The_flat_panel_moves_both_eyes_with_both_sliders(float d, float v, float leftX, float rightX, float y)
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer: false);
        // Worked for 0.07: over its bound of 0.14 it is 0.5, squared 0.25, times 0.14 gives 0.035.
        // The sign is kept, so -0.14 of 0.28 gives -0.07. Small moves near the middle are
        // therefore finer than those near the ends.
        panel.distance.value = d;
        panel.distanceVertical.value = v;

        Assert.Equal(leftX, panel.cameraL.transform.localPosition.x, 5);
        Assert.Equal(rightX, panel.cameraR.transform.localPosition.x, 5);
        // Height is the same for both eyes; unlike the distance, it has no opposite sign.
        Assert.Equal(y, panel.cameraL.transform.localPosition.y, 5);
        Assert.Equal(y, panel.cameraR.transform.localPosition.y, 5);
    }

    // So weak a correction is no correction: the effect goes off within ±0.01 (bounds excluded).
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0.005f, false)]
    [InlineData(-0.0099f, false)]
    [InlineData(-0.3f, true)]
    public void The_lens_slider_sets_both_eyes_effect_and_switches_it_off_near_zero(float value, bool on)
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer: true);
        panel.lensCorrection.value = value;

        foreach (Camera eye in new[] { panel.cameraL, panel.cameraR })
        {
            LensCorrection lens = eye.GetComponent<LensCorrection>()!;
            // The strength is written even when the effect goes off: 0.005 is stored in both axes
            // with enabled false.
            Assert.Equal((value, value, on), (lens.strengthX, lens.strengthY, lens.enabled));
        }
    }

    [Theory]
    [InlineData("VRHorizontal", true, "LensDistortion=0")]
    [InlineData("VRHorizontal", false, "LensDistortion=0")]
    [InlineData("NormalNoVR", false, "LensDistortion=1")]
    public void Without_lens_correction_its_slider_is_hidden(string scene, bool viewer, string pref)
    {
        // Either cause is enough: the setting switched off, or the NormalNoVR scene, where the
        // slider stays hidden with the setting on.
        ControlPanel panel = h.Start(scene, viewer, prefs: new[] { pref });

        Assert.False(panel.lensCorrection.gameObject.activeInHierarchy);
        Assert.False(panel.cameraL.GetComponent<LensCorrection>()!.enabled);
    }
}

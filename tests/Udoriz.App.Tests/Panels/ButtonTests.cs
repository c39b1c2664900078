/*
 * Presses the control panel's buttons by invoking their click listeners and checks the result in
 * the labels, in the player's state and in the calls and seeks the harness's plug-in has recorded.
 * A test sets Configure first when it needs a certain duration, picture size or track list, then
 * starts a scene with the viewer panel or the flat one. Starting a video sends calls of its own,
 * so tests that compare whole lists clear them after the start. Track buttons step through list
 * positions while the plug-in is sent ids, and the tests keep the two apart.
 */
using Udoriz.App.Panels;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Panels;

/// <summary>What the buttons do, through their click listeners.</summary>
public sealed class ButtonTests : IDisposable
{
    readonly PanelHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loop_button_cycles_next_on_off_and_stores_each_mode(bool viewer)
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer);
        Assert.Equal("NEXT", panel.loopText.text);

        var seen = new List<(string, int, int)>();
        for (int i = 0; i < 3; i++)
        {
            panel.loop.onClick.Invoke();
            // The label, the stored preference and the player's own field must agree after each
            // press; the stored one carries the choice on to later starts.
            seen.Add((panel.loopText.text, Keys.LoopMode.Read(), h.Player.loopMode));
        }
        Assert.Equal(new[] { ("ON", 1, 1), ("OFF", 2, 2), ("NEXT", 0, 0) }, seen);
    }

    // Every press also steps back 300 ms from where the video is (5 s of 10 s here).
    [Fact]
    public void The_rate_button_cycles_from_X1_and_steps_back_each_time()
    {
        h.Configure = p => p.Position = 0.5f;
        ControlPanel panel = h.Start("VRHorizontal", viewer: true);
        // One frame lets the player take in the configured position, and the lists are then
        // emptied of what the start itself sent.
        h.Host.Step();
        h.Plugin.Calls.Clear();
        h.Plugin.SeeksSent.Clear();

        var texts = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            panel.rateButton.onClick.Invoke();
            texts.Add(panel.rateButtonText.text);
            h.Host.Step();
        }
        Assert.Equal(new[] { "x2", "x4", "x0.5", "x1" }, texts);
        Assert.Equal(new[] { "SetRate 2", "SetRate 4", "SetRate 0.5", "SetRate 1" }, h.Plugin.Calls);
        // 5 000 − 300 = 4 700 ms of 10 000, hence 0.47. It is the same each time because the
        // plug-in's position stays at 0.5; the steps back are not added up.
        Assert.Equal(Enumerable.Repeat(0.47f, 4), h.Plugin.SeeksSent);
    }

    // 100 s of video: from 20 s it goes to 30 s; from 95 s it goes to the end.
    [Theory]
    [InlineData(0.2f, 0.3f)]
    [InlineData(0.95f, 1f)]
    public void Plus_ten_seconds_goes_at_most_to_the_end(float at, float? sent)
    {
        h.Configure = p => { p.Duration = 100_000; p.Position = at; };
        // Both cases seek exactly once. At 95 s the target of 105 s is cut to the fraction 1, not
        // dropped.
        ControlPanel panel = h.Start("VRHorizontal", viewer: true);
        h.Host.Step();
        h.Plugin.SeeksSent.Clear();

        panel.mas10s.onClick.Invoke();
        Assert.Equal(sent is null ? Array.Empty<float>() : new[] { sent.Value }, h.Plugin.SeeksSent);
    }

    // The seek, rate and (flat) next buttons hang under pause: pausing covers pause with play and
    // leaves them where they were, shown and pressable.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_keeps_the_row_of_buttons(bool viewer)
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer);
        Button[] row = { panel.menos10s, panel.mas10s, panel.rateButton, panel.previousFile, panel.nextFile };
        // Taken before the pause, so that the same points can be compared after it.
        Vector2[] before = row.Select(b => PanelHarness.ScreenPoint(b)).ToArray();

        panel.pause.onClick.Invoke();
        Assert.True(panel.play.gameObject.activeInHierarchy);
        Assert.False(panel.pause.interactable);
        // activeInHierarchy takes the parents into account: if pause were hidden rather than made
        // uninteractable, the buttons under it would fail here.
        Assert.All(row, b => Assert.True(b.gameObject.activeInHierarchy, b.name + " went with pause"));
        Assert.Equal(before, row.Select(b => PanelHarness.ScreenPoint(b)));

        // Being visible is not enough; a press while paused must still reach the plug-in.
        panel.mas10s.onClick.Invoke();
        Assert.NotEmpty(h.Plugin.SeeksSent);
        panel.play.onClick.Invoke();
        Assert.Equal((false, true), (panel.play.gameObject.activeSelf, panel.pause.interactable));
    }

    // The flat bar's own volume slider and the settings page's are one: either moves the other and the player's volume.
    [Fact]
    public void The_bar_volume_and_the_settings_volume_move_together()
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer: false);
        Slider bar = panel.barVolume!;
        Assert.True(bar.gameObject.activeInHierarchy);
        // The two sliders agree from the start, before either is moved.
        Assert.Equal(panel.volumen.value, bar.value);
        bar.value = 0.3f;
        Assert.Equal(0.3f, panel.volumen.value);
        // The last volume sent is compared to three decimals, which allows for float arithmetic on
        // the way.
        Assert.Equal(0.3f, h.Plugin.VolumesSent[^1], 3);
        panel.volumen.value = 0.6f;
        // Moved from the other side this time, since the link has to work both ways.
        Assert.Equal(0.6f, bar.value);
    }

    [Fact]
    public void Minus_ten_seconds_near_the_start_seeks_to_the_start()
    {
        h.Configure = p => { p.Duration = 100_000; p.Position = 0.03f; };
        ControlPanel panel = h.Start("VRHorizontal", viewer: false);
        h.Host.Step();
        h.Plugin.SeeksSent.Clear();

        panel.menos10s.onClick.Invoke();
        // 3 s less 10 s is −7 s, and the player's field keeps that negative target. Only the
        // fraction sent is limited, to a tiny value above 0.
        Assert.Equal(-7000, h.Player.m_iCurrentSeekPosition);
        Assert.Equal(new[] { 0.000001f }, h.Plugin.SeeksSent);
    }

    // An 800 × 600 side-by-side frame has eyes of 400 × 600: r = 1.5.
    [Theory]
    [InlineData("VRVertical", new[] { "1:1", "4:3", "16:9", "16:10", "1.43:1", "2.35:1", "2.39:1", "NO" }, new[] { 1.5f, 0.75f, 0.5625f, 0.625f, 1f / 1.43f, 1f / 2.35f, 1f / 2.39f, 1f })]
    [InlineData("VRVertical360", new[] { "NO", "1:1", "4:3", "16:9", "16:10", "1.43:1", "2.35:1", "2.39:1" }, new[] { 1f, 1.5f, 0.75f, 0.5625f, 0.625f, 1f / 1.43f, 1f / 2.35f, 1f / 2.39f })]
    public void Eight_clicks_on_the_aspect_button_go_round_the_presets_and_inversion_divides_by_the_factor(string scene, string[] labels, float[] factors)
    {
        // Set before the start, because the first preset's factor depends on the picture's size.
        h.Configure = p => { p.Width = 800; p.Height = 600; };
        ControlPanel panel = h.Start(scene, viewer: true);

        // Checks the label and the shape of each screen. The factor is height over width: with
        // 4:3, y = 0.75 · x, and inverted, y = x / 0.75. Only the ratio is compared, so the
        // screen's size may differ between scenes.
        void AssertPreset(int i, bool inverted)
        {
            Assert.Equal(labels[i], panel.scaleText.text);
            foreach (GameObject screen in h.Player.pantallas)
            {
                Vector3 s = screen.transform.localScale;
                Assert.Equal(inverted ? s.x / factors[i] : s.x * factors[i], s.y, 4);
            }
        }

        // The starting preset differs by scene: 1:1 for VRVertical and NO for VRVertical360, whose
        // list is the same one begun at NO.
        AssertPreset(0, false);
        Assert.Equal("OFF", panel.invertScaleText.text);
        for (int i = 1; i <= 8; i++)
        {
            panel.scale.onClick.Invoke();
            // The eighth press gives 8 % 8 = 0, so the round must close on the first preset.
            AssertPreset(i % 8, false);
        }
        // Moves on to preset 1 before inverting, since its factor is 0.75 or 1.5. In VRVertical360
        // preset 0 has the factor 1, where dividing and multiplying look the same.
        panel.scale.onClick.Invoke();
        panel.invertScale.onClick.Invoke();
        Assert.Equal("ON", panel.invertScaleText.text);
        AssertPreset(1, true);
        panel.invertScale.onClick.Invoke();
        Assert.Equal("OFF", panel.invertScaleText.text);
        AssertPreset(1, false);
    }

    // Each eye camera draws the other's layer while the view is switched.
    [Fact]
    public void Switch_view_swaps_the_eye_layers()
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer: true);
        Text status = GameObject.Find("SwitchViewStatus")!.GetComponent<Text>()!;

        panel.switchView.onClick.Invoke();
        // A culling mask has one bit for each layer: 256 is layer 8 alone and 512 is layer 9
        // alone. Each camera therefore draws a single eye's layer, before and after the exchange.
        Assert.Equal(("ON", 512, 256), (status.text, panel.cameraL.cullingMask, panel.cameraR.cullingMask));
        panel.switchView.onClick.Invoke();
        Assert.Equal(("OFF", 256, 512), (status.text, panel.cameraL.cullingMask, panel.cameraR.cullingMask));
    }

    [Fact]
    public void Pages_open_and_close_in_turn()
    {
        // The pages are reached through UIVR, the panel a viewer start gives, so the common
        // ControlPanel type has to be cast.
        var panel = (UIVR)h.Start("VRHorizontal", viewer: true);
        Assert.Equal((true, false, false), (panel.panelControles.activeSelf, panel.panelAjustes.activeSelf, panel.panelSubtitulos.activeSelf));

        panel.settings.onClick.Invoke();
        Assert.Equal((false, true, false), (panel.panelControles.activeSelf, panel.panelAjustes.activeSelf, panel.panelSubtitulos.activeSelf));
        panel.subtitleConfig.onClick.Invoke();
        Assert.Equal((false, false, true), (panel.panelControles.activeSelf, panel.panelAjustes.activeSelf, panel.panelSubtitulos.activeSelf));
        // The pages close from the inside out: the subtitle page's OK leads back to the settings
        // page, and the OK there leads back to the controls.
        panel.subtitleConfigOk.onClick.Invoke();
        panel.settingsOk.onClick.Invoke();
        Assert.Equal((true, false, false), (panel.panelControles.activeSelf, panel.panelAjustes.activeSelf, panel.panelSubtitulos.activeSelf));
        Assert.True(panel.settings.gameObject.activeSelf);
    }

    // The track indexes carry over from file to file; the next file has fewer audio tracks.
    [Fact]
    public void A_kept_track_index_past_the_next_files_list_is_brought_within_it()
    {
        // A second file beside the first gives the next button somewhere to go.
        h.H.MediaFile("b.mp4");
        int opened = 0;
        h.Configure = p =>
        {
            // Configure runs again for each file opened, so the counter gives the first file three
            // audio entries and the next one two.
            bool first = opened++ == 0;
            p.AudioIds = first ? new[] { -1, 1, 2 } : new[] { -1, 1 };
            p.AudioNames = first ? new[] { "Disable", "English", "Spanish" } : new[] { "Disable", "Basque" };
        };
        ControlPanel panel = h.Start("VRHorizontal", viewer: true);
        // The first track, index 1, is chosen at the start, so one press reaches index 2.
        panel.audioTrack.onClick.Invoke();
        Assert.Equal(("2", "Spanish"), (panel.audioTrackText.text, panel.audioTrackDescription.text));
        Assert.Contains("SetAudioTrack 2", h.Plugin.Calls);

        panel.nextFile.onClick.Invoke();
        Assert.True(h.Host.RunUntil(() => h.Player.ready, 3f));
        Assert.EndsWith("b.mp4", Keys.SelectedFile.Read());
        // The kept index 2 is past the new list's last index, 1, so it is brought down to 1
        // instead of falling back to "Disable".
        Assert.Equal(("1", "Basque"), (panel.audioTrackText.text, panel.audioTrackDescription.text));
        panel.audioTrack.onClick.Invoke();
        // From the last entry a press goes round to 0, which shows that the index itself was
        // corrected and not just its label.
        Assert.Equal(("0", "Disable"), (panel.audioTrackText.text, panel.audioTrackDescription.text));
    }

    // A subtitle file's two entries ("Disable" and its name) are not plug-in tracks: no ids to send.
    [Fact]
    public void A_subtitle_files_entries_cycle_without_plugin_ids()
    {
        string srt = h.H.MediaFile("a.srt", "1\n00:00:01,000 --> 00:00:02,000\nHello\n");
        ControlPanel panel = h.Start("VRHorizontal", viewer: true, prefs: new[] { "SelectedSubtitle=" + srt });
        Assert.True(panel.subtitleTrack.gameObject.activeSelf);
        // The file chosen beforehand is shown at once: index 1, with 0 kept for "Disable".
        Assert.Equal(("1", "a.srt"), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));

        panel.subtitleTrack.onClick.Invoke();
        Assert.Equal(("0", "Disable"), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));
        // With the off entry chosen, the subtitle quad is hidden as well.
        Assert.False(panel.subtitulosL!.activeSelf);
        panel.subtitleTrack.onClick.Invoke();
        Assert.Equal(("1", "a.srt"), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));
        Assert.DoesNotContain(h.Plugin.Calls, c => c.StartsWith("SetSubtitleTrack"));
    }

    // A network video plays before its sidecar has come; once it has, the subtitle button shows it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sidecar_that_comes_after_the_ready_shows_on_the_subtitle_button(bool viewer)
    {
        using var server = new LoopbackHttpServer();
        // The trickled reply makes the sidecar arrive late, so the player is ready first and the
        // button has nothing to show yet.
        server.Serve("/v/a.srt", System.Text.Encoding.UTF8.GetBytes("1\n00:00:01,000 --> 00:00:02,000\nHola\n"),
            behaviour: LoopbackHttpServer.Behaviour.Trickle);
        ControlPanel panel = h.Start("VRHorizontal", viewer, prefs: "SelectedFile=" + server.BaseUrl + "/v/a.mp4");
        Assert.False(panel.subtitleTrack.gameObject.activeSelf);

        // Waits in real time, because the file comes over a real local connection and not with the
        // harness's frames.
        Assert.True(h.H.RunUntilReal(() => panel.subtitleTrack.gameObject.activeSelf, 10), "the button never showed the sidecar");
        Assert.Equal(("1", "a.srt"), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));
    }

    // A video's own tracks: each click sends the next track's id, the off entry hides both quads.
    [Theory]
    [InlineData("VRVertical", true)]
    [InlineData("VRHorizontal360", true)]
    [InlineData("VRHorizontal", false)]
    public void Embedded_subtitle_tracks_cycle_through_the_plugin(string scene, bool viewer)
    {
        h.Configure = p =>
        {
            // The ids 3 and 5 differ from the positions 1 and 2, and −1 is the id sent for
            // "Disable".
            p.SubtitleIds = new[] { -1, 3, 5 };
            p.SubtitleNames = new[] { "Disable", "English", "Spanish" };
            p.SubtitlesAreReady = true;
        };
        ControlPanel panel = h.Start(scene, viewer);
        Assert.Equal(("1", "English"), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));
        // The quads appear some frames after the start, once the plug-in's subtitles are ready, so
        // they are awaited before the first press.
        Assert.True(h.Host.RunUntil(() => panel.subtitulosL!.activeSelf, 3f), "the quads never showed the ready subtitles");

        (string click, string number, string name, bool shown)[] steps =
        {
            ("SetSubtitleTrack 5", "2", "Spanish", true),
            ("SetSubtitleTrack -1", "0", "Disable", false),
            ("SetSubtitleTrack 3", "1", "English", true),
        };
        // Starting from entry 1, the presses go to 2, round to 0, and back to 1. Both eyes' quads
        // must follow together, or one eye alone would see the text.
        foreach (var step in steps)
        {
            panel.subtitleTrack.onClick.Invoke();
            // Other calls may stand between, so the last one of this kind is taken.
            Assert.Equal(step.click, h.Plugin.Calls.Last(c => c.StartsWith("SetSubtitleTrack")));
            Assert.Equal((step.number, step.name), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));
            Assert.Equal((step.shown, step.shown), (panel.subtitulosL!.activeSelf, panel.subtitulosR!.activeSelf));
        }
    }

    // The panel's kept entry is what the next file shows: "Disable" stays off, a track is asked for again.
    [Fact]
    public void The_kept_subtitle_entry_is_sent_again_when_the_next_file_is_ready()
    {
        h.H.MediaFile("b.mp4");
        h.Configure = p =>
        {
            p.SubtitleIds = new[] { -1, 3, 5 };
            p.SubtitleNames = new[] { "Disable", "English", "Spanish" };
        };
        ControlPanel panel = h.Start("VRVertical", viewer: true);
        Assert.Equal("SetSubtitleTrack 3", h.Plugin.Calls.Last(c => c.StartsWith("SetSubtitleTrack")));
        // Two presses go from entry 1 to 2 and on to 0, which leaves subtitles off for the next
        // file.
        panel.subtitleTrack.onClick.Invoke();
        panel.subtitleTrack.onClick.Invoke();
        Assert.Equal(("0", "Disable"), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));

        panel.nextFile.onClick.Invoke();
        Assert.True(h.Host.RunUntil(() => h.Player.ready, 3f));
        Assert.Equal(("0", "Disable"), (panel.subtitleTrackText.text, panel.subtitleTrackDescription.text));
        // Had the next file begun at the default entry, the last call would be for track 3, as it
        // was after the first start.
        Assert.Equal("SetSubtitleTrack -1", h.Plugin.Calls.Last(c => c.StartsWith("SetSubtitleTrack")));
    }
}

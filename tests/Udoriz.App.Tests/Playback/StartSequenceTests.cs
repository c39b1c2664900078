/*
 * Follows the player from opening a file to ready, or to the error path, with a plug-in whose
 * state, size and parsing each test scripts. Configure has to be set before Open, because it
 * shapes the plug-in that the start sequence then talks to. The host's clock is stepped by the
 * test, so the waits, retries and the reload after an error can be checked at exact times. Builds
 * counts how often the scene was built, which is how a reload shows; h.Player is then the new
 * player.
 */
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;

namespace Udoriz.App.Tests.Playback;

public sealed class StartSequenceTests : IDisposable
{
    readonly PlayerHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_healthy_file_starts_silently_then_raises_ready_once_with_its_tracks()
    {
        string file = h.MediaFile("a.mp4");
        h.Configure = p => { p.Volume = 0.6f; p.Position = 0f; };
        QuibVideoPlayer player = h.Open("file:///" + file);

        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        FakeVideoPlayer plugin = h.Plugin;
        Assert.Equal(1, h.Ready);
        Assert.Equal(0, h.Errors);
        Assert.Equal(file, plugin.CreatedWith);
        Assert.Equal("RV16", plugin.Chroma);
        Assert.Equal(3000, plugin.NetworkCacheMs);
        // The sound is off during the start, and the plug-in's own volume of 0.6 is put back at
        // the end.
        Assert.Equal(new[] { 0f, 0.6f }, plugin.VolumesSent);
        // The start position 0 goes out as the smallest fraction, since seeks are never sent as
        // zero.
        Assert.Equal(new[] { 0.000001f }, plugin.SeeksSent);
        Assert.Equal((640, 360, 10_000), (player.width, player.height, player.duracion));
        Assert.Equal(new[] { "Disable", "Track 1" }, player.audioTracksDescription);
        Assert.Equal(0, player.subtitleTracks);
        // Parsing comes after the idle wait and before play.
        Assert.True(plugin.Calls.IndexOf("ParseMedia") < plugin.Calls.IndexOf("Play"));
        Assert.Equal(TextureFormat.RGB565, player.m_Texture!.format);
        Assert.Equal(7u, player.m_Texture.NativeId);
    }

    [Theory]
    [InlineData("before parsing")]
    [InlineData("while waiting to play")]
    public void Ended_during_a_wait_raises_error_unloads_and_reloads_the_scene_after_three_seconds(string when)
    {
        string file = h.MediaFile("a.mp4");
        // The first case reports Ended from the first frame. The second stays Idle until Play has
        // been called, so the end is met in the later wait.
        h.Configure = p => p.StateScript = when == "before parsing"
            ? () => PlayerState.Ended
            : () => p.Calls.Contains("Play") ? PlayerState.Ended : PlayerState.Idle;
        h.Open("file:///" + file);

        h.Host.Step(2);
        Assert.True(h.Errors >= 1);
        Assert.True(h.Plugin.Unloaded);
        Assert.Equal(1, h.Builds);
        // The reload is held back for 3 s: after 2.9 s there is still one build, and 0.3 s later
        // there are two.
        h.Host.RunFor(2.9f);
        Assert.Equal(1, h.Builds);
        h.Host.RunFor(0.3f);
        Assert.Equal(2, h.Builds);
        Assert.False(h.Player.error, "the reloaded scene starts with a clean player");
    }

    // The size loop waits 0.25 s a try: the size falls back to 800 × 600 at the third, and a
    // fifth without a duration gives up (error, then ready one frame later, then the reload).
    [Theory]
    [InlineData(3, true, 2, false, false, 640)]
    [InlineData(int.MaxValue, true, 3, true, false, 800)]
    [InlineData(int.MaxValue, false, 5, true, true, 800)]
    public void The_size_loop_retries_falls_back_and_gives_up(int widthFromRead, bool durationKnown, int tries, bool fallback, bool reload, int width)
    {
        string file = h.MediaFile("a.mp4");
        h.Configure = p =>
        {
            // The script counts reads of the width, not tries: with a threshold of 3 the player is
            // done at try 2. With int.MaxValue the width stays 0 until the player asks for the
            // default resolution.
            p.WidthByRead = n => n >= widthFromRead || p.Calls.Contains("SetDefaultResolution") ? p.Width : 0;
            if (!durationKnown) p.Duration = 0;
        };
        QuibVideoPlayer player = h.Open("file:///" + file);

        Assert.True(h.Host.RunUntil(() => player.ready, 3f));
        Assert.Equal(tries, player.intentos);
        Assert.Equal(fallback, h.Plugin.Calls.Contains("SetDefaultResolution"));
        Assert.Equal(reload, player.error);
        Assert.Equal(width, player.width);
        Assert.Equal(reload ? 1 : 0, h.Errors);
        Assert.Equal(1, h.Ready);
        // Long enough to pass the 3 s delay, so a reload that should not happen would be seen as
        // well.
        h.Host.RunFor(3.1f);
        Assert.Equal(reload ? 2 : 1, h.Builds);
    }

    [Fact]
    public void Parsing_that_never_ends_keeps_waiting_without_playing()
    {
        string file = h.MediaFile("a.mp4");
        h.Configure = p => p.Parsed = false;
        QuibVideoPlayer player = h.Open("file:///" + file);
        // Five seconds is more than the reload delay, so an error followed by a reload would have
        // shown up by now.
        h.Host.RunFor(5f);
        Assert.False(player.ready);
        Assert.DoesNotContain("Play", h.Plugin.Calls);
        Assert.Equal(0, h.Errors);
    }

    [Theory]
    [InlineData("missing folder")]
    [InlineData("not a URI")]
    public void An_open_that_cannot_list_stops_with_the_error_and_a_log_line(string what)
    {
        // The two cases fail at different points: the first is a valid address whose folder does
        // not exist, the second cannot be parsed because its bracket is never closed.
        string selected = what == "missing folder"
            ? "file:///" + Path.Combine(h.Media, "gone", "a.mp4")
            : "http://[not-a-uri/a.mp4";
        QuibVideoPlayer player = h.Open(selected);
        h.Host.Step(30);

        Assert.Equal(1, h.Errors);
        Assert.False(player.ready);
        // A local file and a network address are parsed by different calls, and neither may be
        // reached once listing has failed.
        Assert.DoesNotContain("ParseMedia", h.Plugin.Calls);
        Assert.DoesNotContain("ParseMediaNetwork", h.Plugin.Calls);
        Assert.True(h.Plugin.Unloaded);
        Assert.True(h.World.Log.Contains("Cannot build the play list"));
    }

    [Fact]
    public void A_stall_is_buffering_from_the_sixty_first_frame_without_progress()
    {
        string file = h.MediaFile("a.mp4");
        QuibVideoPlayer player = h.Open("file:///" + file);
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        h.Plugin.State = PlayerState.Opening;
        // Makes the next frame count as one without progress, so the count of 60 starts exactly
        // here.
        player.oldSeekPosition = player.m_iCurrentSeekPosition;

        h.Host.Step(60);
        Assert.False(player.buffering);
        h.Host.Step();
        Assert.True(player.buffering);

        // Progress clears it; a local file in play is not watched at all.
        h.Plugin.State = PlayerState.Playing;
        // The frame takes the position to 0.5 × 10 000 = 5000 ms, while the buffering flag stays
        // set.
        h.Plugin.Position = 0.5f;
        h.Host.Step();
        Assert.True(player.buffering);
        Assert.Equal(5000, player.m_iCurrentSeekPosition);
    }

    [Fact]
    public void Losing_focus_while_playing_pauses_and_shows_the_play_button_over_pause()
    {
        Keys.VRControl.Write(1);
        GameObject? pause = null, play = null;
        // The panel is built along with the scene, with Pausa showing and Play hidden, which is
        // the state that losing focus has to change.
        h.AlsoBuild = () =>
        {
            var canvas = new GameObject("CanvasVR");
            var panel = new GameObject("PanelControles");
            panel.transform.SetParent(canvas.transform);
            pause = new GameObject("Pausa", typeof(RectTransform), typeof(Image), typeof(Button));
            play = new GameObject("Play");
            pause.transform.SetParent(panel.transform);
            play.transform.SetParent(panel.transform);
            play.SetActive(false);
        };

        string file = h.MediaFile("a.mp4");
        QuibVideoPlayer player = h.Open("file:///" + file);
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        h.Host.Step();
        // No frame is stepped after this: the pause and the change of buttons must happen within
        // the focus call itself.
        h.World.SetFocus(false);

        Assert.Contains("Pause", h.Plugin.Calls);
        // Play lies over pause, which stays up for what hangs under it.
        Assert.Equal((true, false), (pause!.activeSelf, pause.GetComponent<Button>()!.interactable));
        Assert.True(play!.activeSelf);
    }
}

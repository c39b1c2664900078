/*
 * Checks the full player's public operations and its choice of subtitles against the harness's
 * plug-in, whose properties the tests set and whose recorded calls they read. The operation tests
 * first run the host until the player is ready, then change one value on the plug-in or the player
 * and look at what comes back or goes out. The subtitle tests work the other way round: they write
 * the selection keys and configure the plug-in before opening, because the choice is made while
 * the video starts.
 */
using Udoriz.App.Shell;
using Udoriz.App.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Playback;

public sealed class PlayerOperationsTests : IDisposable
{
    readonly PlayerHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Opens a video and runs the host for up to 2 s until the player is ready. The start sends its
    /// own seek and network cache value to the plug-in, so a test may change or read those only
    /// after this returns.
    /// </summary>
    QuibVideoPlayer Started()
    {
        string file = h.MediaFile("a.mp4");
        QuibVideoPlayer player = h.Open("file:///" + file);
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        return player;
    }

    // Fractions of the duration to milliseconds, halves to even; beyond the 32-bit range is 0.
    [Theory]
    [InlineData(0.5f, 10_000, 5000)]
    [InlineData(0.5f, 5, 2)]
    [InlineData(0.5f, 7, 4)]
    [InlineData(1.5f, int.MaxValue, 0)]
    [InlineData(0.75f, int.MaxValue, 1610612736)]
    public void Positions_come_back_in_milliseconds(float fraction, int duration, int expected)
    {
        QuibVideoPlayer player = Started();
        // No frame runs between these two assignments and the call, so the result comes from the
        // values as set here. 0.5 × 5 = 2.5 gives 2, and 0.5 × 7 = 3.5 gives 4. The product is
        // taken in floating point, where int.MaxValue becomes 2147483648; that is why 0.75 of it
        // is expected as 1610612736 and not 1610612735.
        h.Plugin.Position = fraction;
        player.duracion = duration;
        Assert.Equal(expected, player.GetSeekPosition());
    }

    /// <summary>
    /// The fraction is position over duration, 5000 / 10 000 = 0.5. A position of zero, one below
    /// zero, and a duration of zero end in the same 0.000001, so the plug-in gets neither 0 nor the
    /// result of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(5000, 10_000, 0.5f)]
    [InlineData(0, 10_000, 0.000001f)]
    [InlineData(-300, 10_000, 0.000001f)]
    [InlineData(0, 0, 0.000001f)]
    public void Seeks_go_out_as_fractions_never_zero(int position, int duration, float sent)
    {
        QuibVideoPlayer player = Started();
        // The start has already sent a seek of its own; without clearing it the list would hold
        // two entries.
        h.Plugin.SeeksSent.Clear();
        player.duracion = duration;
        player.SetSeekPosition(position);
        Assert.Equal(new[] { sent }, h.Plugin.SeeksSent);
    }

    /// <summary>
    /// Rounding happens in seconds and the result is then sent in milliseconds: 2.5 s becomes 2 and
    /// goes out as 2000, 3.5 s becomes 4 and goes out as 4000, and 0.4 s becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2000)]
    [InlineData(3.5f, 4000)]
    [InlineData(0.4f, 0)]
    public void The_network_cache_is_whole_seconds_rounded_to_even(float seconds, int sent)
    {
        QuibVideoPlayer player = Started();
        player.SetNetworkCache(seconds);
        Assert.Equal(sent, h.Plugin.NetworkCacheMs);
    }

    // 1920 × 1080 frames: a side-by-side scene shows a 960 wide eye, a top-bottom one a 540 high
    // eye; a name with both words takes the top-bottom ratio; curved screens keep their scale.
    [Theory]
    [InlineData("Normal", false, 2f * 1080 / 1920)]
    [InlineData("VRVertical", false, 2f * 1080 / 960)]
    [InlineData("VRHorizontal", false, 2f * 540 / 1920)]
    [InlineData("VRVerticalHorizontal", false, 2f * 540 / 1920)]
    [InlineData("VRHorizontal360", true, 1f)]
    public void Resize_gives_flat_screens_the_videos_aspect(string scene, bool curved, float height)
    {
        // The scene name and the curved flag must be set before the player opens, so this test
        // builds its own harness instead of using the shared field.
        using var hs = new PlayerHarness(scene) { CurvedScreens = curved };
        hs.Configure = p => { p.Width = 1920; p.Height = 1080; };
        string file = hs.MediaFile("a.mp4");
        QuibVideoPlayer player = hs.Open("file:///" + file, scene);
        Assert.True(hs.Host.RunUntil(() => player.ready, 2f));

        foreach (GameObject screen in player.pantallas)
        {
            // The width stays at 2 and only the height follows the picture: 2 × 1080 / 1920 =
            // 1.125 for a plain video, 2.25 for a 960 wide eye and 0.5625 for a 540 high one.
            Vector3 s = screen.transform.localScale;
            Assert.Equal(2f, s.x);
            Assert.Equal(height, s.y, 4);
        }
        // The order is part of the contract: the right screen is at index 0 and the left one at
        // index 1.
        Assert.Equal(new[] { "PantallaR", "PantallaL" }, player.pantallas.Select(p => p.tag));
    }

    [Fact]
    public void An_unknown_size_leaves_the_screens_alone()
    {
        QuibVideoPlayer player = Started();
        Vector3 before = player.pantallas[0].transform.localScale;
        // With a width of 0 there is no aspect to work out, so Resize has to leave the scales
        // exactly as they were.
        h.Plugin.Width = 0;
        player.Resize();
        Assert.All(player.pantallas, s => Assert.Equal(before, s.transform.localScale));
    }

    [Fact]
    public void Textures_are_rewrapped_only_when_the_plugins_names_change()
    {
        QuibVideoPlayer player = Started();
        h.Host.Step();
        // Kept to compare by reference: while the plug-in reports the same texture name, later
        // frames must reuse this wrapper, and the material must go on pointing at it.
        Texture2D first = player.m_Texture!;
        h.Host.Step(3);
        Assert.Same(first, player.m_Texture);
        Assert.Same(first, player.material!.mainTexture);

        // A different native name forces a new wrapper on the next frame, and the filter and wrap
        // modes have to be set again on it.
        h.Plugin.TextureHandle = 11;
        h.Host.Step();
        Assert.NotSame(first, player.m_Texture);
        Assert.Equal(11u, player.m_Texture!.NativeId);
        Assert.Equal((FilterMode.Point, TextureWrapMode.Clamp), (player.m_Texture.filterMode, player.m_Texture.wrapMode));
        Assert.Equal((1, 1), (player.m_SubtitleTexture!.width, player.m_SubtitleTexture.height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Subtitle_objects_go_on_the_screens_or_in_front_of_the_eyes_and_wait_for_the_plugin(bool curved)
    {
        using var hs = new PlayerHarness { CurvedScreens = curved };
        string file = hs.MediaFile("a.mp4");
        QuibVideoPlayer player = hs.Open("file:///" + file);
        Assert.True(hs.Host.RunUntil(() => player.ready, 2f));

        string parent = curved ? "LCamera" : "PantallaL";
        Assert.Equal(parent, player.subTextoI!.transform.parent!.name);
        Assert.Equal(parent, player.subTrackI!.transform.parent!.name);
        Assert.Equal(curved ? "RCamera" : "PantallaR", player.subTrackD!.transform.parent!.name);
        if (curved) Assert.Equal(new Vector3(0f, 0f, 0.895f), player.subTrackI.transform.localPosition);
        Assert.False(player.subTrackI.activeSelf);

        hs.Plugin.SubtitlesAreReady = true;
        // The objects are shown by the player's own frame work after the plug-in reports its
        // subtitles, hence the steps before looking.
        hs.Host.Step(2);
        Assert.True(player.subTrackI.activeSelf);
        Assert.True(player.subTrackD.activeSelf);
    }
}

public sealed class ChosenSubtitleTests : IDisposable
{
    readonly PlayerHarness h = new();

    public void Dispose() => h.Dispose();

    // The subtitle browser stored the file's character set: a Cyrillic file shows Cyrillic in
    // both eyes, at its times, and the file is offered as two entries instead of the tracks.
    [Fact]
    public void A_chosen_file_in_its_stored_character_set_reaches_both_labels_on_time()
    {
        // .NET knows windows-1251 only after this provider is registered; without it GetEncoding
        // below throws.
        System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
        string srt = "1\r\n00:00:01,000 --> 00:00:02,000\r\nПривет\r\n\r\n2\r\n00:00:03,000 --> 00:00:04,500\r\nмир\r\n";
        string file = Path.Combine(h.Media, "ru.srt");
        File.WriteAllBytes(file, System.Text.Encoding.GetEncoding("windows-1251").GetBytes(srt));
        Keys.SelectedSubtitle.Write(file);
        Keys.SelectedEncoding.Write("windows-1251");
        // The plug-in offers a track of its own, so the test can see that the chosen file takes
        // its place in the list.
        h.Configure = p => { p.SubtitleIds = new[] { -1, 2 }; p.SubtitleNames = new[] { "Disable", "Track 1" }; };
        QuibVideoPlayer player = h.Open("file:///" + h.MediaFile("a.mp4"));
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));

        // The duration logged is the end of the last cue, 4.5 s, and not the length of the video.
        Assert.Contains("Count:2 Duration:4.5", h.World.Log.Lines);
        Assert.Equal(new[] { "Disable", "ru.srt" }, player.subtitleTracksDescription);
        Assert.Equal(2, player.subtitleTracks);
        // "SetEncoding" has 11 characters and one separator follows, so the name starts at index
        // 12. Single also fails if the encoding was sent twice.
        Assert.Equal("windows-1251", h.Plugin.Calls.Single(c => c.StartsWith("SetEncoding", StringComparison.Ordinal))[12..]);

        Text right = GameObject.FindWithTag("SubtituloR")!.GetComponent<Text>()!;
        Text left = GameObject.FindWithTag("SubtituloL")!.GetComponent<Text>()!;
        // The clip lasts 10 s, so the fractions stand for 0.5, 1.5, 2.5 and 3.5 s: before the
        // first cue, inside it, in the gap, and inside the second.
        foreach (var (fraction, expected) in new[] { (0.05f, ""), (0.15f, "Привет"), (0.25f, ""), (0.35f, "мир") })
        {
            h.Plugin.Position = fraction;
            h.Host.Step(2);
            Assert.Equal((expected, expected), (right.text, left.text));
        }
    }

    [Fact]
    public void A_chosen_file_that_is_gone_leaves_the_video_without_subtitles()
    {
        Keys.SelectedSubtitle.Write(Path.Combine(h.Media, "gone.srt"));
        QuibVideoPlayer player = h.Open("file:///" + h.MediaFile("a.mp4"));
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        Assert.Equal(0, player.subtitleTracks);
        Assert.Equal("", player.subtitlePath);
    }

    // With no chosen file and no tracks, a local sidecar of the same name is handed to the plug-in.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_local_sidecar_is_offered_when_it_exists(bool exists)
    {
        // The sidecar is matched by the video's name with its extension changed. The plug-in has
        // no subtitle tracks here, so the count of 2 comes from the sidecar alone.
        string video = h.MediaFile("film.mkv");
        if (exists) h.MediaFile("film.srt", "1\n00:00:01,000 --> 00:00:02,000\nHi\n");
        QuibVideoPlayer player = h.Open("file:///" + video);
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));

        Assert.Equal(exists ? Path.Combine(h.Media, "film.srt") : null, h.Plugin.SubtitleFile);
        Assert.Equal(exists ? 2 : 0, player.subtitleTracks);
    }
}

/*
 * Runs the normal mode's player, QuibVLCAndroid, in the app's scenes against a scripted plug-in.
 * The tests set the plug-in's state, position or duration, step frames, and read the calls and
 * textures it recorded along with the player's own fields. The path followed is open, wait for
 * idle, play, wait for playing, ready; after that, frames hand over textures and track the
 * position. Most tests must therefore run until ready before they change anything, and what shapes
 * the opening is configured before Load.
 */
using Udoriz.App.Browsing;
using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Playback;

/// <summary>
/// The normal mode's player in the app's playback scenes with a scripted alternate plug-in:
/// the scene switches it on by itself, and it opens, waits, plays and hands textures over.
/// </summary>
public sealed class AlternatePlayerTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up at each use, so after a scene change it gives the player of the scene that is
    /// loaded.
    /// </summary>
    QuibVLCAndroid Player => GameObject.Find("Player")!.GetComponent<QuibVLCAndroid>()!;

    /// <summary>
    /// Loads a scene in normal mode. The mode and the extra settings are written in the callback,
    /// so the scene starts with them. The handlers count ready and error on the harness from here
    /// on.
    /// </summary>
    QuibVLCAndroid Load(string scene = "VRVertical", Action? prefs = null)
    {
        h.Load(scene, () =>
        {
            Keys.PlayingMode.Write(PlayingMode.Normal);
            prefs?.Invoke();
        });
        QuibVLCAndroid player = Player;
        player.OnReady += () => h.Ready++;
        player.OnError += () => h.Errors++;
        return player;
    }

    [Fact]
    public void It_waits_for_idle_plays_waits_for_playing_then_takes_the_tracks_and_raises_ready_once()
    {
        // Keeps the plug-in in opening, even after Play, so that the test makes each change of
        // state itself.
        h.ConfigureAlternate = p => (p.State, p.PlayGoesTo) = (PlayerState.Opening, PlayerState.Opening);
        QuibVLCAndroid player = Load();
        Assert.True(player.enabled, "the scene switches the normal mode's player on");
        string clip = Path.Combine(h.Media, "clip.mp4");
        FakeEasyMovieTexture plugin = h.Alternate;
        // All this is done by the time Load returns: the cache, options and file name are given
        // before the media player is created, and parsing comes last.
        Assert.Equal(new[]
        {
            "SetUnityActivity", "InitJniManager", "SetNetworkCache", "SetOptions 1", "NDK_SetFileName " + clip,
            "CreateMediaPlayer " + clip, "SetHWAcceleration 1", "ParseMedia",
        }, plugin.Calls);
        Assert.Equal(3000, plugin.NetworkCacheMs);
        Assert.False(player.network);

        h.Host.Step(3);
        // Opening is not enough: Play is held back until the plug-in reports idle.
        Assert.DoesNotContain("Play", plugin.Calls);
        plugin.State = PlayerState.Idle;
        h.Host.Step(3);
        Assert.Contains("Play", plugin.Calls);
        // Play has been called, but the player is not ready and reads no tracks until the plug-in
        // reports playing.
        Assert.False(player.ready);
        Assert.DoesNotContain("GetAudioTracks", plugin.Calls);
        plugin.State = PlayerState.Playing;
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        Assert.Equal((1, 0), (h.Ready, h.Errors));
        Assert.Equal(new[] { "Disable", "Track 1" }, player.audioTracksDescription);
        // The "Disable" entry counts as a track, so one real audio track gives 2.
        Assert.Equal((2, 0), (player.audioTracks, player.subtitleTracks));
        // The video goes on playing for 30 frames, and ready is not raised a second time.
        h.Host.Step(30);
        Assert.Equal(1, h.Ready);
    }

    // Anything that does not begin with "file:" (in any case) is a network address, opened as it is;
    // a share's file is opened through the share proxy, as the other players open it.
    [Theory]
    [InlineData("file:////m/a.mp4", false, "/m/a.mp4")]
    [InlineData("FILE:///m/a.mp4", false, "/m/a.mp4")]
    [InlineData("http://nas/a.mp4", true, "http://nas/a.mp4")]
    [InlineData("smb://nas/share/a.mkv", true, "http://127.0.0.1:59777/smb/nas/share/a.mkv")]
    [InlineData("/m/a.mp4", true, "/m/a.mp4")]
    public void A_network_address_is_anything_not_beginning_with_file(string selected, bool network, string opened)
    {
        QuibVLCAndroid player = Load(prefs: () => Keys.SelectedFile.Write(selected));

        Assert.Equal(network, player.network);
        // Both file forms end up with a single leading slash, whatever number followed "file:". A
        // bare path has no scheme, so it counts as network and is still opened unchanged.
        Assert.Equal(opened, h.Alternate.Opened);
        // The list is searched for whole entries, so "ParseMedia" does not match
        // "ParseMediaNetwork" and the two lines together prove that just one was called.
        Assert.Contains(network ? "ParseMediaNetwork" : "ParseMedia", h.Alternate.Calls);
        Assert.DoesNotContain(network ? "ParseMedia" : "ParseMediaNetwork", h.Alternate.Calls);
    }

    [Theory]
    [InlineData(0, 0, TextureFormat.RGB24)]
    [InlineData(1, 1, TextureFormat.RGB565)]
    [InlineData(2, 2, TextureFormat.YUY2)]
    [InlineData(3, null, null)]
    public void VideoMode_chooses_the_option_sent_and_3_sends_none(int videoMode, int? sent, TextureFormat? format)
    {
        QuibVLCAndroid player = Load(prefs: () => Keys.VideoMode.Write(videoMode));

        // Mode 3 leaves both the option and the texture format null.
        Assert.Equal(sent, h.Alternate.Option);
        Assert.Equal(format, player.textureFormat);
    }

    [Fact]
    public void While_playing_or_paused_each_frame_hands_over_the_other_texture_of_two_and_the_material_shows_it()
    {
        QuibVLCAndroid player = Load();
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        FakeEasyMovieTexture plugin = h.Alternate;
        // These are the plug-in's own lists and keep growing as frames run, so the counts below
        // are taken as numbers first.
        List<Texture2D> given = plugin.TexturesGiven, drawn = plugin.TexturesDrawn;

        // With no new picture to draw, textures are still handed over frame by frame.
        plugin.UpdateFrame = false;
        (int handed, int draws) = (given.Count, drawn.Count);
        h.Host.Step(4);
        Assert.Equal((handed + 4, draws), (given.Count, drawn.Count));
        // Drawn into only when the plug-in says the texture lacks the newest picture.
        plugin.UpdateFrame = true;
        h.Host.Step(2);
        // The textures drawn into are the very ones handed over in those frames, in the same
        // order.
        Assert.Equal(given.TakeLast(2), drawn.TakeLast(2));
        plugin.State = PlayerState.Paused;
        h.Host.Step(2);
        // Four frames without drawing, two with it and two paused make eight.
        Assert.Equal(handed + 8, given.Count);

        Assert.Equal(2, given.Distinct().Count());
        // Strict alternation: a texture comes back after exactly one other, so it equals the one
        // two places before.
        for (int i = 2; i < given.Count; i++) Assert.Same(given[i - 2], given[i]);
        Assert.NotSame(given[^1], given[^2]);
        Assert.All(given.Distinct(), t => Assert.Equal((1024, 1024, TextureFormat.RGB24, FilterMode.Point, TextureWrapMode.Clamp),
            (t.width, t.height, t.format, t.filterMode, t.wrapMode)));
        // After a frame the material shows the texture just handed over, and textureDummy holds
        // the one before it.
        Assert.Same(given[^2], player.textureDummy);
        Assert.Same(given[^1], player.material!.mainTexture);
        Assert.Same(player.material, GameObject.FindWithTag("PantallaL")!.GetComponent<MeshRenderer>()!.sharedMaterial);

        // Neither idle nor opening hands a texture over.
        plugin.State = PlayerState.Opening;
        h.Host.Step(3);
        Assert.Equal(handed + 8, given.Count);
    }

    [Theory]
    [InlineData(0.5f, 10_000, 5000)]
    // Rounded to even: 0.25 of 10 ms is 2.5.
    [InlineData(0.25f, 10, 2)]
    [InlineData(1f, 10_000, 10_000)]
    public void The_position_is_the_fraction_of_the_duration_last_read_rounded_to_even(float fraction, int duration, int expected)
    {
        h.ConfigureAlternate = p => p.Duration = duration;
        QuibVLCAndroid player = Load();
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        // Read by hand, since the position is worked out from the duration last read: 0.5 of
        // 10,000 ms is 5000.
        player.GetDuration();
        h.Alternate.Position = fraction;
        h.Host.Step();
        Assert.Equal(expected, player.m_iCurrentSeekPosition);
    }

    // The position standing still for 61 frames is a stall while opening, and while playing a network file only.
    [Theory]
    [InlineData("file", PlayerState.Opening, true)]
    [InlineData("file", PlayerState.Playing, false)]
    [InlineData("http", PlayerState.Playing, true)]
    [InlineData("http", PlayerState.Paused, false)]
    public void A_position_standing_still_for_61_frames_is_buffering(string scheme, int state, bool stalls)
    {
        QuibVLCAndroid player = Load(prefs: () => { if (scheme == "http") Keys.SelectedFile.Write("http://nas/a.mp4"); });
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        // Changed after ready, so the row's state and not the opening is what the count of still
        // frames meets.
        h.Alternate.State = state;
        // 60 still frames are within the limit, and the two more below pass 61.
        h.Host.Step(60);
        Assert.False(player.buffering);
        h.Host.Step(2);
        Assert.Equal(stalls, player.buffering);
        // The position reads only while playing or paused: a moving one ends the stall.
        if (!stalls || state != PlayerState.Playing) return;
        // The duration is read again first, because the new position is a fraction of it; 0.5 then
        // differs from the position that stood still.
        player.GetDuration();
        h.Alternate.Position = 0.5f;
        h.Host.Step();
        Assert.False(player.buffering);
    }

    [Fact]
    public void Unload_only_unloads_the_plug_in_ready_stays_and_the_frames_go_on()
    {
        QuibVLCAndroid player = Load();
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        player.Unload();
        Assert.True(player.ready);
        Assert.Contains("UnLoad", h.Alternate.Calls);
        // Counted after the unload, so the three below belong to frames that ran since.
        int handed = h.Alternate.TexturesGiven.Count;
        h.Host.Step(3);
        Assert.Equal(handed + 3, h.Alternate.TexturesGiven.Count);
    }

    [Fact]
    public void Focus_pauses_a_playing_video_and_resumes_a_paused_one()
    {
        QuibVLCAndroid player = Load();
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        h.World.SetFocus(false);
        Assert.Equal(PlayerState.Paused, h.Alternate.State);
        h.World.SetFocus(true);
        // One Play from the start and one from the focus coming back.
        Assert.Equal(2, h.Alternate.Calls.Count(c => c == "Play"));
    }

    // A failed open (the plug-in says it ended) or a wait past the time-out: the error once, and the scene again 3 s later.
    [Theory]
    [InlineData("ended before play")]
    [InlineData("ended after play")]
    [InlineData("never plays")]
    public void A_file_that_never_plays_raises_error_once_and_the_scene_starts_again(string how)
    {
        // The state is worked out from the calls made so far. In the last case the plug-in goes
        // from idle to opening after Play and stays there, so nothing but the time-out can end the
        // wait.
        h.ConfigureAlternate = p => p.StateScript = how switch
        {
            "ended before play" => () => PlayerState.Ended,
            "ended after play" => () => p.Calls.Contains("Play") ? PlayerState.Ended : PlayerState.Idle,
            _ => () => p.Calls.Contains("Play") ? PlayerState.Opening : PlayerState.Idle,
        };
        QuibVLCAndroid player = Load(prefs: () => { });
        // Shortened so that the time-out falls within the 2 s allowed below.
        player.startTimeoutSeconds = 1f;

        Assert.True(h.Host.RunUntil(() => h.Errors > 0, 2f));
        // Counted at the error, so a reload shows as one more line.
        int loads = h.World.Log.Lines.Count(l => l == "Scene loaded: VRVertical");
        // 2.5 s is still short of the restart, and the error has not been raised again; one second
        // more takes it past 3 s.
        h.Host.RunFor(2.5f);
        Assert.Equal((1, 0), (h.Errors, h.Ready));
        Assert.Contains("UnLoad", h.Alternate.Calls);
        Assert.Single(h.World.Log.Lines, l => l.Contains("the scene starts again in 3 s", StringComparison.Ordinal));
        h.Host.RunFor(1f);
        Assert.Equal(loads + 1, h.World.Log.Lines.Count(l => l == "Scene loaded: VRVertical"));
    }

    [Theory]
    [InlineData(PlayingMode.Full)]
    [InlineData(PlayingMode.Lite)]
    public void In_the_other_modes_nothing_of_the_normal_mode_runs(int playingMode)
    {
        // Goes to the harness directly, because this class's own Load writes the normal mode.
        h.Load("VRVertical", () => Keys.PlayingMode.Write(playingMode));
        h.Host.Step(3);
        // The player's object is in the scene in these modes too, but its component stays off and
        // no alternate plug-in is made.
        Assert.False(Player.enabled);
        Assert.Empty(h.Alternates);
        Assert.Null(GameObject.Find("Subtitulos"));
        // A canvas that is not found counts as one without panels.
        Assert.All(new[] { "CanvasVR", "Canvas" }.Select(c => GameObject.Find(c)), canvas =>
            Assert.DoesNotContain(canvas?.GetComponents<ControlPanel>() ?? [], p => p.enabled && p is UINormal or UIVRNormal));
    }

    [Fact]
    public void A_photo_handed_over_while_it_plays_unloads_it_in_its_scene_and_opens_only_the_photo_viewer()
    {
        // Installed before the scene loads, so it is there to take the photo while the video
        // plays.
        LauncherManager manager = LauncherManager.Install(h.World);
        QuibVLCAndroid player = Load();
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));

        manager.PickFile("file:///p/photo.jpg");
        h.Host.Step(2);
        // The plug-in notes the scene it was unloaded in: the player's own, so the unload came
        // before the change to the photo scene.
        Assert.Equal("VRVertical", h.Alternate.UnloadedIn);
        Assert.Equal(SceneNames.CameraCardboard, SceneManager.GetActiveScene().name);
        // The change is direct and does not pass through the mode screen.
        Assert.DoesNotContain(h.World.Log.Lines, l => l == "Scene loaded: " + SceneNames.SelectMode);
    }
}

/*
 * Checks which files the full player lists and opens, how it moves between them, and how a network
 * video gets its subtitle sidecar. Files go into the harness's media folder, a scripted share or a
 * loopback HTTP server, and opening one makes a scripted plug-in that the player drives. Tests
 * then call next or previous, or set the plug-in's state to ended, and step frames so that the
 * player reacts. Results are read from the list of plug-ins made, the player's own fields, the
 * stored keys and the log. Work done on other threads is awaited in real time, the rest in host
 * frames.
 */
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;

namespace Udoriz.App.Tests.Playback;

public sealed class PlayListTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so plug-in counts, stored keys and the media
    /// folder start afresh.
    /// </summary>
    readonly PlayerHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Returns once the player is ready, or fails the test after five real seconds. For a network
    /// file it replaces Configure before the open, because the harness applies it while the plug-in
    /// is being made.
    /// </summary>
    QuibVideoPlayer Started(string selectedFile)
    {
        // Embedded tracks spare network files the sidecar download.
        if (MediaLocation.IsNetwork(selectedFile))
            h.Configure = p => { p.SubtitleIds = new[] { -1, 3 }; p.SubtitleNames = new[] { "Disable", "Track 1" }; };
        QuibVideoPlayer player = h.Open(selectedFile);
        // Shares are listed on a worker: frames go on in real time until it answers.
        Assert.True(h.RunUntilReal(() => player.ready, 5), "the player never became ready");
        return player;
    }

    // Every form a file URI comes in names the absolute path; the stored text is not decoded again.
    [Theory]
    [InlineData("file:///{0}")]
    [InlineData("file://{0}")]
    [InlineData("file:{0}")]
    [InlineData("file://localhost{0}")]
    [InlineData("{0}")]
    public void File_uris_open_the_absolute_path_they_name(string form)
    {
        string file = h.MediaFile("100% b#1.mp4");
        QuibVideoPlayer player = Started(string.Format(form, file));

        Assert.Equal(file, h.Plugin.CreatedWith);
        Assert.Equal(0, player.currentIndex);
    }

    [Fact]
    public void The_folder_lists_its_videos_in_natural_name_order_without_other_files()
    {
        // Natural order puts ep2 before Ep10 because 2 is less than 10, and ignores case; a plain
        // character comparison would put Ep10 first.
        foreach (string n in new[] { "Ep10.MKV", "ep2.mkv", "a.mp4", "notes.txt", "c.avi", "d.srt" }) h.MediaFile(n);
        // A folder with a video's extension must stay out of the list too.
        Directory.CreateDirectory(Path.Combine(h.Media, "sub.mp4"));
        QuibVideoPlayer player = Started("file:///" + Path.Combine(h.Media, "Ep10.MKV"));

        Assert.Equal(new[] { "a.mp4", "c.avi", "ep2.mkv", "Ep10.MKV" }, player.pathFiles.Select(f => Path.GetFileName(f)));
        // Media itself begins with a slash, so the entries carry four slashes after "file:".
        Assert.All(player.pathFiles, f => Assert.StartsWith("file:///" + h.Media, f));
        Assert.Equal(3, player.currentIndex);
        Assert.Equal(h.Media, player.pathDirectory);
    }

    // Next and previous wrap at both ends; a file missing from the list (index −1) goes to
    // the first or the last; a folder of one file reopens it.
    [Theory]
    [InlineData(new[] { "a.mp4", "b.mp4", "c.mp4" }, "c.mp4", true, "a.mp4")]
    [InlineData(new[] { "a.mp4", "b.mp4", "c.mp4" }, "a.mp4", false, "c.mp4")]
    [InlineData(new[] { "a.mp4", "b.mp4", "c.mp4" }, "a.mp4", true, "b.mp4")]
    [InlineData(new[] { "a.mp4", "b.mp4" }, "gone.mp4", true, "a.mp4")]
    [InlineData(new[] { "a.mp4", "b.mp4" }, "gone.mp4", false, "b.mp4")]
    [InlineData(new[] { "only.mp4" }, "only.mp4", true, "only.mp4")]
    [InlineData(new[] { "only.mp4" }, "only.mp4", false, "only.mp4")]
    public void Next_and_previous_wrap_and_reopen(string[] files, string current, bool next, string opened)
    {
        foreach (string f in files) h.MediaFile(f);
        QuibVideoPlayer player = Started("file:///" + Path.Combine(h.Media, current));
        // Kept now because h.Plugin is the newest plug-in, which after the move is a different
        // one.
        FakeVideoPlayer first = h.Plugin;

        // With three files, next from index 2 goes to 0 and previous from 0 goes to 2.
        if (next) player.NextFile(); else player.PreviousFile();

        Assert.True(first.Unloaded);
        // Holds for a one-file folder as well: moving to the same file still makes a new plug-in.
        Assert.Equal(2, h.Plugins.Count);
        Assert.Equal(Path.Combine(h.Media, opened), h.Plugin.CreatedWith);
        Assert.Equal("file:///" + Path.Combine(h.Media, opened), Keys.SelectedFile.Read());
        Assert.True(h.Host.RunUntil(() => player.ready, 2f));
    }

    [Fact]
    public void A_failed_unload_leaves_the_player_unloaded()
    {
        h.MediaFile("a.mp4");
        h.MediaFile("b.mp4");
        QuibVideoPlayer player = Started("file:///" + Path.Combine(h.Media, "a.mp4"));
        // Set after the start, so it is the unload made by the move to the next file that is
        // refused.
        h.Plugin.UnloadAnswer = false;

        player.NextFile();
        // Further frames give a wrongly made second plug-in time to show up before the count is
        // checked.
        h.Host.Step(10);

        Assert.Single(h.Plugins);
        Assert.False(player.ready);
    }

    // At the end of the file: 0 opens the next one, 1 reopens the same, 2 unloads and lets the
    // screen sleep; any other value stays ended.
    [Theory]
    [InlineData(0, 2, "b.mp4", false)]
    [InlineData(1, 2, "a.mp4", false)]
    [InlineData(2, 1, null, true)]
    [InlineData(7, 1, null, false)]
    public void The_loop_mode_decides_what_follows_the_end(int loopMode, int plugins, string? reopened, bool unloaded)
    {
        h.MediaFile("a.mp4");
        h.MediaFile("b.mp4");
        Keys.LoopMode.Write(loopMode);
        QuibVideoPlayer player = Started("file:///" + Path.Combine(h.Media, "a.mp4"));

        // One frame with the state at ended is enough for the player to act on the loop mode.
        h.Plugins[0].State = PlayerState.Ended;
        h.Host.Step();

        Assert.Equal(plugins, h.Plugins.Count);
        if (reopened is not null) Assert.Equal(Path.Combine(h.Media, reopened), h.Plugin.CreatedWith);
        // In modes 0 and 1 a second plug-in follows, so the right side is false whatever became of
        // the first. The check bites where one plug-in remains: unloaded in mode 2, still loaded
        // in mode 7.
        Assert.Equal(unloaded, h.Plugins[0].Unloaded && plugins == 1);
        if (loopMode == 2) Assert.Equal(5, Screen.sleepTimeout);
    }

    [Fact]
    public void A_one_file_folder_replays_forever_in_mode_next()
    {
        h.MediaFile("only.mp4");
        // No loop mode is stored here, so the replay rests on what the unset key gives.
        QuibVideoPlayer player = Started("file:///" + Path.Combine(h.Media, "only.mp4"));
        for (int round = 1; round <= 3; round++)
        {
            h.Plugin.State = PlayerState.Ended;
            h.Host.Step();
            // The new plug-in must be ready before the next round ends it.
            Assert.True(h.Host.RunUntil(() => player.ready, 2f));
        }
        // One open plus three replays.
        Assert.Equal(4, h.Plugins.Count);
        Assert.All(h.Plugins, p => Assert.Equal(Path.Combine(h.Media, "only.mp4"), p.CreatedWith));
    }

    [Fact]
    public void A_share_file_lists_its_folder_as_proxy_addresses()
    {
        h.Smb.Folders["smb://nas/films/dir/"] = new[]
        {
            "smb://nas/films/dir/a.mkv", "smb://nas/films/dir/b%20c.mp4", "smb://nas/films/dir/notes.txt",
        };
        QuibVideoPlayer player = Started("http://127.0.0.1:59777/smb/nas/films/dir/b%20c.mp4");

        Assert.True(player.network);
        Assert.Equal("smb://nas/films/dir/", player.smbPath);
        // Names stay escaped: "b c.mp4" is one file, where a "#" or "%" in a name would make another.
        Assert.Equal(new[] { "http://127.0.0.1:59777/smb/nas/films/dir/a.mkv", "http://127.0.0.1:59777/smb/nas/films/dir/b%20c.mp4" }, player.pathFiles);
        Assert.Equal(1, player.currentIndex);
        Assert.Contains("ParseMediaNetwork", h.Plugin.Calls);
    }

    [Fact]
    public void A_slow_share_keeps_the_frames_going_until_it_answers()
    {
        using var answer = new ManualResetEventSlim();
        h.Smb.Answer = answer;
        h.Smb.Folders["smb://nas/films/"] = new[] { "smb://nas/films/a.mkv", "smb://nas/films/b.mkv" };
        h.Configure = p => { p.SubtitleIds = new[] { -1, 3 }; p.SubtitleNames = new[] { "Disable", "Track 1" }; };
        // Opened directly, since Started would wait for a readiness that cannot come before the
        // event is set.
        QuibVideoPlayer player = h.Open("http://127.0.0.1:59777/smb/nas/films/b.mkv");

        h.Host.Step(30);   // returns: no frame waits for the share
        Assert.False(player.ready);
        // The media is not parsed until the list has arrived, so playback cannot begin with an
        // unknown index.
        Assert.DoesNotContain("ParseMediaNetwork", h.Plugin.Calls);

        answer.Set();
        Assert.True(h.RunUntilReal(() => player.ready, 5));
        Assert.Equal(1, player.currentIndex);
        Assert.Equal(2, player.pathFiles.Count);
    }

    [Fact]
    public void A_network_file_outside_the_proxy_has_no_list_and_stays_ended_in_mode_next()
    {
        // The upper-case scheme must still count as a network address.
        QuibVideoPlayer player = Started("HTTPS://example.invalid/v/a.mp4");
        Assert.Empty(player.pathFiles);
        Assert.Empty(h.Smb.Asked);

        // With an empty list there is no next file, so the ended plug-in stays loaded and no other
        // is made.
        h.Plugin.State = PlayerState.Ended;
        h.Host.Step(5);
        Assert.Single(h.Plugins);
        Assert.False(h.Plugin.Unloaded);
    }

    [Fact]
    public void A_share_that_cannot_be_listed_shows_the_error_and_plays_nothing()
    {
        // The scripted share holds no such folder. Started would fail here, as the player never
        // becomes ready.
        QuibVideoPlayer player = h.Open("http://127.0.0.1:59777/smb/nas/gone/a.mp4");
        Assert.True(h.RunUntilReal(() => h.Errors > 0, 5));
        // Ten more frames show that the error is raised once and not again on later frames.
        h.Host.Step(10);
        Assert.Equal(1, h.Errors);
        Assert.False(player.ready);
        Assert.DoesNotContain("ParseMediaNetwork", h.Plugin.Calls);
    }
}

public sealed class SidecarDownloadTests : IDisposable
{
    readonly PlayerHarness h = new();
    readonly LoopbackHttpServer server = new();

    public void Dispose()
    {
        h.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The kept file has a fixed name whatever the video is called; a.srt is stored as sub.srt.
    /// </summary>
    string Kept => Path.Combine(h.World.Application.persistentDataPath, "sub.srt");

    // A network video's sidecar is kept in the data folder when it arrives whole; a missing,
    // cut or never-answered one leaves no file, a log line, and a video without subtitles.
    // Announced beyond what the subtitle reader takes, it is not even fetched.
    [Theory]
    [InlineData(LoopbackHttpServer.Behaviour.Serve, 200, true, null)]
    [InlineData(LoopbackHttpServer.Behaviour.Serve, 404, false, "404")]
    [InlineData(LoopbackHttpServer.Behaviour.Truncate, 200, false, "ended prematurely")]
    [InlineData(LoopbackHttpServer.Behaviour.Huge, 200, false, "too large")]
    public void The_sidecar_is_kept_whole_or_not_at_all(LoopbackHttpServer.Behaviour behaviour, int status, bool kept, string? logged)
    {
        // One cue of 38 bytes and 4000 filler bytes, 4038 in all. The 404 case serves the same
        // body, so there the status alone decides.
        byte[] srt = System.Text.Encoding.UTF8.GetBytes("1\n00:00:01,000 --> 00:00:02,000\nHola\n\n" + new string('x', 4000));
        server.Serve("/v/a.srt", srt, status, behaviour);
        QuibVideoPlayer player = h.Open(server.BaseUrl + "/v/a.mp4");

        // Readiness alone is not enough, since the download may end after it. A kept sidecar shows
        // as two tracks, "Disable" and itself; a refused one shows by its log line.
        Assert.True(h.RunUntilReal(() => player.ready && (kept ? player.subtitleTracks == 2 : Logged(logged!)), 10),
            string.Join("\n", h.World.Log.Lines.TakeLast(5)));
        Assert.Equal(kept, File.Exists(Kept));
        // The pattern also matches names that go on after sub.srt, so a partial file left beside
        // the real one would be counted.
        Assert.Equal(kept ? 1 : 0, Directory.GetFiles(Path.GetDirectoryName(Kept)!, "sub.srt*").Length);
        if (kept)
        {
            Assert.Equal(srt, File.ReadAllBytes(Kept));
            Assert.Equal(Kept, h.Plugin.SubtitleFile);
            // The label is the name from the address, not that of the stored file.
            Assert.Equal(new[] { "Disable", "a.srt" }, player.subtitleTracksDescription);
        }
        else
        {
            Assert.Null(h.Plugin.SubtitleFile);
            Assert.Equal(0, player.subtitleTracks);
        }
    }

    bool Logged(string text) => h.World.Log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    // A sidecar server that never answers, or sends a byte now and then, never keeps the video
    // on "BUFFERING...": it plays at once, and a sidecar that comes late is offered when it does.
    [Fact]
    public void A_sidecar_that_never_answers_does_not_delay_the_video_and_times_out_beside_it()
    {
        server.Serve("/v/a.srt", Array.Empty<byte>(), behaviour: LoopbackHttpServer.Behaviour.Hang);
        // The timeout is set before the player is enabled. Being ready within 1.5 seconds, under
        // the 2 second timeout, shows that the video did not wait for the request to give up.
        QuibVideoPlayer player = h.Open(server.BaseUrl + "/v/a.mp4", prepare: p => p.sidecarTimeoutSeconds = 2);
        Assert.True(h.RunUntilReal(() => player.ready, 1.5), "the video waited for its sidecar");
        Assert.False(player.buffering);
        Assert.True(h.RunUntilReal(() => Logged("Request timeout"), 10));
        Assert.False(File.Exists(Kept));
        Assert.Null(h.Plugin.SubtitleFile);
    }

    [Fact]
    public void A_sidecar_that_trickles_in_is_offered_when_it_has_come()
    {
        byte[] srt = System.Text.Encoding.UTF8.GetBytes("1\n00:00:01,000 --> 00:00:02,000\nHola\n");
        server.Serve("/v/a.srt", srt, behaviour: LoopbackHttpServer.Behaviour.Trickle);
        int offered = 0;
        // Subscribed before the player is enabled, so no offer can be missed.
        QuibVideoPlayer player = h.Open(server.BaseUrl + "/v/a.mp4", prepare: p => p.OnSubtitlesOffered += () => offered++);

        Assert.True(h.RunUntilReal(() => player.ready, 1.5), "the video waited for its sidecar");
        // Still zero when the video is ready, so the later offer comes from the finished download.
        Assert.Equal((0, 0), (player.subtitleTracks, offered));
        Assert.True(h.RunUntilReal(() => player.subtitleTracks == 2, 10), "the sidecar was never offered");
        Assert.Equal(1, offered);
        Assert.Equal(Kept, h.Plugin.SubtitleFile);
        Assert.Equal(srt, File.ReadAllBytes(Kept));
    }
}

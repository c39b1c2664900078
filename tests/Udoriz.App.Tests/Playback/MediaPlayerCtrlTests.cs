using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Config;
using static Udoriz.Platform.MEDIAPLAYER_STATE;

namespace Udoriz.App.Tests.Playback;

/// <summary>The lite player's steps over a scripted plug-in: the status it follows, what it tells the panels, the texture, the rewrites.</summary>
public sealed class MediaPlayerCtrlTests : IDisposable
{
    readonly LiteScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>Statuses the plug-in answers a frame each, "LoopMode" → the events raised and the plug-in calls made on the way.</summary>
    public static TheoryData<string, int, string, string> Lifecycle => new()
    {
        { "1", 0, "OnReady", "Play 0" },
        { "1,3", 0, "OnReady", "Play 0" },
        { "1,3,3,3", 0, "OnReady,OnVideoFirstFrameReady", "Play 0,SetUnityTexture,SetWindowSize,UpdateVideoTexture" },
        { "1,3,4,3", 0, "OnReady,OnVideoFirstFrameReady", "Play 0,SetUnityTexture,SetWindowSize,UpdateVideoTexture" },
        { "1,3,3,2", 0, "OnReady,OnVideoFirstFrameReady,OnEnd", "Play 0,SetUnityTexture,SetWindowSize,UpdateVideoTexture,Stop,NDK_SetFileName,Load" },
        { "1,3,3,2", 1, "OnReady,OnVideoFirstFrameReady,OnEnd", "Play 0,SetUnityTexture,SetWindowSize,UpdateVideoTexture,Play 0" },
        { "1,3,3,2", 2, "OnReady,OnVideoFirstFrameReady,OnEnd", "Play 0,SetUnityTexture,SetWindowSize,UpdateVideoTexture" },
        { "1,3,5", 0, "OnReady,OnVideoFirstFrameReady", "Play 0,SetUnityTexture,SetWindowSize,UpdateVideoTexture" },
        { "6", 0, "OnVideoErrorLite 1,OnVideoError 1 -1007", "" },
        { "1,3,6,6", 0, "OnReady,OnVideoFirstFrameReady,OnVideoErrorLite 1,OnVideoError 1 -1007", "Play 0,SetUnityTexture,SetWindowSize,UpdateVideoTexture" },
        { "1,6,1", 0, "OnReady,OnVideoErrorLite 1,OnVideoError 1 -1007,OnReady", "Play 0,Play 0" },
    };

    [Theory]
    [MemberData(nameof(Lifecycle))]
    public void The_player_follows_the_plugins_status_and_acts_on_each_change(string statuses, int loopMode, string events, string calls)
    {
        // Two files, so the end's next file has one to go to.
        s.H.MediaFile("d.mp4");
        s.Start(prefs: $"LoopMode={loopMode}");
        s.Plugin.Error = MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN;
        s.Plugin.ErrorExtra = MEDIAPLAYER_ERROR.MEDIA_ERROR_MALFORMED;
        s.Plugin.FrameWaiting = true;
        int started = s.Plugin.Calls.Count;
        foreach (string status in statuses.Split(',')) s.Frame(int.Parse(status));

        Assert.Equal(events, string.Join(",", s.Events));
        // The volume and rate the panel sets at each ready are the panel's own business.
        string[] made = s.Plugin.Calls.Skip(started).Where(c => !c.StartsWith("SetVolume", StringComparison.Ordinal) && !c.StartsWith("SetRate", StringComparison.Ordinal))
            .Select(c => c.StartsWith("NDK_SetFileName", StringComparison.Ordinal) ? "NDK_SetFileName" : c).ToArray();
        Assert.Equal(calls, string.Join(",", made));
        Assert.Equal(int.Parse(statuses.Split(',')[^1]), s.Player.m_CurrentState);
        int sleep = s.H.World.Screen.sleepTimeout;
        if (statuses.EndsWith('2')) Assert.Equal(loopMode == 2 ? 5 : SleepTimeout.NeverSleep, sleep);
    }

    /// <summary>State, operation → the plug-in's call (none: ""), the state after.</summary>
    public static TheoryData<int, string, string, int> Operations => new()
    {
        { READY, "Play", "Play 0", READY },
        { END, "Play", "Play 0", END },
        { STOPPED, "Play", "Play 0", STOPPED },
        { PAUSED, "Play", "RePlay", PAUSED },
        { PLAYING, "Play", "", PLAYING },
        { NOT_READY, "Play", "", NOT_READY },
        { PLAYING, "Pause", "Pause", PAUSED },
        { READY, "Pause", "", PAUSED },
        { ERROR, "Pause", "", PAUSED },
        { PLAYING, "UnLoad", "UnLoad", NOT_READY },
        { READY, "SeekTo", "SetSeekPosition 1500", READY },
        { STOPPED, "SeekTo", "SetSeekPosition 1500", STOPPED },
        { NOT_READY, "SeekTo", "", NOT_READY },
        { ERROR, "SeekTo", "", ERROR },
        { PAUSED, "SetVolume", "SetVolume 0.5", PAUSED },
        { ERROR, "SetVolume", "", ERROR },
        { READY, "SetRate", "SetRate 2", READY },
        { PLAYING, "SetRate", "SetRate 2", PLAYING },
        { PAUSED, "SetRate", "SetRate 2", PAUSED },
        { END, "SetRate", "", END },
        { STOPPED, "SetRate", "", STOPPED },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_operation_reaches_the_plugin_only_in_the_states_that_allow_it(int state, string operation, string call, int after)
    {
        MediaPlayerCtrl p = s.Start();
        p.m_CurrentState = state;
        int before = s.Plugin.Calls.Count;
        switch (operation)
        {
            case "Play": p.Play(); break;
            case "Pause": p.Pause(); break;
            case "UnLoad": p.UnLoad(); break;
            case "SeekTo": p.SeekTo(1500); break;
            case "SetVolume": p.SetVolume(0.5f); break;
            case "SetRate": p.SetRate(2f); break;
        }
        Assert.Equal(call, string.Join(",", s.Plugin.Calls.Skip(before)));
        Assert.Equal(after, p.m_CurrentState);
        Assert.Equal(after is >= READY and <= STOPPED ? 10_000 : 0, p.GetDuration());
    }

    [Fact]
    public void At_ready_it_plays_from_the_start_and_sends_the_volume_it_keeps()
    {
        MediaPlayerCtrl p = s.Start();
        p.m_fVolume = 0.3f;
        s.Plugin.Volume = 0.3f;
        s.Frame(READY);
        Assert.Equal("Play 0,SetVolume 0.3", string.Join(",", s.Plugin.Calls.SkipWhile(c => c != "Play 0")));
    }

    [Fact]
    public void A_pause_while_ready_is_undone_by_the_next_poll_which_raises_ready_again_and_plays()
    {
        MediaPlayerCtrl p = s.Start();
        s.Frame(READY);
        p.Pause();
        Assert.Equal(PAUSED, p.m_CurrentState);
        Assert.Empty(s.Plugin.Of("Pause"));
        s.Frame(READY);
        Assert.Equal("OnReady,OnReady", string.Join(",", s.Events));
        Assert.Equal(2, s.Plugin.Of("Play").Count());
    }

    [Fact]
    public void Until_the_size_is_known_a_playing_frame_ends_before_the_status_poll()
    {
        MediaPlayerCtrl p = s.Start();
        s.Frame(READY);
        s.Frame(PLAYING);
        s.Plugin.Width = 0;
        s.Frame(END);
        s.Frame(ERROR);
        Assert.Equal(PLAYING, p.m_CurrentState);
        Assert.Null(p.m_VideoTexture);
        Assert.DoesNotContain("OnEnd", s.Events);

        s.Plugin.Width = 640;
        s.Frame(ERROR);
        Assert.Equal(ERROR, p.m_CurrentState);
        Assert.NotNull(p.m_VideoTexture);
    }

    public static TheoryData<int, TextureFormat> Formats => new()
    {
        { 0, TextureFormat.RGBA4444 }, { 1, TextureFormat.RGB565 }, { 2, TextureFormat.RGB24 }, { 3, TextureFormat.RGBA32 },
        { 9, TextureFormat.RGB565 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void The_texture_is_made_once_at_the_videos_size_in_the_colour_format_and_the_next_file_draws_into_it(int videoMode, TextureFormat format)
    {
        s.H.MediaFile("b.mp4");
        MediaPlayerCtrl p = s.Start(file: "a.mp4", prefs: $"VideoMode={videoMode}");
        s.UntilPlaying();
        Texture2D texture = p.m_VideoTexture!;
        Assert.Equal((640, 360, format, FilterMode.Bilinear, TextureWrapMode.Clamp),
            (texture.width, texture.height, texture.format, texture.filterMode, texture.wrapMode));
        Assert.Same(texture, s.Plugin.Texture);
        Assert.Same(texture, p.material!.mainTexture);
        // The screens took the video's shape: 640 × 360 in a top-and-bottom scene is two 640 × 180 pictures.
        Assert.Equal(180f / 640f, s.H.Screen("L").transform.localScale.y / s.H.Screen("L").transform.localScale.x, 3);

        p.NextFile();
        Assert.EndsWith("/b.mp4", s.Plugin.Loaded[^1], StringComparison.Ordinal);
        Assert.EndsWith("/b.mp4", Keys.SelectedFile.Read(), StringComparison.Ordinal);
        s.Plugin.Width = 1280;
        s.Frame(READY);
        s.Plugin.FrameWaiting = true;
        s.Frame(PLAYING);
        s.H.Host.Step();
        Assert.Same(texture, p.m_VideoTexture);
        Assert.Single(s.Plugin.Of("SetUnityTexture"));
    }

    [Fact]
    public void The_play_list_is_the_folders_videos_in_name_order_and_wraps_both_ways()
    {
        foreach (string name in new[] { "clip 10.mp4", "clip 2.MKV", "notes.txt", "Clip 1.avi" }) s.H.MediaFile(name);
        MediaPlayerCtrl p = s.Start(file: "clip 2.MKV");
        Assert.Equal(new[] { "Clip 1.avi", "clip 2.MKV", "clip 10.mp4" }, p.pathFiles.Select(Path.GetFileName));
        Assert.Equal(1, p.currentIndex);
        Assert.All(p.pathFiles, f => Assert.StartsWith("file:///", f, StringComparison.Ordinal));
        p.NextFile();
        p.NextFile();
        Assert.Equal(0, p.currentIndex);
        p.PreviousFile();
        Assert.Equal(2, p.currentIndex);
        Assert.Equal(new[] { "clip 10.mp4", "Clip 1.avi", "clip 10.mp4" }, s.Plugin.Loaded.Skip(1).Select(Path.GetFileName));
        Assert.Equal(3, s.Plugin.Of("Stop").Count());
    }

    public static TheoryData<string, string> Addresses => new()
    {
        { "smb://host/share/a.mp4", "http://127.0.0.1:59777/smb/host/share/a.mp4" },
        { "SMB://host/share/dir/b c.mkv", "http://127.0.0.1:59777/smb/host/share/dir/b%20c.mkv" },
        { "http://example.org/v.mp4?a=1&b=2", "http://example.org/v.mp4?a%3D1%26b%3D2" },
        { "https://h/x#y$z+w,v;u@t", "https://h/x%23y%24z%2Bw%2Cv%3Bu%40t" },
        { "http://h/película 1%.mp4", "http://h/pel%C3%ADcula%201%25.mp4" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_network_selection_reaches_the_plugin_rewritten(string selected, string handed)
    {
        // A share's file goes through the share plug-in's proxy (the scripted one gives the proxy's form).
        if (!selected.StartsWith("smb", StringComparison.OrdinalIgnoreCase)) Assert.Equal(handed, MediaPlayerCtrl.NetworkAddress(selected));
        s.H.World.MakeCurrent();
        s.H.Host.Start("VRHorizontal");
        Keys.PlayingMode.Write(PlayingMode.Lite);
        Keys.SelectedFile.Write(selected);
        s.H.Host.Start("VRHorizontal");
        s.H.Host.Step();
        Assert.Equal(handed, s.Plugin.FileName);
        Assert.True(s.Player.network);
    }

    [Fact]
    public void A_password_in_the_address_never_reaches_the_log()
    {
        s.H.World.MakeCurrent();
        Keys.PlayingMode.Write(PlayingMode.Lite);
        Keys.SelectedFile.Write("http://me:secret@127.0.0.1:9/v.mp4");
        s.H.Host.Start("VRHorizontal");
        s.H.Host.Step();
        Assert.Contains(s.H.World.Log.Lines, l => l.Contains("m_strFileName http://me:***"));
        Assert.DoesNotContain(s.H.World.Log.Lines, l => l.Contains("secret"));
    }

    public static TheoryData<int, int, string> ErrorLines => new()
    {
        { 1, -1004, "MEDIA_ERROR_UNKNOWN MEDIA_ERROR_IO" },
        { 1, -1007, "MEDIA_ERROR_UNKNOWN MEDIA_ERROR_MALFORMED" },
        { 100, -1010, "MEDIA_ERROR_SERVER_DIED MEDIA_ERROR_UNSUPPORTED" },
        { 200, -110, "MEDIA_ERROR_NOT_VALID_FOR_PROGRESSIVE_PLAYBACK MEDIA_ERROR_TIMED_OUT" },
        { -1004, -110, "Unknown error MEDIA_ERROR_IO MEDIA_ERROR_TIMED_OUT" },
        { 7, -1004, "Unknown error 7 MEDIA_ERROR_IO" },
        { 1, 0, "Unknown error MEDIA_ERROR_UNKNOWN" },
        { 1, -5, "Unknown error MEDIA_ERROR_UNKNOWN" },
    };

    [Theory]
    [MemberData(nameof(ErrorLines))]
    public void The_error_report_names_both_codes(int code, int extra, string line) => Assert.Equal(line, MediaPlayerCtrl.ErrorLine(code, extra));

    [Fact]
    public void A_refused_load_is_reported_at_once()
    {
        s.H.ConfigureLite = p => { p.LoadAnswer = false; p.Error = 1; p.ErrorExtra = MEDIAPLAYER_ERROR.MEDIA_ERROR_IO; };
        s.Start();
        Assert.Equal("OnVideoErrorLite 1,OnVideoError 1 -1004", string.Join(",", s.Events.Take(2)));
        Assert.Contains(s.H.World.Log.Lines, l => l.Contains("MEDIA_ERROR_UNKNOWN MEDIA_ERROR_IO"));
    }

    [Theory]
    [InlineData(false, "clip.mp4", "clip.mp4")]
    [InlineData(true, "file:///x/clip.mp4", "file:///x/clip.mp4")]
    [InlineData(true, "clip.mp4", "copied")]
    [InlineData(true, "kept.mp4", "kept")]
    public void A_rockchip_device_fetches_a_bare_name_from_the_streaming_assets(bool rockchip, string selected, string loaded)
    {
        if (rockchip) AppConfig.Install(s.H.World, AppConfig.Parse("{ \"device\": { \"model\": \"rk-rockchip-3288\" } }", "test", _ => { }));
        string assets = Directory.CreateDirectory(Path.Combine(s.H.Media, "assets")).FullName;
        File.WriteAllText(Path.Combine(assets, "clip.mp4"), "asset bytes");
        File.WriteAllText(Path.Combine(s.H.World.Application.persistentDataPath, "kept.mp4"), "kept bytes");
        s.H.World.MakeCurrent();
        Keys.PlayingMode.Write(PlayingMode.Lite);
        Keys.SelectedFile.Write(selected);
        s.H.Host.Start("VRHorizontal");
        s.Player.streamingAssetsPath = assets;
        s.H.Host.Step(5);

        Assert.Equal(rockchip, s.Player.m_bSupportRockchip);
        Assert.Equal(rockchip, s.Plugin.Rockchip);
        string target = Path.Combine(s.H.World.Application.persistentDataPath, selected);
        string expected = loaded switch { "copied" or "kept" => "file://" + target, _ => loaded };
        Assert.True(s.H.RunUntilReal(() => s.Plugin.Loaded.Count > 0, 5), "nothing was loaded");
        Assert.Equal(expected, Assert.Single(s.Plugin.Loaded));
        if (loaded == "copied") Assert.Equal("asset bytes", File.ReadAllText(target));
        if (loaded == "kept") Assert.Equal("kept bytes", File.ReadAllText(target));
    }

    [Fact]
    public void The_app_pausing_pauses_the_plugin_and_resuming_replays_and_keeps_a_users_pause()
    {
        MediaPlayerCtrl p = s.Start();
        s.UntilPlaying();
        s.H.World.SetPause(true);
        s.H.World.SetPause(false);
        p.m_CurrentState = PAUSED;
        s.H.World.SetPause(true);
        s.H.World.SetPause(false);
        Assert.Equal("Pause,RePlay,Pause,RePlay,Pause", string.Join(",", s.Plugin.Calls.Where(c => c is "Pause" or "RePlay")));
        Assert.Equal(2, s.H.World.Log.Lines.Count(l => l.Contains("ApplicationPause : True")));
        Assert.Equal(2, s.H.World.Log.Lines.Count(l => l.Contains("ApplicationPause : False")));
    }

    [Fact]
    public void Disabled_while_playing_it_pauses_and_enabled_again_it_plays_on()
    {
        MediaPlayerCtrl p = s.Start();
        s.UntilPlaying();
        p.enabled = false;
        Assert.Equal(PAUSED, p.m_CurrentState);
        p.enabled = true;
        Assert.Equal("Pause,RePlay", string.Join(",", s.Plugin.Calls.Where(c => c is "Pause" or "RePlay")));
    }

    [Fact]
    public void Quitting_empties_the_data_folder_and_the_scene_going_unloads_and_frees_the_plugin()
    {
        s.Start();
        s.UntilPlaying();
        string data = Directory.CreateDirectory(Path.Combine(s.H.World.Application.persistentDataPath, "Data", "inner")).FullName;
        s.H.World.Shutdown();
        Assert.False(Directory.Exists(Path.GetDirectoryName(data)));
        FakeNativePlayer plugin = s.Plugin;
        s.H.Host.Start("SelectMode");
        Assert.Equal("UnLoad,Destroy", string.Join(",", plugin.Calls.TakeLast(2)));
    }
}

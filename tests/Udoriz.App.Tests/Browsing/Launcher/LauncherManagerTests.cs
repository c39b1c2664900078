using Udoriz.App.Browsing;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Tests.Browsing.Launcher;

public sealed class LauncherManagerTests : IDisposable
{
    readonly ShellHarness h = new();
    readonly LauncherManager manager;
    readonly HandOverInbox inbox = new();

    public LauncherManagerTests()
    {
        manager = LauncherManager.Install(h.World);
        h.World.Services.Set(inbox);
    }

    public void Dispose() => h.Dispose();

    sealed class FakeAlternatePlayer : Behaviour, IAlternatePlayer
    {
        public static readonly List<string> Calls = new();
        public void Unload() => Calls.Add("Unload in " + SceneManager.GetActiveScene().name);
    }

    int Loads(string scene) => h.World.Log.Lines.Count(l => l == "Scene loaded: " + scene);

    /// <summary>URI, what a "content:" URI stands for, scene, "SelectedFile", "FileName".</summary>
    public static TheoryData<string, string?, string, string, string> Cases => new()
    {
        { "content://media/7", "/storage/v/x.mp4", SceneNames.SelectMode, "file:///storage/v/x.mp4", "x.mp4" },
        { "http://nas/v%20a.mp4", null, SceneNames.SelectMode, "http://nas/v%20a.mp4", "v%20a.mp4" },
        { "file:///v/My%20Clip%20%231.mp4", null, SceneNames.SelectMode, "file:///v/My Clip #1.mp4", "My Clip #1.mp4" },
        { "/v/a%20b.mkv", null, SceneNames.SelectMode, "file:///v/a b.mkv", "a b.mkv" },
        { "file:///v/sub/../a%20b.mp4", null, SceneNames.SelectMode, "file:///v/a b.mp4", "a b.mp4" },
        { "/v/sub/%2E%2E/p.JPG", null, SceneNames.CameraCardboard, "//v/p.JPG", "" },
        { "file:///p/Beach%201.jpg", null, SceneNames.CameraCardboard, "//p/Beach 1.jpg", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_handed_over_uri_is_stored_and_opened(string uri, string? content, string scene, string selected, string fileName)
    {
        h.Start(SceneNames.MainMenu);
        if (content is not null)
        {
            h.Launch.KnowContent(uri, content);
            h.Launch.HandOver(uri);
        }
        manager.PickFile(uri);
        h.Host.Step(1);
        Assert.Equal(scene, h.Scene);
        Assert.Equal(selected, Keys.SelectedFile.Read());
        Assert.Equal(fileName, Keys.FileName.Read());
        Assert.Equal("Gallery", Keys.BrowserMode.Read());
    }

    [Theory]
    [InlineData("file:///v/a%0AScene%20loaded:%20Settings.mp4")]
    [InlineData("/v/a%0D%1B[2Jb.mp4")]
    public void An_escaped_control_character_cannot_fake_a_log_line(string uri)
    {
        h.Start(SceneNames.MainMenu);
        manager.PickFile(uri);
        h.Host.Step(1);
        Assert.Equal(SceneNames.SelectMode, h.Scene);
        Assert.DoesNotContain(h.World.Log.Lines, l => l.Any(char.IsControl));
    }

    [Fact]
    public void A_share_address_leaves_its_login_out_of_the_keys_and_the_log()
    {
        h.Start(SceneNames.MainMenu);
        inbox.Post("smb://me:secret@nas/share/v.mp4");
        h.Host.Step(1);
        Assert.Equal("smb://nas/share/v.mp4", Keys.SelectedFile.Read());
        h.World.Prefs.Save();
        Assert.DoesNotContain("secret", File.ReadAllText(h.World.Prefs.FilePath));
        Assert.True(h.Logged("Hand-over: smb://me:***@nas/share/v.mp4"));
        Assert.DoesNotContain(h.World.Log.Lines, l => l.Contains("secret"));
    }

    [Theory]
    [InlineData("file:///v/a%00.mp4")]
    [InlineData("/v/%00/../a.mp4")]
    public void A_nul_in_a_handed_over_path_opens_nothing(string uri)
    {
        h.Start(SceneNames.MainMenu);
        manager.PickFile(uri);
        h.Host.Step(2);
        Assert.Equal(SceneNames.MainMenu, h.Scene);
        Assert.Equal("", Keys.SelectedFile.Read());
    }

    [Fact]
    public void Null_is_ignored()
    {
        h.Start(SceneNames.MainMenu);
        manager.PickFile(null);
        h.Host.Step(1);
        Assert.Equal(SceneNames.MainMenu, h.Scene);
        Assert.Equal(1, Loads(SceneNames.MainMenu));
        Assert.Equal("", Keys.SelectedFile.Read());
    }

    [Fact]
    public void A_photo_while_the_alternate_player_plays_unloads_it_and_opens_only_the_photo_viewer()
    {
        FakeAlternatePlayer.Calls.Clear();
        h.AlsoBuild["VRHorizontal"] = () => new GameObject("Player").AddComponent<FakeAlternatePlayer>();
        h.Start("VRHorizontal");
        manager.PickFile("file:///p/photo.JPG");
        h.Host.Step(2);
        Assert.Equal(new[] { "Unload in VRHorizontal" }, FakeAlternatePlayer.Calls);
        Assert.Equal(SceneNames.CameraCardboard, h.Scene);
        Assert.Equal(0, Loads(SceneNames.SelectMode));
        Assert.False(manager.loading!.activeSelf, "the veil goes with the load it covered");
    }

    [Fact]
    public void Every_load_sets_ninety_frames_a_second()
    {
        h.Start(SceneNames.MainMenu);
        Assert.Equal(90, h.World.Application.targetFrameRate);
        h.World.Application.targetFrameRate = 30;
        h.Load(SceneNames.BrowserMode);
        Assert.Equal(90, h.World.Application.targetFrameRate);
        Assert.Same(manager, LauncherManager.Install(h.World));
        Assert.Single(h.World.FindObjectsOfType<LauncherManager>(includeInactive: true));
    }

    [Fact]
    public void A_later_starts_file_is_recorded_and_opened_once_even_when_the_focus_comes_back()
    {
        h.UseApiStandIn();
        h.Start(SceneNames.BrowserMode);
        inbox.Post("file:///v/a%20b.mp4");
        h.Host.Step(2);
        Assert.Equal(SceneNames.SelectMode, h.Scene);
        Assert.Equal("file:///v/a%20b.mp4", AndroidLauncher.getLauncherURI());
        Assert.Equal("file:///v/a%20b.mp4", h.StandInApi.oldUri);

        // Leaving the player window and coming back: the controller has seen this URI already.
        h.World.SetFocus(false);
        h.World.SetFocus(true);
        h.Host.Step(2);
        Assert.Equal(1, Loads(SceneNames.SelectMode));
        Assert.Equal(1, h.World.Log.Lines.Count(l => l.StartsWith("Hand-over: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_files_in_one_frame_are_opened_one_after_the_other()
    {
        h.Start(SceneNames.MainMenu);
        inbox.Post("/p/first.jpg");
        inbox.Post("/v/second.mp4");
        inbox.Note("Hand-over refused: a process of user 65534 connected");
        h.Host.Step(1);
        Assert.Equal(SceneNames.CameraCardboard, h.Scene);
        Assert.Equal("//p/first.jpg", Keys.SelectedFile.Read());
        h.Host.Step(1);
        Assert.Equal(SceneNames.SelectMode, h.Scene);
        Assert.Equal("file:///v/second.mp4", Keys.SelectedFile.Read());
        Assert.True(h.Logged("Hand-over refused: a process of user 65534 connected"));
    }

    // A file dropped on the window opens as "open with" would: the first video or ".jpg" of
    // the drop; a drop with neither is named in the log and changes nothing. Every load gives
    // the window back the program's name.
    [Theory]
    [InlineData("/v/notes.txt|/v/a b.mp4|/v/c.mp4", SceneNames.SelectMode, "file:///v/a b.mp4")]
    [InlineData("/p/shot.jpg", SceneNames.CameraCardboard, "//p/shot.jpg")]
    [InlineData("/v/notes.txt|/v/list.m3u", SceneNames.MainMenu, "")]
    public void A_file_dropped_on_the_window_opens_as_a_handed_over_file(string dropped, string scene, string selected)
    {
        h.Start(SceneNames.MainMenu);
        Engine.Screen.title = "x.mp4 — Udoriz";
        h.World.Input.QueueDroppedFiles(dropped.Split('|'));
        h.Host.Step(2);
        Assert.Equal(scene, h.Scene);
        Assert.Equal(selected, Keys.SelectedFile.Read());
        if (selected.Length == 0) Assert.True(h.Logged("Dropped on the window, not a video or photo: /v/notes.txt, /v/list.m3u"));
        else Assert.Equal(WindowTitle.Program, Engine.Screen.title);
    }
}

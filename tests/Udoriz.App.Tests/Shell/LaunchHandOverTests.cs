using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Shell;

/// <summary>The one hand-over rule, as each of its three callers applies it.</summary>
public sealed class LaunchHandOverTests : IDisposable
{
    readonly ShellHarness h = new();

    public void Dispose() => h.Dispose();

    static HandOverWay Way(string name) => name switch
    {
        nameof(LaunchHandOver.FirstScene) => LaunchHandOver.FirstScene,
        nameof(LaunchHandOver.Controller) => LaunchHandOver.Controller,
        _ => LaunchHandOver.RunningApp,
    };

    /// <summary>Caller, URI, what a "content:" URI stands for (null: nothing known), scene, "SelectedFile", "FileName".</summary>
    public static TheoryData<string, string, string?, string, string, string> Cases => new()
    {
        { "FirstScene", "file:///v/My%20Clip.mp4", null, SceneNames.SelectMode, "file:///v/My Clip.mp4", "My Clip.mp4" },
        // The controller decodes nothing but a "file:" URI: the players read it as the path behind it,
        // so one kept escaped names no file; a network address keeps its escapes.
        { "Controller", "file:///v/My%20Clip.mp4", null, SceneNames.SelectMode, "file:///v/My Clip.mp4", "My Clip.mp4" },
        { "Controller", "http://host/v%20a%3F.mp4", null, SceneNames.SelectMode, "http://host/v%20a%3F.mp4", "v%20a%3F.mp4" },
        { "Controller", "file:///p/Beach%201.JPG", null, SceneNames.CameraCardboard, "//p/Beach 1.JPG", "" },
        { "Controller", "content://media/7", null, SceneNames.SelectMode, "content://media/7", "7" },
        { "RunningApp", "content://media/7", "/storage/x.mp4", SceneNames.SelectMode, "file:///storage/x.mp4", "x.mp4" },
        { "RunningApp", "content://media/8", "http://host/v.mp4", SceneNames.SelectMode, "http://host/v.mp4", "v.mp4" },
        { "RunningApp", "content://media/9", "/storage/p.jpg", SceneNames.CameraCardboard, "/storage/p.jpg", "" },
        { "RunningApp", "/storage/a%20b.mp4", null, SceneNames.SelectMode, "file:///storage/a b.mp4", "a b.mp4" },
        // Addresses with a scheme keep it: no "file://" in front of "https:" or of a "file:" URI.
        // A network address keeps its escapes too: decoded, "%23" would start a fragment.
        { "RunningApp", "https://host/v%20a%231.mp4", null, SceneNames.SelectMode, "https://host/v%20a%231.mp4", "v%20a%231.mp4" },
        { "RunningApp", "smb://nas/share/v%20a.mp4", null, SceneNames.SelectMode, "smb://nas/share/v%20a.mp4", "v%20a.mp4" },
        { "RunningApp", "file:///v/a%20b.mp4", null, SceneNames.SelectMode, "file:///v/a b.mp4", "a b.mp4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_caller_stores_the_keys_and_opens_the_scene(string way, string uri, string? content, string scene, string selected, string fileName)
    {
        h.Start(SceneNames.MainMenu);
        if (content is not null)
        {
            h.Launch.KnowContent(uri, content);
            h.Launch.HandOver(uri);
        }
        Assert.Equal(scene, LaunchHandOver.Open(uri, Way(way)));
        h.Host.Step(1);

        Assert.Equal(scene, h.Scene);
        Assert.Equal(selected, Keys.SelectedFile.Read());
        Assert.Equal(fileName, Keys.FileName.Read());
        Assert.Equal("Gallery", Keys.BrowserMode.Read());
    }

    // A subtitle file chosen for one video must not show on the next: another file handed over
    // (a video, a photo, the command line's FILE, an address) lets go of it; the same one keeps it.
    [Theory]
    [InlineData("file:///v/a.mp4", "file:///v/b.mp4", "")]
    [InlineData("file:///v/a.mp4", "file:///p/b.jpg", "")]
    [InlineData("file:///v/a.mp4", "https://host/b.mp4", "")]
    [InlineData("file:///v/a.mp4", "file:///v/a.mp4", "/v/a.srt")]
    public void Another_file_handed_over_lets_go_of_the_chosen_subtitle_file(string before, string handed, string subtitle)
    {
        h.Start(SceneNames.MainMenu);
        Keys.SelectedFile.Write(before);
        Keys.SelectedSubtitle.Write("/v/a.srt");
        foreach (HandOverWay way in new[] { LaunchHandOver.FirstScene, LaunchHandOver.Controller, LaunchHandOver.RunningApp })
        {
            Keys.SelectedFile.Write(before);
            Assert.NotNull(LaunchHandOver.Open(handed, way));
            Assert.Equal(subtitle, Keys.SelectedSubtitle.Read());
        }
    }

    [Fact]
    public void A_content_URI_the_launcher_cannot_resolve_opens_nothing()
    {
        h.Start(SceneNames.MainMenu);
        h.Launch.HandOver("content://media/unknown");
        Assert.Null(LaunchHandOver.Open("content://media/unknown", LaunchHandOver.RunningApp));
        h.Host.Step(1);
        Assert.Equal(SceneNames.MainMenu, h.Scene);
        Assert.Equal("", Keys.SelectedFile.Read());
        Assert.True(h.Logged("nothing is known of content://media/unknown"));
    }

    [Fact]
    public void The_hand_over_stays_when_something_else_asks_for_a_scene_later_in_the_same_frame()
    {
        h.Start(SceneNames.MainMenu);
        LaunchHandOver.Open("file:///v/clip.mp4", LaunchHandOver.Controller);
        SceneManager.LoadScene(SceneNames.BrowserMode);
        h.Host.Step(1);
        Assert.Equal(SceneNames.SelectMode, h.Scene);
        Assert.True(h.Logged("load of 'BrowserMode' ignored: 'SelectMode' was asked to stay this frame"));
    }
}

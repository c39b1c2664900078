/*
 * Starts the app's scenes through ShellHarness and follows the root object that the splash builds
 * under ApiObject.Name. AlsoBuild adds a step to the building of a scene, and the constructor uses
 * it to keep every such object in made, even one destroyed soon after. The tests then compare the
 * survivor with the copy, read its analytics values and let it open a handed-over file.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Shell;

/// <summary>The persistent "API" object made in the splash: one copy for the whole run, and the hand-over it makes at its start.</summary>
public sealed class ApiObjectTests : IDisposable
{
    readonly ShellHarness h = new();
    readonly List<GameObject> made = new();

    /// <summary>
    /// On a second entry the first object is still in the world, so Last is needed to pick the new
    /// copy.
    /// </summary>
    public ApiObjectTests() =>
        h.AlsoBuild[SceneNames.Splash] = () => made.Add(h.World.Objects.Last(o => o.name == ApiObject.Name && o.transform.parent is null));

    public void Dispose() => h.Dispose();

    [Fact]
    public void Entering_the_splash_again_leaves_the_first_object_alone_and_nothing_of_the_copy_runs()
    {
        h.Start(SceneNames.Splash);
        h.Host.Step(2);
        SceneManager.LoadScene(SceneNames.Splash);
        h.Host.Step(3);

        Assert.Equal(2, made.Count);
        GameObject first = Assert.Single(h.World.Objects, o => o.name == ApiObject.Name);
        Assert.Same(made[0], first);
        Assert.Same(first.GetComponent<GoogleAnalytics>(), GoogleAnalytics.instance);
        Assert.Equal("DontDestroyOnLoad", first.scene.name);
        Assert.True(made[1].IsDestroyed);
        Assert.All(made[1].GetComponentsInChildren<Component>(true), c => Assert.True(c.IsDestroyed));
        // Two entries to the splash but one counted start: had the copy run its start, this would
        // read 2.
        Assert.Equal(1, Keys.InitTimes.Read());
        Assert.True(first.GetComponent<API>()!.init);
    }

    [Fact]
    public void The_analytics_part_knows_the_app_and_the_screen()
    {
        h.Start(SceneNames.Splash);
        GoogleAnalytics analytics = GoogleAnalytics.instance!;
        Assert.Equal(Application.version, analytics.appVersion);
        Assert.Equal("com.zul.ROZarudUdoriz", analytics.bundleID);
        Assert.Equal("1280x720", analytics.screenRes);
    }

    [Fact]
    public void A_file_handed_over_during_the_notice_opens_after_it_and_the_splash_moving_on_does_not_undo_it()
    {
        // Whatever else starts with the splash and moves on to the menu in the same frame.
        h.AlsoBuild[SceneNames.Splash] += () => new GameObject("MovesOn").AddComponent<MovesOnToTheMenu>();
        h.Start();
        // Handed over only after the first scene has started, so it is left to the API object,
        // which comes with the splash after Continue.
        h.Launch.HandOver("file:///v/clip.mp4");
        h.PressAt(h.Object("Consent/Card/Continue").transform.position);
        h.Host.Step(2);

        Assert.Equal(SceneNames.SelectMode, h.Scene);
        Assert.Equal("file:///v/clip.mp4", Keys.SelectedFile.Read());
        Assert.Equal("file:///v/clip.mp4", h.Api!.oldUri);
        Assert.True(h.Logged("load of 'MainMenu' ignored: 'SelectMode' was asked to stay this frame"));
    }

    sealed class MovesOnToTheMenu : Behaviour
    {
        /// <summary>
        /// Asks from Start, in the frame of the hand-over. The later request loses, as the log line
        /// expected above shows.
        /// </summary>
        protected override void Start() => SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

/*
 * Registers four empty scenes on a headless host, issues load requests and reads the active scene
 * after a step. Requests are only weighed against each other until host.Step performs the winning
 * load, so the order of calls before a step is what is tested.
 */
namespace Udoriz.Engine.Tests.Scenes;

/// <summary>Several loads asked for in one frame: the last wins, unless an earlier one was kept.</summary>
public sealed class SceneLoadRequestTests : IDisposable
{
    readonly HeadlessHost host = new();

    public SceneLoadRequestTests()
    {
        foreach (string name in new[] { "Start", "A", "B", "C" }) host.Scenes.Register(name, () => { });
        host.Start("Start");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Requests of one frame ("B!" is kept), the scene loaded, how many requests were refused.</summary>
    [Theory]
    [InlineData("A B", "B", 0)]
    [InlineData("A! B", "A", 1)]
    [InlineData("A! B C", "A", 2)]
    [InlineData("A B!", "B", 0)]
    [InlineData("A! B!", "B", 0)]
    [InlineData("A! B! C", "B", 1)]
    public void A_kept_request_stays_against_later_ones_that_are_not_kept(string requests, string loaded, int refused)
    {
        // In "A! B! C" the kept B replaces the kept A, and C is refused because B holds the frame:
        // B loads, with one refusal.
        foreach (string r in requests.Split(' '))
            SceneManager.LoadScene(r.TrimEnd('!'), keep: r.EndsWith('!'));
        host.Step(1);

        Assert.Equal(loaded, SceneManager.GetActiveScene().name);
        // Refusals are visible only in the log, so this count depends on the message's wording.
        Assert.Equal(refused, host.World.Log.Lines.Count(l => l.Contains("was asked to stay this frame")));
    }

    [Fact]
    public void Keeping_lasts_only_its_frame()
    {
        SceneManager.LoadScene("A", keep: true);
        host.Step(1);
        SceneManager.LoadScene("B");
        host.Step(1);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_kept_request_for_an_unknown_scene_keeps_nothing()
    {
        // An unknown name must not claim the frame, or A would be refused.
        SceneManager.LoadScene("Nowhere", keep: true);
        SceneManager.LoadScene("A");
        host.Step(1);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
    }
}

using Udoriz.App.Playback;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Playback;

/// <summary>When a file that failed is tried again: a local file once, an address with a growing wait up to a cap.</summary>
public sealed class PlayRetriesTests : IDisposable
{
    readonly PlayerHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(false, 1, 3f)]
    [InlineData(false, 2, null)]
    [InlineData(true, 1, 3f)]
    [InlineData(true, 2, 6f)]
    [InlineData(true, 4, 24f)]
    [InlineData(true, 5, 30f)]
    [InlineData(true, 6, 30f)]
    [InlineData(true, 7, null)]
    public void The_wait_after_each_failure_in_a_row(bool network, int failures, float? wait) =>
        Assert.Equal(wait, PlayRetries.Wait(failures, network));

    // Through the player: every reload of the same address counts on; the last failure leaves it unloaded.
    [Fact]
    public void An_address_that_never_plays_is_tried_with_growing_waits_and_then_left()
    {
        h.Configure = p => p.State = PlayerState.Ended;
        h.StartsAgainOnReload = true;
        h.Open("http://127.0.0.1:1/gone.mp4");
        h.Host.RunFor(3f + 6f + 12f + 24f + 30f + 30f + 40f);

        Assert.Equal(7, h.Builds);
        float[] waits = h.World.Log.Lines.Where(l => l.Contains("the scene starts again in", StringComparison.Ordinal))
            .Select(l => float.Parse(l.Split("again in ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(new[] { 3f, 6f, 12f, 24f, 30f, 30f }, waits);
        Assert.Null(h.Player.failure!.RetryIn);
        Assert.False(h.Player.ready);
    }

    // A new open of the same file (from the mode screen, the play list) starts the count again.
    [Fact]
    public void Only_a_retry_goes_on_counting()
    {
        var retries = new PlayRetries();
        retries.Opening("a");
        Assert.Equal(3f, retries.Failed(network: false));
        retries.Retrying("a");
        retries.Opening("a");
        Assert.Null(retries.Failed(network: false));

        retries.Opening("a");
        Assert.Equal(3f, retries.Failed(network: false));
        retries.Retrying("a");
        retries.Opening("b");
        Assert.Equal(3f, retries.Failed(network: false));
    }
}

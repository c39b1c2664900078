/*
 * Checks that an audio source's play state and position advance with the frames the host steps.
 * xUnit makes a new instance for each test, so the constructor starts a fresh scene holding one
 * source and Dispose tears the host down. Quarter-second frames divide the one-second clip
 * exactly, which lets times be compared with plain equality.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.25f);
    AudioSource source = null!;

    public AudioSourceTests()
    {
        // The field is filled only when Start runs this build action, so it must not be used
        // before that.
        host.Scenes.Register("A", () => source = new GameObject("speaker", typeof(AudioSource)).GetComponent<AudioSource>()!);
        host.Start("A");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        source.Play();
        host.Step(2);
        Assert.Equal((false, 0f), (source.isPlaying, source.time));
    }

    [Fact]
    public void A_source_is_a_clock_over_its_clip()
    {
        source.clip = new AudioClip("voice", 1f);
        source.Play();
        host.Step(2);
        Assert.Equal((true, 0.5f), (source.isPlaying, source.time));

        host.Step(3);   // past the end: held at the end, and no longer playing
        Assert.Equal((false, 1f), (source.isPlaying, source.time));

        source.Play();  // a played-out clip starts again
        host.Step();
        Assert.Equal((true, 0.25f), (source.isPlaying, source.time));

        // Moving the position does not stop playback: 0.5 plus one frame of 0.25 gives 0.75.
        source.time = 0.5f;
        host.Step();
        Assert.Equal(0.75f, source.time);

        source.Stop();  // rewinds
        host.Step();
        Assert.Equal((false, 0f), (source.isPlaying, source.time));

        source.time = 0.5f;   // a paused position holds until played
        host.Step();
        source.Play();
        host.Step();
        Assert.Equal(0.75f, source.time);
    }
}

using Udoriz.Engines.Ffmpeg;

namespace Udoriz.Platform.Tests.Lite;

/// <summary>
/// The lite player's sound, pulled as a device pulls it: the pictures keep to it, a faster rate
/// keeps its pitch, the volume scales it. One device at a time, so these run one after another.
/// </summary>
[Collection("Lite sound")]
public class LiteSoundTests
{
    static LiteDriver WithSound() => new(new LiteOptions { SoundPulledByCaller = true });

    [Fact]
    public void Each_flash_is_on_screen_with_its_click()
    {
        using var d = WithSound();
        d.Open(MediaClips.ClickAndFlash);
        Assert.True(d.Player.HasSound);
        var flashes = new List<double>();
        using (var device = new PulledSound(d.Clock))
        {
            d.Player.Play(0);
            Assert.True(d.Until(() => d.Status() == MEDIAPLAYER_STATE.END, TimeSpan.FromSeconds(8)), $"seen {d.Seen}");
            List<double> clicks = device.Onsets();
            // The flash pictures are the white ones: every 25th.
            // When the player made each available: the driver's own thread may be held up on a loaded machine.
            flashes.AddRange(d.Shown.Where(s => s.timeMs % 1000 == 0).Select(s => s.handedOver));
            Assert.Equal(4, clicks.Count);
            Assert.Equal(4, flashes.Count);
            double[] offsets = flashes.Zip(clicks, (f, c) => (f - c) * 1000).ToArray();
            // Both times are taken by threads a loaded machine may hold up (the test's device, the
            // driver's), so these bounds only catch pictures and sound that drift apart; the
            // plug-in's own measure below holds the sync to the frame.
            string seen = $"flash after click, ms: {string.Join(", ", offsets.Select(o => o.ToString("F0")))}";
            Assert.True(offsets.Select(Math.Abs).Order().ElementAt(offsets.Length / 2) <= 60, seen);
            Assert.True(offsets.Max(Math.Abs) <= 250, seen);
        }
        // The plug-in's own measure: picture time less the clock as each picture was shown.
        Assert.InRange(d.Player.AvOffsets.Select(Math.Abs).Order().ElementAt(d.Player.AvOffsets.Count / 2), 0, 20);
    }

    [Fact]
    public void Twice_as_fast_the_sound_is_half_as_long_at_the_same_pitch()
    {
        using var d = WithSound();
        d.Open(MediaClips.H264Aac);
        d.Player.SetRate(2f);
        using var device = new PulledSound(d.Clock);
        d.Player.Play(0);
        d.WaitForStatus(MEDIAPLAYER_STATE.END);
        (float[] samples, _) = device.Taken();
        float[] heard = samples.SkipWhile(s => s == 0f).Reverse().SkipWhile(s => s == 0f).Reverse().ToArray();
        double seconds = heard.Length / (double)PlayerNative.AudioRate;
        Assert.InRange(seconds, 0.85, 1.15);
        // A 440 Hz tone crosses zero 880 times a second, however fast it plays.
        int crossings = heard.Skip(1).Zip(heard).Count(p => p.First >= 0 != p.Second >= 0);
        Assert.InRange(crossings / seconds, 880 * 0.9, 880 * 1.1);
    }

    [Fact]
    public void The_volume_scales_the_sound_and_0_silences_it()
    {
        using var d = WithSound();
        d.Open(MediaClips.H264Aac);
        using var device = new PulledSound(d.Clock);
        d.Player.Play(0);
        Assert.True(d.Until(() => d.Player.GetSeekPosition() > 600f));
        d.Player.SetVolume(0f);
        Assert.Equal(0f, d.Player.GetVolume());
        int quietFrom = device.Taken().samples.Length + PlayerNative.AudioRate / 20;
        d.Until(() => false, TimeSpan.FromMilliseconds(400));
        (float[] samples, _) = device.Taken();
        Assert.True(samples.Take(quietFrom - PlayerNative.AudioRate / 20).Max(Math.Abs) > 0.05f, "no sound before");
        Assert.Equal(0f, samples.Skip(quietFrom).Max(Math.Abs));
    }
}

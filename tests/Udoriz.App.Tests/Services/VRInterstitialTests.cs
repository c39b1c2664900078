/*
 * Runs VRInterstitial at 0.05 seconds a frame until it loads "InterstitialScene", sampling both
 * alphas and the cycle counter n after each step, then checks the samples against the expected
 * blinking.
 */
using Udoriz.App.Services;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Services;

public class VRInterstitialTests
{
    [Fact]
    public void Both_texts_blink_together_three_times_then_the_interstitial_scene_loads()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        VRInterstitial? notice = null;
        host.Scenes.Register("Notice", () =>
        {
            notice = new GameObject("Notice").AddComponent<VRInterstitial>();
            notice.text1 = new GameObject("Text1", typeof(RectTransform), typeof(Text)).GetComponent<Text>();
            notice.text2 = new GameObject("Text2", typeof(RectTransform), typeof(Text)).GetComponent<Text>();
        });
        host.Scenes.Register("InterstitialScene", () => { });
        host.Start("Notice");
        var alphas = new List<(float one, float two)>();
        var cycles = new List<int>();
        // The 20 second limit turns a scene that never loads into a failed assertion instead of an
        // endless loop.
        while (SceneManager.GetActiveScene().name == "Notice" && host.World.Time.time < 20f)
        {
            host.Step();
            // Loading the next scene destroys the notice, so sampling stops there. That is why n
            // is never sampled as 3, though the field still reads 3 afterwards.
            if (notice is { IsDestroyed: false }) { alphas.Add((notice.text1!.color.a, notice.text2!.color.a)); cycles.Add(notice.n); }
        }
        Assert.Equal("InterstitialScene", SceneManager.GetActiveScene().name);
        Assert.All(alphas, a => Assert.Equal(a.one, a.two));
        // Each cycle: a second down to clear, a second back, a second held.
        Assert.InRange(host.World.Time.time, 8.8f, 9.6f);
        Assert.Equal(new[] { 0, 1, 2 }, cycles.Distinct());
        Assert.Equal(3, notice!.n);
        Assert.Equal(0f, alphas.Take(25).Min(a => a.one));
        // Samples 20 to 59 run from about one second to three: the way back and the hold.
        Assert.Equal(1f, alphas.Take(60).Skip(20).Max(a => a.one));
        Assert.InRange(alphas[9].one, 0.45f, 0.55f);   // half a second into the first fade
    }
}

/*
 * Steps a headless world with Splash in it and checks after each frame that the logo and the text
 * below it share one colour, whose four channels rise together by the frame time.
 */
using Udoriz.App.Services;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Services;

public sealed class SplashTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so the sums can be compared without a tolerance.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.25f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_logo_fades_in_by_the_frame_time_and_stops_just_below_white()
    {
        Image logo = null!;
        Text wordmark = null!;
        host.Scenes.Register("Splash", () =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
            logo = new GameObject("Logo", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
            logo.transform.SetParent(canvas.transform, false);
            wordmark = new GameObject("Wordmark", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
            // Splash is given only the logo, so it has to reach this text through the hierarchy.
            wordmark.transform.SetParent(logo.transform, false);
            new GameObject("Splash").AddComponent<Splash>().logo = logo;
        });
        host.Start("Splash");

        var seen = new List<float>();
        for (int frame = 0; frame < 7; frame++)
        {
            host.Step(1);
            seen.Add(logo.color.a);
            Assert.Equal(logo.color, new Color(logo.color.a, logo.color.a, logo.color.a, logo.color.a));
            Assert.Equal(logo.color, wordmark.color);
        }
        // The first frame still shows 0. After 0.75 another quarter would give 1, and that step is
        // not taken.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0.75f, 0.75f, 0.75f }, seen);
    }
}

/*
 * Plays real clips through VlcVideoPlayer in a window and checks the pixels on screen, the picture
 * counts and what polling allocates. The tests move the player on by polling: Until calls GetState
 * and Render before it checks its condition as frames run, while PollFor polls without running
 * frames. To look at a picture, a test waits for a texture handle, wraps it with
 * CreateExternalTexture and draws it on a quad filling the view. Each test unloads its player in a
 * finally block.
 */
using Udoriz.TestSupport;
using System.Diagnostics;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Platform.Tests.Video;

/// <summary>Decoded pictures reach the plug-in's texture in every chroma, the right way round, in a real window.</summary>
[Collection("Window")]
public class VlcWindowTests(WindowFixture window)
{
    /// <summary>
    /// Each row pairs the chroma passed to SetOptions with the format the test wraps the texture
    /// in. The two must agree, or the picture would be read in the wrong layout.
    /// </summary>
    public static TheoryData<string, TextureFormat> Chromas => new()
    {
        // As the player wraps the texture for each chroma.
        { "YUY2", TextureFormat.YUY2 },
        { "RV16", TextureFormat.RGB565 },
        { "RV24", TextureFormat.RGB24 },
        { "RV32", TextureFormat.RGBA32 },
    };

    [SkippableTheory]
    [MemberData(nameof(Chromas))]
    public void The_side_by_side_clip_shows_red_left_blue_right_and_an_upright_L(string chroma, TextureFormat format) => window.Run(scene =>
    {
        var player = new VlcVideoPlayer(PluginContext.Of(scene.World));
        try
        {
            player.Initialise(PlayerActivity.currentActivity);
            player.SetOptions(chroma);
            player.CreateMediaPlayer(MediaClips.SideBySideRedBlue);
            player.SetHWAcceleration(1);
            player.ParseMedia();
            Assert.True(Until(scene, player, player.IsParsed), "the parse never finished");
            player.Play();
            // The handle is part of the condition because pictures are counted as delivered apart
            // from reaching the texture, and a handle of 0 cannot be wrapped.
            Assert.True(Until(scene, player, () => player.GetState() == PlayerState.Playing && player.FramesDelivered >= 3 && player.GetTextureHandle() != 0),
                $"no picture reached the texture (state {player.GetState()}, {player.FramesDelivered} pictures)");
            Assert.NotEqual(0, player.GetSubtitleTextureHandle());

            Texture2D video = Texture2D.CreateExternalTexture(player.GetVideoWidth(), player.GetVideoHeight(), format, false, false, (IntPtr)player.GetTextureHandle());
            // Point filtering keeps red and blue from blending at the seam, and clamping keeps the
            // far edge from bleeding in at the border, so samples close to either hold a pure
            // colour.
            video.filterMode = FilterMode.Point;
            video.wrapMode = TextureWrapMode.Clamp;
            Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
            scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", video));
            Shot shot = scene.Shoot();

            foreach (float fy in new[] { 0.05f, 0.5f, 0.95f })
            {
                Near(Red, shot.At(0.05f, fy), tolerance: 12, where: $"{chroma} left at {fy}");
                Near(Blue, shot.At(0.95f, fy), tolerance: 12, where: $"{chroma} right at {fy}");
            }
            // The seam belongs at 0.5, so a picture shifted sideways by more than a hundredth of
            // the width puts the wrong colour at one of these two points.
            Near(Red, shot.At(0.49f, 0.05f), tolerance: 12, where: $"{chroma} just left of the middle");
            Near(Blue, shot.At(0.51f, 0.05f), tolerance: 12, where: $"{chroma} just right of the middle");
            if (MediaClips.SideBySideHasLetters) AssertUprightL(shot, chroma);

            // The subtitle texture, wrapped as the player wraps it and laid over the picture, hides nothing.
            Texture2D subtitles = Texture2D.CreateExternalTexture(1, 1, TextureFormat.RGBA32, false, false, (IntPtr)player.GetSubtitleTextureHandle());
            scene.MeshObject(Meshes.Quad(1f, 1f), TestScene.Material("UI/Default", subtitles), new Vector3(0f, 0f, 0.9f));
            Shot covered = scene.Shoot();
            Near(Red, covered.At(0.3f, 0.9f), tolerance: 12, where: $"{chroma} left under the subtitles");
            Near(Blue, covered.At(0.7f, 0.9f), tolerance: 12, where: $"{chroma} right under the subtitles");

            // Read as pixels (a blit from it), the texture holds the picture in its chroma too,
            // though the screens draw it from the planes.
            var copy = new RenderTexture(Math.Max(1, player.GetVideoWidth()), Math.Max(1, player.GetVideoHeight()), 0) { filterMode = FilterMode.Point };
            // The copy's size is held to at least 1 each way above, so a reported size of zero
            // cannot ask for an empty render texture.
            Graphics.Blit(video, copy);
            // The video's own quad has to go first, or the next shot could show it instead of the
            // copy.
            scene.Clear();
            Camera again = scene.Camera(new Rect(0f, 0f, 1f, 1f));
            scene.ViewFillingQuad(again, TestScene.Material("Unlit/Texture", copy));
            Shot read = scene.Shoot();
            Near(Red, read.At(0.05f, 0.5f), tolerance: 12, where: $"{chroma} left, read back");
            Near(Blue, read.At(0.95f, 0.5f), tolerance: 12, where: $"{chroma} right, read back");
        }
        finally
        {
            player.UnLoad();
        }
    });

    /// <summary>
    /// Allocations are counted for the calling thread alone, so what other threads allocate while
    /// decoding does not enter the result.
    /// </summary>
    [SkippableFact]
    public void Showing_new_pictures_allocates_nothing_on_the_main_thread() => window.Run(scene =>
    {
        var player = new VlcVideoPlayer(PluginContext.Of(scene.World));
        try
        {
            player.SetOptions("YUY2");
            player.CreateMediaPlayer(MediaClips.H264Aac);
            player.ParseMedia();
            Assert.True(Until(scene, player, player.IsParsed));
            player.Play();
            Assert.True(Until(scene, player, () => player.FramesDelivered >= 5 && player.GetTextureHandle() != 0));

            // What the player calls each frame, over eight new pictures at a time.
            PollFor(player, 10);
            // The ten pictures before this are a warm-up that keeps one-time allocations out of
            // the count. LeastOf then runs up to three rounds of eight pictures and stops at the
            // first that allocates nothing. The assertion inside makes a round that timed out
            // fail, where it might otherwise pass with zero bytes.
            Assert.Equal(0, Allocations.LeastOf(() => Assert.True(PollFor(player, 8), "the pictures stopped coming")));
        }
        finally
        {
            player.UnLoad();
        }
    });

    [SkippableFact]
    public void Pictures_count_as_shown_once_each_when_they_reach_the_texture_and_an_unload_starts_over() => window.Run(scene =>
    {
        var player = new VlcVideoPlayer(PluginContext.Of(scene.World));
        try
        {
            player.CreateMediaPlayer(MediaClips.H264Aac);
            player.ParseMedia();
            Assert.True(Until(scene, player, player.IsParsed));
            Assert.Equal(0, player.FramesShown);
            player.Play();
            Assert.True(Until(scene, player, () => player.FramesShown >= 3), $"{player.FramesShown} shown of {player.FramesDelivered} delivered");
            // A picture delivered while no render ran is passed over, never shown twice.
            Assert.InRange(player.FramesShown, 3, player.FramesDelivered);
            // The finally block unloads again, so UnLoad has to bear a second call.
            player.UnLoad();
            Assert.Equal(0, player.FramesShown);
        }
        finally
        {
            player.UnLoad();
        }
    });

    [SkippableFact]
    public void A_paused_video_shows_its_last_picture_again_after_the_window_is_uncovered() => window.Run(scene =>
    {
        var player = new VlcVideoPlayer(PluginContext.Of(scene.World));
        RaylibHost host = scene.Host;
        try
        {
            // Skipping throws, so the finally block still runs, and unloads a player that has not
            // opened a clip.
            Skip.If(host.XWindow == 0, "the window's events are not heard on this display");
            player.SetOptions("RV32");
            player.CreateMediaPlayer(MediaClips.SideBySideRedBlue);
            player.ParseMedia();
            Assert.True(Until(scene, player, player.IsParsed));
            player.Play();
            Assert.True(Until(scene, player, () => player.FramesShown >= 3 && player.GetTextureHandle() != 0));
            player.Pause();
            Assert.True(Until(scene, player, () => player.GetState() == PlayerState.Paused));
            Texture2D video = Texture2D.CreateExternalTexture(player.GetVideoWidth(), player.GetVideoHeight(), TextureFormat.RGBA32, false, false, (IntPtr)player.GetTextureHandle());
            video.filterMode = FilterMode.Point;
            video.wrapMode = TextureWrapMode.Clamp;
            scene.ViewFillingQuad(scene.Camera(new Rect(0f, 0f, 1f, 1f)), TestScene.Material("Unlit/Texture", video));
            // The scene must have stopped drawing by itself, so that a frame drawn later can be
            // put down to the uncovering.
            Assert.True(Until(scene, player, () => scene.DrawsOver(2) == 0), "the paused picture kept drawing");

            XWindows.CoverAndUncover();
            (int x, int y) left = (WindowFixture.Width / 10, WindowFixture.Height / 2), right = (WindowFixture.Width * 9 / 10, WindowFixture.Height / 2);
            // Shows that covering the window really lost the picture. Without this, the red found
            // at the end could be left over from before.
            Assert.NotEqual(Red, XWindows.ShownAt(host.XWindow, left.x, left.y));
            // Switched on only now and off again in the finally block, so that the settings do not
            // carry over to later use of the host.
            host.SleepWhenIdle = host.HearsExposes = true;
            int drawn = scene.World.Frames.FramesDrawn;
            // Stops at the first frame drawn, or after 50 without one. In that case the pixel
            // checks below fail, since the picture was just seen to be gone.
            for (int i = 0; i < 50 && scene.World.Frames.FramesDrawn == drawn; i++)
            {
                player.Render();
                host.RunFrame();
            }
            Near(Red, XWindows.ShownAt(host.XWindow, left.x, left.y), tolerance: 12, where: "left, uncovered");
            Near(Blue, XWindows.ShownAt(host.XWindow, right.x, right.y), tolerance: 12, where: "right, uncovered");
        }
        finally
        {
            host.SleepWhenIdle = host.HearsExposes = false;
            player.UnLoad();
        }
    });

    /// <summary>
    /// Polls until the given number of further pictures has been delivered: with 40 delivered and 8
    /// asked for, it waits for 48. It gives up after ten seconds and returns false. It runs inside
    /// the allocation measurement, so it must allocate nothing itself, hence the raw timestamps and
    /// the plain loop without a lambda.
    /// </summary>
    static bool PollFor(VlcVideoPlayer player, int pictures)
    {
        int until = player.FramesDelivered + pictures;
        long deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10;
        while (player.FramesDelivered < until && Stopwatch.GetTimestamp() < deadline)
        {
            player.GetState();
            player.Render();
            player.GetSeekPosition();
            player.GetTextureHandle();
            player.GetSubtitleTextureHandle();
            Thread.Sleep(2);
        }
        return player.FramesDelivered >= until;
    }

    /// <summary>Polls like the player: state, then "Render", then a frame.</summary>
    static bool Until(TestScene scene, VlcVideoPlayer player, Func<bool> condition) => scene.FramesUntil(() =>
    {
        // Both calls come before every check, so a condition can read FramesShown or
        // GetTextureHandle without polling for itself.
        player.GetState();
        player.Render();
        return condition();
    }, PlayerDriver.Patience, TimeSpan.FromMilliseconds(5));

    /// <summary>An upright L has its stem on the left and its foot at the bottom: turned over or mirrored, those swap.</summary>
    static void AssertUprightL(Shot shot, string chroma)
    {
        var white = new List<(int x, int y)>();
        for (int x = 0; x < shot.Width / 2; x++)
            for (int y = 0; y < shot.Height; y++)
            {
                // Half a pixel is added to sample pixel centres: in a shot 640 wide, x = 0 reads
                // at 0.5 / 640. Asking for more than 200 in all three channels leaves out the
                // plain red around the letter.
                Color32 c = shot.At((x + 0.5f) / shot.Width, (y + 0.5f) / shot.Height);
                if (c.r > 200 && c.g > 200 && c.b > 200) white.Add((x, y));
            }
        // Has to come before Min and Max below, which throw on an empty list.
        Assert.True(white.Count > 100, $"{chroma}: no letter in the left half");
        int left = white.Min(p => p.x), right = white.Max(p => p.x), bottom = white.Min(p => p.y), top = white.Max(p => p.y);
        // The strips compared are a quarter of the letter's own bounding box, wherever it lies.
        // With left 40 and right 80, quarterW is 10, so the stem is counted up to x = 50 and the
        // tip from x = 70. The floor of 1 keeps a strip from shrinking to a single column or row
        // when the box is tiny.
        int quarterW = Math.Max(1, (right - left) / 4), quarterH = Math.Max(1, (top - bottom) / 4);
        int stem = white.Count(p => p.x <= left + quarterW), tip = white.Count(p => p.x >= right - quarterW);
        int foot = white.Count(p => p.y <= bottom + quarterH), head = white.Count(p => p.y >= top - quarterH);
        Assert.True(stem > tip, $"{chroma}: the L is mirrored ({stem} white on its left, {tip} on its right)");
        Assert.True(foot > head, $"{chroma}: the L is upside down ({foot} white at its bottom, {head} at its top)");
    }
}

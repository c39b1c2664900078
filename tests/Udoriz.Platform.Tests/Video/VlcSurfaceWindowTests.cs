/*
 * Drives one VlcSurface through a real window: it loads and parses a clip, plays it, pauses, then
 * draws the paused picture into two textures in turn. IsUpdateFrame is asked around the
 * UpdateTexture calls, which tells whether the texture set at that moment still lacks the newest
 * picture. Last, each texture is shown on a quad and its pixels are read.
 */
using Udoriz.Engine;
using Udoriz.Engines.Surface;
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Platform.Tests.Video;

/// <summary>The alternate plug-in over libVLC in a real window: each texture it is handed shows the newest picture once drawn into.</summary>
[Collection("Window")]
public class VlcSurfaceWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void A_texture_handed_over_shows_the_picture_once_drawn_into_and_needs_drawing_again_only_for_a_new_one() => window.Run(scene =>
    {
        var surface = new VlcSurface(PluginContext.Of(scene.World));
        var ring = new[] { Texture(), Texture() };
        try
        {
            surface.SetUnityActivity(PlayerActivity.currentActivity);
            surface.SetOptions(2);
            surface.NDK_SetFileName(MediaClips.SideBySideLong);
            surface.CreateMediaPlayer(MediaClips.SideBySideLong);
            surface.ParseMedia();
            // Idle once parsed, so the picture is decoded at its visible size.
            Assert.True(scene.FramesUntil(() => surface.GetState() == PlayerState.Idle, PlayerDriver.Patience));
            surface.Play();
            Assert.True(scene.FramesUntil(() => surface.GetState() == PlayerState.Playing && surface.FramesDelivered >= 3, PlayerDriver.Patience),
                $"it never played: state {surface.GetState()}, {surface.LastProblem}");
            Assert.Equal((2, 320, 180), (surface.Option, surface.GetVideoWidth(), surface.GetVideoHeight()));
            Assert.InRange(surface.GetDuration(), 19_000, 21_000);

            surface.SetUnityTexture(ring[0]);
            Assert.True(scene.FramesUntil(surface.IsUpdateFrame, PlayerDriver.Patience), "no picture to draw");
            surface.UpdateTexture();
            surface.Pause();
            Assert.True(scene.FramesUntil(() => surface.GetState() == PlayerState.Paused, PlayerDriver.Patience));
            // A picture may still be on its way when the pause takes hold. These frames let it
            // arrive, and the next two calls draw it, so that the assertion after them is not
            // upset by a late one.
            scene.Frames(5);
            surface.IsUpdateFrame();
            surface.UpdateTexture();
            Assert.False(surface.IsUpdateFrame(), "paused, the texture drawn into has the newest picture");
            // The other texture of the ring lacks it until drawn into.
            surface.SetUnityTexture(ring[1]);
            Assert.True(surface.IsUpdateFrame());
            surface.UpdateTexture();
            Assert.False(surface.IsUpdateFrame());

            Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
            foreach (Texture2D texture in ring)
            {
                MeshRenderer quad = scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", texture));
                Shot shot = scene.Shoot();
                // The samples lie at the middle of each half, well away from the seam at 0.5.
                Near(Red, shot.At(0.25f, 0.5f), tolerance: 12, where: "the left half");
                Near(Blue, shot.At(0.75f, 0.5f), tolerance: 12, where: "the right half");
                // Hidden so that the second round's shot can only show the second texture.
                quad.gameObject.SetActive(false);
            }
        }
        finally
        {
            surface.UnLoad();
            // The test made these textures, so it destroys them, once the surface has been
            // unloaded.
            foreach (Texture2D t in ring) EngineObject.DestroyImmediate(t);
        }
    });

    static Texture2D Texture() => new(1024, 1024, TextureFormat.RGB24) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
}

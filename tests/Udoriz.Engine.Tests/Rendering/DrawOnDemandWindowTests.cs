/*
 * Counts the frames drawn in a real window to show that idle steps draw nothing and one visible
 * change draws once. Each test builds a scene and calls Settle, so that frames owed to the setup
 * are not counted, then uses DrawsOver to learn how many of the next steps drew. The fixture is
 * shared, so flags set on the host or the world are put back in a finally block.
 */
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>The window draws and shows a frame when something visible changed, when asked, or when uncovered; otherwise none.</summary>
[Collection("Window")]
public class DrawOnDemandWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void The_window_draws_after_a_change_a_screenshot_or_an_expose_and_not_otherwise() => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        Material material = TestScene.Material("Unlit/Texture", TestScene.Columns(White));
        scene.ViewFillingQuad(cam, material);
        scene.Settle();
        int shown = scene.Renderer.FramesDrawn;
        Assert.Equal(0, scene.DrawsOver(5));
        Assert.Equal(shown, scene.Renderer.FramesDrawn);

        material.color = new Color(0f, 0f, 1f, 1f);
        Assert.Equal(1, scene.DrawsOver(3));
        Near(Blue, scene.Shoot(frames: 1).At(0.5f, 0.5f));

        // Uncovered, the window shows what lay over it until it draws again: a sleeping loop
        // hears the expose and draws the same frame once more.
        RaylibHost host = scene.Host;
        Skip.If(host.XWindow == 0, "the window's events are not heard on this display");
        scene.Settle();
        XWindows.CoverAndUncover();
        // Shows that the cover really overwrote the window; without it the final check for blue
        // could pass with nothing redrawn.
        Assert.NotEqual(Blue, XWindows.ShownAt(host.XWindow, WindowFixture.Width / 2, WindowFixture.Height / 2));
        host.SleepWhenIdle = host.HearsExposes = true;
        try
        {
            int before = scene.World.Frames.FramesDrawn;
            // Stops at the first new frame, or after 50 passes so that an expose that is never
            // heard fails the test instead of hanging it.
            for (int i = 0; i < 50 && scene.World.Frames.FramesDrawn == before; i++) host.RunFrame();
            Assert.Equal(before + 1, scene.World.Frames.FramesDrawn);
        }
        finally { host.SleepWhenIdle = host.HearsExposes = false; }
        Near(Blue, XWindows.ShownAt(host.XWindow, WindowFixture.Width / 2, WindowFixture.Height / 2), where: "after the expose");
    });

    [SkippableFact]
    public void Wrappers_of_one_gl_texture_taking_turns_draw_nothing_until_its_picture_changes() => window.Run(scene =>
    {
        var picture = new RenderTexture(8, 8, 0);
        Graphics.Paint(picture, new Color(1f, 0f, 0f, 1f));
        // Both wrappers carry the same native texture id, so swapping them changes the object on
        // the material but not the picture.
        Texture2D[] ring = Enumerable.Range(0, 2).Select(_ => Texture2D.CreateExternalTexture(8, 8, TextureFormat.RGBA32, false, false, (IntPtr)picture.NativeId)).ToArray();
        Material material = TestScene.Material("Unlit/Texture", ring[0]);
        scene.ViewFillingQuad(scene.Camera(new Rect(0f, 0f, 1f, 1f)), material);
        scene.Settle();
        for (int i = 0; i < 6; i++)
        {
            material.mainTexture = ring[i % 2];
            Assert.Equal(0, scene.DrawsOver(1));
        }
        // The material is untouched here: the repainted texture alone must cause the draw, and
        // just one over two steps.
        Graphics.Paint(picture, new Color(0f, 1f, 0f, 1f));
        Assert.Equal(1, scene.DrawsOver(2));
        Near(Green, scene.Shoot(frames: 1).At(0.5f, 0.5f));
    });

    [SkippableFact]
    public void Drawing_every_frame_draws_each_step() => window.Run(scene =>
    {
        scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.Settle();
        scene.World.Frames.DrawEveryFrame = true;
        try { Assert.Equal(4, scene.DrawsOver(4)); }
        finally { scene.World.Frames.DrawEveryFrame = false; }
        // Switching the flag off must restore idling at once, with no leftover frame.
        Assert.Equal(0, scene.DrawsOver(3));
    });
}

using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>What each camera's clear leaves, however the renderer gathers the clears of a frame.</summary>
[Collection("Window")]
public class CameraClearTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData("UI/Default", true)]     // a canvas-like camera that writes no depth
    [InlineData("Unlit/Color", true)]    // one that does
    [InlineData("UI/Default", false)]    // the eyes clear to different colours
    public void A_camera_over_an_eye_that_clears_only_depth_draws_over_whatever_the_eye_drew_nearer(string shader, bool sameBackground) => window.Run(scene =>
    {
        Color32[] backgrounds = { Blue, sameBackground ? Blue : Green };
        for (int eye = 0; eye < 2; eye++)
        {
            Camera cam = scene.Camera(new Rect(0.5f * eye, 0f, 0.5f, 1f), 1 << (8 + eye));
            cam.backgroundColor = new Color(backgrounds[eye].r / 255f, backgrounds[eye].g / 255f, backgrounds[eye].b / 255f, 1f);
            Material near = TestScene.Material("Unlit/Color");
            near.color = Color.white;
            scene.MeshObject(Meshes.Quad(0.2f, 0.2f), near, new Vector3(0f, 0f, 1f), 8 + eye);
        }
        // Over the right eye, farther away than its quad and larger.
        Camera over = scene.Camera(new Rect(0.5f, 0f, 0.5f, 1f), 1 << 12);
        over.depth = 1f;
        over.clearFlags = CameraClearFlags.Depth;
        Material far = TestScene.Material(shader);
        far.color = Color.red;
        scene.MeshObject(Meshes.Quad(1f, 0.4f), far, new Vector3(0f, 0f, 2f), 12);

        Shot shot = scene.Shoot();
        Near(backgrounds[0], shot.At(0.05f, 0.9f), where: "left eye's background");
        Near(White, shot.At(0.25f, 0.5f), where: "left eye's quad");
        Near(backgrounds[1], shot.At(0.55f, 0.9f), where: "right eye's background");
        Near(Red, shot.At(0.75f, 0.5f), where: "the farther quad of the camera over the right eye, over its nearer quad");
    });
}

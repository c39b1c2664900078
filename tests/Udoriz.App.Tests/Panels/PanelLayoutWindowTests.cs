using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Panels;

/// <summary>The panel canvases of a playback scene in a real window: where each one is drawn.</summary>
[Collection("Window")]
public sealed class PanelLayoutWindowTests(WindowFixture window)
{
    static int Brightness(Color32 c) => c.r + c.g + c.b;

    [SkippableFact]
    public void The_viewer_panel_is_drawn_in_both_eyes_and_the_flat_panel_over_the_window() => window.Run(scene =>
    {
        Udoriz.Platform.Plugins.Install(scene.World, new Plugins { Full = () => new FakeVideoPlayer(), Share = () => new FakeSmb() });
        // A playing mode of neither player: the mode selector starts no panel, the canvases stay as built.
        Keys.PlayingMode.Write(7);
        try { Shots(scene); }
        finally { Keys.PlayingMode.Write(Keys.PlayingMode.Default); }
    });

    static void Shots(TestScene scene)
    {
        PlaybackScene.Build("VRHorizontal");
        // A bright backdrop in each eye instead of the screens, whatever they show before a video.
        foreach (string screen in new[] { "PantallaL", "PantallaR" }) GameObject.FindWithTag(screen)!.SetActive(false);
        foreach (int layer in new[] { SceneLayers.LeftEye, SceneLayers.RightEye })
            scene.MeshObject(Meshes.Quad(6f, 6f), TestScene.Material("Unlit/Texture"), new Vector3(0f, 0f, 2f), layer);
        GameObject viewer = GameObject.Find("CanvasVR")!, flat = GameObject.Find("Canvas")!;
        // Each panel's set-up leaves its main page alone on its canvas.
        foreach (GameObject canvas in new[] { viewer, flat })
            foreach (string page in new[] { "PanelAjustes", "PanelSubtitulos", "ResetViewCounter", "Buffering" })
                canvas.transform.Find(page)!.gameObject.SetActive(false);

        flat.SetActive(false);
        viewer.SetActive(false);
        Shot bare = scene.Shoot();
        viewer.SetActive(true);
        Shot withViewer = scene.Shoot();
        viewer.SetActive(false);
        flat.SetActive(true);
        Shot withFlat = scene.Shoot();

        // The panels' dark cards lie over the white backdrop. A little below the middle of each
        // eye: inside the viewer card and clear of the gaze dot.
        foreach (float eye in new[] { 0.25f, 0.75f })
        {
            Assert.True(Brightness(bare.At(eye, 0.45f)) > 600, $"the backdrop is not behind {eye}");
            Assert.True(Brightness(withViewer.At(eye, 0.45f)) < 300, $"no viewer panel in the eye at {eye}: {withViewer.At(eye, 0.45f)}");
            // Each eye draws its own panel, in the middle of its half: the halves' edges show none of it.
            Assert.True(Brightness(withViewer.At(eye - 0.24f, 0.45f)) > 600);
            // The flat panel's bar runs along the bottom across both halves; the middle of the eyes stays clear.
            Assert.True(Brightness(withFlat.At(eye, 0.19f)) < 300, $"no flat bar over {eye}: {withFlat.At(eye, 0.19f)}");
            Assert.True(Brightness(bare.At(eye, 0.19f)) > 600);
            Assert.True(Brightness(withFlat.At(eye, 0.45f)) > 600);
        }
    }
}

using Udoriz.App.Scenes;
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
    public void TheViewerPanelIsDrawnInBothEyesAndTheFlatPanelOverTheWindow() => window.Run(scene =>
    {
        Udoriz.Platform.Plugins.Install(scene.World, new Plugins { VideoPlayer = () => new FakeVideoPlayer(), Smb = () => new FakeSmb() });
        PlaybackScene.Build("VRHorizontal");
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

        // The eye screens are white; the panels' dark cards lie over them. A little below the
        // middle of each eye: inside the viewer card and clear of the gaze dot.
        foreach (float eye in new[] { 0.25f, 0.75f })
        {
            Assert.True(Brightness(bare.At(eye, 0.45f)) > 600, $"the eye screen is not behind {eye}");
            Assert.True(Brightness(withViewer.At(eye, 0.45f)) < 300, $"no viewer panel in the eye at {eye}: {withViewer.At(eye, 0.45f)}");
            // The viewer panel stays in its eye: the gap between the eyes' screens shows nothing of it.
            Assert.True(Brightness(withViewer.At(0.5f, 0.45f)) < 60);
            // The flat panel's bar runs along the bottom across both halves; the middle of the eyes stays clear.
            Assert.True(Brightness(withFlat.At(eye, 0.19f)) < 300, $"no flat bar over {eye}: {withFlat.At(eye, 0.19f)}");
            Assert.True(Brightness(bare.At(eye, 0.19f)) > 600);
            Assert.True(Brightness(withFlat.At(eye, 0.45f)) > 600);
        }
    });
}

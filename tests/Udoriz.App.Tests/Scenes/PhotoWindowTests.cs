using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.TestSupport;
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.App.Tests.Scenes;

/// <summary>
/// The photo viewer in a real window, every projection in turn from the panel's button: what
/// the middle of each eye's half of the window shows. A plain photo in three bands (red,
/// green, blue from left to right) and a stereo photo whose left eye is red and right eye blue.
/// </summary>
[Collection("Window")]
public sealed class PhotoWindowTests(WindowFixture window)
{
    static readonly Color32 Lime = Rgb(0, 255, 0);

    /// <summary>Each projection the button reaches from the one the photo opens in: its code and the colours in the middle of the left and right eye.</summary>
    public static TheoryData<bool, int[], string[]> Photos() => new()
    {
        // A 2:1 photo opens as "2D 360º": both eyes see the middle band straight ahead.
        { false, [3, 4, 5, 1, 2, 3], ["lime lime", "red blue", "lime lime", "lime lime", "red blue", "lime lime"] },
        // The stereo photo opens as "3D PANORAMA": the right eye sees the picture from the XMP.
        { true, [0, 1, 2, 3, 4, 5, 0], ["red blue", "red red", "red red", "red red", "red blue", "red red", "red blue"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Photos))]
    public void Each_eye_shows_its_picture_in_every_projection(bool stereo, int[] codes, string[] eyes) => window.Run(test =>
    {
        string folder = Directory.CreateTempSubdirectory("udoriz-photo-window-").FullName;
        try
        {
            string photo = Path.Combine(folder, stereo ? "tourvr.jpg" : "bands.jpg");
            if (stereo)
                File.WriteAllBytes(photo, StereoPhoto.Build(MediaClips.JpegBytes(2048, 1024, "red"), StereoPhoto.Packet(MediaClips.JpegBytes(2048, 1024, "blue"), null), chunk: 30_000));
            else File.Copy(MediaClips.BandsPhoto(3000, 1500), photo);
            Keys.SelectedFile.Write(photo);
            Keys.BrowserMode.Write("Browser");
            Keys.VRControl.Write(0);
            Keys.ImageSettings.Write(1);
            if (!test.World.Scenes.Contains(SceneNames.CameraCardboard)) SceneCatalog.RegisterAll(test.World.Scenes);
            test.World.LoadNow(SceneNames.CameraCardboard);
            CameraCardboard viewer = GameObject.Find("Player")!.GetComponent<CameraCardboard>()!;
            Assert.True(test.FramesUntil(() => viewer.photosShown > 0 || viewer.problem is not null, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2)),
                "the photo never showed:\n" + string.Join("\n", test.World.Log.Lines.TakeLast(10)));
            Assert.Null(viewer.problem);
            ControlPanel panel = viewer.Panel()!;
            GameObject flat = GameObject.Find(PanelNames.FlatCanvas)!;
            for (int i = 0; i < codes.Length; i++)
            {
                if (i > 0) panel.Click(panel.projection!.gameObject);
                Assert.Equal(codes[i], viewer.projection);
                // Only the screens: the flat panel lies over the picture until it fades.
                flat.SetActive(false);
                Shot shot = test.Shoot(frames: 4);
                flat.SetActive(true);
                string[] expected = eyes[i].Split(' ');
                foreach (var (x, colour) in new[] { (0.25f, expected[0]), (0.75f, expected[1]) })
                    Near(colour switch { "red" => Red, "blue" => Blue, _ => Lime }, shot.At(x, 0.5f), tolerance: 40,
                        where: $"{(stereo ? "stereo" : "plain")} photo, projection {codes[i]}, {(x < 0.5f ? "left" : "right")} eye:");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });
}

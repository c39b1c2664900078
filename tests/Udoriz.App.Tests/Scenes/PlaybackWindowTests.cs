using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Ffmpeg;
using Udoriz.Engines.Vlc;
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.App.Tests.Scenes;

/// <summary>
/// The playback scenes in a real window with the real plug-in of either player, started by their
/// own mode selector: what each eye's half of the window shows of a marked clip (a red and a blue
/// half, each with a green square in its own top-left corner).
/// </summary>
[Collection("Window")]
public sealed class PlaybackWindowTests(WindowFixture window)
{
    /// <summary>Scene, clip, colour of the window's left half (the left eye), of its right half, whether the screens are flat; each with both players.</summary>
    public static IEnumerable<object[]> Cases => Layouts.SelectMany(row => new[] { "full", "lite" }
        .Where(player => player == "lite" || (string)row[0] != SceneNames.NoVRLite)
        .Select(player => row.Append(player).ToArray()));

    static readonly object[][] Layouts =
    [
        ["VRVertical3D", "side-by-side", "blue", "red", true],
        ["VRVertical", "side-by-side", "red", "blue", true],
        ["VRHorizontal", "top-bottom", "red", "blue", true],
        ["VRHorizontal360", "top-bottom", "red", "blue", false],
        ["VRVertical360", "side-by-side", "red", "blue", false],
        ["VRVertical180", "side-by-side", "red", "blue", false],
        // One view over the window: the whole frame across it, so its two halves side by side.
        ["NormalNoVR", "side-by-side", "red", "blue", true],
        // The lite player's own: each eye its half, turned and shifted by the no-VR panel's start values.
        ["VRVerticalNoVR", "side-by-side", "red", "blue", true],
    ];

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Each_eye_shows_its_half_of_the_frame_upright_and_the_right_way_round(string scene, string clip, string leftColour, string rightColour, bool flat, string engine) => window.Run(test =>
    {
        bool lite = engine == "lite";
        Plugins.Install(test.World, new Plugins
        {
            Full = () => new VlcVideoPlayer(PluginContext.Of(test.World)),
            Lite = () => new FfmpegNativePlayer(PluginContext.Of(test.World), new LiteOptions { Sound = false }),
        });
        Keys.SelectedFile.Write("file://" + (clip == "side-by-side" ? MediaClips.SideBySideMarked : MediaClips.TopBottomMarked));
        Keys.SelectedSubtitle.Write("");
        Keys.PlayingMode.Write(lite ? PlayingMode.Lite : PlayingMode.Full);
        Keys.VRControl.Write(0);
        Keys.ImageSettings.Write(1);
        Keys.VideoMode.Write(1);
        if (!test.World.Scenes.Contains(scene)) SceneCatalog.RegisterAll(test.World.Scenes);
        test.World.LoadNow(scene);

        GameObject playerObject = GameObject.Find("Player")!;
        QuibVideoPlayer full = playerObject.GetComponent<QuibVideoPlayer>()!;
        MediaPlayerCtrl litePlayer = playerObject.GetComponent<MediaPlayerCtrl>()!;
        Renderer[] screens = { GameObject.FindWithTag("PantallaL")!.GetComponent<MeshRenderer>()!, GameObject.FindWithTag("PantallaR")!.GetComponent<MeshRenderer>()! };
        Texture? Frame() => lite ? (litePlayer.m_bIsFirstFrameReady ? litePlayer.m_VideoTexture : null) : full.ready ? full.m_Texture : null;
        try
        {
            test.FramesUntil(() => Frame() is { } t && screens.All(s => ReferenceEquals(s.sharedMaterial?.mainTexture, t)), TimeSpan.FromSeconds(15));
            Assert.True(Frame() is not null, $"{scene}: no picture came:\n" + string.Join("\n", test.World.Log.Lines.TakeLast(15)));

            // Only the screens: the flat panel would lie over parts of them until it fades.
            GameObject.Find("Canvas")?.SetActive(false);
            GameObject.Find("Buttons")?.SetActive(false);
            Shot shot = test.Shoot();
            foreach (var (x0, colour) in new[] { (0f, leftColour), (0.5f, rightColour) })
            {
                string where = $"{scene}, {(x0 == 0f ? "left" : "right")} half";
                Color32 expected = colour == "red" ? Red : Blue;
                if (!flat)
                {
                    // Straight ahead: the middle of the eye's half, far from its marker.
                    foreach (var (px, py) in new[] { (0.5f, 0.5f), (0.35f, 0.4f), (0.65f, 0.6f) })
                        Near(expected, shot.At(x0 + 0.5f * px, py), tolerance: 16, where: $"{where} at ({px}, {py})");
                    continue;
                }
                // A 16:9 half fills the view across, so it covers the middle half of the height.
                Color32 At(float px, float py) => shot.At(x0 + 0.5f * px, 0.25f + 0.5f * py);
                (float mx, float my) = (MediaClips.MarkerSize.across / 2f, 1f - MediaClips.MarkerSize.up / 2f);
                Near(Green, At(mx, my), tolerance: 16, where: where + ": marker in the top-left corner");
                foreach (var (px, py) in new[] { (1f - mx, my), (mx, 1f - my), (1f - mx, 1f - my), (0.5f, 0.5f) })
                    Near(expected, At(px, py), tolerance: 16, where: $"{where} at ({px}, {py})");
            }
        }
        finally
        {
            if (lite) litePlayer.UnLoad();
            else full.Unload();
        }
    });
}

/*
 * Plays a real clip through the full player and the VLC plug-in, then checks the pixels that reach
 * a quad filling the camera's view. The test installs the plug-in and writes the keys first, adds
 * the player to the quad, and runs frames until the picture is on the quad's material. It then
 * samples the window, waits for the position to advance and unloads the player.
 */
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.App.Tests.Playback;

/// <summary>
/// The tests of this collection share one window fixture and do not run in parallel with others.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }

/// <summary>The full player with the real plug-in in a real window: its pictures reach the player object's screen.</summary>
[Collection("Window")]
public sealed class PlayerWindowTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_file_plays_onto_the_players_screen_the_right_way_round(int videoMode) => window.Run(scene =>
    {
        Plugins.Install(scene.World, new Plugins { Full = () => new VlcVideoPlayer(PluginContext.Of(scene.World)) });
        // The gallery's form of a file URI, with two slashes only.
        Keys.SelectedFile.Write("file://" + MediaClips.SideBySideRedBlue);
        Keys.VideoMode.Write(videoMode);
        Keys.SelectedSubtitle.Write("");

        Camera camera = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        MeshRenderer screen = scene.ViewFillingQuad(camera, TestScene.Material("Unlit/Texture"));
        screen.gameObject.name = "Player";
        screen.gameObject.AddComponent<SubtitlePlayer>();
        QuibVideoPlayer player = screen.gameObject.AddComponent<QuibVideoPlayer>();
        int readyEvents = 0, errorEvents = 0;
        player.OnReadyFull += () => readyEvents++;
        player.OnErrorFull += () => errorEvents++;
        try
        {
            // Ready alone is not enough: the shot below needs the player's texture on the quad's
            // material too.
            scene.FramesUntil(() => player.ready && player.m_Texture is not null && ReferenceEquals(screen.sharedMaterial?.mainTexture, player.m_Texture),
                TimeSpan.FromSeconds(15));
            Assert.True(player.ready, $"the player never became ready (plug-in state {player.GetState()}):\n" + string.Join("\n", scene.World.Log.Lines.TakeLast(15)));
            Assert.Equal((1, 0), (readyEvents, errorEvents));
            Assert.Equal(QuibVideoPlayer.VideoModes[videoMode].format, player.m_Texture!.format);
            Assert.True(player.duracion > 0);

            Shot shot = scene.Shoot();
            // The clip is red on the left and blue on the right, so a mirrored picture would swap
            // the colours. Sampling at 0.1 and 0.9 keeps clear of the seam.
            foreach (float fy in new[] { 0.1f, 0.5f, 0.9f })
            {
                Near(Red, shot.At(0.1f, fy), tolerance: 12, where: $"mode {videoMode} left at {fy}");
                Near(Blue, shot.At(0.9f, fy), tolerance: 12, where: $"mode {videoMode} right at {fy}");
            }
            int position = player.m_iCurrentSeekPosition;
            scene.FramesUntil(() => player.m_iCurrentSeekPosition > position, TimeSpan.FromSeconds(3), TimeSpan.FromMilliseconds(10));
            Assert.True(player.m_iCurrentSeekPosition > position,
                $"the position stayed at {position} ms of {player.duracion} (state {player.GetState()}, ready {player.ready})");
        }
        finally
        {
            // Runs after a failed assertion too, so the plug-in is let go while the scene still
            // exists.
            Assert.True(player.Unload());
        }
    });
}

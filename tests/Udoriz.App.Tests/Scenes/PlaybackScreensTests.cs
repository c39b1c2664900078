/*
 * Loads playback scenes headless and checks them by geometry, without rendering. Rays from an
 * eye's camera go through EyeView.Look, which returns the screen hit and the frame coordinates
 * there, and these are compared with the part of the frame listed for that eye. The first theory
 * does this in full for the scene as built, then turns the head, moves the screens after it and
 * checks the centre again. The second reads the cameras' rectangles, layers and enabled flags
 * instead.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Scenes;

/// <summary>
/// The fifteen playback scenes as the eyes see them: each eye's part of the frame, upright and
/// the right way round, also after a view reset with the head turned; and the views they make.
/// </summary>
public sealed class PlaybackScreensTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Texture coordinates with v growing upwards, so "upper" starts at y = 0.5 and its centre is
    /// (0.5, 0.75).
    /// </summary>
    static readonly Dictionary<string, Rect> Parts = new()
    {
        ["whole"] = new Rect(0f, 0f, 1f, 1f),
        ["left"] = new Rect(0f, 0f, 0.5f, 1f),
        ["right"] = new Rect(0.5f, 0f, 0.5f, 1f),
        ["upper"] = new Rect(0f, 0.5f, 1f, 0.5f),
        ["lower"] = new Rect(0f, 0f, 1f, 0.5f),
    };

    /// <summary>Scene, the part of the frame the left eye sees, the right eye's.</summary>
    public static TheoryData<string, string, string> Scenes => new()
    {
        { "Normal", "whole", "whole" },
        { "Normal180", "whole", "whole" },
        { "Normal360", "whole", "whole" },
        { "NormalStatic", "whole", "whole" },
        { "NormalNoVR", "whole", "whole" },
        { "NormalNoVREffects", "whole", "whole" },
        { "VRVertical", "left", "right" },
        { "VRVertical180", "left", "right" },
        { "VRVertical360", "left", "right" },
        { "VRVerticalStatic", "left", "right" },
        // Crossed on purpose.
        { "VRVertical3D", "right", "left" },
        { "VRHorizontal", "upper", "lower" },
        { "VRHorizontal180", "upper", "lower" },
        { "VRHorizontal360", "upper", "lower" },
        { "VRHorizontalStatic", "upper", "lower" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_eye_sees_its_part_of_the_frame_upright_and_the_right_way_round_also_after_a_view_reset(string scene, string left, string right)
    {
        h.Load(scene, () => Keys.PlayingMode.Write(7));
        h.Host.Step(1);
        // Goes by the name alone: "VRVertical3D" and the static scenes count as flat.
        bool flat = !scene.Contains("180") && !scene.Contains("360");
        // Without a viewer only the left eye's camera draws.
        var eyes = scene.Contains("NoVR") ? new[] { ("L", left) } : new[] { ("L", left), ("R", right) };

        foreach (var (side, part) in eyes) Sees(scene, side, Parts[part], flat);

        // A view reset faces the screens the way the head looks, as the panels do it.
        Transform head = h.Object("VR_Camera/VRCamera").transform;
        // Pitch and yaw together, so screens that followed only one of them would miss the centre.
        head.rotation = Quaternion.Euler(-20f, 60f, 0f);
        // Both screens move even where only the left camera draws, because that camera also sees
        // the right eye's layer and could hit a screen left behind.
        foreach (string side in new[] { "L", "R" })
        {
            Transform screen = h.Screen(side).transform;
            screen.rotation = head.rotation;
            if (flat) screen.position = head.forward * PlaybackScene.ScreenDistance;
            else
            {
                // A curved screen is placed around its eye, not at a distance ahead of it.
                screen.position = h.Eye(side).transform.localPosition;
                // Opposite quarter turns, 270° being the same as -90°. They come after the
                // rotation is copied from the head, since that assignment would wipe them out.
                if (scene == "VRVertical180") screen.Rotate(0f, side == "L" ? 90f : 270f, 0f);
            }
        }
        // Runs the scene's own frame work with the head turned before the eyes look again.
        h.Host.Step(1);
        foreach (var (side, part) in eyes)
        {
            EyeView.Sight? centre = EyeView.Look(h.Eye(side), 0.5f, 0.5f);
            Assert.True(centre is not null, $"{scene} {side}: sees nothing ahead after the reset");
            Near(Parts[part].center, centre.Value.Frame, 0.01f, $"{scene} {side}: after the reset, ahead");
        }
    }

    /// <summary>
    /// Checks one eye from the centre outwards: the right screen and middle, then the orientation,
    /// then a grid for leaks, and for flat screens the side edges.
    /// </summary>
    void Sees(string scene, string side, Rect part, bool flat)
    {
        Camera eye = h.Eye(side);
        string where = $"{scene} {side} eye";
        EyeView.Sight? centre = EyeView.Look(eye, 0.5f, 0.5f);
        Assert.True(centre is not null, $"{where}: sees no screen ahead");
        // Left out without a viewer, where the one camera sees both eye layers and the nearest hit
        // may be either screen.
        if (!scene.Contains("NoVR")) Assert.Same(h.Screen(side), centre.Value.Screen);
        Near(part.center, centre.Value.Frame, 0.01f, where + ", ahead");

        Vector2 l = Frame(eye, 0.4f, 0.5f, where), r = Frame(eye, 0.6f, 0.5f, where);
        Vector2 down = Frame(eye, 0.5f, 0.4f, where), up = Frame(eye, 0.5f, 0.6f, where);
        Assert.True(r.x > l.x, $"{where}: mirrored (u {l.x} on the left, {r.x} on the right)");
        Assert.True(up.y > down.y, $"{where}: upside down (v {down.y} below, {up.y} above)");

        // Nothing of the other eye's part, and nothing past the frame's edge (the video texture clamps).
        for (int i = 0; i <= 8; i++)
            for (int j = 0; j <= 8; j++)
            {
                // Nine by nine points from 0.02 to 0.98 of the view. A ray that hits nothing is
                // skipped, as a screen need not cover the whole view.
                if (EyeView.Look(eye, 0.02f + 0.12f * i, 0.02f + 0.12f * j) is not { } s) continue;
                Assert.True(s.Frame.x >= part.xMin - 2e-3f && s.Frame.x <= part.xMax + 2e-3f && s.Frame.y >= part.yMin - 2e-3f && s.Frame.y <= part.yMax + 2e-3f,
                    $"{where}: at ({0.02f + 0.12f * i}, {0.02f + 0.12f * j}) sees {s.Frame.x}, {s.Frame.y}, outside its part");
            }

        if (flat)
        {
            // The picture fills the view across.
            Near(new Vector2(part.xMin, part.center.y), Frame(eye, 0.005f, 0.5f, where), 0.02f, where + ", left edge");
            // For a "left" part this point should read about (0.4975, 0.5) against the expected
            // (0.5, 0.5), well inside the tolerance. Only the width is checked, so bars above and
            // below are allowed.
            Near(new Vector2(part.xMax, part.center.y), Frame(eye, 0.995f, 0.5f, where), 0.02f, where + ", right edge");
        }
    }

    /// <summary>
    /// Fails the test on a miss, so use it only for points that must hit a screen; the grid calls
    /// Look itself.
    /// </summary>
    static Vector2 Frame(Camera eye, float vx, float vy, string where) =>
        EyeView.Look(eye, vx, vy)?.Frame ?? throw new Xunit.Sdk.XunitException($"{where}: sees no screen at ({vx}, {vy})");

    static void Near(Vector2 expected, Vector2 actual, float tolerance, string where) =>
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance,
            $"{where}: expected frame ({expected.x}, {expected.y}), saw ({actual.x}, {actual.y})");

    [Theory]
    [InlineData("NormalNoVR", true)]
    [InlineData("NormalNoVREffects", true)]
    [InlineData("Normal", false)]
    [InlineData("VRVertical3D", false)]
    public void Without_a_viewer_one_view_fills_the_window_else_each_eye_has_its_half(string scene, bool single)
    {
        h.Load(scene, () => Keys.PlayingMode.Write(7));
        Camera left = h.Eye("L"), right = h.Eye("R");
        Camera leftCanvas = h.Object("VR_Camera/VRCamera/LCamera/LCameraVR").GetComponent<Camera>()!;
        Camera rightCanvas = h.Object("VR_Camera/VRCamera/RCamera/RCameraVR").GetComponent<Camera>()!;
        if (single)
        {
            Assert.Equal(new Rect(0f, 0f, 1f, 1f), left.rect);
            // Both eye layers, so a right screen that is switched on and off still shows.
            Assert.True(left.Sees(SceneLayers.LeftEye) && left.Sees(SceneLayers.RightEye));
            // One assertion covers all three: a single camera left on makes it fail.
            Assert.False(right.enabled || leftCanvas.enabled || rightCanvas.enabled);
        }
        else
        {
            Assert.Equal((new Rect(0f, 0f, 0.5f, 1f), new Rect(0.5f, 0f, 0.5f, 1f)), (left.rect, right.rect));
            // Compares whole masks, so an eye that also drew some further layer would fail, which
            // Sees would not show.
            Assert.Equal((SceneLayers.LeftEyeMask, SceneLayers.RightEyeMask), (left.cullingMask, right.cullingMask));
            Assert.True(right.enabled && leftCanvas.enabled && rightCanvas.enabled);
        }
    }
}

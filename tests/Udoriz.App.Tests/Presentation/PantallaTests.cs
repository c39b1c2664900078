using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.App.Tests.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Presentation;

/// <summary>The eye screens: their shader and material by scene and image settings, and a curved screen's place.</summary>
public sealed class PantallaTests : IDisposable
{
    const string ViewerDistance = "CanvasVR/PanelControles/Distance", FlatDistance = "Canvas/PanelControles/Distance";

    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    public static TheoryData<string, int> ScenesAndImageSettings() => PlaybackCases.EachSceneWith(0, 1);

    [Theory]
    [MemberData(nameof(ScenesAndImageSettings))]
    public void The_players_first_frame_reaches_both_screens_with_the_shader_of_the_image_settings(string scene, int imageSettings)
    {
        h.Load(scene, () => { Keys.PlayingMode.Write(1); Keys.VRControl.Write(0); Keys.ImageSettings.Write(imageSettings); });
        Material shared = h.Object("Player").GetComponent<MeshRenderer>()!.sharedMaterial!;
        bool ownWindows = scene is "VRVertical360" or "VRVertical3D";
        string chosen = ownWindows || imageSettings == 0 ? "Cardboard/UnlitTexture" : "Unlit/HSBC";
        MeshRenderer[] screens = { h.Screen("L").GetComponent<MeshRenderer>()!, h.Screen("R").GetComponent<MeshRenderer>()! };
        // The choice made as the scene is created; the panels change the shader later on.
        Assert.Equal(chosen, shared.shader.name);
        foreach (MeshRenderer screen in screens)
        {
            // Eyes with windows of their own see the frame through their own copies, which keep
            // the scene's shader; the others share the player's material.
            Assert.Equal(!ownWindows, ReferenceEquals(shared, screen.sharedMaterial));
            Assert.Equal(chosen, screen.sharedMaterial!.shader.name);
        }

        h.Host.Step(1);
        // Dark until the first frame, not the white of no texture.
        foreach (MeshRenderer screen in screens)
            Assert.Equal(new Color32(0, 0, 0, 255), Assert.IsType<Texture2D>(screen.sharedMaterial!.mainTexture).GetPixel32(0, 0));

        Assert.True(h.Host.RunUntil(() => h.Player.ready && h.Player.m_Texture is not null, 3f));
        h.Host.Step(1);
        foreach (MeshRenderer screen in screens) Assert.Same(h.Player.m_Texture, screen.sharedMaterial!.mainTexture);
    }

    [Theory]
    [InlineData("VRHorizontal360", 1)]
    [InlineData("VRHorizontal360", 0)]
    [InlineData("VRVertical180", 1)]
    [InlineData("Normal180", 0)]
    public void A_curved_screen_sits_on_its_eyes_side_axis_at_the_distance_of_the_panels_slider(string scene, int vrControl)
    {
        // No panel runs in this playing mode, so the sliders get the panels' range here.
        h.Load(scene, () => { Keys.PlayingMode.Write(7); Keys.VRControl.Write(vrControl); });
        foreach (var (path, value) in new[] { (ViewerDistance, 0.1f), (FlatDistance, -0.05f) })
        {
            Slider slider = h.Object(path).GetComponent<Slider>()!;
            (slider.minValue, slider.maxValue, slider.value) = (-0.14f, 0.14f, value);
        }
        float d = vrControl == 1 ? 0.1f : -0.05f;
        // The sides follow the head: turned a quarter to the right, the eyes' right is backwards.
        h.Object("VR_Camera/VRCamera").transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        Transform left = h.Screen("L").transform, right = h.Screen("R").transform;
        left.position = new Vector3(3f, 3f, 3f);
        h.Host.Step(1);

        Near(new Vector3(0f, 0f, d), left.position);
        Near(new Vector3(0f, 0f, -d), right.position);
        Assert.True(left.GetComponent<Pantalla>()!.pantallaCurva);
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, saw {actual}");
}

/*
 * Draws small textures whose colours tell where a texel came from, then reads the screen back with
 * Shot.At, which takes fractions of the window from the bottom left. The tests go from eye cameras
 * and texture windows to a panorama seen from inside a sphere and the HSBC picture shaders. The
 * TheoryData properties hold the cases, each pairing a setting with the colour it must produce.
 */
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>What the window shows of a side-by-side frame, through eye cameras, texture windows and the picture shaders.</summary>
[Collection("Window")]
public class StereoViewTests(WindowFixture window)
{
    /// <summary>
    /// Red's Rec. 709 weight times full scale: 0.2126 × 255 ≈ 54.
    /// </summary>
    static readonly Color32 Grey = Rgb(54, 54, 54); // the luma of pure red

    [SkippableFact]
    public void Each_eye_shows_its_half_of_the_frame_and_saturation_zero_turns_it_grey() => window.Run(scene =>
    {
        Texture2D frame = TestScene.Columns(Red, Blue);
        Material[] eyes = new Material[2];
        for (int eye = 0; eye < 2; eye++)
        {
            // Every eye gets a layer of its own, 8 or 9, and a camera that draws only that layer;
            // with a shared layer each camera could also see the other eye's quad.
            int layer = 8 + eye;
            Camera cam = scene.Camera(new Rect(0.5f * eye, 0f, 0.5f, 1f), 1 << layer);
            eyes[eye] = TestScene.Material("Unlit/HSBC", frame);
            // Sampling follows u' = 0.5u + 0.5 × eye: the left eye reads 0 to 0.5, all red, and
            // the right eye 0.5 to 1, all blue.
            eyes[eye].mainTextureScale = new Vector2(0.5f, 1f);
            eyes[eye].mainTextureOffset = new Vector2(0.5f * eye, 0f);
            scene.ViewFillingQuad(cam, eyes[eye], layer);
        }

        Shot shot = scene.Shoot();
        foreach (float fy in new[] { 0.1f, 0.5f, 0.9f })
        {
            Near(Red, shot.At(0.25f, fy), where: "left eye");
            Near(Blue, shot.At(0.75f, fy), where: "right eye");
        }

        // The last component is saturation. The materials are already in use, so this also shows
        // that a changed property reaches the next shot.
        foreach (Material m in eyes) m.SetVector("_HSBC", new Vector4(0f, 0.5f, 0.5f, 0f));
        shot = scene.Shoot();
        Near(Grey, shot.At(0.25f, 0.5f), tolerance: 4, where: "left eye");
        Color32 right = shot.At(0.75f, 0.5f);
        // Blue's luma is about 0.0722 × 255 ≈ 18; the range leaves room around it while the equal
        // channels prove that no colour is left.
        Assert.True(right.r == right.g && right.g == right.b && right.r is > 5 and < 40, $"right eye should be a dark grey, saw ({right.r}, {right.g}, {right.b})");
    });

    // Columns red, green, blue, white; read at the middle of each quarter of the screen.
    public static TheoryData<Vector2, Vector2, Color32[]> Windows => new()
    {
        { new Vector2(1f, 1f), new Vector2(0f, 0f), new[] { Red, Green, Blue, White } },
        { new Vector2(0.5f, 1f), new Vector2(0f, 0f), new[] { Red, Red, Green, Green } },
        { new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new[] { Blue, Blue, White, White } },
        // Mirrored: u' = 0.5 − u wraps around, so each half turns over in place.
        { new Vector2(-1f, 1f), new Vector2(0.5f, 0f), new[] { Green, Red, White, Blue } },
    };

    /// <summary>
    /// The reading points are u = 0.125, 0.375, 0.625 and 0.875. In the mirrored case u' = 0.375
    /// and 0.125 give green and red, then −0.125 and −0.375 wrap to 0.875 and 0.625, giving white
    /// and blue.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void Texture_windows_scale_and_offset_with_repeat_wrapping(Vector2 scale, Vector2 offset, Color32[] quarters) => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        Material m = TestScene.Material("Cardboard/UnlitTexture", TestScene.Columns(Red, Green, Blue, White));
        m.mainTextureScale = scale;
        m.mainTextureOffset = offset;
        scene.ViewFillingQuad(cam, m);

        Shot shot = scene.Shoot();
        for (int q = 0; q < 4; q++) Near(quarters[q], shot.At(0.125f + 0.25f * q, 0.5f), where: $"quarter {q}");
    });

    [SkippableFact]
    public void The_bottom_row_of_a_texture_is_shown_at_the_bottom() => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        // Row 0 is the bottom row, so a flipped upload or a flipped quad would swap the two
        // colours.
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", TestScene.Picture(1, 2, (_, y) => y == 0 ? Red : Blue)));

        Shot shot = scene.Shoot();
        Near(Red, shot.At(0.5f, 0.2f), where: "bottom");
        Near(Blue, shot.At(0.5f, 0.8f), where: "top");
    });

    /// <summary>
    /// Has to stay above Panorama: static fields are initialised in the order they are written, and
    /// Panorama's initialiser reads this one. Placed below, the top row would be filled with the
    /// default colour.
    /// </summary>
    static readonly Color32 Yellow = Rgb(255, 255, 0);

    // Around the picture: behind at u = 0, left at 0.25, ahead at 0.5, right at 0.75; its top row at the zenith.
    static readonly Texture2D Panorama = TestScene.Picture(8, 4, (x, y) => y == 3 ? Yellow : x switch
    {
        1 or 2 => Red,
        3 or 4 => Blue,
        5 or 6 => Green,
        _ => White,
    });

    /// <summary>
    /// Each horizontal look falls between two columns of the same colour, so filtering cannot mix
    /// in a neighbour: ahead is u = 0.5, between columns 3 and 4, both blue. An x angle of 270
    /// looks straight up.
    /// </summary>
    public static TheoryData<string, Vector3, Color32> Looks => new()
    {
        { "ahead", new Vector3(0f, 0f, 0f), Blue },
        { "right", new Vector3(0f, 90f, 0f), Green },
        { "left", new Vector3(0f, 270f, 0f), Red },
        { "behind", new Vector3(0f, 180f, 0f), White },
        { "up", new Vector3(270f, 0f, 0f), Yellow },
    };

    [SkippableTheory]
    [MemberData(nameof(Looks))]
    public void A_viewer_inside_the_sphere_sees_the_panorama_the_right_way_round(string where, Vector3 euler, Color32 expected) => window.Run(scene =>
    {
        scene.Camera(new Rect(0f, 0f, 1f, 1f), euler: euler, fov: 20f);
        scene.MeshObject(Meshes.Sphere(5f, 64, 32), TestScene.Material("Unlit/Texture", Panorama), Vector3.zero);
        Near(expected, scene.Shoot().At(0.5f, 0.5f), where: where);
    });

    [SkippableFact]
    public void Turning_right_inside_the_sphere_moves_the_picture_left_across_the_view() => window.Run(scene =>
    {
        // Looking a little right of straight ahead: the boundary of blue and green (u = 0.625) lies right of the centre.
        scene.Camera(new Rect(0f, 0f, 1f, 1f), euler: new Vector3(0f, 40f, 0f), fov: 40f);
        // The centre of the view is at u = 0.5 + 40/360 ≈ 0.611, while the boundary lies 45° from
        // straight ahead, that is 5° to the right of the centre.
        scene.MeshObject(Meshes.Sphere(5f, 64, 32), TestScene.Material("Unlit/Texture", Panorama), Vector3.zero);
        Shot shot = scene.Shoot();
        Near(Blue, shot.At(0.3f, 0.5f), where: "left of centre");
        Near(Green, shot.At(0.8f, 0.5f), where: "right of centre");
    });

    /// <summary>
    /// Three different channel values, so a hue turn that swaps channels cannot go unnoticed.
    /// </summary>
    static readonly Color32 Source = Rgb(200, 100, 50);

    /// <summary>
    /// The vector is hue, brightness, contrast, saturation, with (0, 0.5, 0.5, 0.5) neutral.
    /// Brightness 1 adds half of full scale and clamps: 200 goes to 255, 100 to 228, 50 to 178.
    /// Contrast 0 brings every channel to mid-grey, and saturation 0 leaves the luma, 0.2126 × 200
    /// + 0.7152 × 100 + 0.0722 × 50 ≈ 118.
    /// </summary>
    public static TheoryData<Vector4, Color32> HsbcCases => new()
    {
        { new Vector4(0f, 0.5f, 0.5f, 0.5f), Source },
        { new Vector4(0f, 0.5f, 0.5f, 0f), Rgb(118, 118, 118) },
        { new Vector4(0f, 1f, 0.5f, 0.5f), Rgb(255, 228, 178) },
        { new Vector4(0f, 0.5f, 0f, 0.5f), Rgb(128, 128, 128) },
        // A third of a turn moves red to green, green to blue, blue to red.
        { new Vector4(1f / 3f, 0.5f, 0.5f, 0.5f), Rgb(50, 200, 100) },
    };

    [SkippableTheory]
    [MemberData(nameof(HsbcCases))]
    public void Hsbc_adjusts_hue_brightness_contrast_and_saturation_around_the_neutral_vector(Vector4 hsbc, Color32 expected) => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        // Both shaders are held to the same expected colours.
        foreach (string shader in new[] { "Unlit/HSBC", "Unlit/HSBCImagenes" })
        {
            Material m = TestScene.Material(shader, TestScene.Columns(Source));
            m.SetVector("_HSBC", hsbc);
            MeshRenderer r = scene.ViewFillingQuad(cam, m);
            Near(expected, scene.Shoot().At(0.5f, 0.5f), where: shader);
            // Removes the quad at once; otherwise the next shader's quad would share the view with
            // it and the reading could come from either.
            EngineObject.DestroyImmediate(r.gameObject);
        }
    });

    [SkippableFact]
    public void A_material_without_hsbc_shows_its_texture_unchanged() => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        // No _HSBC is set here, so the shader has to fall back to the neutral vector; an all-zero
        // fallback would turn the picture grey.
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/HSBC", TestScene.Columns(Source)));
        Near(Source, scene.Shoot().At(0.5f, 0.5f));
    });
}

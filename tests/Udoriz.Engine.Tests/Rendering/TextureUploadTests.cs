/*
 * Fills textures with known bytes, draws them on a quad that fills the view and compares the
 * colour read back from the screen. Apply is the step that publishes pixels: bytes written into
 * the raw data, through SetPixels32 or into shared memory count only once it is called. The later
 * tests also follow the GL texture behind a Texture2D, through NativeId or an id of their own, to
 * check when it is reused, freed or given new sampling settings.
 */
using Raylib_cs;
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>Pictures reaching the GPU: every pixel layout, changes, external textures and clean-up.</summary>
[Collection("Window")]
public class TextureUploadTests(WindowFixture window)
{
    /// <summary>A picture of one colour in a given layout (odd width, to catch row alignment).</summary>
    static Texture2D Solid(TextureFormat format, byte[] pixel, int width = 5, int height = 3)
    {
        // At width 5 an RGB24 row is 15 bytes, not a multiple of GL's default row alignment of 4,
        // so a wrong alignment would skew the rows.
        var t = new Texture2D(width, height, format);
        // The array is the texture's own storage rather than a copy, which is why writing into it
        // and calling Apply is enough.
        byte[] data = t.GetRawTextureData();
        // Copies whole patterns only; a remainder shorter than the pattern keeps its bytes. A YUY2
        // pattern is four bytes for two pixels.
        for (int i = 0; i + pixel.Length <= data.Length; i += pixel.Length) pixel.CopyTo(data, i);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The RGBA4444 bytes form the word 0x0F0F, whose four-bit fields from the top are 0, F, 0, F:
    /// full green, opaque.
    /// </summary>
    public static TheoryData<TextureFormat, byte[], Color32> Layouts => new()
    {
        { TextureFormat.RGBA32, new byte[] { 200, 100, 50, 255 }, Rgb(200, 100, 50) },
        { TextureFormat.RGB24, new byte[] { 200, 100, 50 }, Rgb(200, 100, 50) },
        // 16-bit words, little-endian, red in the top bits.
        { TextureFormat.RGB565, new byte[] { 0x00, 0xF8 }, Red },
        { TextureFormat.RGB565, new byte[] { 0x1F, 0x00 }, Blue },
        { TextureFormat.RGBA4444, new byte[] { 0x0F, 0x0F }, Green },
        // Y0 U Y1 V, video-range BT.601: this is red.
        { TextureFormat.YUY2, new byte[] { 81, 90, 81, 240 }, Rgb(255, 0, 0) },
        { TextureFormat.YUY2, new byte[] { 235, 128, 235, 128 }, White },
    };

    [SkippableTheory]
    [MemberData(nameof(Layouts))]
    public void Every_pixel_layout_shows_its_colour(TextureFormat format, byte[] pixel, Color32 expected) => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", Solid(format, pixel)));
        Shot shot = scene.Shoot();
        // Three points on the diagonal touch different rows and columns, so misaligned rows show
        // up. The tolerance absorbs the rounding of the narrow formats and of the YUV conversion.
        foreach (float f in new[] { 0.1f, 0.5f, 0.9f }) Near(expected, shot.At(f, f), tolerance: 4, where: $"{format} at {f}");
    });

    [SkippableFact]
    public void Alpha8_is_coverage_of_the_material_colour() => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        // The texture supplies only alpha: red at 128/255 over a black background gives 128 in the
        // red channel.
        Material m = TestScene.Material("UI/Default", Solid(TextureFormat.Alpha8, new byte[] { 128 }));
        m.color = Color.red;
        scene.ViewFillingQuad(cam, m);
        Near(Rgb(128, 0, 0), scene.Shoot().At(0.5f, 0.5f), tolerance: 4);
    });

    [SkippableFact]
    public void A_yuy2_picture_keeps_its_left_and_right_pixels_apart() => window.Run(scene =>
    {
        // Two pixels, one texel: black then white.
        var t = new Texture2D(2, 1, TextureFormat.YUY2) { filterMode = FilterMode.Point };
        // Both pixels share neutral chroma (128), and only luma differs: 16 is video black and 235
        // video white. A shader that used one luma for the whole texel would show a single shade.
        new byte[] { 16, 128, 235, 128 }.CopyTo(t.GetRawTextureData(), 0);
        t.Apply();
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", t));
        Shot shot = scene.Shoot();
        Near(Black, shot.At(0.1f, 0.5f), where: "left");
        Near(White, shot.At(0.9f, 0.5f), where: "right");
    });

    // Black then white, read bilinearly: at the very edges a repeating picture blends in the far pixel.
    [SkippableTheory]
    [InlineData(TextureWrapMode.Clamp, 0, 255)]
    [InlineData(TextureWrapMode.Mirror, 0, 255)]
    [InlineData(TextureWrapMode.Repeat, 122, 133)]
    public void A_yuy2_picture_wraps_at_its_edges_as_its_wrap_mode_says(TextureWrapMode wrap, byte left, byte right) => window.Run(scene =>
    {
        // The filter mode is left at its default. At 0.01 the sample lies 0.48 of a pixel outside
        // the first pixel's centre: with Repeat the white pixel weighs in with 0.48 × 255 ≈ 122,
        // and at 0.99 white keeps 0.52 × 255 ≈ 133. Clamp and Mirror find the edge pixel itself
        // there, so the shade stays pure.
        var t = new Texture2D(2, 1, TextureFormat.YUY2) { wrapMode = wrap };
        new byte[] { 16, 128, 235, 128 }.CopyTo(t.GetRawTextureData(), 0);
        t.Apply();
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", t));
        Shot shot = scene.Shoot();
        Near(Rgb(left, left, left), shot.At(0.01f, 0.5f), tolerance: 4, where: "left edge");
        Near(Rgb(right, right, right), shot.At(0.99f, 0.5f), tolerance: 4, where: "right edge");
    });

    [SkippableFact]
    public void Changed_pixels_and_sizes_show_on_the_next_frame_and_destroyed_textures_are_freed() => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        Texture2D t = TestScene.Columns(Red);
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", t));
        Near(Red, scene.Shoot().At(0.5f, 0.5f), where: "first upload");
        uint id = t.NativeId;
        Assert.NotEqual(0u, id);

        t.SetPixels32(new[] { Green });
        t.Apply();
        Near(Green, scene.Shoot().At(0.5f, 0.5f), where: "after Apply");
        // New pixels of the same size and format go into the existing GL texture, so the id must
        // not change.
        Assert.Equal(id, t.NativeId);

        t.Reinitialize(2, 1, TextureFormat.RGBA32);
        t.SetPixels32(new[] { Blue, Blue });
        t.Apply();
        Near(Blue, scene.Shoot().At(0.5f, 0.5f), where: "after a new size");

        // Read afresh because a new size may bring a new id, and kept in a local because NativeId
        // is 0 once the texture is gone. The IsTexture check first proves that the id was alive.
        uint resized = t.NativeId;
        Assert.True(Gl.IsTexture(resized));
        EngineObject.DestroyImmediate(t);
        // The GL texture has to be released by the end of the frame after the destruction.
        scene.Frames(1);
        Assert.Equal(0u, t.NativeId);
        Assert.False(Gl.IsTexture(resized), "the GL texture of a destroyed texture is deleted");
    });

    [SkippableFact]
    public void Shared_pixels_upload_from_where_they_are_held_after_each_Apply() => window.Run(scene =>
    {
        // Two pictures side by side in one buffer, the way a decoder's frame sets sit.
        byte[] frames = { 255, 0, 0, 255, 0, 0, 255, 255 };
        var t = new Texture2D(1, 1) { filterMode = FilterMode.Point };
        // Hands over a four-byte slice, exactly one RGBA32 pixel, without copying it; the in-place
        // write further down depends on that.
        t.SharePixels(frames.AsMemory(0, 4));
        t.Apply();
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", t));
        Near(Red, scene.Shoot().At(0.5f, 0.5f), where: "first picture");

        t.SharePixels(frames.AsMemory(4, 4));
        t.Apply();
        Near(Blue, scene.Shoot().At(0.5f, 0.5f), where: "the other picture");

        // Turns the shared blue pixel green behind the texture's back. The screen must stay blue
        // until Apply, so a half-written picture is not picked up by a frame drawn in between.
        frames[4] = 0; frames[5] = 255; frames[6] = 0;
        Near(Blue, scene.Shoot().At(0.5f, 0.5f), where: "written but not applied");
        t.Apply();
        Near(Green, scene.Shoot().At(0.5f, 0.5f), where: "written in place and applied");
    });

    [SkippableFact]
    public unsafe void An_external_texture_is_drawn_from_its_own_gl_id_with_its_wrapping_at_every_draw() => window.Run(scene =>
    {
        // Red then blue, shown over u = −1 .. 2: clamped, the first third is red; repeated, it ends blue.
        byte* pixels = stackalloc byte[] { 255, 0, 0, 255, 0, 0, 255, 255 };
        // The pixels live on the stack, which is enough because GL copies them during this call.
        // The test owns the id and unloads it in the finally block.
        uint id = Rlgl.LoadTexture(pixels, 2, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        try
        {
            Texture2D t = Texture2D.CreateExternalTexture(2, 1, TextureFormat.RGBA32, false, false, (IntPtr)id);
            t.wrapMode = TextureWrapMode.Clamp;
            t.filterMode = FilterMode.Point;
            Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
            Material m = TestScene.Material("Unlit/Texture", t);
            // Gives u' = 3u − 1. At 0.25 that is −0.25, red when clamped but blue when repeated
            // (0.75); at 0.75 it is 1.25, blue when clamped but red when repeated (0.25).
            m.mainTextureScale = new Vector2(3f, 1f);
            m.mainTextureOffset = new Vector2(-1f, 0f);
            scene.ViewFillingQuad(cam, m);
            Shot shot = scene.Shoot();
            Near(Red, shot.At(0.25f, 0.5f), where: "clamped, left");
            Near(Blue, shot.At(0.75f, 0.5f), where: "clamped, right");

            // The plug-in remakes its texture under the same id, with GL's own settings.
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_REPEAT);
            // Blue here would mean that the wrap mode was set once per id and not renewed at the
            // draw.
            Near(Red, scene.Shoot().At(0.25f, 0.5f), where: "clamped again");
        }
        finally { Rlgl.UnloadTexture(id); }
    });
}

namespace Udoriz.Engine;

/// <summary>Matrices and values as GL wants them.</summary>
internal static class Conversions
{
    /// <summary>
    /// The one place where the engine's left-handed frame (z forward, into the screen) meets
    /// GL's right-handed one (the camera looks down −z): camera-space z is negated between
    /// the view and the projection. Screen x and y are untouched, so a triangle that winds
    /// clockwise on screen in the engine still does in GL, and the renderer declares
    /// clockwise faces to be the front ones (glFrontFace(GL_CW)).
    /// </summary>
    public static Matrix4x4 ViewProjection(Camera camera, float aspect)
    {
        Matrix4x4 projection = camera.orthographic
            ? Orthographic(camera.orthographicSize, aspect, camera.nearClipPlane, camera.farClipPlane)
            : Perspective(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);
        Matrix4x4 flipZ = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));
        return projection * flipZ * View(camera.transform);
    }

    /// <summary>World to camera space, still left-handed: the camera at the origin looking along +z.</summary>
    public static Matrix4x4 View(Transform t)
    {
        Quaternion inverse = Quaternion.Inverse(t.rotation);
        return Matrix4x4.Rotate(inverse) * Matrix4x4.Translate(-t.position);
    }

    /// <summary>GL's perspective matrix: vertical field of view in degrees, looking down −z.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179.9f) * 0.5f * Mathf.Deg2Rad);
        near = Math.Max(near, 1e-5f);
        if (far <= near) far = near + 1f;
        Matrix4x4 m = Matrix4x4.zero;
        m.m00 = f / Math.Max(aspect, 1e-6f);
        m.m11 = f;
        m.m22 = (far + near) / (near - far);
        m.m23 = 2f * far * near / (near - far);
        m.m32 = -1f;
        return m;
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        if (far <= near) far = near + 1f;
        Matrix4x4 m = Matrix4x4.identity;
        m.m00 = 1f / Math.Max(size * aspect, 1e-6f);
        m.m11 = 1f / Math.Max(size, 1e-6f);
        m.m22 = -2f / (far - near);
        m.m23 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Window pixels (bottom-left origin) to clip space, for the screen-space canvases.</summary>
    public static Matrix4x4 PixelSpace(int width, int height)
    {
        Matrix4x4 m = Matrix4x4.identity;
        m.m00 = 2f / Math.Max(1, width);
        m.m11 = 2f / Math.Max(1, height);
        m.m22 = -1f;
        m.m03 = -1f;
        m.m13 = -1f;
        return m;
    }

    /// <summary>
    /// Raylib-cs hands raylib's Matrix over as System.Numerics' struct, field for field: its
    /// Mrc is row r, column c of the column-vector matrix, which rlSetUniformMatrix passes to
    /// GL column by column.
    /// </summary>
    public static System.Numerics.Matrix4x4 ToRaylib(in Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public static Raylib_cs.PixelFormat PixelFormatOf(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 => Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        TextureFormat.RGB24 => Raylib_cs.PixelFormat.UncompressedR8G8B8,
        TextureFormat.RGB565 => Raylib_cs.PixelFormat.UncompressedR5G6B5,
        TextureFormat.RGBA4444 => Raylib_cs.PixelFormat.UncompressedR4G4B4A4,
        TextureFormat.Alpha8 => Raylib_cs.PixelFormat.UncompressedGrayscale,
        // Two pixels per RGBA texel (Y0 U Y1 V); the shaders unpack them.
        TextureFormat.YUY2 => Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        _ => Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Width in texels of the GL texture holding a picture of that width.</summary>
    public static int TexelWidth(int width, TextureFormat format) => format == TextureFormat.YUY2 ? (width + 1) / 2 : width;

    /// <summary>The shaders' mode for a picture read from three video planes (see <see cref="SampledTexture"/>).</summary>
    public const int PlanarMode = 4;

    /// <summary>How the shaders read a texture: 0 colour, 1 alpha only, 2 packed YUY2 (bilinear), 3 packed YUY2 (nearest).</summary>
    public static int SampleModeOf(TextureFormat format, FilterMode filter) => format switch
    {
        TextureFormat.Alpha8 => 1,
        TextureFormat.YUY2 => filter == FilterMode.Point ? 3 : 2,
        _ => 0,
    };

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

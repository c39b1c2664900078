namespace Udoriz.Engine;

/// <summary>Pixel layouts a texture can hold. YUY2 is packed 4:2:2 (Y0 U Y1 V), turned into RGB by its shader.</summary>
public enum TextureFormat { RGBA32, RGB24, RGB565, RGBA4444, YUY2, Alpha8 }

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>
/// A picture the renderer can sample. The CPU side is plain data; the backend uploads it to the
/// GPU on the main thread when <see cref="Version"/> changed since its last upload.
/// </summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public float mipMapBias { get; set; }
    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; protected set; }
    /// <summary>The pixels changed on the GPU (a blit or paint into a render texture).</summary>
    internal void Changed() => Version++;
    /// <summary>The backend's own handle for this texture (its GL id), 0 before the first upload.</summary>
    public uint NativeId { get; set; }
    public IntPtr GetNativeTexturePtr() => (IntPtr)NativeId;
    /// <summary>The backend frees the GPU side of destroyed textures.</summary>
    internal override void DestroyNow() => destroyed = true;
}

public class Texture2D : Texture
{
    byte[] data;
    // Never empty while shared: a picture has at least one byte.
    Memory<byte> shared;

    public TextureFormat format { get; private set; }
    public bool mipChain { get; }
    /// <summary>True when the texture wraps a GL texture made elsewhere (a player plug-in's).</summary>
    public bool IsExternal { get; private set; }
    /// <summary>The picture and mip chain the texture is filled from as workers make them (<see cref="FromRows"/>); null for every other texture.</summary>
    public MipRows? Streaming { get; private set; }

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
        : this(width, height, format, mipChain, external: false) { }

    Texture2D(int width, int height, TextureFormat format, bool mipChain, bool external)
    {
        CheckSize(width, height);
        this.width = width; this.height = height; this.format = format; this.mipChain = mipChain;
        IsExternal = external;
        data = external ? Array.Empty<byte>() : new byte[BytesPerImage(width, height, format)];
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
    }

    /// <summary>The pixels live on the GPU only, in someone else's texture, or in bytes their owner changes.</summary>
    byte[] Pixels => IsExternal ? throw NoCpuSide()
        : !isReadable ? throw new InvalidOperationException($"texture \"{name}\" is no longer readable: its pixels went to the GPU")
        : IsSharing ? throw new InvalidOperationException($"texture \"{name}\" shows shared pixels: change them where they are held")
        : data;

    /// <summary>False once the pixels were uploaded after <see cref="Apply(bool, bool)"/> gave them up: only the GPU holds them.</summary>
    public bool isReadable { get; private set; } = true;

    bool releaseAfterUpload;

    /// <summary>The GPU holds the pixels for good: the backend never frees it while unused, as there is nothing to upload again.</summary>
    internal bool GpuOnly => releaseAfterUpload;

    /// <summary>Called by the backend after an upload; a texture that gave up its pixels lets them go now.</summary>
    internal void Uploaded()
    {
        if (!releaseAfterUpload || !isReadable) return;
        data = Array.Empty<byte>();
        shared = default;
        Streaming?.Release();
        isReadable = false;
    }

    InvalidOperationException NoCpuSide() => new($"texture \"{name}\" shows an external GL texture: it has no pixels on the CPU");

    /// <summary>True while the texture shows bytes held elsewhere (<see cref="SharePixels"/>).</summary>
    public bool IsSharing => !shared.IsEmpty;

    /// <summary>
    /// Shows these bytes from now on, without copying them: a decoder's frame buffer uploads
    /// straight from where it was written. Whoever holds them keeps them unchanged while they are
    /// shown and calls <see cref="Apply"/> after writing new ones or sharing others. The length is
    /// exactly one picture's; <see cref="Reinitialize"/> gives the texture pixels of its own again.
    /// </summary>
    public void SharePixels(Memory<byte> pixels)
    {
        if (IsExternal) throw NoCpuSide();
        int need = BytesPerImage(width, height, format);
        if (pixels.Length != need) throw new ArgumentException($"need exactly {need} bytes for {width}x{height} {format}, got {pixels.Length}");
        shared = pixels;
        data = Array.Empty<byte>();
    }

    /// <summary>What the backend uploads: the texture's own pixels or the shared ones.</summary>
    internal ReadOnlySpan<byte> UploadSource => IsSharing ? shared.Span : data;

    public static int BytesPerPixel(TextureFormat f) => f switch
    {
        TextureFormat.RGBA32 => 4, TextureFormat.RGB24 => 3, TextureFormat.RGB565 => 2, TextureFormat.RGBA4444 => 2,
        TextureFormat.YUY2 => 2, TextureFormat.Alpha8 => 1, _ => 4,
    };

    public static int BytesPerImage(int w, int h, TextureFormat f) =>
        f == TextureFormat.YUY2 ? ((w + 1) / 2) * 4 * h : w * h * BytesPerPixel(f);

    /// <summary>Rows bottom-up, as the texture coordinates run.</summary>
    public byte[] GetRawTextureData() => Pixels;

    public void LoadRawTextureData(ReadOnlySpan<byte> bytes)
    {
        byte[] data = Pixels;
        if (bytes.Length < data.Length) throw new ArgumentException($"need {data.Length} bytes for {width}x{height} {format}, got {bytes.Length}");
        bytes[..data.Length].CopyTo(data);
    }

    public void SetPixels32(Color32[] pixels)
    {
        if (format != TextureFormat.RGBA32) throw new InvalidOperationException("SetPixels32 needs an RGBA32 texture");
        byte[] data = Pixels;
        for (int i = 0; i < pixels.Length && i * 4 + 3 < data.Length; i++)
        {
            data[i * 4] = pixels[i].r; data[i * 4 + 1] = pixels[i].g; data[i * 4 + 2] = pixels[i].b; data[i * 4 + 3] = pixels[i].a;
        }
    }

    public Color32 GetPixel32(int x, int y)
    {
        if (format != TextureFormat.RGBA32) throw new InvalidOperationException("GetPixel32 needs an RGBA32 texture");
        byte[] data = Pixels;
        int i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        return new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>
    /// Marks the pixels changed so the next frame uploads them. With <paramref name="makeNoLongerReadable"/>
    /// the CPU copy is let go once uploaded: a large photo then costs its memory once, on the GPU.
    /// </summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        if (!isReadable) throw new InvalidOperationException($"texture \"{name}\" is no longer readable: its pixels went to the GPU");
        releaseAfterUpload |= makeNoLongerReadable;
        Version++;
    }

    /// <summary>Changes size and format; the pixels are cleared.</summary>
    public bool Reinitialize(int w, int h, TextureFormat f, bool mip = false)
    {
        if (IsExternal) throw NoCpuSide();
        CheckSize(w, h);
        width = w; height = h; format = f;
        data = new byte[BytesPerImage(w, h, f)];
        shared = default;
        Version++;
        return true;
    }

    /// <summary>
    /// A texture over a picture that workers are still making: its level 0 is the texture's
    /// pixels, and the backend uploads each level's finished rows as they come
    /// (<see cref="Graphics.Prepare"/>). RGBA32 with its whole mip chain.
    /// </summary>
    public static Texture2D FromRows(MipRows rows) =>
        new(rows.width, rows.height, TextureFormat.RGBA32, mipChain: true, external: true) { data = rows.Level(0), IsExternal = false, Streaming = rows };

    /// <summary>A texture that shows a GL texture made by someone else (the player plug-ins).</summary>
    public static Texture2D CreateExternalTexture(int width, int height, TextureFormat format, bool mipChain, bool linear, IntPtr nativeTex) =>
        new(width, height, format, mipChain, external: true) { NativeId = (uint)nativeTex };

    /// <summary>Shows another GL texture from now on; a texture with pixels of its own gives them up.</summary>
    public void UpdateExternalTexture(IntPtr nativeTex)
    {
        NativeId = (uint)nativeTex;
        IsExternal = true;
        data = Array.Empty<byte>();
        shared = default;
    }
}

/// <summary>An off-screen target a camera or an image effect draws into.</summary>
public sealed class RenderTexture : Texture
{
    public int depth { get; }
    public RenderTexture(int width, int height, int depth = 24)
    {
        this.width = Math.Max(1, width); this.height = Math.Max(1, height); this.depth = depth;
    }
    /// <summary>The backend's framebuffer id, 0 before it was made.</summary>
    public uint FramebufferId { get; set; }
    /// <summary>The renderer's stand-in for a camera's viewport (an image effect's last destination).</summary>
    internal bool IsViewport { get; init; }
}

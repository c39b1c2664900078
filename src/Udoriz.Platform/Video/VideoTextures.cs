using Udoriz.Engine;

namespace Udoriz.Platform.Video;

/// <summary>
/// The plug-in's GPU side, on the main thread: three Alpha8 plane textures that show the frame
/// set's memory in place, converted by a blit into the plug-in's own render texture, the
/// picture upright in the engine's bottom-up rows and the pitch padding cropped away. Packed
/// output is YUY2 (half as many RGBA texels across as pixels), otherwise RGBA colour.
/// </summary>
internal sealed class VideoTextures
{
    public const int SubtitleWidth = 1024, SubtitleHeight = 256;

    Texture2D? y, u, v;
    Material? convert;
    RenderTexture? picture;
    RenderTexture? subtitles;
    Texture2D? transparent;
    PlaneLayout layout;
    bool madePacked;

    /// <summary>YUY2 output from the next picture on, else RGBA.</summary>
    public bool Packed { get; set; }

    /// <summary>True once a picture went into the render texture.</summary>
    public bool HasPicture { get; private set; }

    public int PictureHandle => (int)(picture?.NativeId ?? 0);
    public int SubtitleHandle => (int)(subtitles?.NativeId ?? 0);

    /// <summary>Uploads the planes and converts them; nothing here allocates once the size is known.</summary>
    public void Show(FrameSet frame)
    {
        if (y is null || frame.Layout != layout || Packed != madePacked) Remake(frame.Layout);
        y!.SharePixels(frame.Y);
        u!.SharePixels(frame.U);
        v!.SharePixels(frame.V);
        y.Apply(); u.Apply(); v.Apply();
        Graphics.Blit(y, picture!, convert);
        HasPicture = true;
    }

    /// <summary>The subtitle texture exists and is clear from the first render on (nothing draws into it yet).</summary>
    public void EnsureSubtitles()
    {
        if (subtitles is not null) return;
        subtitles = new RenderTexture(SubtitleWidth, SubtitleHeight) { name = "video subtitles", wrapMode = TextureWrapMode.Clamp };
        transparent = new Texture2D(1, 1) { name = "video subtitles clear" };
        transparent.Apply();
        Graphics.Blit(transparent, subtitles, null);
    }

    void Remake(PlaneLayout l)
    {
        ReleasePicture();
        layout = l;
        madePacked = Packed;
        y = Plane("video Y", l.LumaPitch, l.LumaLines);
        u = Plane("video U", l.ChromaPitch, l.ChromaLines);
        v = Plane("video V", l.ChromaPitch, l.ChromaLines);
        int texels = madePacked ? (l.Width + 1) / 2 : l.Width;
        picture = new RenderTexture(texels, l.Height, 0) { name = "video picture", wrapMode = TextureWrapMode.Clamp };
        convert = new Material(Shader.Find(madePacked ? "Hidden/YUV420ToYUY2" : "Hidden/YUV420")!)
        {
            // Rows come top first: the window turns them over and stops at the visible edge.
            // Packed texels each span two pixels, so the window spans twice their number.
            mainTextureScale = new Vector2((madePacked ? texels * 2f : l.Width) / l.LumaPitch, -(float)l.Height / l.LumaLines),
            mainTextureOffset = new Vector2(0f, (float)l.Height / l.LumaLines),
        };
        convert.SetTexture("_UTex", u);
        convert.SetTexture("_VTex", v);
    }

    // Nearest samples: a blended chroma sample at the visible edge would mix in the padding.
    static Texture2D Plane(string name, int width, int height) =>
        new(width, height, TextureFormat.Alpha8) { name = name, filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };

    void ReleasePicture()
    {
        foreach (EngineObject? o in new EngineObject?[] { y, u, v, convert, picture }) EngineObject.DestroyImmediate(o);
        y = u = v = null;
        convert = null;
        picture = null;
        HasPicture = false;
    }

    /// <summary>Frees every texture; the backend deletes their GL side at the end of the frame.</summary>
    public void Release()
    {
        ReleasePicture();
        EngineObject.DestroyImmediate(subtitles);
        EngineObject.DestroyImmediate(transparent);
        subtitles = null;
        transparent = null;
    }
}

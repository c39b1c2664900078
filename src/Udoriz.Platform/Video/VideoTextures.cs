using Udoriz.Engine;
using Udoriz.Platform.Subtitles;

namespace Udoriz.Platform.Video;

/// <summary>
/// The plug-in's GPU side, on the main thread: three Alpha8 plane textures that show the frame
/// set's memory in place, uploaded as each picture comes, and the plug-in's own render texture,
/// which shows them converted (the picture upright in the engine's bottom-up rows, the pitch
/// padding cropped away; YUY2 for packed output, half as many RGBA texels across as pixels,
/// otherwise RGBA colour). The conversion is a blit that runs only when something reads the
/// texture's pixels: the screens, which read it nearest, are drawn from the planes directly.
/// </summary>
public sealed class VideoTextures
{
    public const int SubtitleWidth = 1024, SubtitleHeight = 256;
    // Letters are a share of the quad's width, so they look as large on the quad whatever the
    // video's shape (about 37 to a line), but never so tall that fewer than three lines fit;
    // more lines than fit make them smaller, down to 40 %.
    const float SubtitleFontShare = 0.045f, SubtitleMaxFontSize = 76f, SubtitleMinFontShare = 0.4f, SubtitleOutline = 4f, SubtitleMargin = 8f;

    Texture2D? y, u, v;
    Material? convert;
    RenderTexture? picture;
    RenderTexture? subtitles;
    Texture2D? transparent;
    PlaneLayout layout;
    bool madePacked;

    readonly TextPainter subtitleText = new() { outlineWidth = SubtitleOutline, outlineColor = new Color(0f, 0f, 0f, 0.85f) };
    readonly StretchingPainter stretch = new();
    readonly Action<IUIPainter> paintSubtitles;
    readonly System.Text.StringBuilder joined = new();
    string subtitleString = "";
    SubtitlePicture? subtitlePicture;
    Texture2D? pictureCue;

    public VideoTextures() => paintSubtitles = PaintSubtitles;

    /// <summary>YUY2 output from the next picture on, else RGBA.</summary>
    public bool Packed { get; set; }

    /// <summary>True once a picture went into the render texture.</summary>
    public bool HasPicture { get; private set; }

    public int PictureHandle => (int)(picture?.NativeId ?? 0);
    public int SubtitleHandle => (int)(subtitles?.NativeId ?? 0);

    /// <summary>Uploads the planes; the picture converts when read. Nothing here allocates once the size is known.</summary>
    public void Show(FrameSet frame)
    {
        if (y is null || frame.Layout != layout || Packed != madePacked) Remake(frame.Layout);
        y!.SharePixels(frame.Y);
        u!.SharePixels(frame.U);
        v!.SharePixels(frame.V);
        y.Apply(); u.Apply(); v.Apply();
        Graphics.BlitWhenRead(y, picture!, convert!);
        HasPicture = true;
    }

    /// <summary>The subtitle texture exists and is clear from the first render on.</summary>
    public void EnsureSubtitles()
    {
        if (subtitles is not null) return;
        subtitles = new RenderTexture(SubtitleWidth, SubtitleHeight) { name = "video subtitles", wrapMode = TextureWrapMode.Clamp };
        transparent = new Texture2D(1, 1) { name = "video subtitles clear" };
        transparent.Apply();
        Graphics.Blit(transparent, subtitles, null);
    }

    /// <summary>
    /// Draws the cues into the subtitle texture (none: clears it): the texts one under the
    /// other, the newest picture, as they look on a quad of the video's aspect
    /// (<paramref name="videoAspect"/>, width over height), which stretches the texture.
    /// </summary>
    public void DrawSubtitles(IReadOnlyList<SubtitleCue> cues, float videoAspect)
    {
        EnsureSubtitles();
        joined.Clear();
        SubtitlePicture? picture = null;
        for (int i = 0; i < cues.Count; i++)
        {
            if (cues[i].Picture is { } p) picture = p;
            else if (!string.IsNullOrEmpty(cues[i].Text)) (joined.Length > 0 ? joined.Append('\n') : joined).Append(cues[i].Text);
        }
        subtitleString = joined.ToString();
        if (!ReferenceEquals(picture, subtitlePicture))
        {
            EngineObject.DestroyImmediate(pictureCue);
            pictureCue = picture is null ? null : PictureTexture(picture);
            subtitlePicture = picture;
        }
        // The quad is the lower half of a frame of the video's aspect: a texel is this many
        // times wider on it than it is tall.
        float aspect = videoAspect > 0f && float.IsFinite(videoAspect) ? videoAspect : 16f / 9f;
        stretch.factor = Math.Clamp(SubtitleWidth / (SubtitleHeight * 2f * aspect), 0.25f, 4f);
        Graphics.Paint(subtitles!, new Color(0f, 0f, 0f, 0f), subtitleString.Length > 0 || pictureCue is not null ? paintSubtitles : null);
    }

    void PaintSubtitles(IUIPainter painter)
    {
        stretch.inner = painter;
        // Laid out on a narrower canvas, then stretched across the texture, so letters keep their shape on the quad.
        float width = SubtitleWidth / stretch.factor;
        var area = new Rect(SubtitleMargin, SubtitleMargin, width - 2f * SubtitleMargin, SubtitleHeight - 2f * SubtitleMargin);
        if (pictureCue is not null)
        {
            float scale = Math.Min(area.width / pictureCue.width, area.height / pictureCue.height);
            float w = pictureCue.width * scale, h = pictureCue.height * scale;
            float x = area.x + (area.width - w) / 2f, y = area.y;
            // The decoder's rows come top first.
            stretch.DrawQuad(new Vector3(x, y, 0f), new Vector3(x, y + h, 0f), new Vector3(x + w, y + h, 0f), new Vector3(x + w, y, 0f),
                pictureCue, new Rect(0f, 1f, 1f, -1f), Color.white);
        }
        float size = Math.Min(SubtitleMaxFontSize, width * SubtitleFontShare);
        if (subtitleString.Length > 0) subtitleText.Draw(stretch, subtitleString, area, size, size * SubtitleMinFontShare);
        stretch.inner = null;
    }

    static Texture2D PictureTexture(SubtitlePicture p)
    {
        var t = new Texture2D(Math.Max(1, p.Width), Math.Max(1, p.Height)) { name = "video subtitle picture", wrapMode = TextureWrapMode.Clamp };
        byte[] pixels = t.GetRawTextureData();
        Array.Copy(p.Rgba, pixels, Math.Min(pixels.Length, p.Rgba.Length));
        t.Apply();
        return t;
    }

    /// <summary>Scales x of every corner on its way to the painter.</summary>
    sealed class StretchingPainter : IUIPainter
    {
        public IUIPainter? inner;
        public float factor = 1f;

        public void DrawQuad(in Vector3 bl, in Vector3 tl, in Vector3 tr, in Vector3 br, Texture? texture, Rect uv, Color color) =>
            inner?.DrawQuad(bl with { x = bl.x * factor }, tl with { x = tl.x * factor }, tr with { x = tr.x * factor }, br with { x = br.x * factor }, texture, uv, color);

        public void SetClip(Rect? pixels) => inner?.SetClip(pixels);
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
        EngineObject.DestroyImmediate(pictureCue);
        subtitles = null;
        transparent = null;
        pictureCue = null;
        subtitlePicture = null;
        subtitleString = "";
    }
}

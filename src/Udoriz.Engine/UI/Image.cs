namespace Udoriz.Engine;

/// <summary>
/// A picture or a plain colour filling its rect; a filled image shows only a part (progress
/// bars); a sliced one keeps its picture's borders at their size and stretches the middle
/// (rounded panels and buttons of any size from one small picture).
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled, Sliced }
    public enum FillMethod { Horizontal, Vertical }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }

    float _fillAmount = 1f;

    /// <summary>The picture; null draws the colour alone.</summary>
    public Texture2D? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin { get; set; }
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    /// <summary>Fits the picture inside the rect with its own aspect instead of stretching it.</summary>
    public bool preserveAspect { get; set; }
    /// <summary>The sliced picture's borders in its pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }
    /// <summary>Picture pixels per canvas unit for the borders of a sliced image (2 draws a picture made at twice the size).</summary>
    public float pixelsPerUnit { get; set; } = 1f;

    public override Texture? mainTexture => sprite;

    /// <summary>The picture's size in pixels; what layouts prefer when nothing else says.</summary>
    internal Vector2 NativeSize => sprite is null ? Vector2.zero : new Vector2(sprite.width, sprite.height);

    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, sprite.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, sprite.height);
    }

    internal override void Populate(List<UIQuad> quads, Rect rect)
    {
        Rect r = preserveAspect ? FitAspect(rect) : rect;
        Rect uv = UIQuad.FullUV;
        if (type == Type.Sliced && sprite is { width: > 0, height: > 0 } && border != Vector4.zero)
        {
            Sliced(quads, r, sprite);
            return;
        }
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            (r, uv) = Filled(r, uv);
        }
        quads.Add(new UIQuad(r, uv, EffectiveColor(color), sprite));
    }

    /// <summary>Nine quads: corners at their size (shrunk alike when the rect is smaller than both borders), edges stretched one way, the middle both.</summary>
    void Sliced(List<UIQuad> quads, Rect r, Texture2D picture)
    {
        float ppu = Math.Max(1e-4f, pixelsPerUnit);
        Vector4 b = border;
        float left = b.x / ppu, bottom = b.y / ppu, right = b.z / ppu, top = b.w / ppu;
        float fitX = left + right > r.width && left + right > 0f ? r.width / (left + right) : 1f;
        float fitY = bottom + top > r.height && bottom + top > 0f ? r.height / (bottom + top) : 1f;
        left *= fitX; right *= fitX; bottom *= fitY; top *= fitY;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        Span<float> us = stackalloc float[] { 0f, b.x / picture.width, 1f - b.z / picture.width, 1f };
        Span<float> vs = stackalloc float[] { 0f, b.y / picture.height, 1f - b.w / picture.height, 1f };
        Color c = EffectiveColor(color);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f) continue;
                quads.Add(new UIQuad(new Rect(xs[i], ys[j], w, h), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), c, picture));
            }
    }

    (Rect, Rect) Filled(Rect r, Rect uv)
    {
        float f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f, uw = uv.width * f;
            return fillOrigin == 1
                ? (new Rect(r.xMax - w, r.y, w, r.height), new Rect(uv.xMax - uw, uv.y, uw, uv.height))
                : (new Rect(r.x, r.y, w, r.height), new Rect(uv.x, uv.y, uw, uv.height));
        }
        float h = r.height * f, uh = uv.height * f;
        return fillOrigin == 1
            ? (new Rect(r.x, r.yMax - h, r.width, h), new Rect(uv.x, uv.yMax - uh, uv.width, uh))
            : (new Rect(r.x, r.y, r.width, h), new Rect(uv.x, uv.y, uv.width, uh));
    }

    Rect FitAspect(Rect rect)
    {
        if (sprite is null || sprite.height == 0 || rect.height <= 0f) return rect;
        float aspect = sprite.width / (float)sprite.height;
        if (rect.width / rect.height > aspect)
        {
            float w = rect.height * aspect;
            return new Rect(rect.center.x - w / 2f, rect.y, w, rect.height);
        }
        float h = rect.width / aspect;
        return new Rect(rect.x, rect.center.y - h / 2f, rect.width, h);
    }
}

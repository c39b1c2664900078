namespace Udoriz.Engine;

/// <summary>A picture or a plain colour filling its rect; a filled image shows only a part (progress bars).</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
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
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            (r, uv) = Filled(r, uv);
        }
        quads.Add(new UIQuad(r, uv, EffectiveColor(color), sprite));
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

namespace Udoriz.Engine;

/// <summary>One textured quad of a graphic, in the graphic's own rect space; corners bl, tl, tr, br.</summary>
internal struct UIQuad
{
    public Vector2 bl, tl, tr, br;
    public Rect uv;
    public Color color;
    public Texture? texture;

    public UIQuad(Rect r, Rect uv, Color color, Texture? texture)
    {
        bl = new Vector2(r.xMin, r.yMin); tl = new Vector2(r.xMin, r.yMax);
        tr = new Vector2(r.xMax, r.yMax); br = new Vector2(r.xMax, r.yMin);
        this.uv = uv; this.color = color; this.texture = texture;
    }

    public static readonly Rect FullUV = new(0f, 0f, 1f, 1f);
}

/*
 * Turns the objects under a canvas into DrawQuad calls. Paint readies a Pass and starts Walk,
 * which goes depth first: an object's graphics come before its children, and siblings follow in
 * list order. Walk has each graphic fill a list of quads, and Emit tints each one, moves it into
 * the canvas's outer space, and drops or cuts it by the masks in force. The Pass carries the clip
 * or mask stack, which Walk changes on the way down and must restore on the way up.
 */
namespace Udoriz.Engine;

/// <summary>
/// Walks a canvas in drawing order and hands its quads to the painter: alpha of canvas groups
/// multiplied in, rect masks applied (the painter's clip for a screen canvas; for a world
/// canvas quads lying square in the mask are cut to it and others outside it are dropped).
/// </summary>
internal static class CanvasPainter
{
    readonly struct WorldMask
    {
        public readonly Matrix4x4 toLocal, toWorld;
        public readonly Rect rect;
        public WorldMask(Matrix4x4 toWorld, Rect rect) { this.toWorld = toWorld; toLocal = toWorld.inverse; this.rect = rect; }
    }

    sealed class Pass
    {
        public IUIPainter painter = null!;
        public bool overlay;
        public Rect? clip;
        public readonly List<WorldMask> masks = new();
        /// <summary>
        /// One scratch list serves all graphics: Walk empties it before each Populate and has
        /// emitted its quads before it descends, so the recursion cannot overwrite quads still
        /// waiting.
        /// </summary>
        public readonly List<UIQuad> quads = new();
    }

    // Kept between paints so a canvas drawn every frame allocates nothing; one per thread, as worlds are.
    [ThreadStatic] static Pass? spare;

    public static void Paint(Canvas canvas, IUIPainter painter, bool overlay)
    {
        RectTransform root = canvas.rectTransform;
        Rect parentRect = root.ParentRect();
        Matrix4x4 parentToWorld = root.parent?.localToWorldMatrix ?? Matrix4x4.identity;
        Pass pass = spare ?? new Pass();
        // The spare is taken out while in use, so a Paint started inside this one on the same
        // thread builds its own Pass instead of overwriting this state.
        spare = null;
        pass.painter = painter;
        pass.overlay = overlay;
        pass.clip = null;
        pass.masks.Clear();
        try
        {
            if (overlay) painter.SetClip(null);
            Walk(root, parentToWorld, parentRect, 1f, pass);
            if (overlay) painter.SetClip(null);
        }
        finally
        {
            // The Pass outlives the call in a static field, so the painter and the quads with
            // their textures are let go here.
            pass.painter = null!;
            pass.quads.Clear();
            spare = pass;
        }
    }

    static void Walk(RectTransform t, in Matrix4x4 parentToWorld, Rect parentRect, float alpha, Pass pass)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        Matrix4x4 m = t.LocalToWorldIn(parentToWorld, parentRect);
        Rect rect = t.RectIn(parentRect);

        IReadOnlyList<Component> components = go.Components;
        // The parameter is this call's own copy, so the change reaches this object's graphics and
        // descendants but not its siblings. A 0.5 group under a 0.5 group gives 0.25, or 0.5 when
        // it ignores its parents.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsDestroyed: false, enabled: true } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;

        RectMask2D? mask = go.GetComponent<RectMask2D>();
        bool masking = mask is not null && mask.enabled;
        Rect? savedClip = pass.clip;
        if (masking)
        {
            if (pass.overlay)
            {
                // The clip is an upright box, so a turned mask clips to its bounds: a 100 by 100
                // mask at 45 degrees clips to about 141 by 141.
                Rect bounds = Bounds(m, rect);
                pass.clip = pass.clip is { } c ? Intersect(c, bounds) : bounds;
                pass.painter.SetClip(pass.clip);
            }
            else pass.masks.Add(new WorldMask(m, rect));
        }

        // Zero alpha skips only this object's graphics; the children are still walked, since a
        // group below that ignores its parents can be visible again.
        if (alpha > 0f)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsDestroyed: false, enabled: true } graphic) continue;
                pass.quads.Clear();
                graphic.Populate(pass.quads, rect);
                foreach (UIQuad q in pass.quads) Emit(q, m, alpha, pass);
            }
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rc) Walk(rc, m, rect, alpha, pass);

        if (masking)
        {
            if (pass.overlay) { pass.clip = savedClip; pass.painter.SetClip(savedClip); }
            else pass.masks.RemoveAt(pass.masks.Count - 1);
        }
    }

    static void Emit(UIQuad q, in Matrix4x4 m, float alpha, Pass pass)
    {
        Color color = q.color;
        color.a *= alpha;
        if (color.a <= 0f) return;
        Vector3 bl = m.MultiplyPoint3x4(q.bl), tl = m.MultiplyPoint3x4(q.tl), tr = m.MultiplyPoint3x4(q.tr), br = m.MultiplyPoint3x4(q.br);
        Rect uv = q.uv;
        if (pass.overlay)
        {
            if (pass.clip is { } clip && !Overlaps(clip, BoundsOf(bl, tl, tr, br))) return;
        }
        else
        {
            // Masks run from outermost to innermost, each cutting the corners and uv left by the
            // one before.
            foreach (WorldMask mask in pass.masks)
                if (!ClipToMask(mask, ref bl, ref tl, ref tr, ref br, ref uv)) return;
        }
        pass.painter.DrawQuad(bl, tl, tr, br, q.texture, uv, color);
    }

    /// <summary>Cuts a quad lying square in the mask's plane to the mask's rect; false when nothing is left.</summary>
    static bool ClipToMask(in WorldMask mask, ref Vector3 bl, ref Vector3 tl, ref Vector3 tr, ref Vector3 br, ref Rect uv)
    {
        Vector3 lbl = mask.toLocal.MultiplyPoint3x4(bl), ltl = mask.toLocal.MultiplyPoint3x4(tl);
        Vector3 ltr = mask.toLocal.MultiplyPoint3x4(tr), lbr = mask.toLocal.MultiplyPoint3x4(br);
        Rect r = mask.rect;
        Rect box = BoundsOf(lbl, ltl, ltr, lbr);
        if (!Overlaps(r, box)) return false;
        const float eps = 1e-3f;
        // Besides sides parallel to the mask's axes and corners near its plane, this demands a
        // width and height above 1e-6, as both are divisors below. An overlapping quad that fails
        // is kept whole.
        bool square = MathF.Abs(lbl.x - ltl.x) < eps && MathF.Abs(lbr.x - ltr.x) < eps && MathF.Abs(lbl.y - lbr.y) < eps && MathF.Abs(ltl.y - ltr.y) < eps
            && MathF.Abs(lbl.z) < eps && MathF.Abs(ltr.z) < eps && MathF.Abs(lbr.x - lbl.x) > 1e-6f && MathF.Abs(ltl.y - lbl.y) > 1e-6f;
        if (!square) return true;
        float x0 = Math.Max(Math.Min(lbl.x, lbr.x), r.xMin), x1 = Math.Min(Math.Max(lbl.x, lbr.x), r.xMax);
        float y0 = Math.Max(Math.Min(lbl.y, ltl.y), r.yMin), y1 = Math.Min(Math.Max(lbl.y, ltl.y), r.yMax);
        if (x1 <= x0 || y1 <= y0) return false;
        // Fractions along the quad's own u (bl→br) and v (bl→tl) directions, so mirrored quads cut right too.
        float s0 = (x0 - lbl.x) / (lbr.x - lbl.x), s1 = (x1 - lbl.x) / (lbr.x - lbl.x);
        float t0 = (y0 - lbl.y) / (ltl.y - lbl.y), t1 = (y1 - lbl.y) / (ltl.y - lbl.y);
        // With bl at x 0, br at 100 and a mask from 25 to 80, s runs from 0.25 to 0.8. Mirrored,
        // with bl at 100, s0 is 0.75 and s1 0.2, so sorting keeps bl on its own side.
        float sMin = Math.Min(s0, s1), sMax = Math.Max(s0, s1), tMin = Math.Min(t0, t1), tMax = Math.Max(t0, t1);
        Matrix4x4 toWorld = mask.toWorld;
        Vector3 P(float s, float t) => toWorld.MultiplyPoint3x4(new Vector3(lbl.x + (lbr.x - lbl.x) * s, lbl.y + (ltl.y - lbl.y) * t, 0f));
        bl = P(sMin, tMin); tl = P(sMin, tMax); tr = P(sMax, tMax); br = P(sMax, tMin);
        uv = new Rect(uv.x + uv.width * sMin, uv.y + uv.height * tMin, uv.width * (sMax - sMin), uv.height * (tMax - tMin));
        return true;
    }

    internal static Rect Bounds(in Matrix4x4 m, Rect r) => BoundsOf(
        m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMin, 0f)), m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMax, 0f)),
        m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMax, 0f)), m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMin, 0f)));

    static Rect BoundsOf(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        float x0 = Math.Min(Math.Min(a.x, b.x), Math.Min(c.x, d.x)), x1 = Math.Max(Math.Max(a.x, b.x), Math.Max(c.x, d.x));
        float y0 = Math.Min(Math.Min(a.y, b.y), Math.Min(c.y, d.y)), y1 = Math.Max(Math.Max(a.y, b.y), Math.Max(c.y, d.y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Disjoint rects give a zero size, not a negative one: 0 to 10 against 20 to 30 yields x
        // 20, width 0.
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}

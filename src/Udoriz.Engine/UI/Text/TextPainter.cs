namespace Udoriz.Engine;

/// <summary>
/// Rich text painted straight through a painter, outside any canvas (into a render texture by
/// <see cref="Graphics.Paint"/>): laid out as a <see cref="Text"/> lays out, wrapped to the
/// rect's width, made smaller until every line fits its height, with an outline so it reads on
/// any picture. Allocates only while laying a new text out.
/// </summary>
public sealed class TextPainter
{
    // Eight directions twice, at the full width and at half of it, so the outline has no gaps
    // at glyph corners however thick it is.
    internal static readonly Vector2[] OutlineSteps = MakeSteps();

    readonly List<UIQuad> quads = new();
    TextLayout? layout;
    int visible;

    public Font font { get; set; } = Font.Default;
    public Color color { get; set; } = Color.white;
    public Color outlineColor { get; set; } = Color.black;
    /// <summary>In the painter's units; 0 draws no outline.</summary>
    public float outlineWidth { get; set; }
    public float lineSpacing { get; set; } = 1f;
    public TextAnchor alignment { get; set; } = TextAnchor.LowerCenter;

    /// <summary>The font size the last text was laid out at.</summary>
    public float LastFontSize { get; private set; }

    /// <summary>
    /// Paints the text into the rect at <paramref name="fontSize"/>, or smaller, down to
    /// <paramref name="minFontSize"/>, when its lines would not fit (lines that still do not fit
    /// then are left out from the bottom).
    /// </summary>
    public void Draw(IUIPainter painter, string richText, Rect rect, float fontSize, float minFontSize)
    {
        Layout(richText, rect, fontSize, minFontSize);
        if (layout is null || visible == 0) return;
        quads.Clear();
        float o = outlineWidth;
        var inner = new Rect(rect.x + o, rect.y + o, Math.Max(1f, rect.width - 2f * o), rect.height - 2f * o);
        Text.AddGlyphQuads(quads, layout, visible, inner, alignment, color, Color.white);
        if (outlineWidth > 0f)
        {
            foreach (Vector2 step in OutlineSteps)
            {
                float dx = step.x * outlineWidth, dy = step.y * outlineWidth;
                foreach (UIQuad q in quads)
                {
                    // A run's colour keeps its own alpha for its outline too.
                    Color c = outlineColor;
                    c.a *= q.color.a;
                    painter.DrawQuad(new Vector3(q.bl.x + dx, q.bl.y + dy, 0f), new Vector3(q.tl.x + dx, q.tl.y + dy, 0f),
                        new Vector3(q.tr.x + dx, q.tr.y + dy, 0f), new Vector3(q.br.x + dx, q.br.y + dy, 0f), q.texture, q.uv, c);
                }
            }
        }
        foreach (UIQuad q in quads)
            painter.DrawQuad(new Vector3(q.bl.x, q.bl.y, 0f), new Vector3(q.tl.x, q.tl.y, 0f),
                new Vector3(q.tr.x, q.tr.y, 0f), new Vector3(q.br.x, q.br.y, 0f), q.texture, q.uv, q.color);
    }

    /// <summary>The lines the text takes in the rect, tags removed, as <see cref="Draw"/> would paint them.</summary>
    public IReadOnlyList<string> Lines(string richText, Rect rect, float fontSize, float minFontSize)
    {
        Layout(richText, rect, fontSize, minFontSize);
        var lines = new List<string>(visible);
        for (int i = 0; i < visible; i++) lines.Add(layout!.TextOf(layout.lines[i]));
        return lines;
    }

    void Layout(string richText, Rect rect, float fontSize, float minFontSize)
    {
        List<TextRun> runs = RichText.Parse(richText ?? "");
        float size = Math.Max(1f, fontSize), least = Math.Clamp(minFontSize, 1f, size);
        // The outline widens every line on both sides: leave room for it.
        float width = Math.Max(1f, rect.width - 2f * outlineWidth), height = rect.height - 2f * outlineWidth;
        while (true)
        {
            layout = TextLayout.Build(runs, new TextLayout.Settings(font, size, false, false, lineSpacing, true, width));
            if (layout.height <= height || size <= least) break;
            size = Math.Max(least, size * 0.9f);
        }
        LastFontSize = size;
        visible = layout.lines.Count;
        while (visible > 1 && layout.lines[visible - 1].top + layout.lines[visible - 1].height > height + 1e-3f) visible--;
        // Empty text, or lines of nothing but breaks, paint nothing.
        if (layout.glyphs.Count == 0) visible = 0;
    }

    static Vector2[] MakeSteps()
    {
        var steps = new List<Vector2>();
        foreach (float r in new[] { 1f, 0.5f })
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                steps.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
        return steps.ToArray();
    }
}

namespace Udoriz.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A label: lines wrapped to its rect's width (or not), aligned on one of nine anchors, with
/// the subtitles' rich-text tags. Font sizes are em sizes in canvas units. Truncation drops the
/// lines that do not fit the rect's height, but always keeps the first.
/// </summary>
public sealed class Text : Graphic
{
    const float ItalicSlant = 0.2f, FakeBoldOffset = 0.04f;
    static int fallbackLogged;

    string _text = "";
    // Layouts ask for the unwrapped width and the wrapped height in the same pass: one cache each.
    TextLayout? unwrapped, wrapped;
    LayoutKey unwrappedKey, wrappedKey;

    readonly record struct LayoutKey(string text, Font font, int size, FontStyle style, bool rich, float lineSpacing, float width);

    public string text { get => _text; set => _text = value ?? ""; }
    public Font font { get; set; } = Font.Default;
    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
    /// <summary>A dark edge around every glyph, as a share of the font size, so the text reads on any picture; 0 draws none.</summary>
    public float outlineEm { get; set; }
    public Color outlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    public override Texture? mainTexture => font.atlas;

    /// <summary>Width of the longest line, unwrapped.</summary>
    public float preferredWidth => LayoutFor(0f, wrap: false).width;

    /// <summary>Height of all lines wrapped to the current width.</summary>
    public float preferredHeight => LayoutFor(rectTransform.rect.width, horizontalOverflow == HorizontalWrapMode.Wrap).height;

    /// <summary>The lines as laid out in the current rect (tags removed), top first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Rect rect = rectTransform.rect;
            TextLayout layout = LayoutFor(rect.width, horizontalOverflow == HorizontalWrapMode.Wrap);
            int n = VisibleLineCount(layout, rect.height);
            var list = new List<string>(n);
            for (int i = 0; i < n; i++) list.Add(layout.TextOf(layout.lines[i]));
            return list;
        }
    }

    internal TextLayout LayoutFor(float width, bool wrap)
    {
        Font f = font;
        if (f.IsFallback && Interlocked.Exchange(ref fallbackLogged, 1) == 0)
            Debug.LogWarning($"Text: {f.FallbackReason}; texts are laid out with approximate widths and not drawn");
        var key = new LayoutKey(_text, f, fontSize, fontStyle, supportRichText, lineSpacing, wrap ? width : 0f);
        if (wrap ? wrapped is not null && key == wrappedKey : unwrapped is not null && key == unwrappedKey)
            return wrap ? wrapped! : unwrapped!;
        IReadOnlyList<TextRun> runs = supportRichText ? RichText.Parse(_text) : new[] { new TextRun(_text, false, false, null, null) };
        var settings = new TextLayout.Settings(f, fontSize,
            fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
            lineSpacing, wrap, width);
        TextLayout layout = TextLayout.Build(runs, settings);
        if (wrap) { wrapped = layout; wrappedKey = key; }
        else { unwrapped = layout; unwrappedKey = key; }
        return layout;
    }

    /// <summary>How many lines from the top are shown in a rect of this height.</summary>
    int VisibleLineCount(TextLayout layout, float height)
    {
        if (verticalOverflow != VerticalWrapMode.Truncate) return layout.lines.Count;
        int n = Math.Min(1, layout.lines.Count);
        while (n < layout.lines.Count && layout.lines[n].top + layout.lines[n].height <= height + 1e-3f) n++;
        return n;
    }

    internal override void Populate(List<UIQuad> quads, Rect rect)
    {
        TextLayout layout = LayoutFor(rect.width, horizontalOverflow == HorizontalWrapMode.Wrap);
        if (layout.lines.Count == 0) return;
        int first = quads.Count;
        AddGlyphQuads(quads, layout, VisibleLineCount(layout, rect.height), rect, alignment, color, EffectiveColor(Color.white));
        if (outlineEm > 0f) Outline(quads, first, outlineEm * fontSize, outlineColor);
    }

    /// <summary>
    /// Copies of the glyph quads from <paramref name="first"/> on, moved a little each way in the
    /// outline's colour, put before them so the glyphs lie on top.
    /// </summary>
    internal static void Outline(List<UIQuad> quads, int first, float width, Color outline)
    {
        int glyphs = quads.Count - first;
        foreach (Vector2 step in TextPainter.OutlineSteps)
        {
            float dx = step.x * width, dy = step.y * width;
            for (int i = first; i < first + glyphs; i++)
            {
                UIQuad q = quads[i];
                Color c = outline;
                // A faded or tagged run keeps its own alpha for its edge too.
                c.a *= q.color.a;
                q.color = c;
                q.bl.x += dx; q.tl.x += dx; q.tr.x += dx; q.br.x += dx;
                q.bl.y += dy; q.tl.y += dy; q.tr.y += dy; q.br.y += dy;
                quads.Add(q);
            }
        }
        for (int i = first; i < first + glyphs; i++) quads.Add(quads[i]);
        quads.RemoveRange(first, glyphs);
    }

    /// <summary>
    /// The glyphs of the first <paramref name="visible"/> lines as quads aligned in the rect, in
    /// the run colours or <paramref name="own"/>, each multiplied by <paramref name="tint"/>.
    /// </summary>
    internal static void AddGlyphQuads(List<UIQuad> quads, TextLayout layout, int visible, Rect rect, TextAnchor alignment, Color own, Color tint)
    {
        if (visible <= 0) return;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float hAlign = column * 0.5f, vAlign = row * 0.5f;
        TextLayout.Line lastLine = layout.lines[visible - 1];
        float blockHeight = lastLine.top + lastLine.height;
        float blockTop = rect.yMax - (rect.height - blockHeight) * vAlign;
        for (int l = 0; l < visible; l++)
        {
            TextLayout.Line line = layout.lines[l];
            float left = rect.xMin + (rect.width - line.width) * hAlign;
            float baseline = blockTop - line.baseline;
            for (int i = line.firstGlyph; i < line.firstGlyph + line.glyphCount; i++)
            {
                TextLayout.PlacedGlyph g = layout.glyphs[i];
                if (!g.glyph.HasPicture || g.face.atlas is null) continue;
                float x0 = left + g.x + g.glyph.xMin * g.size, x1 = left + g.x + g.glyph.xMax * g.size;
                float y0 = baseline + g.glyph.yMin * g.size, y1 = baseline + g.glyph.yMax * g.size;
                var q = new UIQuad(new Rect(x0, y0, x1 - x0, y1 - y0), g.glyph.uv, GlyphColor(g, own) * tint, g.face.atlas);
                if (g.italic)
                {
                    // Shear about the baseline: tops lean right, descenders left.
                    q.bl.x += (y0 - baseline) * ItalicSlant; q.br.x += (y0 - baseline) * ItalicSlant;
                    q.tl.x += (y1 - baseline) * ItalicSlant; q.tr.x += (y1 - baseline) * ItalicSlant;
                }
                quads.Add(q);
                if (g.fakeBold)
                {
                    float dx = g.size * FakeBoldOffset;
                    q.bl.x += dx; q.tl.x += dx; q.tr.x += dx; q.br.x += dx;
                    quads.Add(q);
                }
            }
        }
    }

    /// <summary>A tagged run keeps its colour but takes the text's alpha.</summary>
    static Color GlyphColor(in TextLayout.PlacedGlyph g, Color own) =>
        g.runColor is { } c ? new Color(c.r, c.g, c.b, c.a * own.a) : own;
}

namespace Udoriz.Engine;

/// <summary>
/// Lines and glyph positions of a text, before alignment: x from each line's start, y down
/// from the top of the text. Lines break at spaces to fit the width when wrapping; a word
/// wider than the width breaks between characters; "\n" always breaks.
/// </summary>
internal sealed class TextLayout
{
    public readonly record struct Settings(Font font, float fontSize, bool bold, bool italic, float lineSpacing, bool wrap, float width);

    public struct PlacedGlyph
    {
        public int codepoint;
        public Font face;
        public Font.Glyph glyph;
        public float x, size;
        public bool fakeBold, italic;
        /// <summary>The run's own colour; null takes the text's. Applied when drawn, so a colour change lays nothing out again.</summary>
        public Color? runColor;
    }

    public struct Line
    {
        public int firstGlyph, glyphCount;
        public float width, top, height, baseline;
    }

    public readonly List<PlacedGlyph> glyphs = new();
    public readonly List<Line> lines = new();
    public float width, height;

    public static TextLayout Build(IReadOnlyList<TextRun> runs, in Settings s)
    {
        var items = new List<PlacedGlyph>();
        foreach (TextRun run in runs)
        {
            bool bold = s.bold || run.bold, italic = s.italic || run.italic;
            float size = run.size ?? s.fontSize;
            Font face = bold ? s.font.Bold ?? s.font : s.font;
            bool fake = bold && s.font.Bold is null;
            string text = run.text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i])
                    // Half a pair (a cut string) is no character: show the replacement one.
                    : char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                Font.Glyph g = cp == '\n' ? default : face.GlyphOrReplacement(cp);
                items.Add(new PlacedGlyph { codepoint = cp, face = face, glyph = g, size = size, fakeBold = fake, italic = italic, runColor = run.color });
            }
        }

        var layout = new TextLayout();
        if (items.Count == 0) return layout;
        bool wrap = s.wrap && s.width > 0f;
        float maxWidth = s.width + 1e-3f;
        float top = 0f;
        int pos = 0;
        while (true)
        {
            int lineStart = pos, end = pos, next, lastSpace = -1;
            float pen = 0f;
            bool hard = false;
            while (true)
            {
                if (end >= items.Count) { next = end; break; }
                PlacedGlyph g = items[end];
                if (g.codepoint == '\n') { next = end + 1; hard = true; break; }
                float adv = g.glyph.advance * g.size;
                // Spaces hang past the edge; only a visible character makes the line too long.
                if (g.codepoint == ' ') { lastSpace = end; pen += adv; end++; continue; }
                if (wrap && pen + adv > maxWidth && ContentWidth(items, lineStart, end) > 0f)
                {
                    if (lastSpace >= lineStart) { end = lastSpace; next = lastSpace + 1; }
                    else next = end;
                    while (next < items.Count && items[next].codepoint == ' ') next++;
                    break;
                }
                pen += adv;
                end++;
            }
            layout.AddLine(items, lineStart, end, s, ref top);
            pos = next;
            // A final "\n" still opens an empty last line.
            if (pos >= items.Count && !hard) break;
        }
        Line last = layout.lines[^1];
        layout.height = last.top + last.height;
        return layout;
    }

    static float ContentWidth(List<PlacedGlyph> items, int from, int to)
    {
        float w = 0f, pen = 0f;
        for (int i = from; i < to; i++)
        {
            pen += items[i].glyph.advance * items[i].size;
            if (items[i].codepoint != ' ') w = pen;
        }
        return w;
    }

    void AddLine(List<PlacedGlyph> items, int from, int to, in Settings s, ref float top)
    {
        float maxSize = 0f;
        for (int i = from; i < to; i++) maxSize = Math.Max(maxSize, items[i].size);
        if (maxSize <= 0f) maxSize = s.fontSize;
        float h = maxSize * s.font.lineHeight;
        if (lines.Count > 0)
        {
            Line prev = lines[^1];
            top = prev.top + prev.height * s.lineSpacing;
        }
        int first = glyphs.Count;
        float pen = 0f, lineWidth = 0f;
        for (int i = from; i < to; i++)
        {
            PlacedGlyph g = items[i];
            g.x = pen;
            pen += g.glyph.advance * g.size;
            if (g.codepoint != ' ') lineWidth = pen;
            glyphs.Add(g);
        }
        lines.Add(new Line
        {
            firstGlyph = first, glyphCount = glyphs.Count - first, width = lineWidth, top = top, height = h,
            baseline = top + maxSize * s.font.ascent,
        });
        width = Math.Max(width, lineWidth);
    }

    /// <summary>A line's characters, trailing spaces left out; built on demand, as only readers of the text want it.</summary>
    public string TextOf(in Line line)
    {
        var sb = new System.Text.StringBuilder(line.glyphCount);
        for (int i = line.firstGlyph; i < line.firstGlyph + line.glyphCount; i++) sb.Append(char.ConvertFromUtf32(glyphs[i].codepoint));
        return sb.ToString().TrimEnd(' ');
    }
}

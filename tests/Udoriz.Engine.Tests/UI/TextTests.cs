/*
 * Covers rich-text parsing, line layout, glyph placement and the default font's atlas. Parsing is
 * checked on its own through Describe, which turns runs into short strings. The layout tests build
 * a Text with Label, then read Lines and the preferred sizes or collect quads with Populate. The
 * constructor starts an empty scene for each test, so the labels are made in a live world, whose
 * log the missing-font test reads. Heights are expected as font size times the font's line height,
 * so they follow the font's own metrics.
 */
using System.Globalization;
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

public class TextTests : IDisposable
{
    readonly HeadlessHost host = new();
    public TextTests()
    {
        host.Scenes.Register("ui", () => { });
        host.Start("ui");
    }
    public void Dispose() => host.Dispose();

    /// <summary>Runs written as "text[b,i,#RRGGBB,size]" with only the styles that apply, joined by " / ".</summary>
    static string Describe(IEnumerable<TextRun> runs) => string.Join(" / ", runs.Select(r =>
    {
        var styles = new List<string>();
        // Styles are added in a fixed order, bold, italic, colour, size, whatever the nesting of
        // the tags, so expected strings must use it too.
        if (r.bold) styles.Add("b");
        if (r.italic) styles.Add("i");
        // Channels run from 0 to 1: the 80 in #ff8000 is 128 / 255, which rounding brings back to
        // 128 and X2 to 80. Alpha is left out.
        if (r.color is { } c) styles.Add("#" + string.Concat(new[] { c.r, c.g, c.b }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2", CultureInfo.InvariantCulture))));
        if (r.size is { } s) styles.Add(s.ToString(CultureInfo.InvariantCulture));
        return styles.Count == 0 ? r.text : $"{r.text}[{string.Join(",", styles)}]";
    }));

    /// <summary>
    /// Spaces stay with the run they stand in, a known close tag with nothing open is dropped, and
    /// a tag with an unknown name or a bad value stays as text. The last case has both: size 0 is
    /// refused, so its opening tag remains while its close vanishes.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> c", "a  / bold[b] /  c")]
    [InlineData("<i>x <b>y</b></i>z", "x [i] / y[b,i] / z")]
    [InlineData("<color=#ff8000>warm</color>", "warm[#FF8000]")]
    [InlineData("<color=\"#00ff00\">quoted</color>", "quoted[#00FF00]")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a[#FF0000] / b[#0000FF] / c[#FF0000]")]
    [InlineData("<size=30>big</size> small", "big[30] /  small")]
    [InlineData("<B>upper case</B>", "upper case[b]")]
    [InlineData("<b><i>both</b> italic</i>", "both[b,i] /  italic[i]")]   // crossed tags close what they name
    [InlineData("<b>never closed", "never closed[b]")]
    [InlineData("stray</i> close", "stray close")]
    [InlineData("<u>under</u>", "<u>under</u>")]                         // not a tag of ours: text
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]      // a bad value is text; its close has nothing open
    [InlineData("1 < 2 > 0 <b", "1 < 2 > 0 <b")]
    [InlineData("<size=0>zero</size>", "<size=0>zero")]
    public void Rich_text_becomes_styled_runs(string input, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(input)));

    /// <summary>
    /// The height is fixed at 400, ample for the few lines used here, so the width decides the
    /// layout unless a test resizes the rect.
    /// </summary>
    Text Label(string text, float width, int size = 20)
    {
        var go = new GameObject("label", typeof(RectTransform), typeof(Text));
        ((RectTransform)go.transform).sizeDelta = new Vector2(width, 400);
        Text t = go.GetComponent<Text>()!;
        t.text = text;
        t.fontSize = size;
        return t;
    }

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog while the cat watches", 150f)]
    [InlineData("Supercalifragilisticexpialidocious", 60f)]
    [InlineData("<b>Bold</b> and <i>slanted</i> words  with  double  spaces", 120f)]
    public void Wrapped_lines_fit_the_width_and_keep_every_word(string text, float width)
    {
        Text label = Label(text, width);
        TextLayout layout = label.LayoutFor(width, wrap: true);

        Assert.True(layout.lines.Count > 1, "the text should need several lines");
        Assert.All(layout.lines, l => Assert.True(l.width <= width + 1e-3f, $"\"{layout.TextOf(l)}\" is {l.width} wide"));
        string plain = RichText.Strip(text);
        // A text of one word can only be broken inside the word, so its pieces join without a
        // space; the others break at spaces, which the join puts back.
        bool oneWord = !plain.Contains(' ');
        string joined = string.Join(oneWord ? "" : " ", layout.lines.Select(l => layout.TextOf(l)));
        // Empty entries are removed because doubled spaces need not survive a line break.
        Assert.Equal(plain.Split(' ', StringSplitOptions.RemoveEmptyEntries), joined.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(label.preferredWidth > width);

        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(label.Lines);
    }

    // The halves go in as numbers: attribute strings cannot carry half a pair.
    [Theory]
    [InlineData("ab", 0xD83D, "")]   // a string cut after the first half
    [InlineData("", 0xDE00, "ab")]   // a second half alone
    [InlineData("a", 0xD83D, "b")]
    public void Half_a_surrogate_pair_lays_out_as_the_replacement_character(string before, int half, string after)
    {
        Text label = Label(before + (char)half + after, 500);
        Assert.Equal(new[] { before + "\uFFFD" + after }, label.Lines);
        var quads = new List<UIQuad>();
        label.Populate(quads, label.rectTransform.rect);
        Assert.NotEmpty(quads);

        // Both halves together are one character, U+1F600: 0x10000 + 0x3D * 0x400 + 0x200. It must
        // come through unchanged, not as replacement characters.
        label.text = before + "\uD83D\uDE00" + after;
        Assert.Equal(new[] { label.text }, label.Lines);
    }

    [Fact]
    public void Unwrapped_and_wrapped_layouts_are_kept_apart_and_a_colour_change_lays_nothing_out()
    {
        Text label = Label("several words that need to wrap", 100);
        TextLayout wrapped = label.LayoutFor(100, wrap: true);
        // The preferred width needs an unwrapped layout, and Same then checks that it did not push
        // out the wrapped one. The preferred height below tests the reverse.
        _ = label.preferredWidth;
        Assert.Same(wrapped, label.LayoutFor(100, wrap: true));
        TextLayout unwrapped = label.LayoutFor(0, wrap: false);
        _ = label.preferredHeight;
        Assert.Same(unwrapped, label.LayoutFor(0, wrap: false));

        label.text = "<color=#00FF00>green</color> plain";
        label.color = new Color(1f, 0f, 0f, 0.5f);
        TextLayout coloured = label.LayoutFor(100, wrap: true);
        // Colour is applied when Populate makes the quads, so a new colour must give back the same
        // layout object and still show in the quads.
        label.color = new Color(0f, 0f, 1f, 0.25f);
        Assert.Same(coloured, label.LayoutFor(100, wrap: true));
        var quads = new List<UIQuad>();
        label.Populate(quads, label.rectTransform.rect);
        // The tagged run keeps its own colour with the text's alpha; the rest takes the text's colour.
        Assert.Equal(new Color(0f, 1f, 0f, 0.25f), quads[0].color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), quads[^1].color);
    }

    [Fact]
    public void Line_breaks_start_new_lines_and_truncation_keeps_what_fits()
    {
        // Two breaks in a row make an empty line that still takes up height: four lines, not
        // three.
        Text label = Label("one\ntwo\n\nfour", 500);
        Assert.Equal(new[] { "one", "two", "", "four" }, label.Lines);
        Near(4 * 20 * label.font.lineHeight, label.preferredHeight, 0.01f);

        ((RectTransform)label.transform).sizeDelta = new Vector2(500, 2.5f * 20 * label.font.lineHeight);
        // Room for 2.5 lines shows two, since a line that only half fits is dropped whole.
        Assert.Equal(new[] { "one", "two" }, label.Lines);
        label.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, label.Lines.Count);
    }

    [Fact]
    public void DejaVu_Sans_loads_with_Latin_Greek_and_Cyrillic_glyphs_in_its_atlas()
    {
        Font font = Font.Default;
        Assert.False(font.IsFallback, font.FallbackReason);
        Texture2D atlas = font.atlas!;
        Assert.Equal(TextureFormat.Alpha8, atlas.format);
        // Alpha8 stores one byte a pixel, so the index of a pixel is simply y * width + x.
        byte[] coverage = atlas.GetRawTextureData();
        // Ink of one atlas row across a glyph's box; rows run bottom-up like the texture coordinates.
        int RowInk(Font.Glyph g, int row)
        {
            // Texture coordinates are fractions of the atlas; rounding after the multiplication
            // undoes float error that a plain cast could turn into the pixel before.
            int x0 = (int)MathF.Round(g.uv.x * atlas.width), w = (int)MathF.Round(g.uv.width * atlas.width);
            int y = (int)MathF.Round(g.uv.y * atlas.height) + row;
            return Enumerable.Range(x0, w).Sum(x => coverage[y * atlas.width + x]);
        }
        foreach (char ch in "Añœ€ΩЖ")
        {
            Assert.True(font.TryGetGlyph(ch, out Font.Glyph g), $"no glyph for {ch}");
            Assert.True(g.HasPicture && g.advance > 0.3f && g.advance < 1.2f, $"odd metrics for {ch}: {g}");
            int rows = (int)MathF.Round(g.uv.height * atlas.height);
            Assert.True(Enumerable.Range(0, rows).Sum(r => RowInk(g, r)) > 0, $"no ink for {ch}");
        }
        // The bar of a T is at the top of its box: upright in the atlas.
        Assert.True(font.TryGetGlyph('T', out Font.Glyph t));
        int tRows = (int)MathF.Round(t.uv.height * atlas.height);
        // Row 0 is the bottom, so tRows - 2 should lie in the bar and row 1 in the stem. Staying
        // one row inside the box avoids edges that may be only partly covered.
        Assert.True(RowInk(t, tRows - 2) > 3 * RowInk(t, 1), "the T is upside down");
        Assert.True(t.yMax > 0.6f && t.yMin > -0.05f, $"a T stands on the baseline: {t}");
        // U+4E00 is a Chinese character that the font lacks: the plain lookup reports that, while
        // GlyphOrReplacement hands back something to draw.
        Assert.False(font.TryGetGlyph(0x4E00, out _));
        Assert.True(font.GlyphOrReplacement(0x4E00).HasPicture, $"a missing character draws a stand-in, not {font.GlyphOrReplacement(0x4E00)}");
    }

    [Fact]
    public void Without_its_font_file_a_text_still_lays_out_but_draws_nothing()
    {
        Font missing = Font.LoadOrFallback("no-such-font.ttf", "Missing");
        Assert.True(missing.IsFallback);
        Text label = Label("several words that need to wrap", 100);
        label.font = missing;

        // The fallback still supplies widths, so wrapping works, but its glyphs have no picture
        // and Populate adds no quads.
        Assert.True(label.Lines.Count > 1);
        Assert.True(label.preferredWidth > 100);
        var quads = new List<UIQuad>();
        label.Populate(quads, label.rectTransform.rect);
        Assert.Empty(quads);
        Assert.True(host.World.Log.Contains("no-such-font.ttf"), "the missing font is logged");
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_ink_against_the_chosen_side(TextAnchor anchor, float hx, float vy)
    {
        Text label = Label("Hello", 300);
        ((RectTransform)label.transform).sizeDelta = new Vector2(300, 100);
        label.alignment = anchor;
        var quads = new List<UIQuad>();
        Rect rect = label.rectTransform.rect;
        label.Populate(quads, rect);

        float x0 = quads.Min(q => q.bl.x), x1 = quads.Max(q => q.tr.x);
        float inkWidth = x1 - x0, lineHeight = 20 * label.font.lineHeight;
        // hx is the share of the free width that lies left of the ink: none, half or all of it.
        // The tolerance of 3 covers blank margins beside the first and last letters.
        Near(rect.xMin + (rect.width - inkWidth) * hx, x0, 3f);
        float top = quads.Max(q => q.tl.y);
        // vy counts from the bottom: at 1 the line's top is the rect's top, at 0 it is one line
        // height above the rect's bottom. Ink starts somewhat below the line's top, hence a range
        // instead of one value.
        float expectedTop = rect.yMax - (rect.height - lineHeight) * (1 - vy);
        Assert.InRange(top, expectedTop - lineHeight, expectedTop);
    }
}

/*
 * Checks TextPainter without a window, through two calls: Lines returns the wrapped text and
 * leaves the chosen size in LastFontSize, and Draw sends quads to a RecordingPainter that the
 * tests then inspect. The tests share one rect of 600 by 200 but create their own painters, so no
 * size carries over from one to another.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.UI;

/// <summary>Text painted outside a canvas: wrapped, made smaller to fit, outlined, its quads inside the rect.</summary>
public class TextPainterTests
{
    static readonly Rect Area = new(0f, 0f, 600f, 200f);

    // Size given, text → lines and whether the letters had to get smaller.
    [Theory]
    [InlineData(48f, "Short line", new[] { "Short line" }, false)]
    [InlineData(48f, "first\nsecond", new[] { "first", "second" }, false)]
    [InlineData(48f, "<i>Tagged</i> <color=#ff0000>words</color>", new[] { "Tagged words" }, false)]
    [InlineData(40f, "Привет, мир — Γειά σου", new[] { "Привет, мир — Γειά σου" }, false)]
    [InlineData(48f, "a b c d e f g h i j k l m n o p q r s t u v w x y z a b c d e f g h i j k l m n o p q r s t u v w x y z a b c d e f g h", null, true)]
    public void Text_wraps_to_the_width_and_shrinks_to_fit_the_height(float size, string text, string[]? expected, bool smaller)
    {
        var painter = new TextPainter { outlineWidth = 3f };
        IReadOnlyList<string> lines = painter.Lines(text, Area, size, size * 0.4f);
        // Where the long case breaks is left open; with the spaces taken out, the comparison still
        // catches a lost, repeated or reordered letter.
        if (expected is not null) Assert.Equal(expected, lines);
        else Assert.Equal(RichText.Strip(text).Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        Assert.Equal(smaller, painter.LastFontSize < size);
        // The chosen size times the font's line height is the height of one line; the extra 1
        // absorbs rounding.
        Assert.True(lines.Count * painter.LastFontSize * painter.font.lineHeight <= Area.height + 1f, "the lines do not fit the height");
    }

    [Fact]
    public void An_outlined_text_paints_its_outline_first_and_stays_inside_the_rect()
    {
        var painter = new TextPainter { outlineWidth = 4f, outlineColor = Color.black };
        var recorder = new RecordingPainter();
        painter.Draw(recorder, "Hello", Area, 64f, 24f);
        // A fallback font has no glyph pictures to paint, so this fails with the reason before the
        // counts below do.
        Assert.False(painter.font.IsFallback, painter.font.FallbackReason);

        // Five glyphs: sixteen outline copies of each, then the white text on top.
        Assert.Equal(5 * 17, recorder.quads.Count);
        Assert.All(recorder.quads.Take(5 * 16), q => Assert.Equal(Color.black, q.color));
        Assert.All(recorder.quads.Skip(5 * 16), q => Assert.Equal(Color.white, q.color));
        foreach (var (bl, tr, _, _, _) in recorder.quads)
            Assert.True(bl.x >= Area.xMin && tr.x <= Area.xMax && bl.y >= Area.yMin && tr.y <= Area.yMax, $"a quad leaves the rect: {bl} .. {tr}");
    }

    [Fact]
    public void Empty_text_paints_nothing()
    {
        var recorder = new RecordingPainter();
        // A lone line break holds no glyphs, so the outline has nothing to copy either.
        new TextPainter { outlineWidth = 4f }.Draw(recorder, "\n", Area, 64f, 24f);
        Assert.Empty(recorder.quads);
    }
}

using Udoriz.Platform.Av;

namespace Udoriz.Platform.Tests.Subtitles;

/// <summary>The native library's reduction of ASS events, as FFmpeg's text decoders give them, to the player's rich text.</summary>
public class AssTextTests
{
    [Theory]
    [InlineData(@"plain text", "plain text")]
    [InlineData(@"a, b, c", "a, b, c")]
    [InlineData(@"{\i1}a{\i0}b", "<i>a</i>b")]
    [InlineData(@"{\b1}a{\b0}b", "<b>a</b>b")]
    [InlineData(@"{\b700}heavy{\b400}normal", "<b>heavy</b>normal")]
    [InlineData(@"{\c&H00FF00&}green{\c}white", "<color=#00FF00>green</color>white")]
    [InlineData(@"{\1c&HFF0000&}blue", "<color=#0000FF>blue</color>")]
    [InlineData(@"{\c&HFFFFFF&}white is the default", "white is the default")]
    [InlineData(@"{\i1}{\b1}x{\i0}y", "<i><b>x</b></i><b>y</b>")]
    [InlineData(@"{\b1}a{\c&H0000FF&}b{\r}c", "<b>a<color=#FF0000>b</color></b>c")]
    [InlineData(@"one\Ntwo", "one\ntwo")]
    [InlineData(@"soft\nbreak", "soft break")]
    [InlineData(@"hard\hspace", "hard\u00A0space")]
    [InlineData(@"{\pos(10,20)\fad(100,100)\bord2\be1\iclip(1,2,3,4)\blur3}kept", "kept")]
    [InlineData(@"{\p1}m 0 0 l 10 10{\p0}after the drawing", "after the drawing")]
    [InlineData(@"an {unclosed brace", "an {unclosed brace")]
    [InlineData(@"{\i1}Ελληνικά\NКириллица{\i0}", "<i>Ελληνικά\nКириллица</i>")]
    [InlineData(@"last line\N\N", "last line")]
    public void An_event_keeps_italic_bold_colour_and_line_breaks_only(string text, string expected)
    {
        Assert.Equal(expected, AvSource.AssToText("0,0,Default,,0,0,0,," + text));
    }
}

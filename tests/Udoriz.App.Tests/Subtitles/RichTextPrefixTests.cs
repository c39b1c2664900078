using Udoriz.App.Subtitles;

namespace Udoriz.App.Tests.Subtitles;

public sealed class RichTextPrefixTests
{
    /// <summary>Every prefix in typing order, joined by " | ".</summary>
    static string Typed(string text)
    {
        var typed = new RichTextPrefix(text);
        var steps = new List<string>();
        while (typed.Next()) steps.Add(typed.Prefix);
        Assert.True(typed.IsDone);
        return string.Join(" | ", steps);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "a | ab | abc")]
    [InlineData("<i>ab</i>c", "<i>a</i> | <i>ab</i> | <i>ab</i>c")]
    [InlineData("a<b><i>b</i></b>", "a | a<b><i>b</i></b>")]
    [InlineData("<color=#ff0000>x<size=20>y</size></color>", "<color=#ff0000>x</color> | <color=#ff0000>x<size=20>y</size></color>")]
    [InlineData("<B>u</B>", "<B>u</B>")]
    [InlineData("<i>never closed", "<i>n</i> | <i>ne</i> | <i>nev</i> | <i>neve</i> | <i>never</i> | <i>never </i> | <i>never c</i> | <i>never cl</i> | <i>never clo</i> | <i>never clos</i> | <i>never close</i> | <i>never closed</i>")]
    [InlineData("<b><i>x</b>y</i>", "<b><i>x</b></i> | <b><i>x</b>y</i>")]   // crossed: a close ends the tag it names
    [InlineData("a</i>b", "a</i> | a</i>b")]                           // stray close: zero-width, nothing to close
    [InlineData("<u>", "< | <u | <u>")]                                // not a label tag: text
    [InlineData("<b=1>", "< | <b | <b= | <b=1 | <b=1>")]
    [InlineData("1 < 2 > 0", "1 | 1  | 1 < | 1 <  | 1 < 2 | 1 < 2  | 1 < 2 > | 1 < 2 >  | 1 < 2 > 0")]
    [InlineData("😀!", "😀 | 😀!")]                                      // a surrogate pair is one character
    public void Types_one_visible_character_at_a_time_with_tags_whole_and_closed(string text, string expected) =>
        Assert.Equal(expected, Typed(text));
}

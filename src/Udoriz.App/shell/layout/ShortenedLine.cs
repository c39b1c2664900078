using Udoriz.Engine;

namespace Udoriz.App.Shell.Layout;

/// <summary>
/// Draws a text that a component keeps whole in <see cref="source"/> (which itself draws nothing)
/// on one line of <see cref="shown"/>, cut in the middle with "…" when it is wider than the line,
/// so a long file name keeps its start and its extension instead of losing its end.
/// </summary>
internal sealed class ShortenedLine : Behaviour
{
    public const string Ellipsis = "…";

    public Text? source;
    public Text? shown;
    string? done;
    float doneWidth = -1f;

    protected override void LateUpdate()
    {
        if (source is null || shown is null) return;
        float width = shown.rectTransform.rect.width;
        if (source.text == done && width == doneWidth) return;
        (done, doneWidth) = (source.text, width);
        shown.text = Fit(source.text, width);
    }

    /// <summary>The whole text when it fits; else the most characters that fit, two thirds from its start, one third from its end.</summary>
    string Fit(string text, float width)
    {
        shown!.text = text;
        if (shown.preferredWidth <= width || text.Length < 3) return text;
        int fits = 0, tooMany = text.Length;
        while (tooMany - fits > 1)
        {
            int kept = (fits + tooMany) / 2;
            shown.text = Cut(text, kept);
            if (shown.preferredWidth <= width) fits = kept;
            else tooMany = kept;
        }
        return Cut(text, fits);
    }

    static string Cut(string text, int kept)
    {
        int tail = kept / 3, head = kept - tail;
        // Never split a character made of two UTF-16 units.
        if (head > 0 && char.IsHighSurrogate(text[head - 1])) head--;
        if (tail > 0 && char.IsLowSurrogate(text[^tail])) tail--;
        return text[..head] + Ellipsis + text[^tail..];
    }
}

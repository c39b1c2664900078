/*
 * Turns the text of a timed input script into a list of events sorted by time. Parse takes one
 * line at a time, splits it into words and picks the record to build from the verb and the number
 * of words, with TryNumber and TryKey reading the operands. The records only carry data; playing
 * them is left to the caller. The first bad line ends the parse with an error, and the list
 * returned then is partial and unsorted, so check the error before using the events.
 */
using System.Globalization;
using Udoriz.Engine;

namespace Udoriz.Cli;

/// <summary>One timed line of a --script file.</summary>
public abstract record ScriptEvent(float At, int Line);
public sealed record KeyEvent(float At, int Line, KeyCode Key, bool Down) : ScriptEvent(At, Line);
/// <summary>A pointer press or release at window pixels from the top-left corner, as screenshots show them.</summary>
public sealed record PointerEvent(float At, int Line, float X, float Y, bool Down) : ScriptEvent(At, Line);
public sealed record ClickEvent(float At, int Line, string Target) : ScriptEvent(At, Line);
public sealed record AttitudeEvent(float At, int Line, float Yaw, float Pitch, float Roll) : ScriptEvent(At, Line);
public sealed record ScreenshotEvent(float At, int Line, string Path) : ScriptEvent(At, Line);
/// <summary>Characters typed, as the keyboard's text would come (the rest of the line after "type ").</summary>
public sealed record TypeEvent(float At, int Line, string Text) : ScriptEvent(At, Line);
public sealed record DropEvent(float At, int Line, string Path) : ScriptEvent(At, Line);

/// <summary>Parses --script files: "&lt;seconds&gt; &lt;verb&gt; …" a line; blank lines and "#" comments are skipped.</summary>
public static class InputScript
{
    /// <summary>
    /// Looked up before the KeyCode names, so an alias wins over a key of the same name.
    /// </summary>
    static readonly Dictionary<string, KeyCode> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Back"] = KeyCode.Escape, ["Esc"] = KeyCode.Escape, ["Enter"] = KeyCode.Return,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
    };

    /// <summary>
    /// An empty error means success; the list itself is never null.
    /// </summary>
    public static List<ScriptEvent> Parse(string text, out string error)
    {
        var events = new List<ScriptEvent>();
        error = "";
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        // Runs over skipped lines too, so the line number in messages and events matches the
        // script as an editor shows it.
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            // "#" starts a comment only at the beginning of a line; in "1 click Door # big" the
            // target is "Door # big".
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            int lineNo = n + 1;
            string Fail(string why) => $"script line {lineNo}: {why}: \"{line}\"";
            if (!TryNumber(w[0], out float at) || at < 0f) { error = Fail("a line starts with its time in seconds"); return events; }
            if (w.Length < 2) { error = Fail("missing event"); return events; }
            // The verb's case is ignored, but "down" and "up" must be lower case. A known verb
            // with the wrong number of words fails its guard and falls to the default, which lists
            // the accepted forms.
            switch (w[1].ToLowerInvariant())
            {
                case "key" when w.Length == 4 && (w[2] is "down" or "up"):
                    if (!TryKey(w[3], out KeyCode key)) { error = Fail($"unknown key \"{w[3]}\""); return events; }
                    events.Add(new KeyEvent(at, lineNo, key, w[2] == "down"));
                    break;
                case "pointer" when w.Length == 5 && (w[2] is "down" or "up"):
                    if (!TryNumber(w[3], out float x) || !TryNumber(w[4], out float y)) { error = Fail("pointer needs x and y in pixels"); return events; }
                    events.Add(new PointerEvent(at, lineNo, x, y, w[2] == "down"));
                    break;
                case "click" when w.Length >= 3:
                    // Words are rejoined with single spaces, so a run of spaces inside the name
                    // shrinks to one.
                    events.Add(new ClickEvent(at, lineNo, string.Join(' ', w.Skip(2))));
                    break;
                case "attitude" when w.Length == 5:
                    if (!TryNumber(w[2], out float yaw) || !TryNumber(w[3], out float pitch) || !TryNumber(w[4], out float roll))
                    { error = Fail("attitude needs yaw, pitch and roll in degrees"); return events; }
                    events.Add(new AttitudeEvent(at, lineNo, yaw, pitch, roll));
                    break;
                // Cut from the line rather than joined from the words, to keep inner spacing: "1.5
                // type a  b" gives "a  b" with both spaces. The search starts after the time and
                // uses the verb as typed, so "TYPE" is found too. Spaces at either end are lost.
                case "type" when w.Length >= 3:
                    // The text as written, inner spaces and all.
                    events.Add(new TypeEvent(at, lineNo, line[(line.IndexOf(w[1], w[0].Length, StringComparison.Ordinal) + w[1].Length)..].Trim()));
                    break;
                case "drop" when w.Length >= 3:
                    // A file dropped on the window, its path as written.
                    events.Add(new DropEvent(at, lineNo, line[(line.IndexOf(w[1], w[0].Length, StringComparison.Ordinal) + w[1].Length)..].Trim()));
                    break;
                case "screenshot" when w.Length >= 3:
                    events.Add(new ScreenshotEvent(at, lineNo, string.Join(' ', w.Skip(2))));
                    break;
                default:
                    error = Fail("expected key down|up <Key>, pointer down|up <x> <y>, click <object>, attitude <yaw> <pitch> <roll>, type <text>, drop <file> or screenshot <file>");
                    return events;
            }
        }
        // List.Sort does not keep equal items in order, so the line number settles ties: a key
        // down and up both at 2 seconds stay as written.
        events.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Line.CompareTo(b.Line));
        return events;
    }

    static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Tries the aliases, then the enum's names, both ignoring case.
    /// </summary>
    public static bool TryKey(string name, out KeyCode key)
    {
        if (aliases.TryGetValue(name, out key)) return true;
        // A digit alone means the key named with "Alpha": "7" is looked up as "Alpha7".
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        // Names only: Enum.TryParse would also take numbers and "A,B" combinations.
        string? known = Enum.GetNames<KeyCode>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        // KeyCode.None doubles as "not found", so the name "None" is refused like an unknown key.
        key = known is null ? KeyCode.None : Enum.Parse<KeyCode>(known);
        return key != KeyCode.None;
    }
}

/*
 * Holds subtitle types whose list starts empty with zero duration and whose playback call does
 * nothing; only the file reader does work.
 */
using Udoriz.App.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Subtitles;

// Stand-ins until the subtitle player lands.
public class Subtitles : List<object>
{
    public Subtitles(string text) { }
    public float Duration => 0f;
}

public class SubtitlePlayer : Behaviour
{
    public enum Mode { Instant, CharacterByCharacter }
    public Text? textSD, textSI;
    public QuibVideoPlayer? player;
    public Subtitles? parsedSubtitles;
    public void PlayString(Mode mode) { }
}

public static class SubtitleFileText
{
    /// <summary>
    /// A missing file returns false with empty text; otherwise ReadAllText decodes by byte-order
    /// mark, else as UTF-8, and its exceptions reach the caller.
    /// </summary>
    public static bool TryRead(string path, string encoding, out string text, out string error) { text = ""; error = ""; return File.Exists(path) && (text = File.ReadAllText(path)) != null; }
}

using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>The window's title: the program's name, after the file it plays, as desktop players name their windows.</summary>
public static class WindowTitle
{
    public const string Program = "Udoriz";

    /// <summary>"clip.mp4 — Udoriz"; the program's name alone without a file.</summary>
    public static string Of(string? fileName) => string.IsNullOrEmpty(fileName) ? Program : fileName + " — " + Program;

    /// <summary>Every scene starts with the program's name; a player's panel names its file.</summary>
    public static void Reset() => Screen.title = Program;
}

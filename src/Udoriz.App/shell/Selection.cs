namespace Udoriz.App.Shell;

/// <summary>
/// Where every way of choosing a file (the browsers, the gallery, the hand-over, the command
/// line, an address) stores it: a subtitle file chosen for one video must not show on another.
/// </summary>
public static class Selection
{
    /// <summary>Stores <paramref name="location"/> as "SelectedFile"; another file than the one stored loses the subtitle file chosen for that one.</summary>
    public static void Choose(string location)
    {
        if (location != Keys.SelectedFile.Read()) Keys.SelectedSubtitle.Write(null);
        Keys.SelectedFile.Write(location);
    }
}

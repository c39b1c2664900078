using Udoriz.App.Shell;

namespace Udoriz.App.Memory;

/// <summary>What reopening a remembered file brings back before its player starts.</summary>
public static class Reopen
{
    /// <summary>The subtitle file last chosen for it, unless one was chosen for it now or the file is gone.</summary>
    public static void Subtitles(FileRecord? memory)
    {
        if (Keys.SelectedSubtitle.Read().Length > 0 || memory is not { SubtitleFile.Length: > 0 } known) return;
        if (!File.Exists(known.SubtitleFile)) return;
        Keys.SelectedSubtitle.Write(known.SubtitleFile);
        Keys.SelectedEncoding.Write(known.Encoding);
    }
}

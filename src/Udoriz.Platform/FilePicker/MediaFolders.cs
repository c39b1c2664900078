using Udoriz.Engine;

namespace Udoriz.Platform.FilePicker;

/// <summary>A video or photo found for the gallery.</summary>
public sealed record MediaFile(string Path, string Name, DateTime Modified);

/// <summary>
/// Where the user keeps videos and photos: the desktop's video and picture folders (as
/// user-dirs.dirs names them, else ~/Videos and ~/Pictures), searched through, and the home
/// folder itself, only its own files. Hidden folders are skipped, a folder is visited once
/// however many links lead to it, and one that cannot be read is passed over.
/// </summary>
public static class MediaFolders
{
    public static readonly string[] VideoSuffixes =
        [".3gp", ".asf", ".avi", ".flv", ".mkv", ".mov", ".mp4", ".mpg", ".mpeg", ".ts", ".vob", ".webm", ".wmv"];
    public static readonly string[] PhotoSuffixes = [".jpg", ".jpeg", ".png"];

    /// <summary>Deep enough for any album layout; a chain of folders deeper than this is not a gallery.</summary>
    public const int MaxDepth = 12;

    // Looked up by the name's last suffix: a folder of many thousand names is sorted in one pass.
    static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> Videos =
        new HashSet<string>(VideoSuffixes, StringComparer.OrdinalIgnoreCase).GetAlternateLookup<ReadOnlySpan<char>>();
    static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> Photos =
        new HashSet<string>(PhotoSuffixes, StringComparer.OrdinalIgnoreCase).GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Whether the name ends in a video suffix, in any case; a bare suffix (".mp4") counts only when <paramref name="bareSuffix"/>.</summary>
    public static bool IsVideo(string name, bool bareSuffix = false) => Videos.Contains(Suffix(name, bareSuffix));

    /// <summary>Whether the name ends in a photo suffix, in any case; a bare suffix (".jpg") counts only when <paramref name="bareSuffix"/>.</summary>
    public static bool IsPhoto(string name, bool bareSuffix = false) => Photos.Contains(Suffix(name, bareSuffix));

    static ReadOnlySpan<char> Suffix(string name, bool bareSuffix)
    {
        int dot = name.LastIndexOf('.');
        return dot < 0 || (dot == 0 && !bareSuffix) ? ReadOnlySpan<char>.Empty : name.AsSpan(dot);
    }

    /// <summary>The video and picture folders, from user-dirs.dirs in <paramref name="configHome"/> (~/.config when null).</summary>
    public static IReadOnlyList<string> Folders(string home, string? configHome = null)
    {
        string text = UserDirs(home, configHome);
        var folders = new List<string>();
        foreach ((string key, string fallback) in new[] { ("XDG_VIDEOS_DIR", "Videos"), ("XDG_PICTURES_DIR", "Pictures") })
        {
            string folder = UserDir(text, key, home) ?? Path.Combine(home, fallback);
            // A desktop that sets a folder to the home itself has turned it off.
            if (!SamePath(folder, home) && !folders.Any(f => SamePath(f, folder))) folders.Add(folder);
        }
        return folders;
    }

    /// <summary>The user's picture folder (XDG_PICTURES_DIR, else ~/Pictures), whether or not it exists yet.</summary>
    public static string PicturesFolder(string home, string? configHome = null) =>
        UserDir(UserDirs(home, configHome), "XDG_PICTURES_DIR", home) ?? Path.Combine(home, "Pictures");

    static string UserDirs(string home, string? configHome)
    {
        string config = string.IsNullOrEmpty(configHome) ? Path.Combine(home, ".config") : configHome;
        try { return RegularFile.ReadAllText(Path.Combine(config, "user-dirs.dirs"), 1024 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; /* the usual names then */ }
    }

    /// <summary>One line of user-dirs.dirs: KEY="$HOME/sub" or KEY="/absolute"; anything else is not used.</summary>
    public static string? UserDir(string text, string key, string home)
    {
        string? found = null;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            string value = line[(key.Length + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1].Replace("\\\"", "\"").Replace("\\\\", "\\");
            if (value.StartsWith("$HOME", StringComparison.Ordinal) && (value.Length == 5 || value[5] == '/'))
                found = home + value[5..];
            else if (value.StartsWith('/')) found = value;
            // Later lines win, as the desktop reads them.
        }
        return found is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(found));
    }

    static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    /// <summary>
    /// The videos (or photos) of the folders and of the home's own files, in the order found.
    /// Each file is reported once; <paramref name="progress"/> hears the count now and then.
    /// </summary>
    /// <param name="openable">
    /// For a folder, the openable stand-ins of its entries whose names are not UTF-8, by the path
    /// .NET reads for them (which names no file), in the file system's order; without it such
    /// entries are passed over.
    /// </param>
    public static IEnumerable<MediaFile> Scan(bool video, string home, string? configHome = null,
        Func<string, Dictionary<string, Queue<string>>>? openable = null, CancellationToken cancel = default)
    {
        Func<string, bool> wanted = video ? name => IsVideo(name) : name => IsPhoto(name);
        var scan = new Search(wanted, openable, cancel);
        var seenFiles = new HashSet<string>(StringComparer.Ordinal);
        foreach (string root in Folders(home, configHome))
            foreach (MediaFile f in scan.Walk(root, 0))
                if (seenFiles.Add(f.Path)) yield return f;
        foreach (MediaFile f in scan.FilesOf(home))
            if (seenFiles.Add(f.Path)) yield return f;
    }

    /// <summary>Newest first; files changed at the same moment by name, so the order is stable.</summary>
    public static List<MediaFile> Newest(IEnumerable<MediaFile> files)
    {
        var list = files.ToList();
        list.Sort(NewestFirst);
        return list;
    }

    public static readonly Comparison<MediaFile> NewestFirst = (a, b) =>
    {
        int byTime = b.Modified.CompareTo(a.Modified);
        return byTime != 0 ? byTime : string.CompareOrdinal(a.Path, b.Path);
    };

    /// <summary>One search: the folders it has been through, what it keeps, and how it opens names that are not UTF-8.</summary>
    sealed class Search(Func<string, bool> wanted, Func<string, Dictionary<string, Queue<string>>>? openable, CancellationToken cancel)
    {
        readonly HashSet<string> seenFolders = new(StringComparer.Ordinal);

        public IEnumerable<MediaFile> Walk(string folder, int depth)
        {
            if (depth > MaxDepth || cancel.IsCancellationRequested) yield break;
            string real;
            try
            {
                var info = new DirectoryInfo(folder);
                if (!info.Exists) yield break;
                real = info.LinkTarget is null ? info.FullName : (info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
            if (!seenFolders.Add(real)) yield break;

            foreach (MediaFile f in FilesOf(folder)) yield return f;
            Dictionary<string, Queue<string>>? links = null;
            foreach (string entry in Entries(folder, directories: true))
            {
                if (cancel.IsCancellationRequested) yield break;
                if (Path.GetFileName(entry).StartsWith('.')) continue;
                string sub = Openable(folder, entry, ref links);
                foreach (MediaFile f in Walk(sub, depth + 1)) yield return f;
            }
        }

        public IEnumerable<MediaFile> FilesOf(string folder)
        {
            Dictionary<string, Queue<string>>? links = null;
            foreach (string entry in Entries(folder, directories: false))
            {
                if (cancel.IsCancellationRequested) yield break;
                string name = Path.GetFileName(entry);
                if (name.StartsWith('.') || !wanted(name)) continue;
                string path = Openable(folder, entry, ref links);
                // Gone since it was listed, a link to nothing, or no plain file (a pipe would hold the player).
                if (!PlainFileModified(path, out DateTime modified)) continue;
                yield return new MediaFile(path, name, modified);
            }
        }

        /// <summary>The entry's path, or for a name that lost bytes when read, the next stand-in for it.</summary>
        string Openable(string folder, string entry, ref Dictionary<string, Queue<string>>? links)
        {
            if (openable is null || !entry.Contains('\uFFFD')) return entry;
            try { links ??= openable(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { links = []; }
            return links.TryGetValue(entry, out Queue<string>? stand) && stand.TryDequeue(out string? link) ? link : entry;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, byte[] path, int flags, uint mask, byte* buffer);

    /// <summary>
    /// The change time of the plain file at <paramref name="path"/>, through any links; false for
    /// anything else or on error. On Linux it asks the system: .NET takes a pipe for a file, and
    /// reads a link's own time where the link was made for a name that is not UTF-8.
    /// </summary>
    static unsafe bool PlainFileModified(string path, out DateTime modified)
    {
        modified = default;
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                FileSystemInfo info = new FileInfo(path);
                if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
                if (!info.Exists || info is not FileInfo) return false;
                modified = info.LastWriteTimeUtc;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
        const int AtFdCwd = -100, ModeOffset = 28, MtimeOffset = 112; // struct statx is the same on every architecture
        const uint StatxMode = 0x2, StatxMtime = 0x40;
        byte* buffer = stackalloc byte[256];
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(path), 0];
        if (Statx(AtFdCwd, name, 0, StatxMode | StatxMtime, buffer) != 0) return false;
        if ((*(ushort*)(buffer + ModeOffset) & 0xF000) != 0x8000) return false;
        long seconds = *(long*)(buffer + MtimeOffset);
        uint nanoseconds = *(uint*)(buffer + MtimeOffset + 8);
        modified = DateTime.UnixEpoch.AddSeconds(seconds).AddTicks(nanoseconds / 100);
        return true;
    }

    /// <summary>A folder's entries, read lazily; an unreadable folder (or entry) ends or skips quietly.</summary>
    static IEnumerable<string> Entries(string folder, bool directories)
    {
        var options = new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = false, AttributesToSkip = 0 };
        IEnumerator<string> entries;
        try
        {
            entries = (directories ? Directory.EnumerateDirectories(folder, "*", options) : Directory.EnumerateFiles(folder, "*", options))
                .GetEnumerator();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        using (entries)
        {
            while (true)
            {
                string current;
                try
                {
                    if (!entries.MoveNext()) yield break;
                    current = entries.Current;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
                yield return current;
            }
        }
    }
}

using System.IO.Enumeration;
using Udoriz.Platform;

namespace Udoriz.App.Browsing;

/// <summary>A folder's subfolders and, per kind, its files, each in the file system's order until <see cref="Arrange"/>.</summary>
public sealed class FolderListing
{
    public List<string> Dirs { get; } = new();
    public List<string>[] Files { get; }

    public FolderListing(int kinds) => Files = Enumerable.Range(0, kinds).Select(_ => new List<string>()).ToArray();

    public int FileCount => Files.Sum(f => f.Count);

    /// <summary>
    /// As a file manager shows a folder: each list in name order (numbers by value, case aside),
    /// names that start with a dot left out unless <paramref name="showHidden"/>.
    /// </summary>
    public FolderListing Arrange(bool showHidden)
    {
        foreach (List<string> list in Files.Prepend(Dirs))
        {
            if (!showHidden) list.RemoveAll(IsHidden);
            SortByName(list);
        }
        return this;
    }

    static string NameOf(string path) => Path.GetFileName(Path.TrimEndingDirectorySeparator(path));

    static bool IsHidden(string path) => NameOf(path).StartsWith('.');

    // Each name is cut out of its path once, not at every comparison.
    static void SortByName(List<string> paths)
    {
        var keyed = new (string name, string path)[paths.Count];
        for (int i = 0; i < keyed.Length; i++) keyed[i] = (NameOf(paths[i]), paths[i]);
        Array.Sort(keyed, static (a, b) =>
        {
            int c = NameOrder.Instance.Compare(a.name, b.name);
            return c != 0 ? c : string.CompareOrdinal(a.path, b.path);
        });
        for (int i = 0; i < keyed.Length; i++) paths[i] = keyed[i].path;
    }
}

/// <summary>
/// One folder read on a worker thread in a single pass, so a folder of many thousand entries
/// never holds up a frame, and arranged there (<see cref="FolderListing.Arrange"/>). Temporary
/// entries are skipped; a folder that is missing or cannot be read fails the read.
/// </summary>
public sealed class FolderRead
{
    static readonly EnumerationOptions Options = new()
    {
        // The default would skip hidden and system entries too.
        AttributesToSkip = FileAttributes.Temporary,
        // Otherwise a folder without read permission reads as empty instead of failing.
        IgnoreInaccessible = false,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
    };

    readonly CancellationTokenSource cancel = new();
    int seen;

    public string Folder { get; }
    public Task<FolderListing> Task { get; }

    /// <summary>Entries looked at so far, for a progress line.</summary>
    public int Seen => Volatile.Read(ref seen);

    /// <param name="aliasRoot">Where links to entries whose names are not UTF-8 go.</param>
    /// <param name="showHidden">Names that start with a dot are listed too.</param>
    public FolderRead(string folder, IReadOnlyList<Func<string, bool>> kinds, string aliasRoot, bool showHidden = false)
    {
        Folder = folder;
        CancellationToken token = cancel.Token;
        Task = System.Threading.Tasks.Task.Run(() => Read(folder, kinds, aliasRoot, token, ref seen).Arrange(showHidden), token);
    }

    /// <summary>A folder read some other way (a network share), on a worker all the same.</summary>
    public FolderRead(string folder, Func<CancellationToken, FolderListing> read, bool showHidden = false)
    {
        Folder = folder;
        CancellationToken token = cancel.Token;
        Task = System.Threading.Tasks.Task.Run(() => read(token).Arrange(showHidden), token);
    }

    static FolderListing Read(string folder, IReadOnlyList<Func<string, bool>> kinds, string aliasRoot, CancellationToken token, ref int seen)
    {
        var listing = new FolderListing(kinds.Count);
        var entries = new FileSystemEnumerable<(string path, string name, bool folder)>(folder,
            (ref FileSystemEntry e) => (e.ToFullPath(), e.FileName.ToString(), e.IsDirectory), Options);
        bool lossy = false;
        foreach ((string path, string name, bool isFolder) in entries)
        {
            token.ThrowIfCancellationRequested();
            lossy |= name.Contains('\uFFFD');
            Interlocked.Increment(ref seen);
            if (isFolder) { listing.Dirs.Add(path); continue; }
            for (int k = 0; k < kinds.Count; k++)
                if (kinds[k](name)) listing.Files[k].Add(path);
        }
        if (lossy) OpenableNames(listing, folder, aliasRoot);
        return listing;
    }

    /// <summary>Puts a link that opens the same entry in place of each path that lost bytes of its name.</summary>
    static void OpenableNames(FolderListing listing, string folder, string aliasRoot)
    {
        Dictionary<string, Queue<string>> aliases = RawNames.Aliases(folder, aliasRoot);
        if (aliases.Count == 0) return;
        // Both reads go in the file system's order, so the n-th entry of a lossy name is its n-th link.
        void Swap(List<string> paths)
        {
            for (int i = 0; i < paths.Count; i++)
                if (aliases.TryGetValue(paths[i], out Queue<string>? links) && links.Count > 0) paths[i] = links.Dequeue();
        }
        Swap(listing.Dirs);
        foreach (List<string> kind in listing.Files) Swap(kind);
    }

    public bool Done => Task.IsCompleted;

    /// <summary>Waits a little for a small folder so it shows in the frame it was asked for.</summary>
    public void WaitBriefly(int milliseconds)
    {
        try { Task.Wait(milliseconds); }
        catch (AggregateException) { }
    }

    public void Cancel() => cancel.Cancel();
}

using System.IO.Enumeration;

namespace Udoriz.App.Browsing;

/// <summary>A folder's subfolders and, per kind, its files, each in the file system's order.</summary>
public sealed class FolderListing
{
    public List<string> Dirs { get; } = new();
    public List<string>[] Files { get; }

    public FolderListing(int kinds) => Files = Enumerable.Range(0, kinds).Select(_ => new List<string>()).ToArray();

    public int FileCount => Files.Sum(f => f.Count);
}

/// <summary>
/// One folder read on a worker thread in a single pass, so a folder of many thousand entries
/// never holds up a frame. Temporary entries are skipped, hidden ones kept; a folder that is
/// missing or cannot be read fails the read.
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

    public FolderRead(string folder, IReadOnlyList<Func<string, bool>> kinds)
    {
        Folder = folder;
        CancellationToken token = cancel.Token;
        Task = System.Threading.Tasks.Task.Run(() => Read(folder, kinds, token), token);
    }

    /// <summary>Reads on the calling thread (the bench and tests of the order use it).</summary>
    public static FolderListing ReadNow(string folder, IReadOnlyList<Func<string, bool>> kinds)
    {
        int ignored = 0;
        return Read(folder, kinds, CancellationToken.None, ref ignored);
    }

    FolderListing Read(string folder, IReadOnlyList<Func<string, bool>> kinds, CancellationToken token) =>
        Read(folder, kinds, token, ref seen);

    static FolderListing Read(string folder, IReadOnlyList<Func<string, bool>> kinds, CancellationToken token, ref int seen)
    {
        var listing = new FolderListing(kinds.Count);
        var entries = new FileSystemEnumerable<(string path, string name, bool folder)>(folder,
            (ref FileSystemEntry e) => (e.ToFullPath(), e.FileName.ToString(), e.IsDirectory), Options);
        foreach ((string path, string name, bool isFolder) in entries)
        {
            token.ThrowIfCancellationRequested();
            Interlocked.Increment(ref seen);
            if (isFolder) { listing.Dirs.Add(path); continue; }
            for (int k = 0; k < kinds.Count; k++)
                if (kinds[k](name)) listing.Files[k].Add(path);
        }
        return listing;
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

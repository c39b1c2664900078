using Udoriz.Platform.Config;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Browsing;

/// <summary>
/// The file browser's "Network" root: the shares named in the config and the ones the scanner
/// found on this computer, each a folder browsed like a local one through the share plug-in.
/// Its rows and a share's entries are "smb://" addresses without a login (logins stay with the
/// share plug-in), escaped as the share plug-in lists them; labels are the names unescaped.
/// </summary>
public static class NetworkRoot
{
    /// <summary>The root's own "path", as the browser stores it in "LastDir".</summary>
    public const string Path = "network:";
    public const string Label = "Network";
    public const string NoShares = "No network shares yet: name them in config.json, as \"shares\": [\"smb://host/share\"]";
    public const string LoginsIgnored = "Logins in config.json are not used while other users can read the file (chmod 600 it)";

    public static bool Is(string? folder) => folder == Path;

    /// <summary>A folder of a share ("smb://host/share/…/").</summary>
    public static bool IsShare(string? folder) => SmbAddress.IsSmb(folder);

    /// <summary>The folder above a share folder; the root above a share's top.</summary>
    public static string ParentOf(string shareFolder)
    {
        SmbAddress a = SmbAddress.Parse(shareFolder);
        string[] segments = a.Segments;
        return segments.Length <= 1 ? Path : a.Folder(segments[..^1]);
    }

    /// <summary>A row's label: "host/share" in the root, else the entry's own name.</summary>
    public static string LabelOf(string folder, string path)
    {
        if (Is(folder))
        {
            string display = SmbAddress.Parse(path).Display;
            return display["smb://".Length..].TrimEnd('/');
        }
        string name = path.StartsWith(folder, StringComparison.Ordinal) ? path[folder.Length..] : path[(path.TrimEnd('/').LastIndexOf('/') + 1)..];
        return Uri.UnescapeDataString(name.Trim('/'));
    }

    /// <summary>The shares of the root: the configured ones, then the scanner's, each once.</summary>
    public static List<string> Shares(IEnumerable<string> found, out List<string> notices)
    {
        (List<SmbAddress> configured, List<string> problems) = AppConfig.Current.Get<ShareList>().Read();
        notices = problems.Select(p => "config.json: " + p).ToList();
        if (configured.Any(s => s.HasLogin) && AppConfig.Current.ReadableByOthers) notices.Add(LoginsIgnored);
        var rows = new List<string>();
        foreach (string share in configured.Select(s => s.Folder(s.Segments)).Concat(found))
            if (!rows.Contains(share, StringComparer.OrdinalIgnoreCase)) rows.Add(share);
        return rows;
    }

    /// <summary>A share folder's subfolders and, per kind, the files a kind keeps on shares (off the main thread).</summary>
    public static FolderListing Read(IQuibSmb? share, string folder, IReadOnlyList<FileKind> kinds, CancellationToken cancel)
    {
        ShareFolder found = (share ?? throw new IOException("no share plug-in is installed")).ListFolder(folder);
        cancel.ThrowIfCancellationRequested();
        var listing = new FolderListing(kinds.Count);
        listing.Dirs.AddRange(found.Folders);
        foreach (string file in found.Files)
        {
            string name = LabelOf(folder, file);
            for (int k = 0; k < kinds.Count; k++)
                if (kinds[k].OnShares && kinds[k].Keeps(name)) listing.Files[k].Add(file);
        }
        return listing;
    }
}

namespace Udoriz.Platform.Smb;

/// <summary>
/// The network share plug-in: lists a share's folders and serves its files to the players
/// through a proxy on loopback. One instance serves the whole run: it keeps the run's logins in
/// memory (never on disk or in a log) and its proxy. An "smb:" address may carry a login
/// ("smb://user:password@host/…"); each method keeps it for the host, and an address without one
/// uses the login kept for its host, else the guest's.
/// </summary>
public interface IQuibSmb
{
    /// <summary>
    /// The "smb://host/share/dir/" folder's files as "smb://host/share/dir/name" URIs, in name
    /// order. Throws <see cref="IOException"/> when the share cannot be reached or listed.
    /// </summary>
    string[] ListFiles(string folderUri);

    /// <summary>The folder's subfolders ("…/name/") and files, each in name order; throws as <see cref="ListFiles"/>.</summary>
    ShareFolder ListFolder(string folderUri);

    /// <summary>Keeps the address's login for its host and returns the address without it (unchanged when it has none).</summary>
    string KeepLogin(string smbUri);

    /// <summary>
    /// The proxy's address for a share file: "http://127.0.0.1:59777/smb/host/share/path", each
    /// segment escaped, with no login and no token (the proxy answers this process's own
    /// connections only). Starts the proxy on first use; throws <see cref="IOException"/> when
    /// it cannot listen (the port is taken), so the player's error path runs.
    /// </summary>
    string ProxyAddress(string smbUri);
}

/// <summary>A share folder as the browser lists it: URIs of its subfolders (ending in "/") and of its files.</summary>
public sealed record ShareFolder(string[] Folders, string[] Files);

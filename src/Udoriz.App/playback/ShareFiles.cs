using Udoriz.Platform;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Playback;

/// <summary>
/// "smb:" addresses as the players and the hand-over use them, through the run's share plug-in:
/// a login is kept there and never stored, and a file is played as the proxy's address.
/// </summary>
public static class ShareFiles
{
    /// <summary>The run's share plug-in, or null when none is installed.</summary>
    public static IQuibSmb? Plugin => Plugins.Current.Share?.Invoke();

    /// <summary>
    /// The address without its login, the login kept for the run. Throws
    /// <see cref="ArgumentException"/> for an address that names no share.
    /// </summary>
    public static string WithoutLogin(string smbUri) => Plugin?.KeepLogin(smbUri) ?? SmbAddress.Parse(smbUri).WithoutLogin;

    /// <summary>
    /// The proxy address a player opens for an "smb:" file. Throws <see cref="IOException"/> when
    /// there is no proxy to play through, <see cref="ArgumentException"/> for a bad address.
    /// </summary>
    public static string ProxyAddress(string smbUri) =>
        (Plugin ?? throw new IOException("no share plug-in is installed")).ProxyAddress(smbUri);
}

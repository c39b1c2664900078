using Udoriz.Platform.Smb;

namespace Udoriz.Engines.Smb;

/// <summary>
/// The logins given with share addresses during this run, by host, in memory only: an address
/// that comes back without one (a play list entry, a proxy request, a folder stored as the last
/// one visited) logs in as the user who gave the host's address last.
/// </summary>
internal sealed class ShareLogins
{
    readonly Dictionary<string, SmbAddress> byHost = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The address with the login to use: its own (kept for its host), else the host's kept one, else none (the guest).</summary>
    public SmbAddress Resolve(SmbAddress address)
    {
        lock (byHost)
        {
            if (address.HasLogin)
            {
                byHost[address.Host] = address;
                return address;
            }
            return byHost.TryGetValue(address.Host, out SmbAddress? login) ? address.WithLoginOf(login) : address;
        }
    }
}

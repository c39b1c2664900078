using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Udoriz.Engines.Smb;

/// <summary>
/// Tells whether a loopback connection comes from this very process: the kernel's socket table
/// names the inode of the client's end, and this process holds a descriptor of that socket only
/// if one of its own players opened it. Another user's program, or a web page in a browser, is
/// another process and is refused, with nothing to guess (no token to leak into a process list,
/// a log or a stored address).
/// </summary>
internal static class PeerProcess
{
    static readonly string[] Tables = ["/proc/net/tcp", "/proc/net/tcp6"];

    public static bool IsOwn(Socket accepted, out string why)
    {
        if (accepted.RemoteEndPoint is not IPEndPoint remote || accepted.LocalEndPoint is not IPEndPoint local)
        {
            why = "the connection has no address";
            return false;
        }
        long? inode = null;
        try
        {
            foreach (string table in Tables)
            {
                if (!File.Exists(table)) continue;
                inode = InodeOf(File.ReadLines(table), client: remote, server: local);
                if (inode is not null) break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the socket table cannot be read ({e.Message})";
            return false;
        }
        if (inode is null)
        {
            why = $"no socket of this machine is {remote}";
            return false;
        }
        if (!HoldsSocket(inode.Value))
        {
            why = $"{remote} is another program's";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>The inode of the socket whose own end is <paramref name="client"/> and whose peer is <paramref name="server"/>.</summary>
    internal static long? InodeOf(IEnumerable<string> lines, IPEndPoint client, IPEndPoint server)
    {
        foreach (string line in lines)
        {
            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // sl local_address rem_address st tx:rx tr:when retrnsmt uid timeout inode
            if (f.Length < 10 || !f[0].EndsWith(':')) continue;
            if (!Same(f[1], client) || !Same(f[2], server)) continue;
            if (long.TryParse(f[9], NumberStyles.None, CultureInfo.InvariantCulture, out long inode) && inode != 0) return inode;
        }
        return null;
    }

    /// <summary>"0100007F:D431" (IPv4) or four 32-bit words (IPv6), each word in the machine's byte order, then the port.</summary>
    internal static bool Same(string field, IPEndPoint endpoint)
    {
        int colon = field.IndexOf(':');
        if (colon < 0 || !int.TryParse(field.AsSpan(colon + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int port)) return false;
        if (port != endpoint.Port) return false;
        ReadOnlySpan<char> hex = field.AsSpan(0, colon);
        if (hex.Length is not (8 or 32)) return false;
        var bytes = new byte[hex.Length / 2];
        for (int w = 0; w < hex.Length / 8; w++)
        {
            if (!uint.TryParse(hex.Slice(w * 8, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint word)) return false;
            // The kernel prints each word as the machine holds it, so its bytes in memory are the address's.
            BitConverter.GetBytes(word).CopyTo(bytes, w * 4);
        }
        var address = new IPAddress(bytes);
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        IPAddress wanted = endpoint.Address.IsIPv4MappedToIPv6 ? endpoint.Address.MapToIPv4() : endpoint.Address;
        return address.Equals(wanted);
    }

    static bool HoldsSocket(long inode)
    {
        string wanted = $"socket:[{inode.ToString(CultureInfo.InvariantCulture)}]";
        try
        {
            foreach (string fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                try
                {
                    if (new FileInfo(fd).LinkTarget == wanted) return true;
                }
                catch (IOException) { /* closed meanwhile */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;
using Udoriz.Engine;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Browsing;

/// <summary>
/// Probes the SMB port of this computer's own address for shared folders: one TCP connection,
/// the greeting "SMB", one read of up to 1024 bytes split at NUL characters into names. The
/// probe runs on a worker with a time-out on the name lookup, the connection and the read, so
/// a silent peer never holds a frame; a failed probe keeps the names it had (none at first).
/// </summary>
public sealed class NetworkScanner : Behaviour
{
    public string[] _sharedFolders = [];

    /// <summary>The address to probe; empty: the first address this computer's own name resolves to.</summary>
    public string host = "";
    public int port = SmbAddress.Port;
    /// <summary>Seconds each step may take.</summary>
    public float timeout = 2f;

    Task<(string address, string[] names)>? probe;
    string probed = "";

    /// <summary>Raised on the main thread when a probe brought names.</summary>
    public event Action? Found;

    public bool Probing => probe is not null;

    protected override void Start()
    {
        string target = host;
        int at = port;
        TimeSpan limit = TimeSpan.FromSeconds(Math.Max(0.05f, timeout));
        probe = World.Current.Frames.WakeWhenDone(Task.Run(() => Probe(target, at, limit)));
    }

    protected override void Update()
    {
        if (probe is not { IsCompleted: true } done) return;
        probe = null;
        if (!done.IsCompletedSuccessfully)
        {
            Exception e = done.Exception?.GetBaseException() ?? new OperationCanceledException();
            Debug.Log($"NetworkScanner: no shares found ({e.Message})");
            return;
        }
        (probed, _sharedFolders) = done.Result;
        if (_sharedFolders.Length > 0) Found?.Invoke();
    }

    public string[] GetSharedFolders() => _sharedFolders;

    /// <summary>The names found, as share folders of the probed address ("smb://address/name/").</summary>
    public IEnumerable<string> ShareFolders() => _sharedFolders
        .Where(n => n.Length <= 80 && !n.Any(c => c is '/' or '\\' or '@' || char.IsControl(c)))
        .Select(n => $"smb://{probed}/{Uri.EscapeDataString(n)}/");

    static async Task<(string, string[])> Probe(string host, int port, TimeSpan limit)
    {
        using var deadline = new CancellationTokenSource(limit);
        IPAddress address;
        if (host.Length > 0 && IPAddress.TryParse(host, out IPAddress? literal)) address = literal;
        else
        {
            string name = host.Length > 0 ? host : Dns.GetHostName();
            IPAddress[] found = await Dns.GetHostAddressesAsync(name, deadline.Token).ConfigureAwait(false);
            address = found.Length > 0 ? found[0] : throw new SocketException((int)SocketError.HostNotFound);
        }

        using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        using (var connect = new CancellationTokenSource(limit))
            await socket.ConnectAsync(new IPEndPoint(address, port), connect.Token).ConfigureAwait(false);
        await socket.SendAsync("SMB"u8.ToArray(), SocketFlags.None).ConfigureAwait(false);
        var buffer = new byte[1024];
        int read;
        using (var reading = new CancellationTokenSource(limit))
            read = await socket.ReceiveAsync(buffer, SocketFlags.None, reading.Token).ConfigureAwait(false);
        string text = Encoding.ASCII.GetString(buffer, 0, read);
        string where = address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
        return (where, text.Split('\0', StringSplitOptions.RemoveEmptyEntries));
    }
}

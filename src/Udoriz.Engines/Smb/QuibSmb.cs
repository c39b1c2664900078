using System.Net;
using Udoriz.Platform;
using Udoriz.Platform.Smb;

namespace Udoriz.Engines.Smb;

/// <summary>
/// The share plug-in over SMB2 (SMBLibrary): folder listings and the loopback proxy the players
/// stream through, both on the run's pooled sessions with the run's logins. Every failure of a
/// listing is an <see cref="IOException"/>: a host that takes no connection after the connect
/// time-out, a server that stops answering after one response time-out, a dropped connection at
/// once.
/// </summary>
public sealed class QuibSmb : IQuibSmb, IDisposable
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(4);
    public static readonly TimeSpan DefaultResponseTimeout = TimeSpan.FromSeconds(4);

    readonly PluginContext context;
    readonly SmbSessions sessions;
    readonly ShareLogins logins = new();
    readonly IPEndPoint proxyAt;
    readonly ProxyTimeouts proxyTimeouts;
    readonly object proxyGate = new();
    ShareProxy? proxy;
    string? proxyProblem;

    public QuibSmb() : this(PluginContext.Standalone(null)) { }

    public QuibSmb(TimeSpan connectTimeout, TimeSpan responseTimeout)
        : this(PluginContext.Standalone(null), connectTimeout, responseTimeout) { }

    /// <param name="proxyAt">Where the proxy listens: 127.0.0.1:59777 unless a test asks for another port.</param>
    public QuibSmb(PluginContext context, TimeSpan? connectTimeout = null, TimeSpan? responseTimeout = null,
        IPEndPoint? proxyAt = null, ProxyTimeouts? proxyTimeouts = null)
    {
        this.context = context;
        sessions = new SmbSessions(connectTimeout ?? DefaultConnectTimeout, responseTimeout ?? DefaultResponseTimeout);
        this.proxyAt = proxyAt ?? new IPEndPoint(IPAddress.Loopback, ShareProxy.DefaultPort);
        this.proxyTimeouts = proxyTimeouts ?? new ProxyTimeouts();
    }

    public string[] ListFiles(string folderUri)
    {
        (SmbAddress address, string[] segments, List<string> _, List<string> files) = List(folderUri);
        string prefix = address.Folder(segments);
        return files.ConvertAll(n => prefix + Uri.EscapeDataString(n)).ToArray();
    }

    public ShareFolder ListFolder(string folderUri)
    {
        (SmbAddress address, string[] segments, List<string> folders, List<string> files) = List(folderUri);
        string prefix = address.Folder(segments);
        return new ShareFolder(
            folders.ConvertAll(n => prefix + Uri.EscapeDataString(n) + "/").ToArray(),
            files.ConvertAll(n => prefix + Uri.EscapeDataString(n)).ToArray());
    }

    (SmbAddress, string[], List<string>, List<string>) List(string folderUri)
    {
        SmbAddress address = logins.Resolve(SmbAddress.Parse(folderUri));
        try
        {
            SmbFailure? first = null;
            foreach (string[] segments in address.Readings)
            {
                try
                {
                    (List<string> folders, List<string> files) = sessions.Use(address, s => s.List(segments));
                    return (address, segments, folders, files);
                }
                catch (SmbFailure e) when (e.NotFound)
                {
                    first ??= e;
                }
            }
            throw first!;
        }
        catch (SmbFailure e)
        {
            throw new IOException($"{address.Display}: {e.Message}");
        }
        catch (Exception e) when (e is not IOException and not OutOfMemoryException and not ObjectDisposedException)
        {
            // SMBLibrary reports a dropped connection with InvalidOperationException and the like.
            throw new IOException($"{address.Display}: the connection to {address.Host} broke off ({e.Message})", e);
        }
    }

    public string KeepLogin(string smbUri)
    {
        SmbAddress address = SmbAddress.Parse(smbUri);
        logins.Resolve(address);
        return address.WithoutLogin;
    }

    public string ProxyAddress(string smbUri)
    {
        SmbAddress address = SmbAddress.Parse(smbUri);
        logins.Resolve(address);
        return Proxy().AddressOf(address);
    }

    /// <summary>The proxy, started on first use; a port that cannot be had is logged once and fails every call.</summary>
    public ShareProxy Proxy()
    {
        lock (proxyGate)
        {
            if (proxy is not null) return proxy;
            if (proxyProblem is null)
            {
                var made = new ShareProxy(sessions, logins, context.Log, proxyAt, proxyTimeouts);
                if (made.Start(out string why))
                {
                    context.Log?.Info($"Share proxy: listening on http://{proxyAt.Address}:{made.Port}/smb/");
                    return proxy = made;
                }
                proxyProblem = $"the share proxy cannot listen: {why}";
                context.Log?.Error($"Share proxy: {why}; files on network shares cannot be played");
            }
            throw new IOException(proxyProblem);
        }
    }

    public void Dispose()
    {
        lock (proxyGate)
        {
            proxy?.Dispose();
            proxy = null;
            proxyProblem ??= "the share plug-in was closed";
        }
        sessions.Dispose();
    }
}

using System.Net;
using System.Net.Sockets;
using SMBLibrary;
using SMBLibrary.Client;
using SmbFileAttributes = SMBLibrary.FileAttributes;

using Udoriz.Platform;
using Udoriz.Platform.Smb;

namespace Udoriz.Engines.Smb;

/// <summary>
/// Lists a share's folder over SMB2 (SMBLibrary), as a guest unless the address carries a user.
/// Every failure is an <see cref="IOException"/>: a host that takes no connection after the
/// connect time-out, a server that stops answering after one response time-out, a dropped
/// connection at once. The session is always closed.
/// </summary>
public sealed class QuibSmb : IQuibSmb
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(4);
    public static readonly TimeSpan DefaultResponseTimeout = TimeSpan.FromSeconds(4);

    readonly TimeSpan connectTimeout, responseTimeout;

    public QuibSmb() : this(DefaultConnectTimeout, DefaultResponseTimeout) { }

    public QuibSmb(TimeSpan connectTimeout, TimeSpan responseTimeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(connectTimeout, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(responseTimeout, TimeSpan.Zero);
        this.connectTimeout = connectTimeout;
        this.responseTimeout = responseTimeout;
    }

    public string[] ListFiles(string folderUri)
    {
        SmbFolderAddress address = SmbFolderAddress.Parse(folderUri);
        try
        {
            return List(address);
        }
        catch (SmbFailure e)
        {
            throw new IOException($"{address.Display}: {e.Message}");
        }
        catch (Exception e) when (e is not IOException and not OutOfMemoryException)
        {
            // SMBLibrary reports a dropped connection with InvalidOperationException and the like.
            throw new IOException($"{address.Display}: the connection to {address.Host} broke off ({e.Message})", e);
        }
    }

    string[] List(SmbFolderAddress address)
    {
        IPAddress ip = Reachable(address);
        var session = new Session(new SMB2Client((int)responseTimeout.TotalMilliseconds), address.Host);
        try
        {
            if (!session.Client.Connect(ip, SMBTransportType.DirectTCPTransport))
            {
                session.Answering = false;
                throw new SmbFailure($"{address.Host} accepted the connection but gave no SMB2 answer");
            }
            session.Check(session.Client.Login(address.Domain, address.User ?? "guest", address.Password),
                address.User is null ? "the guest login was refused" : $"the login as \"{address.User}\" was refused");

            SmbFailure? first = null;
            foreach (string[] segments in address.Readings)
            {
                try
                {
                    return ListReading(session, address, segments);
                }
                catch (SmbFailure e) when (e.NotFound)
                {
                    first ??= e;
                }
            }
            throw first!;
        }
        finally
        {
            // Logging off costs a round trip, so a server that stopped answering is only disconnected.
            if (session.Polite) Quietly(() => session.Client.Logoff());
            Quietly(session.Client.Disconnect);
        }
    }

    static string[] ListReading(Session session, SmbFolderAddress address, string[] segments)
    {
        string share = segments[0];
        ISMBFileStore store = session.Client.TreeConnect(share, out NTStatus status);
        session.Check(status, $"no share \"{share}\" on {address.Host}");
        object? handle = null;
        try
        {
            string folder = string.Join('\\', segments.Skip(1));
            status = store.CreateFile(out handle, out _, folder, AccessMask.GENERIC_READ, SmbFileAttributes.Directory,
                ShareAccess.Read | ShareAccess.Write, CreateDisposition.FILE_OPEN,
                CreateOptions.FILE_DIRECTORY_FILE | CreateOptions.FILE_SYNCHRONOUS_IO_NONALERT, null);
            session.Check(status, $"no folder \"{string.Join('/', segments.Skip(1))}\" in share \"{share}\"");

            // The library asks page after page until the server says there are no more files.
            status = store.QueryDirectory(out List<QueryDirectoryFileInformation> entries, handle, "*",
                FileInformationClass.FileDirectoryInformation);
            if (status != NTStatus.STATUS_NO_MORE_FILES)
                session.Check(status == NTStatus.STATUS_SUCCESS ? NTStatus.STATUS_INVALID_SMB : status, "the listing broke off");

            var names = new List<string>(entries.Count);
            foreach (QueryDirectoryFileInformation entry in entries)
                if (entry is FileDirectoryInformation file && (file.FileAttributes & SmbFileAttributes.Directory) == 0)
                    names.Add(file.FileName);
            names.Sort(NameOrder.Instance);

            string prefix = address.Folder(segments);
            return names.ConvertAll(n => prefix + Uri.EscapeDataString(n)).ToArray();
        }
        finally
        {
            if (handle is not null && session.Polite) Quietly(() => store.CloseFile(handle));
            if (session.Polite) Quietly(() => store.Disconnect());
        }
    }

    /// <summary>
    /// Finds an address of the host that takes a TCP connection on the SMB port within the
    /// connect time-out: SMBLibrary's own connect waits as long as the system does.
    /// </summary>
    IPAddress Reachable(SmbFolderAddress address)
    {
        using var deadline = new CancellationTokenSource(connectTimeout);
        IPAddress[] candidates;
        if (IPAddress.TryParse(address.BareHost, out IPAddress? literal)) candidates = [literal];
        else
        {
            try
            {
                candidates = Dns.GetHostAddressesAsync(address.BareHost, deadline.Token).WaitAsync(deadline.Token).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException) { throw new SmbFailure($"the name {address.Host} was not resolved in time"); }
            catch (SocketException e) { throw new SmbFailure($"the name {address.Host} is unknown ({e.Message})"); }
            // IPv4 first: what a LAN share is most likely reachable by.
            candidates = [.. candidates.OrderBy(a => a.AddressFamily == AddressFamily.InterNetwork ? 0 : 1)];
            if (candidates.Length == 0) throw new SmbFailure($"the name {address.Host} has no address");
        }

        string? why = null;
        foreach (IPAddress ip in candidates)
        {
            using var probe = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                probe.ConnectAsync(new IPEndPoint(ip, SmbFolderAddress.Port), deadline.Token).AsTask().GetAwaiter().GetResult();
                return ip;
            }
            catch (OperationCanceledException)
            {
                throw new SmbFailure($"{address.Host} did not answer on port {SmbFolderAddress.Port} within {connectTimeout.TotalSeconds:0.#} s");
            }
            catch (SocketException e)
            {
                why ??= e.SocketErrorCode == SocketError.ConnectionRefused
                    ? $"{address.Host} refused the connection on port {SmbFolderAddress.Port}"
                    : $"{address.Host} cannot be reached ({e.Message})";
            }
        }
        throw new SmbFailure(why!);
    }

    sealed class Session(SMB2Client client, string host)
    {
        public SMB2Client Client { get; } = client;

        /// <summary>False once a request went unanswered: further requests would only wait out their time-outs too.</summary>
        public bool Answering { get; set; } = true;

        public bool Polite => Answering && Client.IsConnected;

        public void Check(NTStatus status, string what)
        {
            if (status == NTStatus.STATUS_SUCCESS) return;
            // What SMBLibrary reports for an answer that never came.
            if (status is NTStatus.STATUS_IO_TIMEOUT or NTStatus.STATUS_INVALID_SMB)
            {
                Answering = false;
                throw new SmbFailure(status, Client.IsConnected ? $"{host} stopped answering" : $"the connection to {host} broke off");
            }
            throw new SmbFailure(status, what);
        }
    }

    static void Quietly(Action action)
    {
        try { action(); }
        catch (Exception) { /* the session is being abandoned anyway */ }
    }

    static void Quietly(Func<NTStatus> action) => Quietly(() => { action(); });

    sealed class SmbFailure : Exception
    {
        public NTStatus? Status { get; }

        public SmbFailure(string message) : base(message) { }

        public SmbFailure(NTStatus status, string message) : base($"{message} ({status})") => Status = status;

        public bool NotFound => Status is NTStatus.STATUS_BAD_NETWORK_NAME or NTStatus.STATUS_OBJECT_NAME_NOT_FOUND
            or NTStatus.STATUS_OBJECT_PATH_NOT_FOUND;
    }
}

using System.Net;
using System.Net.Sockets;
using SMBLibrary;
using SMBLibrary.Client;
using SmbFileAttributes = SMBLibrary.FileAttributes;

using Udoriz.Platform;
using Udoriz.Platform.Smb;

namespace Udoriz.Engines.Smb;

/// <summary>Why an SMB call failed, in the terms the callers act on.</summary>
internal enum SmbProblem { Other, NotFound, LoginRefused, Unreachable, TimedOut, Broken }

internal sealed class SmbFailure : Exception
{
    public NTStatus? Status { get; }
    public SmbProblem Problem { get; }

    public SmbFailure(SmbProblem problem, string message) : base(message) => Problem = problem;

    public SmbFailure(NTStatus status, string message) : base($"{message} ({status})")
    {
        Status = status;
        Problem = status switch
        {
            NTStatus.STATUS_BAD_NETWORK_NAME or NTStatus.STATUS_OBJECT_NAME_NOT_FOUND or NTStatus.STATUS_OBJECT_PATH_NOT_FOUND
                or NTStatus.STATUS_NOT_FOUND or NTStatus.STATUS_FILE_IS_A_DIRECTORY or NTStatus.STATUS_OBJECT_NAME_INVALID => SmbProblem.NotFound,
            NTStatus.STATUS_LOGON_FAILURE or NTStatus.STATUS_ACCESS_DENIED or NTStatus.STATUS_ACCOUNT_DISABLED
                or NTStatus.STATUS_PASSWORD_EXPIRED or NTStatus.STATUS_ACCOUNT_RESTRICTION => SmbProblem.LoginRefused,
            _ => SmbProblem.Other,
        };
    }

    public bool NotFound => Problem == SmbProblem.NotFound;
}

/// <summary>
/// One SMB2 connection to a host, logged in once, with the shares it connected to and the files
/// it opened kept for the next call. Used by one caller at a time (SMBLibrary's client numbers
/// its requests without a lock). Once a request went unanswered or the connection broke, the
/// session is spent: <see cref="Polite"/> turns false and its owner throws it away.
/// </summary>
internal sealed class SmbSession : IDisposable
{
    /// <summary>SMBLibrary asks the server for at most this much in one read.</summary>
    const int LargestRead = 1024 * 1024;
    const int OpenFilesKept = 8;

    readonly SMB2Client client;
    readonly string host;
    /// <summary>Who logged in, for messages: "the guest" or the user's name in quotes.</summary>
    string who = "the guest";
    readonly Dictionary<string, ISMBFileStore> trees = new(StringComparer.OrdinalIgnoreCase);
    readonly LinkedList<(string key, ISMBFileStore store, object handle)> openFiles = new();

    SmbSession(SMB2Client client, string host)
    {
        this.client = client;
        this.host = host;
    }

    /// <summary>False once a request went unanswered: further requests would only wait out their time-outs too.</summary>
    public bool Answering { get; private set; } = true;

    public bool Polite => Answering && client.IsConnected;

    /// <summary>When the session was last handed back, for closing sessions left idle too long.</summary>
    public long IdleSince { get; set; } = Environment.TickCount64;

    public int ReadSize => (int)Math.Clamp(client.MaxReadSize, 64 * 1024, LargestRead);

    /// <summary>Connects and logs in as the address's user, or as the guest.</summary>
    public static SmbSession Open(SmbAddress address, TimeSpan connectTimeout, TimeSpan responseTimeout)
    {
        IPAddress ip = Reachable(address, connectTimeout);
        var session = new SmbSession(new SMB2Client((int)responseTimeout.TotalMilliseconds), address.Host);
        try
        {
            if (!session.client.Connect(ip, SMBTransportType.DirectTCPTransport))
            {
                session.Answering = false;
                throw new SmbFailure(SmbProblem.Broken, $"{address.Host} accepted the connection but gave no SMB2 answer");
            }
            session.Check(session.client.Login(address.Domain, address.User ?? "guest", address.Password),
                address.User is null ? "the guest login was refused" : $"the login as \"{address.User}\" was refused");
            if (address.User is not null) session.who = $"\"{address.User}\"";
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>The share, connected once per session.</summary>
    public ISMBFileStore Tree(string share)
    {
        if (trees.TryGetValue(share, out ISMBFileStore? known)) return known;
        ISMBFileStore store = client.TreeConnect(share, out NTStatus status);
        Check(status, status is NTStatus.STATUS_ACCESS_DENIED or NTStatus.STATUS_LOGON_FAILURE
            ? $"the share \"{share}\" on {host} refused {who}"
            : $"no share \"{share}\" on {host}");
        trees[share] = store;
        return store;
    }

    /// <summary>Subfolders and files of a folder (segments: share, then folders), each in name order.</summary>
    public (List<string> folders, List<string> files) List(string[] segments)
    {
        string share = segments[0];
        ISMBFileStore store = Tree(share);
        object? handle = null;
        try
        {
            string folder = string.Join('\\', segments.Skip(1));
            NTStatus status = store.CreateFile(out handle, out _, folder, AccessMask.GENERIC_READ, SmbFileAttributes.Directory,
                ShareAccess.Read | ShareAccess.Write, CreateDisposition.FILE_OPEN,
                CreateOptions.FILE_DIRECTORY_FILE | CreateOptions.FILE_SYNCHRONOUS_IO_NONALERT, null);
            Check(status, $"no folder \"{string.Join('/', segments.Skip(1))}\" in share \"{share}\"");

            // The library asks page after page until the server says there are no more files.
            status = store.QueryDirectory(out List<QueryDirectoryFileInformation> entries, handle, "*",
                FileInformationClass.FileDirectoryInformation);
            if (status != NTStatus.STATUS_NO_MORE_FILES)
                Check(status == NTStatus.STATUS_SUCCESS ? NTStatus.STATUS_INVALID_SMB : status, "the listing broke off");

            var folders = new List<string>();
            var files = new List<string>(entries.Count);
            foreach (QueryDirectoryFileInformation entry in entries)
            {
                if (entry is not FileDirectoryInformation file) continue;
                if ((file.FileAttributes & SmbFileAttributes.Directory) == 0) files.Add(file.FileName);
                else if (file.FileName is not ("." or "..")) folders.Add(file.FileName);
            }
            folders.Sort(NameOrder.Instance);
            files.Sort(NameOrder.Instance);
            return (folders, files);
        }
        finally
        {
            if (handle is not null && Polite) Quietly(() => store.CloseFile(handle));
        }
    }

    /// <summary>The size of a file (segments: share, then path), opening it if this session has not yet.</summary>
    public long SizeOf(string[] segments)
    {
        (ISMBFileStore store, object handle) = Opened(segments);
        NTStatus status = store.GetFileInformation(out FileInformation info, handle, FileInformationClass.FileStandardInformation);
        Check(status, "the file's size could not be read");
        if (info is not FileStandardInformation standard) throw new SmbFailure(SmbProblem.Broken, "the server gave no file size");
        if (standard.Directory) throw new SmbFailure(NTStatus.STATUS_FILE_IS_A_DIRECTORY, $"\"{Last(segments)}\" is a folder");
        return standard.EndOfFile;
    }

    /// <summary>
    /// Up to <paramref name="count"/> bytes from the offset, asking again after a short answer;
    /// fewer only at the end of the file.
    /// </summary>
    public byte[] Read(string[] segments, long offset, int count)
    {
        (ISMBFileStore store, object handle) = Opened(segments);
        byte[]? whole = null;
        int have = 0;
        while (have < count)
        {
            NTStatus status = store.ReadFile(out byte[] data, handle, offset + have, Math.Min(ReadSize, count - have));
            if (status == NTStatus.STATUS_END_OF_FILE) break;
            Check(status, $"reading \"{Last(segments)}\" broke off");
            if (data is null || data.Length == 0) break;
            if (have == 0 && data.Length == count) return data;
            whole ??= new byte[count];
            Buffer.BlockCopy(data, 0, whole, have, data.Length);
            have += data.Length;
        }
        if (whole is null) return [];
        return have == count ? whole : whole[..have];
    }

    (ISMBFileStore, object) Opened(string[] segments)
    {
        string key = string.Join('\\', segments);
        for (LinkedListNode<(string key, ISMBFileStore store, object handle)>? n = openFiles.First; n is not null; n = n.Next)
        {
            if (n.Value.key != key) continue;
            openFiles.Remove(n);
            openFiles.AddFirst(n);
            return (n.Value.store, n.Value.handle);
        }
        ISMBFileStore store = Tree(segments[0]);
        NTStatus status = store.CreateFile(out object handle, out _, string.Join('\\', segments.Skip(1)),
            AccessMask.GENERIC_READ | AccessMask.SYNCHRONIZE, SmbFileAttributes.Normal, ShareAccess.Read | ShareAccess.Write,
            CreateDisposition.FILE_OPEN, CreateOptions.FILE_NON_DIRECTORY_FILE | CreateOptions.FILE_SYNCHRONOUS_IO_ALERT, null);
        Check(status, $"no file \"{string.Join('/', segments.Skip(1))}\" in share \"{segments[0]}\"");
        openFiles.AddFirst((key, store, handle));
        while (openFiles.Count > OpenFilesKept)
        {
            var (_, oldStore, oldHandle) = openFiles.Last!.Value;
            openFiles.RemoveLast();
            Quietly(() => oldStore.CloseFile(oldHandle));
        }
        return (store, handle);
    }

    /// <summary>Forgets the open files, so the next read opens them again (a file that changed on the server).</summary>
    public void ForgetOpenFiles()
    {
        foreach (var (_, store, handle) in openFiles)
            if (Polite) Quietly(() => store.CloseFile(handle));
        openFiles.Clear();
    }

    static string Last(string[] segments) => segments[^1];

    void Check(NTStatus status, string what)
    {
        if (status == NTStatus.STATUS_SUCCESS) return;
        // What SMBLibrary reports for an answer that never came.
        if (status is NTStatus.STATUS_IO_TIMEOUT or NTStatus.STATUS_INVALID_SMB)
        {
            Answering = false;
            throw client.IsConnected
                ? new SmbFailure(SmbProblem.TimedOut, $"{host} stopped answering ({status})")
                : new SmbFailure(SmbProblem.Broken, $"the connection to {host} broke off ({status})");
        }
        throw new SmbFailure(status, what);
    }

    /// <summary>
    /// Finds an address of the host that takes a TCP connection on the SMB port within the
    /// connect time-out: SMBLibrary's own connect waits as long as the system does.
    /// </summary>
    static IPAddress Reachable(SmbAddress address, TimeSpan connectTimeout)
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
            catch (OperationCanceledException) { throw new SmbFailure(SmbProblem.Unreachable, $"the name {address.Host} was not resolved in time"); }
            catch (SocketException e) { throw new SmbFailure(SmbProblem.Unreachable, $"the name {address.Host} is unknown ({e.Message})"); }
            // IPv4 first: what a LAN share is most likely reachable by.
            candidates = [.. candidates.OrderBy(a => a.AddressFamily == AddressFamily.InterNetwork ? 0 : 1)];
            if (candidates.Length == 0) throw new SmbFailure(SmbProblem.Unreachable, $"the name {address.Host} has no address");
        }

        string? why = null;
        foreach (IPAddress ip in candidates)
        {
            using var probe = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                probe.ConnectAsync(new IPEndPoint(ip, SmbAddress.Port), deadline.Token).AsTask().GetAwaiter().GetResult();
                return ip;
            }
            catch (OperationCanceledException)
            {
                throw new SmbFailure(SmbProblem.Unreachable,
                    $"{address.Host} did not answer on port {SmbAddress.Port} within {connectTimeout.TotalSeconds:0.#} s");
            }
            catch (SocketException e)
            {
                why ??= e.SocketErrorCode == SocketError.ConnectionRefused
                    ? $"{address.Host} refused the connection on port {SmbAddress.Port}"
                    : $"{address.Host} cannot be reached ({e.Message})";
            }
        }
        throw new SmbFailure(SmbProblem.Unreachable, why!);
    }

    public void Dispose()
    {
        // Closing and logging off cost round trips, so a server that stopped answering is only disconnected.
        if (Polite)
        {
            ForgetOpenFiles();
            foreach (ISMBFileStore store in trees.Values) Quietly(() => store.Disconnect());
            Quietly(() => client.Logoff());
        }
        trees.Clear();
        openFiles.Clear();
        Quietly(client.Disconnect);
    }

    static void Quietly(Action action)
    {
        try { action(); }
        catch (Exception) { /* the session is being abandoned anyway */ }
    }

    static void Quietly(Func<NTStatus> action) => Quietly(() => { action(); });
}

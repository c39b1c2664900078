using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Udoriz.Platform.Launcher;

/// <summary>How a start went with the player that may already run.</summary>
public enum InstanceRole
{
    /// <summary>This start is the running player: it listens for later starts.</summary>
    Listening,
    /// <summary>The file went to the running player, which said "ok"; this start ends.</summary>
    HandedOver,
    /// <summary>The running player did not take the file (refused, or no answer in time).</summary>
    NotTaken,
    /// <summary>This start runs on its own without listening (another player runs, or the socket cannot be used).</summary>
    Alone,
}

/// <summary>The outcome of <see cref="SingleInstance.Start"/>; <see cref="Note"/> is one line for the log or the user.</summary>
public sealed record InstanceStart(InstanceRole Role, SingleInstance? Server, string Note);

/// <summary>
/// One running player per preference store: the first start listens on a Unix socket in the
/// user's runtime folder, a later start with a file hands it over there and ends. Only processes
/// of the same user are listened to, and only one line of a path or address is taken.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string DefaultName = "udoriz.sock";
    const int SolSocket = 1, SoPeerCred = 17;
    static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(2);
    /// <summary>How long a received file waits for the main thread, well within the sender's wait for "ok".</summary>
    static readonly TimeSpan TakeTimeout = TimeSpan.FromSeconds(2.5);
    /// <summary>Connections served at once; more are closed at once (each is one of our own user's processes).</summary>
    const int MaxConnections = 64;
    int connections;
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    readonly Socket listener;
    readonly Thread thread;
    readonly uint ownUid;
    int disposed;

    public string SocketPath { get; }
    public HandOverInbox Inbox { get; } = new();

    SingleInstance(Socket listener, string socketPath, uint ownUid)
    {
        this.listener = listener;
        this.ownUid = ownUid;
        SocketPath = socketPath;
        thread = new Thread(Serve) { IsBackground = true, Name = "udoriz hand-over" };
        thread.Start();
    }

    public static uint CurrentUid => Posix.getuid();

    /// <summary>
    /// The folder for the socket: $XDG_RUNTIME_DIR, else a private folder under /tmp named for
    /// the user (made 0700 when missing). Null, with the reason, when neither can be used.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    public static string? DefaultFolder(out string why)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string folder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : $"/tmp/udoriz-{CurrentUid}";
        try
        {
            if (!Path.Exists(folder) && folder.StartsWith("/tmp/", StringComparison.Ordinal))
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"cannot make {folder}: {e.Message}";
            return null;
        }
        return CheckFolder(folder, CurrentUid, out why) ? folder : null;
    }

    /// <summary>
    /// The socket's file name: the default store's player has "udoriz.sock"; a start with its own
    /// --prefs file is a player of its own, so it never takes another store's files.
    /// </summary>
    public static string SocketName(string prefsPath, string defaultPrefsPath)
    {
        string full = Path.GetFullPath(prefsPath);
        if (full == Path.GetFullPath(defaultPrefsPath)) return DefaultName;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(full));
        return "udoriz-" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant() + ".sock";
    }

    /// <summary>Whether a folder may hold the socket: a real folder of this user that nobody else can write to.</summary>
    public static bool CheckFolder(string folder, uint uid, out string why)
    {
        why = "";
        var st = Posix.LStat(folder);
        if (st is null) why = $"{folder} does not exist";
        else if (st.Value.isLink) why = $"{folder} is a symlink";
        else if (!st.Value.isDirectory) why = $"{folder} is not a folder";
        else if (st.Value.uid != uid) why = $"{folder} belongs to user {st.Value.uid}, not {uid}";
        else if ((st.Value.mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0) why = $"{folder} can be written by other users";
        return why.Length == 0;
    }

    /// <summary>Only a process of this user may hand a file over.</summary>
    public static bool PeerAllowed(uint? peerUid, uint ownUid) => peerUid == ownUid;

    /// <summary>
    /// Becomes the listening player, or hands <paramref name="handOverUri"/> to the one that
    /// listens at <paramref name="socketPath"/>. A socket file nobody listens on is stale: it is
    /// removed and this start takes over. Without a URI a start beside a running player runs alone.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    public static InstanceStart Start(string socketPath, string? handOverUri, TimeSpan replyTimeout)
    {
        uint uid = CurrentUid;
        string folder = Path.GetDirectoryName(socketPath) ?? "/";
        if (!CheckFolder(folder, uid, out string why)) return new(InstanceRole.Alone, null, "single instance off: " + why);
        UnixDomainSocketEndPoint endPoint;
        try { endPoint = new UnixDomainSocketEndPoint(socketPath); }
        catch (ArgumentException) { return new(InstanceRole.Alone, null, $"single instance off: the socket path {socketPath} is too long"); }

        Socket? client;
        FolderLock folderLock;
        try { folderLock = FolderLock.Take(folder); }
        catch (IOException e) { return new(InstanceRole.Alone, null, "single instance off: " + e.Message); }
        // Two starts at once must not both find the socket stale and remove each other's.
        using (folderLock)
        {
            client = TryConnect(endPoint, socketPath, uid, out bool stale);
            if (client is null)
            {
                if (stale) File.Delete(socketPath);
                try { return new(InstanceRole.Listening, Listen(endPoint, socketPath, uid), "listening for hand-overs on " + socketPath); }
                catch (SocketException e) { return new(InstanceRole.Alone, null, $"single instance off: cannot listen on {socketPath}: {e.Message}"); }
            }
        }

        using (client)
        {
            uint? server = PeerUid(client);
            if (!PeerAllowed(server, uid))
                return new(InstanceRole.Alone, null, $"single instance off: the player at {socketPath} runs as user {server?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"}");
            if (handOverUri is null) return new(InstanceRole.Alone, null, "another player is running; this one runs on its own");
            if (!HandOverMessage.Check(handOverUri, out why))
                return new(InstanceRole.Alone, null, $"cannot hand the file over ({why}); this player opens it itself");
            return Send(client, handOverUri, replyTimeout);
        }
    }

    /// <summary>A connected socket, or null: <paramref name="stale"/> when a socket file is there but nobody listens.</summary>
    static Socket? TryConnect(UnixDomainSocketEndPoint endPoint, string socketPath, uint uid, out bool stale)
    {
        stale = false;
        var st = Posix.LStat(socketPath);
        if (st is null) return null;
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Connect(endPoint);
            return s;
        }
        catch (SocketException)
        {
            s.Dispose();
            // Only our own socket file is removed; anything else in the way makes bind fail and says so.
            stale = st.Value.isSocket && st.Value.uid == uid;
            return null;
        }
    }

    [UnsupportedOSPlatform("windows")]
    static SingleInstance Listen(UnixDomainSocketEndPoint endPoint, string socketPath, uint uid)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Bind(endPoint);
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            s.Listen(8);
            return new SingleInstance(s, socketPath, uid);
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    static InstanceStart Send(Socket client, string uri, TimeSpan replyTimeout)
    {
        try
        {
            client.SendTimeout = (int)replyTimeout.TotalMilliseconds;
            client.Send(Encoding.UTF8.GetBytes(uri + "\n"));
            string? reply = ReadLine(client, 64, replyTimeout, out _);
            return reply switch
            {
                "ok" => new(InstanceRole.HandedOver, null, "handed over to the running player"),
                BusyReply => new(InstanceRole.NotTaken, null, "the running player is busy and did not take the file; try again"),
                _ => new(InstanceRole.NotTaken, null, "the running player refused the file" + (reply is null ? "" : $" ({HandOverMessage.Preview(reply)})")),
            };
        }
        catch (SocketException e)
        {
            return new(InstanceRole.NotTaken, null, "the running player did not answer: " + e.Message);
        }
        catch (DecoderFallbackException)
        {
            return new(InstanceRole.NotTaken, null, "the running player's answer was not text");
        }
    }

    /// <summary>The user id of the process at the other end (SO_PEERCRED), or null when the system does not say.</summary>
    static uint? PeerUid(Socket s)
    {
        var cred = new byte[12]; // struct ucred: pid, uid, gid
        try { return s.GetRawSocketOption(SolSocket, SoPeerCred, cred) == 12 ? BitConverter.ToUInt32(cred, 4) : null; }
        catch (SocketException) { return null; }
    }

    /// <summary>
    /// Bytes up to a newline or the end, decoded; null when more than <paramref name="max"/> bytes
    /// came first. The whole line must come <paramref name="within"/> the time given, so a peer
    /// that sends a byte now and then cannot hold the other end. <paramref name="closedAtOnce"/>:
    /// the peer hung up without sending a byte.
    /// </summary>
    static string? ReadLine(Socket s, int max, TimeSpan within, out bool closedAtOnce)
    {
        closedAtOnce = false;
        long deadline = Environment.TickCount64 + (long)within.TotalMilliseconds;
        var bytes = new List<byte>();
        var buffer = new byte[1024];
        while (true)
        {
            long left = deadline - Environment.TickCount64;
            if (left <= 0) throw new SocketException((int)SocketError.TimedOut);
            s.ReceiveTimeout = (int)left;
            int n = s.Receive(buffer);
            if (n == 0)
            {
                closedAtOnce = bytes.Count == 0;
                break;
            }
            int nl = Array.IndexOf(buffer, (byte)'\n', 0, n);
            bytes.AddRange(buffer.Take(nl >= 0 ? nl : n));
            if (bytes.Count > max) return null;
            if (nl >= 0) break;
        }
        return StrictUtf8.GetString(bytes.ToArray());
    }

    /// <summary>The answer when the main thread did not take the file in time: it is not opened later either.</summary>
    const string BusyReply = "busy";

    /// <summary>Accepts connections and serves each on its own, so an idle one never holds up the next start.</summary>
    void Serve()
    {
        while (Volatile.Read(ref disposed) == 0)
        {
            Socket peer;
            try { peer = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            if (Interlocked.Increment(ref connections) > MaxConnections)
            {
                Interlocked.Decrement(ref connections);
                peer.Dispose();
                Inbox.Note($"Hand-over ignored: more than {MaxConnections} connections at once");
                continue;
            }
            _ = ServeOne(peer);
        }
    }

    async Task ServeOne(Socket peer)
    {
        try
        {
            using (peer) await Take(peer);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Inbox.Note("Hand-over ignored: " + e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref connections);
        }
    }

    /// <summary>
    /// One connection: the peer's user, one line within the size and time limits, then "ok" once
    /// the main thread took the file, or "busy" (and the file withdrawn) when it did not in time.
    /// </summary>
    async Task Take(Socket peer)
    {
        uint? uid = PeerUid(peer);
        if (!PeerAllowed(uid, ownUid))
        {
            Inbox.Note($"Hand-over refused: a process of user {uid?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"} connected");
            return;
        }
        string? text;
        string why;
        try
        {
            (text, bool onlyLooked) = await ReadLineAsync(peer, HandOverMessage.MaxBytes, ReadTimeout);
            // A start without a file connects only to see that this player runs.
            if (onlyLooked) return;
            why = text is null ? $"longer than {HandOverMessage.MaxBytes} bytes" : "";
        }
        catch (DecoderFallbackException) { text = null; why = "not UTF-8"; }
        catch (OperationCanceledException)
        {
            Inbox.Note($"Hand-over ignored: no whole line within {ReadTimeout.TotalSeconds:0} s");
            return;
        }
        if (text is not null && !HandOverMessage.Check(text, out why)) text = null;
        if (text is null)
        {
            Inbox.Note($"Hand-over ignored: {why}");
            await SendAsync(peer, "no\n"u8.ToArray());
            return;
        }
        PendingHandOver pending = Inbox.Post(text);
        bool taken;
        try
        {
            await pending.Taken.WaitAsync(TakeTimeout);
            taken = true;
        }
        catch (TimeoutException)
        {
            // Taken in the very moment the wait ended: then it is opened, and "ok" is the truth.
            taken = !pending.Withdraw();
        }
        if (!taken) Inbox.Note($"Hand-over withdrawn: the player did not take {HandOverMessage.ForLog(text)} within {TakeTimeout.TotalSeconds} s");
        await SendAsync(peer, taken ? "ok\n"u8.ToArray() : Encoding.UTF8.GetBytes(BusyReply + "\n"));
    }

    static async Task SendAsync(Socket peer, byte[] bytes)
    {
        using var limit = new CancellationTokenSource(ReadTimeout);
        await peer.SendAsync(bytes, SocketFlags.None, limit.Token);
    }

    /// <summary>
    /// <see cref="ReadLine"/> without holding a thread: the line, or null when more than
    /// <paramref name="max"/> bytes came first, and whether the peer hung up without a byte.
    /// The whole line must come within the time given; a cancellation says it did not.
    /// </summary>
    static async Task<(string? line, bool closedAtOnce)> ReadLineAsync(Socket s, int max, TimeSpan within)
    {
        using var limit = new CancellationTokenSource(within);
        var bytes = new List<byte>();
        var buffer = new byte[1024];
        while (true)
        {
            int n = await s.ReceiveAsync(buffer, SocketFlags.None, limit.Token);
            if (n == 0)
            {
                if (bytes.Count == 0) return (null, true);
                break;
            }
            int nl = Array.IndexOf(buffer, (byte)'\n', 0, n);
            bytes.AddRange(buffer.Take(nl >= 0 ? nl : n));
            if (bytes.Count > max) return (null, false);
            if (nl >= 0) break;
        }
        return (StrictUtf8.GetString(bytes.ToArray()), false);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        // Under the folder's lock: a start that finds this socket dead must not bind its own
        // before this one's file is gone, or that new socket is what gets removed here.
        FolderLock? held = null;
        try { held = FolderLock.Take(Path.GetDirectoryName(SocketPath) ?? "/"); }
        catch (IOException) { }
        using (held)
        {
            listener.Dispose();
            var st = Posix.LStat(SocketPath);
            if (st is { isSocket: true } && st.Value.uid == ownUid)
            {
                try { File.Delete(SocketPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        thread.Join(TimeSpan.FromSeconds(3));
    }

    /// <summary>
    /// An exclusive advisory lock on the socket's folder itself, held while a start looks and
    /// binds: a lock file beside the socket would stay behind, one for every preference store.
    /// </summary>
    sealed class FolderLock : IDisposable
    {
        readonly int fd;

        FolderLock(int fd) => this.fd = fd;

        public static FolderLock Take(string folder)
        {
            int fd = Posix.open(folder, Posix.OpenReadOnlyCloseOnExec);
            if (fd < 0) throw new IOException($"cannot open {folder} (error {Marshal.GetLastPInvokeError()})");
            Posix.flock(fd, Posix.LockExclusive);
            return new FolderLock(fd);
        }

        // Closing the descriptor releases the lock.
        public void Dispose() => _ = Posix.close(fd);
    }
}

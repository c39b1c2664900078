using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Udoriz.Engine;
using Udoriz.Platform.Smb;

namespace Udoriz.Engines.Smb;

/// <summary>How long the proxy waits on either side.</summary>
public sealed record ProxyTimeouts
{
    /// <summary>For a request's head, from the end of the last answer (or the connection's start).</summary>
    public TimeSpan Request { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>For the client to take one piece of an answer: a player that stopped reading is let go.</summary>
    public TimeSpan Send { get; init; } = TimeSpan.FromSeconds(30);
}

/// <summary>
/// A small HTTP/1.1 server on loopback that serves share files as "/smb/host/share/path", so
/// the players stream and seek a share as a web address: GET and HEAD, one byte range
/// ("Range", 206 with "Content-Range", 416 past the end), connections kept for the next request.
/// Files are read ahead on a few sessions at once. Only this process's own connections are
/// answered (<see cref="PeerProcess"/>); the logins stay with the sessions, never in an address.
/// </summary>
public sealed class ShareProxy : IDisposable
{
    public const int DefaultPort = 59777;
    /// <summary>Pieces read ahead of what the client has taken: 8 MiB, a few seconds of a 4K stream.</summary>
    const int PiecesAhead = 8;

    readonly SmbSessions sessions;
    readonly ShareLogins logins;
    readonly EngineLog? log;
    readonly ProxyTimeouts timeouts;
    readonly IPEndPoint at;
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<Socket, Task> open = new();
    TcpListener? listener;
    Task? accepting;
    int refusalsLogged;

    internal ShareProxy(SmbSessions sessions, ShareLogins logins, EngineLog? log, IPEndPoint at, ProxyTimeouts timeouts)
    {
        if (!IPAddress.IsLoopback(at.Address)) throw new ArgumentException("the share proxy listens on loopback only", nameof(at));
        (this.sessions, this.logins, this.log, this.at, this.timeouts) = (sessions, logins, log, at, timeouts);
    }

    /// <summary>The port it listens on (the one asked for, or the one the system gave for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Connections being served now.</summary>
    public int Connections => open.Count;

    /// <summary>Starts listening; false with the reason when the port cannot be had.</summary>
    internal bool Start(out string why)
    {
        var l = new TcpListener(at);
        try
        {
            l.Start(backlog: 64);
        }
        catch (SocketException e)
        {
            l.Dispose();
            why = e.SocketErrorCode == SocketError.AddressAlreadyInUse ? $"{at} is in use by another program" : $"{at}: {e.Message}";
            return false;
        }
        listener = l;
        Port = ((IPEndPoint)l.LocalEndpoint).Port;
        accepting = Task.Run(AcceptAsync);
        why = "";
        return true;
    }

    /// <summary>"http://127.0.0.1:port/smb/host/share/path", each segment escaped.</summary>
    public string AddressOf(SmbAddress address) =>
        $"http://{at.Address}:{Port.ToString(CultureInfo.InvariantCulture)}/smb/{address.Host}/{SmbAddress.Escaped(address.Segments, address.EndsInSlash)}";

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener!.AcceptSocketAsync(stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            client.NoDelay = true;
            open[client] = ServeAsync(client);
        }
    }

    async Task ServeAsync(Socket client)
    {
        await Task.Yield();
        try
        {
            using var stream = new NetworkStream(client, ownsSocket: true);
            if (!PeerProcess.IsOwn(client, out string why))
            {
                if (Interlocked.Increment(ref refusalsLogged) <= 5) log?.Warning($"Share proxy: refused a connection: {why}");
                await AnswerAsync(stream, 403, "only this player's own requests are served", keepAlive: false).ConfigureAwait(false);
                return;
            }
            var head = new HeadReader(stream);
            while (!stop.IsCancellationRequested)
            {
                (ProxyRequest? request, int problem) = await head.NextAsync(timeouts.Request, stop.Token).ConfigureAwait(false);
                if (problem == 0 && request is null) return;
                if (request is null)
                {
                    await AnswerAsync(stream, problem, problem == 431 ? "the request head is too long" : "not an HTTP/1.1 request", keepAlive: false)
                        .ConfigureAwait(false);
                    return;
                }
                if (!await AnswerAsync(stream, request).ConfigureAwait(false)) return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went, or the run ends: nothing is left to answer.
        }
        finally
        {
            open.TryRemove(client, out _);
            client.Dispose();
        }
    }

    /// <summary>Answers one request; false when the connection must close afterwards.</summary>
    async Task<bool> AnswerAsync(NetworkStream stream, ProxyRequest request)
    {
        bool head = request.Method == "HEAD";
        if (!head && request.Method != "GET")
        {
            await AnswerAsync(stream, 405, "only GET and HEAD", keepAlive: false, extra: "Allow: GET, HEAD\r\n").ConfigureAwait(false);
            return false;
        }
        if (request.HasBody)
        {
            await AnswerAsync(stream, 400, "a GET has no body", keepAlive: false).ConfigureAwait(false);
            return false;
        }
        SmbAddress? file = FileOf(request.Path);
        if (file is null)
        {
            await AnswerAsync(stream, 404, "not a share file: the path is /smb/host/share/path", request.KeepAlive).ConfigureAwait(false);
            return request.KeepAlive;
        }
        SmbAddress login = logins.Resolve(file);
        string[] segments = file.Segments;

        long size;
        try
        {
            size = await sessions.UseAsync(login, s => s.SizeOf(segments), stop.Token).ConfigureAwait(false);
        }
        catch (SmbFailure e)
        {
            (int status, bool keep) = e.Problem switch
            {
                SmbProblem.NotFound => (404, request.KeepAlive),
                SmbProblem.LoginRefused => (403, request.KeepAlive),
                SmbProblem.TimedOut => (504, false),
                _ => (502, false),
            };
            // A missing file is an everyday answer (the player asks for a subtitle beside each video).
            string line = $"Share proxy: {request.Method} {file.Display}: {status} {e.Message}";
            if (status == 404) log?.Info(line); else log?.Warning(line);
            await AnswerAsync(stream, status, e.Message, keep).ConfigureAwait(false);
            return keep;
        }

        ByteRange range = ByteRange.Of(request.Range, size);
        var headers = new StringBuilder();
        headers.Append("Content-Type: ").Append(ContentType(segments[^1])).Append("\r\n");
        headers.Append("Accept-Ranges: bytes\r\n");
        int code;
        long first = 0, length = size;
        switch (range.Answer)
        {
            case RangeAnswer.Unsatisfiable:
                headers.Append(CultureInfo.InvariantCulture, $"Content-Range: bytes */{size}\r\n");
                await AnswerAsync(stream, 416, "the range is past the end of the file", request.KeepAlive, headers.ToString()).ConfigureAwait(false);
                return request.KeepAlive;
            case RangeAnswer.Partial:
                code = 206;
                (first, length) = (range.First, range.Length);
                headers.Append(CultureInfo.InvariantCulture, $"Content-Range: bytes {range.First}-{range.Last}/{size}\r\n");
                break;
            default:
                code = 200;
                break;
        }
        headers.Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
        await WriteHeadAsync(stream, code, headers.ToString(), request.KeepAlive).ConfigureAwait(false);
        if (head || length == 0) return request.KeepAlive;
        return await SendAsync(stream, login, segments, first, length).ConfigureAwait(false) && request.KeepAlive;
    }

    /// <summary>
    /// Sends the bytes with pieces read ahead on the host's sessions, in order. A share that fails
    /// mid-way closes the connection: the client sees a body shorter than announced, an error.
    /// </summary>
    async Task<bool> SendAsync(NetworkStream stream, SmbAddress login, string[] segments, long first, long length)
    {
        int piece = 1024 * 1024;
        var ahead = new Queue<Task<byte[]>>();
        long next = first, end = first + length;
        using var done = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        try
        {
            while (ahead.Count > 0 || next < end)
            {
                while (ahead.Count < PiecesAhead && next < end)
                {
                    long offset = next;
                    int count = (int)Math.Min(piece, end - next);
                    ahead.Enqueue(sessions.UseAsync(login, s => s.Read(segments, offset, count), done.Token));
                    next += count;
                }
                byte[] data;
                try { data = await ahead.Dequeue().ConfigureAwait(false); }
                catch (SmbFailure e)
                {
                    log?.Warning($"Share proxy: reading smb://{login.Host}/{string.Join('/', segments)} broke off: {e.Message}");
                    return false;
                }
                if (data.Length == 0) return false;   // the file got shorter meanwhile
                await WriteAsync(stream, data).ConfigureAwait(false);
            }
            return true;
        }
        finally
        {
            done.Cancel();
            // Reads still under way finish on their own and hand their sessions back.
            foreach (Task<byte[]> t in ahead) _ = t.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        }
    }

    /// <summary>The share file a request path names, or null when it names none.</summary>
    static SmbAddress? FileOf(string path)
    {
        const string prefix = "/smb/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || path.EndsWith('/')) return null;
        string rest = path[prefix.Length..];
        if (rest.Split('/', StringSplitOptions.RemoveEmptyEntries).Length < 3) return null;
        // The host is taken as it is (no login can be given in a request); "%40" stays escaped.
        if (rest[..rest.IndexOf('/')].Contains('@')) return null;
        try
        {
            SmbAddress a = SmbAddress.Parse("smb://" + rest);
            return a.Segments.Any(s => s is "." or ".." || s.Contains('\\') || s.Contains('\0')) ? null : a;
        }
        catch (ArgumentException) { return null; }
    }

    static string ContentType(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".mp4" or ".m4v" => "video/mp4",
        ".mkv" => "video/x-matroska",
        ".webm" => "video/webm",
        ".avi" => "video/x-msvideo",
        ".mov" => "video/quicktime",
        ".ts" => "video/mp2t",
        ".mpg" or ".vob" => "video/mpeg",
        ".flv" => "video/x-flv",
        ".3gp" => "video/3gpp",
        ".wmv" or ".asf" => "video/x-ms-asf",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".png" => "image/png",
        ".srt" => "application/x-subrip",
        _ => "application/octet-stream",
    };

    static string Reason(int code) => code switch
    {
        200 => "OK",
        206 => "Partial Content",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        416 => "Range Not Satisfiable",
        431 => "Request Header Fields Too Large",
        502 => "Bad Gateway",
        504 => "Gateway Timeout",
        _ => "Error",
    };

    Task AnswerAsync(NetworkStream stream, int code, string message, bool keepAlive, string extra = "")
    {
        byte[] body = Encoding.UTF8.GetBytes(message + "\n");
        string headers = extra + "Content-Type: text/plain; charset=utf-8\r\n" +
            $"Content-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\n";
        return WriteHeadAsync(stream, code, headers, keepAlive, body);
    }

    async Task WriteHeadAsync(NetworkStream stream, int code, string headers, bool keepAlive, byte[]? body = null)
    {
        string text = $"HTTP/1.1 {code.ToString(CultureInfo.InvariantCulture)} {Reason(code)}\r\n{headers}" +
            (keepAlive ? "" : "Connection: close\r\n") + "\r\n";
        byte[] head = Encoding.ASCII.GetBytes(text);
        if (body is not null) head = [.. head, .. body];
        await WriteAsync(stream, head).ConfigureAwait(false);
    }

    async Task WriteAsync(NetworkStream stream, byte[] data)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        limit.CancelAfter(timeouts.Send);
        await stream.WriteAsync(data, limit.Token).ConfigureAwait(false);
    }

    /// <summary>Stops listening and drops every connection; reads under way end with their sessions.</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener?.Stop();
        foreach (Socket s in open.Keys) s.Dispose();
        Task[] tasks = [.. open.Values, .. accepting is null ? [] : new[] { accepting }];
        try { Task.WaitAll(tasks, TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { /* each ended its own way */ }
    }

    /// <summary>Reads request heads off a connection, keeping what came after one for the next.</summary>
    sealed class HeadReader(NetworkStream stream)
    {
        readonly byte[] buffer = new byte[ProxyRequest.MaxHeadBytes];
        int have;

        /// <summary>The next request; (null, 0) when the client closed or stayed silent; (null, status) for a bad head.</summary>
        public async Task<(ProxyRequest?, int)> NextAsync(TimeSpan limit, CancellationToken stop)
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
            deadline.CancelAfter(limit);
            while (true)
            {
                int end = buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8);
                if (end >= 0)
                {
                    ProxyRequest? request = ProxyRequest.Parse(buffer.AsSpan(0, end));
                    int used = end + 4;
                    Buffer.BlockCopy(buffer, used, buffer, 0, have - used);
                    have -= used;
                    return (request, request is null ? 400 : 0);
                }
                if (have == buffer.Length) return (null, 431);
                int n;
                try { n = await stream.ReadAsync(buffer.AsMemory(have), deadline.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return (null, 0); }
                if (n == 0) return (null, 0);
                have += n;
            }
        }
    }
}

/*
 * Serves one file from disk over loopback HTTP until it is disposed. The constructor picks a port,
 * starts the listener and leaves an accept loop on the thread pool, which hands each request to
 * its own task, so a slow download does not hold up the next request. Disposing stops the
 * listener, and that is what ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Udoriz.TestSupport;

/// <summary>
/// A real HTTP server on 127.0.0.1 serving one file at /NAME, with byte ranges (players seek to
/// an MP4's index at its end). Stops when disposed.
/// </summary>
public sealed class LoopbackFileServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly string file;
    readonly Task loop;

    public LoopbackFileServer(string file)
    {
        this.file = file;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/{Uri.EscapeDataString(Path.GetFileName(file))}";

    /// <summary>A port nothing listens on (connections to it are refused).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is read back before the probe lets it
        // go.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a player can open a second connection while the first is still being
            // answered.
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        try
        {
            // Both sides are compared in escaped form, so a file name with spaces still matches
            // the path given in Url.
            if (context.Request.Url?.AbsolutePath != "/" + Uri.EscapeDataString(Path.GetFileName(file)))
            {
                response.StatusCode = 404;
                return;
            }
            // Read afresh for each request, so a file changed on disk is served as it is now.
            byte[] bytes = File.ReadAllBytes(file);
            // Both ends are inclusive, as in the Range header. For 1000 bytes, "bytes=100-" leaves
            // to at 999, and the length below is 999 - 100 + 1 = 900.
            long from = 0, to = bytes.Length - 1;
            string? range = context.Request.Headers["Range"];
            if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
            {
                string[] parts = range[6..].Split('-');
                if (long.TryParse(parts[0], out long start)) from = start;
                if (parts.Length > 1 && long.TryParse(parts[1], out long end)) to = Math.Min(end, bytes.Length - 1);
                if (from >= bytes.Length)
                {
                    response.StatusCode = 416;
                    response.Headers["Content-Range"] = $"bytes */{bytes.Length}";
                    return;
                }
                response.StatusCode = 206;
                response.Headers["Content-Range"] = $"bytes {from}-{to}/{bytes.Length}";
            }
            response.Headers["Accept-Ranges"] = "bytes";
            response.ContentType = "application/octet-stream";
            response.ContentLength64 = to - from + 1;
            // HEAD gets the same headers, length included, but no body.
            if (context.Request.HttpMethod != "HEAD") response.OutputStream.Write(bytes, (int)from, (int)(to - from + 1));
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away mid-answer (players drop connections when they seek).
        }
        finally
        {
            // Reached by the early 404 and 416 returns too; closing is what sends those replies.
            try { response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

/*
 * Runs WebRequest against a small HTTP server hosted by the test class and checks the result,
 * error text, body and saved file. The constructor starts the listener, the serving loop and a
 * headless world with one behaviour. Fetch starts a routine on that behaviour and steps the world
 * until the request has finished. The path in the address picks the server's answer, so a test
 * chooses its failure by address alone. Dispose stops the server and the world before it deletes
 * the temporary folder.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Networking;

/// <summary>Downloads against a real HTTP server on loopback, driven by a routine on a headless world.</summary>
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real number, which is known only
    /// after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly HeadlessHost host = new(0.02f);
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-web-").FullName;
    Recorder owner = null!;

    /// <summary>
    /// Empty on purpose of use: Fetch only needs a behaviour to own its routine.
    /// </summary>
    sealed class Recorder : Behaviour { }

    public WebRequestTests()
    {
        listener.Start();
        _ = Task.Run(ServeAsync);
        host.Scenes.Register("A", () => owner = new GameObject("o").AddComponent<Recorder>());
        host.Start("A");
    }

    public void Dispose()
    {
        // Cancelling comes first because it ends the pending accept, the hanging answer and the
        // endless one.
        stop.Cancel();
        listener.Stop();
        host.Dispose();
        Directory.Delete(dir, true);
    }

    string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>A tiny server whose paths say how to answer: whole, 404, never, or half a body then close.</summary>
    async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); } catch { return; }
            // Each connection gets its own task, so an answer that hangs does not keep the loop
            // from accepting the next one.
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    NetworkStream s = c.GetStream();
                    var reader = new StreamReader(s, Encoding.ASCII);
                    string? line = await reader.ReadLineAsync();
                    // Skips the request headers up to the blank line; a null from a closed
                    // connection ends the loop as well.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    // The second word of the request line is the path: "GET /half HTTP/1.1" gives
                    // "/half".
                    string path = line?.Split(' ')[1] ?? "/";
                    byte[] body = Encoding.UTF8.GetBytes("1\n00:00:01,000 --> 00:00:02,000\nHola señor\n");
                    // For /half the header promises twice the body's length, but the body is sent
                    // once and the connection closed, so the client sees it cut off.
                    string head = path switch
                    {
                        "/missing" => "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n",
                        "/half" => $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length * 2}\r\n\r\n",
                        _ => $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n",
                    };
                    // The empty continuation absorbs the cancellation, so the task ends quietly
                    // and the connection closes without an answer.
                    if (path == "/hang") { await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }); return; }
                    if (path == "/endless")
                    {
                        // Chunks for as long as anyone reads them.
                        await s.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray());
                        // A chunk's size is written in hexadecimal, so 1000 stands for the 4096
                        // characters that follow. The zero-size chunk that would end the body is
                        // never sent.
                        byte[] chunk = Encoding.ASCII.GetBytes("1000\r\n" + new string('x', 4096) + "\r\n");
                        try { while (!stop.IsCancellationRequested) await s.WriteAsync(chunk, stop.Token); }
                        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
                        return;
                    }
                    await s.WriteAsync(Encoding.ASCII.GetBytes(head));
                    if (path != "/missing") await s.WriteAsync(body);
                }
            });
        }
    }

    WebRequest Fetch(string url, int timeout = 0, Action<WebRequest>? prepare = null)
    {
        WebRequest? done = null;
        // done is set only after the yield returns, so it shows both that the request ended and
        // that the routine was resumed. prepare runs before sending, while the request can still
        // be set up.
        IEnumerator Routine()
        {
            var r = WebRequest.Get(url);
            r.timeout = timeout;
            prepare?.Invoke(r);
            yield return r.SendWebRequest();
            done = r;
        }
        owner.StartCoroutine(Routine());
        // The request runs in real time: step frames until it is done, with a real-time limit.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (done is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The routine advances only when the world steps, so waiting without stepping would
            // never finish; the short sleep leaves time for the network.
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done is not null, "the routine never resumed");
        return done!;
    }

    [Fact]
    public void A_whole_answer_reaches_the_routine()
    {
        WebRequest r = Fetch(Url("/sub.srt"));
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(200, r.responseCode);
        // The ñ takes two bytes in UTF-8, so this also checks how the body is decoded.
        Assert.Contains("Hola señor", r.text);
    }

    [Theory]
    [InlineData("/missing", WebRequestResult.ProtocolError, "404")]
    [InlineData("/half", WebRequestResult.ConnectionError, "")]
    public void Failed_answers_say_why(string path, WebRequestResult result, string inError)
    {
        WebRequest r = Fetch(Url(path));
        Assert.Equal(result, r.result);
        Assert.False(string.IsNullOrEmpty(r.error));
        // The /half row expects the empty string, which any text contains; for it only the check
        // for a non-empty error counts.
        Assert.Contains(inError, r.error);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        WebRequest r = Fetch(Url("/hang"), timeout: 1);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Equal("Request timeout", r.error);
    }

    [Fact]
    public void A_refused_connection_and_a_bad_address_are_connection_errors()
    {
        int port;
        // The probe gets a free port and gives it up again, leaving a port where a connection
        // should be refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        Assert.Equal(WebRequestResult.ConnectionError, Fetch($"http://127.0.0.1:{port}/x").result);
        Assert.Equal(WebRequestResult.ConnectionError, Fetch("not a url").result);
    }

    [Fact]
    public void File_addresses_read_the_file_with_escaped_spaces()
    {
        string path = Path.Combine(dir, "my photo.txt");
        File.WriteAllText(path, "picture bytes");
        WebRequest r = Fetch("file:///" + path.TrimStart('/').Replace(" ", "%20"));
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal("picture bytes", r.text);
        Assert.Equal(WebRequestResult.ConnectionError, Fetch("file:///" + Path.Combine(dir, "none.txt").TrimStart('/')).result);
    }

    // Saved to a file, a body streams there and the file appears only whole and within the
    // limit; an error page, a cut body or an endless one leave nothing behind, and an endless
    // body is stopped at the limit rather than read on.
    [Theory]
    [InlineData("/sub.srt", 0L, WebRequestResult.Success, "")]
    [InlineData("/missing", 0L, WebRequestResult.ProtocolError, "404")]
    [InlineData("/half", 0L, WebRequestResult.ConnectionError, "")]
    [InlineData("/sub.srt", 10L, WebRequestResult.DataProcessingError, "too large")]
    [InlineData("/endless", 100_000L, WebRequestResult.ConnectionError, "larger than 100000 bytes")]
    public void A_body_saved_to_a_file_is_there_whole_or_not_at_all(string path, long limit, WebRequestResult result, string inError)
    {
        // The kept folder does not exist beforehand, so a successful save has to create it, and
        // the last check accepts that it is missing after a failure.
        string file = Path.Combine(dir, "kept", "sub.srt");
        WebRequest r = Fetch(Url(path), timeout: 10, prepare: q =>
        {
            q.saveTo = file;
            // A limit of 0 in the table means that maxBytes keeps its default.
            if (limit > 0) q.maxBytes = limit;
        });
        Assert.Equal(result, r.result);
        Assert.Contains(inError, r.error ?? "");
        // A body saved to a file is not kept in memory, so data is null after a success too.
        Assert.Null(r.data);
        Assert.Equal(result == WebRequestResult.Success, File.Exists(file));
        if (File.Exists(file)) Assert.Contains("Hola señor", File.ReadAllText(file));
        string folder = Path.GetDirectoryName(file)!;
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder, "*.part").Length == 0, "a part file was left");
    }
}

using System.Net;
using System.Text;

namespace Udoriz.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// An HTTP GET (or a read of a file: URL) that runs off the main thread; a routine yields it to
/// wait until it is done, then reads <see cref="data"/> or <see cref="error"/> on the main thread.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    /// <summary>A body larger than this is refused rather than held in memory.</summary>
    public const long MaxBodyBytes = 256L * 1024 * 1024;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 8,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel = new();
    volatile bool done, aborted;
    long received, expected;

    public string url { get; }
    /// <summary>Seconds before the request gives up; 0 waits as long as the peer takes.</summary>
    public int timeout { get; set; }
    public bool isDone => done;
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public string? error { get; private set; }
    public long responseCode { get; private set; }
    public byte[]? data { get; private set; }
    public string text => data is null ? "" : DecodeText(data);
    public float downloadProgress => done ? 1f : expected > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / expected, 0f, 1f) : 0f;
    public override bool keepWaiting => !done;

    WebRequest(string url) => this.url = url;

    public static WebRequest Get(string url) => new(url ?? throw new ArgumentNullException(nameof(url)));

    /// <summary>Starts the request and returns it, so a routine can <c>yield return request.SendWebRequest();</c>.</summary>
    public WebRequest SendWebRequest()
    {
        if (timeout > 0) cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Decodes the body as a PNG or JPEG picture into the texture; false when it is not one.</summary>
    public bool LoadImageInto(Texture2D texture) => data is not null && texture.LoadImage(data);

    public void Abort()
    {
        aborted = true;
        cancel.Cancel();
    }

    /// <summary>Stops a request still running; its thread ends on its own.</summary>
    public void Dispose()
    {
        if (!done) Abort();
    }

    async Task RunAsync()
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
                Finish(WebRequestResult.ConnectionError, $"not an address: {url}");
            else if (uri.IsFile)
                await ReadFileAsync(uri);
            else if (uri.Scheme is "http" or "https")
                await GetAsync(uri);
            else
                Finish(WebRequestResult.ConnectionError, $"unsupported address scheme \"{uri.Scheme}\"");
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, aborted ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, e.InnerException?.Message ?? e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Finish(WebRequestResult.ConnectionError, e.Message);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the waiting routine must go on.
            Finish(WebRequestResult.DataProcessingError, $"{e.GetType().Name}: {e.Message}");
        }
    }

    async Task GetAsync(Uri uri)
    {
        using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
        responseCode = (long)response.StatusCode;
        expected = response.Content.Headers.ContentLength ?? 0;
        if (expected > MaxBodyBytes) { Finish(WebRequestResult.DataProcessingError, $"body of {expected} bytes is too large"); return; }
        byte[] body = await ReadAllAsync(await response.Content.ReadAsStreamAsync(cancel.Token));
        if (expected > 0 && body.Length != expected)
        {
            Finish(WebRequestResult.ConnectionError, $"connection closed after {body.Length} of {expected} bytes");
            return;
        }
        data = body;
        if (response.IsSuccessStatusCode) Finish(WebRequestResult.Success, null);
        else Finish(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
    }

    async Task ReadFileAsync(Uri uri)
    {
        string path = uri.LocalPath;
        if (!File.Exists(path)) { Finish(WebRequestResult.ConnectionError, $"Cannot open file: {path}"); return; }
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16, useAsync: true);
        expected = stream.Length;
        if (expected > MaxBodyBytes) { Finish(WebRequestResult.DataProcessingError, $"file of {expected} bytes is too large"); return; }
        data = await ReadAllAsync(stream);
        responseCode = 200;
        Finish(WebRequestResult.Success, null);
    }

    async Task<byte[]> ReadAllAsync(Stream stream)
    {
        // The announced length is the peer's word: reserve a little of it, grow as bytes come.
        using var buffer = new MemoryStream(expected > 0 ? (int)Math.Min(expected, 4L << 20) : 1 << 16);
        byte[] chunk = new byte[1 << 16];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel.Token)) > 0)
        {
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
            if (buffer.Length > MaxBodyBytes) throw new InvalidDataException($"body larger than {MaxBodyBytes} bytes");
        }
        return buffer.ToArray();
    }

    void Finish(WebRequestResult r, string? message)
    {
        result = r;
        error = message;
        done = true;
    }

    static string DecodeText(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Escapes a value for a query string (spaces as "+").</summary>
    public static string EscapeURL(string s) => WebUtility.UrlEncode(s ?? "");
    public static string UnEscapeURL(string s) => WebUtility.UrlDecode(s ?? "");
}

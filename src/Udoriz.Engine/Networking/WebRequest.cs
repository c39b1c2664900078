using System.Net;
using System.Text;

namespace Udoriz.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// An HTTP GET (or a read of a file: URL) that runs off the main thread; a routine yields it to
/// wait until it is done, then reads <see cref="data"/> or <see cref="error"/> on the main thread.
/// With <see cref="saveTo"/> the body streams into that file instead of memory, and the file is
/// there only after a success: whole, within <see cref="maxBytes"/>.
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
    /// <summary>The longest body taken; a longer one fails before more than this is read.</summary>
    public long maxBytes { get; set; } = MaxBodyBytes;
    /// <summary>A file the body goes to (written beside, then renamed), leaving <see cref="data"/> null; null keeps it in memory.</summary>
    public string? saveTo { get; set; }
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
        if (expected > maxBytes) { Finish(WebRequestResult.DataProcessingError, $"body of {expected} bytes is too large"); return; }
        string protocolError = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        // An error page is nothing to keep in the file.
        if (saveTo is not null && !response.IsSuccessStatusCode) { Finish(WebRequestResult.ProtocolError, protocolError); return; }
        long length = await ReceiveAsync(await response.Content.ReadAsStreamAsync(cancel.Token));
        if (expected > 0 && length != expected)
        {
            Finish(WebRequestResult.ConnectionError, $"connection closed after {length} of {expected} bytes");
            return;
        }
        if (response.IsSuccessStatusCode) Finish(WebRequestResult.Success, null);
        else Finish(WebRequestResult.ProtocolError, protocolError);
    }

    async Task ReadFileAsync(Uri uri)
    {
        string path = uri.LocalPath;
        FileStream opened;
        try { opened = RegularFile.OpenRead(path, 1 << 16); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or NotRegularFileException)
        {
            Finish(WebRequestResult.ConnectionError, $"Cannot open file: {path}");
            return;
        }
        await using FileStream stream = opened;
        expected = stream.Length;
        if (expected > maxBytes) { Finish(WebRequestResult.DataProcessingError, $"file of {expected} bytes is too large"); return; }
        await ReceiveAsync(stream);
        responseCode = 200;
        Finish(WebRequestResult.Success, null);
    }

    /// <summary>The body into <see cref="data"/>, or into the file to save to (renamed into place by <see cref="Finish"/>); its length.</summary>
    async Task<long> ReceiveAsync(Stream body)
    {
        if (saveTo is null)
        {
            // The announced length is the peer's word: reserve a little of it, grow as bytes come.
            using var buffer = new MemoryStream(expected > 0 ? (int)Math.Min(expected, 4L << 20) : 1 << 16);
            await CopyAsync(body, buffer);
            data = buffer.ToArray();
            return data.Length;
        }
        string? folder = Path.GetDirectoryName(Path.GetFullPath(saveTo));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        await using var file = new FileStream(PartPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
        await CopyAsync(body, file);
        return file.Length;
    }

    async Task CopyAsync(Stream from, Stream to)
    {
        byte[] chunk = new byte[1 << 16];
        int n;
        long total = 0;
        // Never more than one byte over the limit is asked for, so an endless body costs nothing.
        while ((n = await from.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, maxBytes + 1 - total)), cancel.Token)) > 0)
        {
            total += n;
            if (total > maxBytes) throw new InvalidDataException($"body larger than {maxBytes} bytes");
            await to.WriteAsync(chunk.AsMemory(0, n), cancel.Token);
            Interlocked.Add(ref received, n);
        }
    }

    // Its own name: a request stopped a moment ago may still hold its file for the same place.
    string PartPath => partPath ??= $"{saveTo}.{Environment.ProcessId}.{Random.Shared.Next():x8}.part";
    string? partPath;

    void Finish(WebRequestResult r, string? message)
    {
        if (saveTo is not null) (r, message) = Keep(r, message);
        result = r;
        error = message;
        done = true;
    }

    /// <summary>A saved body goes into place on success; anything else leaves no file behind.</summary>
    (WebRequestResult, string?) Keep(WebRequestResult r, string? message)
    {
        try
        {
            if (r == WebRequestResult.Success) File.Move(PartPath, saveTo!, overwrite: true);
            else File.Delete(PartPath);
            return (r, message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(PartPath); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return r == WebRequestResult.Success ? (WebRequestResult.DataProcessingError, $"cannot keep {saveTo}: {e.Message}") : (r, message);
        }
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

using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Udoriz.Engine;
using Udoriz.Engines.Smb;

namespace Udoriz.Platform.Tests.Smb;

/// <summary>The share proxy against a real smbd on loopback, read with an HTTP client of this process.</summary>
[Collection("Samba")]
public sealed class ShareProxyTests : IDisposable
{
    // More than a few pieces (1 MiB each) and not a multiple of one: read-ahead order and the last piece both count.
    const int Size = 5 * 1024 * 1024 + 12345;
    static byte[]? content;

    readonly SambaServer samba;
    readonly EngineLog log = new();
    readonly QuibSmb smb;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(1) };

    public ShareProxyTests(SambaServer samba)
    {
        this.samba = samba;
        smb = new QuibSmb(new PluginContext(log, new BackgroundWork()), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(3),
            new IPEndPoint(IPAddress.Loopback, 0), new ProxyTimeouts { Request = TimeSpan.FromSeconds(2), Send = TimeSpan.FromSeconds(5) });
    }

    public void Dispose()
    {
        http.Dispose();
        smb.Dispose();
        log.Dispose();
    }

    static byte[] Content => content ??= MakeContent();

    static byte[] MakeContent()
    {
        var bytes = new byte[Size];
        new Random(22).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A folder in the guest share holding "clip a#1.mp4" (a name that needs escaping); the proxy address of the file.</summary>
    string ShareFile(out string folder)
    {
        samba.Require();
        folder = samba.NewFolder(" 50%");
        File.WriteAllBytes(Path.Combine(samba.Folder, folder, "clip a#1.mp4"), Content);
        return smb.ProxyAddress($"smb://127.0.0.1/{SambaServer.Share}/{folder}/clip a#1.mp4");
    }

    async Task<(HttpStatusCode code, HttpResponseMessage response, byte[] body)> Get(string url, string? range = null, HttpMethod? method = null)
    {
        var request = new HttpRequestMessage(method ?? HttpMethod.Get, url);
        if (range is not null) request.Headers.TryAddWithoutValidation("Range", range);
        HttpResponseMessage response = await http.SendAsync(request);
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        return (response.StatusCode, response, body);
    }

    [SkippableFact]
    public async Task The_whole_file_comes_with_its_length_type_and_ranges_offered()
    {
        string url = ShareFile(out string folder);
        Assert.Equal($"http://127.0.0.1:{smb.Proxy().Port}/smb/127.0.0.1/{SambaServer.Share}/{Uri.EscapeDataString(folder)}/clip%20a%231.mp4", url);

        var (code, response, body) = await Get(url);
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.Equal(Size, response.Content.Headers.ContentLength);
        Assert.Equal("video/mp4", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        Assert.True(body.AsSpan().SequenceEqual(Content), "the body differs from the file");

        var (headCode, head, headBody) = await Get(url, method: HttpMethod.Head);
        Assert.Equal(HttpStatusCode.OK, headCode);
        Assert.Equal(Size, head.Content.Headers.ContentLength);
        Assert.Empty(headBody);
    }

    [SkippableTheory]
    [InlineData("bytes=0-0", 206, 0L, 0L)]
    [InlineData("bytes=2621440-3700000", 206, 2621440L, 3700000L)]
    [InlineData("bytes=5255224-", 206, 5255224L, 5255224L)]           // the last byte
    [InlineData("bytes=5000000-99999999", 206, 5000000L, 5255224L)]   // a last past the end is the end
    [InlineData("bytes=-100", 206, 5255125L, 5255224L)]
    [InlineData("bytes=5255225-", 416, 0L, 0L)]                       // past the end
    [InlineData("bytes=0-9,100-109", 200, 0L, 5255224L)]              // two ranges: the whole file
    [InlineData("bytes=9-1", 200, 0L, 5255224L)]                      // no range at all: the whole file
    public async Task A_range_is_served_as_asked_and_one_past_the_end_is_refused(string range, int status, long first, long last)
    {
        string url = ShareFile(out _);
        var (code, response, body) = await Get(url, range);

        Assert.Equal(status, (int)code);
        if (status == 416)
        {
            Assert.Equal($"bytes */{Size}", response.Content.Headers.ContentRange?.ToString());
            return;
        }
        if (status == 206) Assert.Equal($"bytes {first}-{last}/{Size}", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(last - first + 1, response.Content.Headers.ContentLength);
        Assert.True(body.AsSpan().SequenceEqual(Content.AsSpan((int)first, (int)(last - first + 1))), "the bytes differ from the file's");
    }

    [SkippableFact]
    public async Task What_is_not_a_readable_file_gets_a_status_that_says_why()
    {
        string url = ShareFile(out string folder);
        string dir = url[..(url.LastIndexOf('/') + 1)];
        string root = $"http://127.0.0.1:{smb.Proxy().Port}/smb/127.0.0.1/";

        Assert.Equal(HttpStatusCode.NotFound, (await Get(dir + "missing.mp4")).code);
        Assert.Equal(HttpStatusCode.NotFound, (await Get(root + $"{SambaServer.Share}/{Uri.EscapeDataString(folder)}")).code);   // a folder
        Assert.Equal(HttpStatusCode.NotFound, (await Get(root + "nosuchshare/a.mp4")).code);
        Assert.Equal(HttpStatusCode.NotFound, (await Get(root + $"{SambaServer.Share}/../etc/passwd")).code);
        Assert.Equal(HttpStatusCode.NotFound, (await Get($"http://127.0.0.1:{smb.Proxy().Port}/other/path")).code);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await Get(url, method: HttpMethod.Post)).code);
        // Unanswered hosts are the server's fault, not the request's.
        Assert.Equal(HttpStatusCode.BadGateway, (await Get($"http://127.0.0.1:{smb.Proxy().Port}/smb/127.0.0.9/share/a.mp4")).code);
    }

    [SkippableFact]
    public async Task A_private_share_opens_with_the_login_kept_from_its_address_and_refuses_a_wrong_password()
    {
        samba.Require();
        File.WriteAllBytes(Path.Combine(samba.PrivateFolder, "p.mkv"), [1, 2, 3, 4]);
        string login = $"{samba.User}:{Uri.EscapeDataString(samba.Password)}";

        string wrong = smb.ProxyAddress($"smb://{samba.User}:wrong@127.0.0.1/{SambaServer.PrivateShare}/p.mkv");
        Assert.Equal(HttpStatusCode.Forbidden, (await Get(wrong)).code);

        string url = smb.ProxyAddress($"smb://{login}@127.0.0.1/{SambaServer.PrivateShare}/p.mkv");
        Assert.DoesNotContain(samba.Password, url);
        Assert.DoesNotContain("@", url);
        var (code, _, body) = await Get(url);
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, body);

        // An address without a login (the play list's next file) uses the host's kept one.
        Assert.Equal(url, smb.ProxyAddress($"smb://127.0.0.1/{SambaServer.PrivateShare}/p.mkv"));
        Assert.Equal(HttpStatusCode.OK, (await Get(url)).code);
        Assert.False(log.Lines.Any(l => l.Contains(samba.Password)), "the password reached the log");
    }

    [SkippableFact]
    public async Task Clients_that_drop_mid_stream_leave_nothing_behind_and_concurrent_readers_each_get_their_bytes()
    {
        string url = ShareFile(out _);
        for (int i = 0; i < 2 * SmbSessions.PerHost + 1; i++)
        {
            using HttpResponseMessage r = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
            using Stream s = await r.Content.ReadAsStreamAsync();
            await s.ReadExactlyAsync(new byte[1000]);
        }
        Assert.True(SpinWait.SpinUntil(() => smb.Proxy().Connections == 0, TimeSpan.FromSeconds(10)), "a dropped connection is still served");

        Task<(HttpStatusCode, HttpResponseMessage, byte[])>[] readers = Enumerable.Range(0, 6)
            .Select(i => Get(url, $"bytes={i * 700_000}-"))
            .ToArray();
        await Task.WhenAll(readers);
        for (int i = 0; i < readers.Length; i++)
        {
            byte[] body = readers[i].Result.Item3;
            Assert.True(body.AsSpan().SequenceEqual(Content.AsSpan(i * 700_000)), $"reader {i} got other bytes");
        }
    }

    [SkippableFact]
    public async Task A_share_that_vanishes_mid_stream_ends_the_body_short_and_the_proxy_serves_again_once_it_is_back()
    {
        // Big enough that the answer is still being sent when the server goes.
        samba.Require();
        string folder = samba.NewFolder();
        string path = Path.Combine(samba.Folder, folder, "long.mkv");
        using (FileStream f = File.Create(path)) f.SetLength(200L * 1024 * 1024);
        string url = smb.ProxyAddress($"smb://127.0.0.1/{SambaServer.Share}/{folder}/long.mkv");

        using (HttpResponseMessage r = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead))
        {
            using Stream s = await r.Content.ReadAsStreamAsync();
            await s.ReadExactlyAsync(new byte[1024 * 1024]);
            samba.Stop();
            var clock = Stopwatch.StartNew();
            await Assert.ThrowsAnyAsync<IOException>(() => s.CopyToAsync(Stream.Null));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the client waited too long for the end");
        }

        samba.Require();
        var (code, response, _) = await Get(url, "bytes=0-99");
        Assert.Equal(HttpStatusCode.PartialContent, code);
        Assert.Equal(100, response.Content.Headers.ContentLength);
    }

    [SkippableFact]
    public async Task A_client_that_says_nothing_is_let_go_after_the_request_time_out()
    {
        ShareFile(out _);
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, smb.Proxy().Port);
        var clock = Stopwatch.StartNew();
        int read = await client.GetStream().ReadAsync(new byte[16]).AsTask().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(0, read);
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.5, 15);
    }

    [SkippableFact]
    public void Another_program_is_refused()
    {
        string url = ShareFile(out _);
        Skip.If(!File.Exists("/usr/bin/curl"), "curl is not installed");
        var info = new ProcessStartInfo("/usr/bin/curl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-s", "-o", "/dev/null", "-w", "%{http_code}", url }) info.ArgumentList.Add(a);
        using Process curl = Process.Start(info)!;
        string status = curl.StandardOutput.ReadToEnd();
        curl.WaitForExit();
        Assert.Equal("403", status);
    }

    [Fact]
    public void A_port_in_use_is_logged_and_every_proxy_address_fails()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        using var other = new QuibSmb(new PluginContext(log, new BackgroundWork()), proxyAt: new IPEndPoint(IPAddress.Loopback, port));

        for (int i = 0; i < 2; i++)
            Assert.Throws<IOException>(() => other.ProxyAddress("smb://nas/media/a.mp4"));
        Assert.Single(log.Lines, l => l.Contains($"127.0.0.1:{port} is in use"));
    }
}

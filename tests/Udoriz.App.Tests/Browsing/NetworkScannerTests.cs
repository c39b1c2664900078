using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Udoriz.App.Browsing;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Browsing;

/// <summary>The share probe against a loopback peer that answers as told, or not at all.</summary>
public sealed class NetworkScannerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly TcpListener peer = new(IPAddress.Loopback, 0);
    byte[]? greeting;

    public NetworkScannerTests() => peer.Start();

    public void Dispose()
    {
        host.Dispose();
        peer.Stop();
    }

    /// <summary>Reads the greeting, then sends the reply and closes; a null reply is never sent (the connection stays open).</summary>
    void Answer(byte[]? reply) => _ = Task.Run(async () =>
    {
        using Socket s = await peer.AcceptSocketAsync();
        var got = new byte[3];
        int n = await s.ReceiveAsync(got, SocketFlags.None);
        greeting = got[..n];
        if (reply is null) { await Task.Delay(TimeSpan.FromSeconds(30)); return; }
        await s.SendAsync(reply, SocketFlags.None);
        s.Shutdown(SocketShutdown.Both);
    });

    NetworkScanner Probe(float timeout = 2f)
    {
        NetworkScanner scanner = null!;
        host.Scenes.Register("Empty", () =>
        {
            scanner = new GameObject("Scanner").AddComponent<NetworkScanner>();
            (scanner.host, scanner.port, scanner.timeout) = ("127.0.0.1", ((IPEndPoint)peer.LocalEndpoint).Port, timeout);
        });
        host.Start("Empty");
        host.Step(1);
        var clock = Stopwatch.StartNew();
        while (scanner.Probing && clock.Elapsed < TimeSpan.FromSeconds(15)) { host.Step(1); Thread.Sleep(2); }
        Assert.False(scanner.Probing, "the probe never ended");
        return scanner;
    }

    [Fact]
    public void Names_separated_by_NULs_become_the_shared_folders()
    {
        Answer("Music\0Videos\0\0"u8.ToArray());
        NetworkScanner scanner = Probe();
        Assert.Equal("SMB"u8.ToArray(), greeting);
        Assert.Equal(new[] { "Music", "Videos" }, scanner.GetSharedFolders());
        Assert.Equal(new[] { "smb://127.0.0.1/Music/", "smb://127.0.0.1/Videos/" }, scanner.ShareFolders());
    }

    [Fact]
    public void An_empty_reply_gives_no_names()
    {
        Answer([]);
        Assert.Empty(Probe().GetSharedFolders());
    }

    [Fact]
    public void A_peer_that_never_answers_ends_the_probe_after_its_time_out_without_holding_a_frame()
    {
        Answer(null);
        var clock = Stopwatch.StartNew();
        NetworkScanner scanner = Probe(timeout: 0.3f);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 10);
        Assert.Empty(scanner.GetSharedFolders());
        Assert.True(host.World.Log.Contains("NetworkScanner: no shares found"));
    }
}

using System.Net;
using System.Net.Sockets;

namespace Udoriz.TestSupport;

/// <summary>
/// Forwards TCP connections from a listening address to a server, and holds back the server's
/// answer once a connection has passed on a given number of bytes of it. A test then knows the
/// client is in the middle of a long answer, can stop the server and <see cref="Resume"/>: the
/// client gets what was held back, then the close the server's end saw.
/// </summary>
public sealed class PausingRelay : IDisposable
{
    readonly TcpListener listener;
    readonly IPEndPoint target;
    readonly long pauseAfter;
    readonly ManualResetEventSlim paused = new(), resumed = new();
    readonly CancellationTokenSource stop = new();
    readonly List<Socket> sockets = [];

    public PausingRelay(IPEndPoint listen, IPEndPoint target, long pauseAfterBytes)
    {
        this.target = target;
        pauseAfter = pauseAfterBytes;
        listener = new TcpListener(listen);
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>Waits until a connection is held; false if none was within the time.</summary>
    public bool WaitUntilPaused(TimeSpan within) => paused.Wait(within);

    public void Resume() => resumed.Set();

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptSocketAsync(stop.Token); }
            catch (Exception) { return; }
            var server = new Socket(target.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            lock (sockets) { sockets.Add(client); sockets.Add(server); }
            try { await server.ConnectAsync(target, stop.Token); }
            catch (Exception) { client.Dispose(); server.Dispose(); continue; }
            _ = PumpAsync(client, server, hold: false);
            _ = PumpAsync(server, client, hold: true);
        }
    }

    async Task PumpAsync(Socket from, Socket to, bool hold)
    {
        var buffer = new byte[16 * 1024];
        long passed = 0;
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                if (n == 0) break;
                if (hold && passed >= pauseAfter && !resumed.IsSet)
                {
                    paused.Set();
                    await Task.Run(() => resumed.Wait(stop.Token));
                }
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, stop.Token);
                passed += n;
            }
        }
        catch (Exception) { /* either end went away */ }
        // Pass the end on: the other side sees the close this side saw.
        try { to.Shutdown(SocketShutdown.Send); } catch (Exception) { }
        if (hold) { from.Dispose(); to.Dispose(); }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (sockets) foreach (Socket s in sockets) s.Dispose();
        paused.Dispose();
        resumed.Dispose();
    }
}

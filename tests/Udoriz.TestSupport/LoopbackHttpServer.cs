/*
 * Gives canned HTTP answers, so that tests can see how a client copes with slow, broken or missing
 * replies. Serve fills the route table, one background loop accepts requests, and each is answered
 * in its own task, so one left hanging does not hold up the rest. The table is shared between
 * callers and those tasks under a lock. Dispose cancels the stop token, which ends the endless
 * waits.
 */
using System.Net;

namespace Udoriz.TestSupport;

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port, answering by path: a body, a status, a reply that
/// never comes, a body cut short of its announced length, half a body and then silence with the
/// connection left open (<see cref="Stalls"/> counts those that got that far), the body a byte
/// every 50 ms, or a length far beyond what it sends (<see cref="HugeLength"/>).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public enum Behaviour { Serve, Hang, Truncate, Stall, Trickle, Huge }

    /// <summary>The length a <see cref="Behaviour.Huge"/> answer announces: 1 GiB.</summary>
    public const long HugeLength = 1L << 30;

    readonly HttpListener listener = new();
    readonly Dictionary<string, (int status, byte[] body, Behaviour behaviour)> routes = new();
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Raised after the target is queued in Received, so a test that sees n here finds at least n
    /// entries there. Unknown paths count too.
    /// </summary>
    public int Requests;
    public int Stalls;
    /// <summary>Each request's target as sent (path and query, escapes kept), in arrival order.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Received = new();

    public LoopbackHttpServer()
    {
        Port = LoopbackFileServer.FreePort();
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        // Started after the listener, because the loop takes a listener that is not listening as
        // its sign to end.
        loop = Task.Run(Loop);
    }

    /// <summary>
    /// Serving a path again replaces its answer. The body array is kept, not copied, so it should
    /// not be changed afterwards.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200, Behaviour behaviour = Behaviour.Serve)
    {
        lock (routes) routes[path] = (status, body, behaviour);
    }

    public void Serve(string path, string text) => Serve(path, System.Text.Encoding.UTF8.GetBytes(text));

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening) { return; }
            catch (HttpListenerException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        Received.Enqueue(context.Request.RawUrl ?? "");
        Interlocked.Increment(ref Requests);
        // Routes are matched on the unescaped path without the query: "/a%20b?x=1" finds the route
        // "/a b".
        string path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath);
        (int status, byte[] body, Behaviour behaviour) route;
        bool known;
        lock (routes) known = routes.TryGetValue(path, out route);
        HttpListenerResponse response = context.Response;
        try
        {
            if (!known) { response.StatusCode = 404; response.Close(); return; }
            if (route.behaviour == Behaviour.Hang)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            response.StatusCode = route.status;
            // Must be set before the first write, which sends the headers.
            response.ContentLength64 = route.behaviour == Behaviour.Huge ? HugeLength : route.body.Length;
            if (route.behaviour == Behaviour.Trickle)
            {
                for (int i = 0; i < route.body.Length; i++)
                {
                    await response.OutputStream.WriteAsync(route.body.AsMemory(i, 1), stop.Token);
                    await response.OutputStream.FlushAsync(stop.Token);
                    await Task.Delay(50, stop.Token);
                }
                response.Close();
                return;
            }
            // Integer division: a 5-byte body sends 2 bytes, a 1-byte body none, while the full
            // length is still announced.
            int length = route.behaviour is Behaviour.Truncate or Behaviour.Stall ? route.body.Length / 2 : route.body.Length;
            if (route.behaviour == Behaviour.Huge)
            {
                await response.OutputStream.WriteAsync(route.body, stop.Token);
                // Ends only by cancellation, which throws, so a Huge answer never reaches the code
                // below.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            await response.OutputStream.WriteAsync(route.body.AsMemory(0, length));
            await response.OutputStream.FlushAsync();
            if (route.behaviour == Behaviour.Stall)
            {
                // Counted after the flush, so a test that sees it rise knows the first half has
                // been handed on.
                Interlocked.Increment(ref Stalls);
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            if (route.behaviour == Behaviour.Truncate) response.Abort();
            else response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            try { response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so that when stopping the listener makes the pending accept
        // throw, the loop sees a wanted end and returns.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}

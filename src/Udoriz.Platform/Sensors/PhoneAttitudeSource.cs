using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.Platform.Sensors;

/// <summary>
/// A phone as the head sensor: readings in <see cref="PhoneSensorMessage"/>'s format arrive as
/// UDP datagrams on a thread of their own, which hands the newest to the main thread through one
/// published reference (no lock). Until the first reading, or when the port cannot be had, the
/// fallback source (the mouse and keys) turns the head.
/// </summary>
public sealed class PhoneAttitudeSource : IAttitudeSource, IDisposable
{
    /// <summary>A newer reading replaces an older one whole, so the main thread never sees half of one.</summary>
    sealed record Reading(Quaternion Attitude, long Serial);

    /// <summary>Sequence numbers this far below the last one mean the sender started again.</summary>
    const long RestartGap = 64;

    readonly IAttitudeSource? fallback;
    readonly EngineLog log;
    readonly Socket? socket;
    readonly Thread? thread;
    readonly IPAddress? configuredPeer;
    readonly RateLimitedLog malformed, strangers;
    Reading? latest;
    volatile bool stopping;

    // Receive thread only.
    IPAddress? peer;
    long peerLastHeard;
    long? lastSequence;
    long serial;

    /// <summary>How long the peer may stay silent before another sender may take its place.</summary>
    public TimeSpan PeerTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The port it listens on (the one the system chose when the settings said 0), or 0 when it does not.</summary>
    public int Port { get; }

    public PhoneAttitudeSource(PhoneSensorSettings settings, EngineLog log, IAttitudeSource? fallback = null, TimeSpan? logInterval = null)
    {
        this.log = log;
        this.fallback = fallback;
        TimeSpan interval = logInterval ?? TimeSpan.FromSeconds(10);
        malformed = new RateLimitedLog(log, interval);
        strangers = new RateLimitedLog(log, interval);
        if (settings.Peer is not null) configuredPeer = IPAddress.Parse(settings.Peer);
        IPAddress address = IPAddress.Parse(settings.Address);
        try
        {
            socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(address, settings.Port));
            Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        }
        catch (SocketException e)
        {
            log.Warning($"phone sensor: cannot listen on {address}:{settings.Port} ({e.Message}); the mouse and keys turn the head");
            socket?.Dispose();
            socket = null;
            return;
        }
        log.Info($"phone sensor: listening for rotation readings on UDP {address}:{Port}");
        thread = new Thread(Receive) { IsBackground = true, Name = "phone sensor" };
        thread.Start();
    }

    public Quaternion? Sample(InputState input, float dt)
    {
        Reading? r = Volatile.Read(ref latest);
        return r is not null ? r.Attitude : fallback?.Sample(input, dt);
    }

    /// <summary>How many readings have been taken so far.</summary>
    public long ReadingsTaken => Volatile.Read(ref latest)?.Serial ?? 0;

    void Receive()
    {
        byte[] buffer = new byte[512];
        EndPoint any = new IPEndPoint(socket!.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        while (!stopping)
        {
            int n;
            EndPoint from = any;
            try { n = socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
            {
                malformed.Note("phone sensor: a datagram too long for one reading was dropped");
                continue;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                continue; // an earlier send's unreachable port, reported on a later receive
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!stopping) log.Warning($"phone sensor: stopped listening ({e.Message})");
                return;
            }
            Take(buffer.AsSpan(0, n), ((IPEndPoint)from).Address);
        }
    }

    void Take(ReadOnlySpan<byte> datagram, IPAddress sender)
    {
        long now = Stopwatch.GetTimestamp();
        if (!Accepts(sender, now))
        {
            strangers.Note($"phone sensor: ignored datagrams from {sender}; following {configuredPeer ?? peer}");
            return;
        }
        // A sender piping lines into a socket may pack several readings into one datagram.
        foreach (Range line in datagram.Split((byte)'\n'))
        {
            ReadOnlySpan<byte> text = datagram[line];
            if (text.Trim(" \t\r"u8).IsEmpty) continue;
            if (!PhoneSensorMessage.TryParse(text, out Quaternion q, out long? sequence))
            {
                malformed.Note($"phone sensor: ignored a datagram that is not \"q x y z w [n]\": \"{PhoneSensorMessage.Describe(text)}\"");
                continue;
            }
            Follow(sender, now);
            // UDP may deliver out of order: an older reading than the last one is stale.
            if (sequence is long s && lastSequence is long last && s <= last && last - s < RestartGap) continue;
            lastSequence = sequence;
            Volatile.Write(ref latest, new Reading(PhoneSensorMessage.ToScene(q), ++serial));
        }
    }

    void Follow(IPAddress sender, long now)
    {
        if (peer is null || !Same(peer, sender))
        {
            log.Info($"phone sensor: following {sender}");
            peer = sender;
            lastSequence = null;
        }
        peerLastHeard = now;
    }

    /// <summary>The configured peer only; otherwise the current peer, or anyone once it has gone quiet.</summary>
    bool Accepts(IPAddress sender, long now)
    {
        if (configuredPeer is not null) return Same(configuredPeer, sender);
        return peer is null || Same(peer, sender) || Stopwatch.GetElapsedTime(peerLastHeard, now) > PeerTimeout;
    }

    static bool Same(IPAddress a, IPAddress b) =>
        (a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a).Equals(b.IsIPv4MappedToIPv6 ? b.MapToIPv4() : b);

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        socket?.Dispose();
        thread?.Join(TimeSpan.FromSeconds(2));
    }

    /// <summary>One line at once, then at most one per interval with the count of those left out.</summary>
    sealed class RateLimitedLog(EngineLog log, TimeSpan interval)
    {
        long lastLogged = long.MinValue;
        int leftOut;

        public void Note(string line)
        {
            long now = Stopwatch.GetTimestamp();
            if (lastLogged != long.MinValue && Stopwatch.GetElapsedTime(lastLogged, now) < interval)
            {
                leftOut++;
                return;
            }
            log.Warning(leftOut > 0 ? $"{line} (and {leftOut} more since the last report)" : line);
            lastLogged = now;
            leftOut = 0;
        }
    }
}

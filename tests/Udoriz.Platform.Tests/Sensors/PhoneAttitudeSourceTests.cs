using System.Net;
using System.Net.Sockets;
using System.Text;
using Udoriz.Engine;
using Udoriz.Platform.Config;
using Udoriz.Platform.Sensors;

namespace Udoriz.Platform.Tests.Sensors;

/// <summary>A phone streaming its rotation vector to a real UDP socket on loopback.</summary>
public class PhoneAttitudeSourceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<UdpClient> senders = new();
    PhoneAttitudeSource? phone;

    public PhoneAttitudeSourceTests()
    {
        host.Scenes.Register("Empty", () => { });
        host.Start("Empty");
    }

    public void Dispose()
    {
        phone?.Dispose();
        foreach (UdpClient s in senders) s.Dispose();
        host.Dispose();
    }

    PhoneAttitudeSource Listen(string? peer = null)
    {
        var settings = new PhoneSensorSettings { Enabled = true, Port = 0, Peer = peer };
        phone = new PhoneAttitudeSource(settings, host.World.Log, new DesktopAttitudeSource(), logInterval: TimeSpan.FromMinutes(5))
        {
            PeerTimeout = TimeSpan.FromMinutes(5),
        };
        host.World.Input.AttitudeSource = phone;
        return phone;
    }

    UdpClient Sender(string address = "127.0.0.1")
    {
        var s = new UdpClient(new IPEndPoint(IPAddress.Parse(address), 0));
        senders.Add(s);
        return s;
    }

    void Send(UdpClient from, string text) => from.Send(Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, phone!.Port));

    /// <summary>Waits for the listener to have taken this many readings (the datagrams before it are handled by then).</summary>
    void AwaitReadings(long count)
    {
        Assert.True(SpinWait.SpinUntil(() => phone!.ReadingsTaken >= count, TimeSpan.FromSeconds(10)), $"{phone!.ReadingsTaken} of {count} readings arrived");
        host.Step();
    }

    /// <summary>The datagram of a phone whose screen faces away from <paramref name="forward"/> with its right edge toward <paramref name="up"/> (east-north-up).</summary>
    static string Reading(Vector3 forward, Vector3 up, string tail = "")
    {
        Quaternion q = RotationVector(forward, up);
        return FormattableString.Invariant($"q {q.x} {q.y} {q.z} {q.w}{tail}\n");
    }

    static Quaternion RotationVector(Vector3 forward, Vector3 up)
    {
        Vector3 z = -forward.normalized, x = up.normalized;
        return Matrix4x4.FromBasis(x, Vector3.Cross(z, x), z).rotation;
    }

    static readonly Vector3 North = new(0, 1, 0), East = new(1, 0, 0), West = new(-1, 0, 0), Up = new(0, 0, 1);
    static float S(float deg) => MathF.Sin(deg * Mathf.Deg2Rad);
    static float C(float deg) => MathF.Cos(deg * Mathf.Deg2Rad);

    public static TheoryData<string, Vector3, Vector3, Vector3> Poses => new()
    {
        // What the phone in the viewer points at, in east-north-up, and the head's yaw, pitch, roll that makes.
        { "upright, facing north", North, Up, new Vector3(0, 0, 0) },
        { "facing east", East, Up, new Vector3(0, 90, 0) },
        { "facing west", West, Up, new Vector3(0, 270, 0) },
        { "looking 30° up", new Vector3(0, C(30), S(30)), new Vector3(0, -S(30), C(30)), new Vector3(330, 0, 0) },
        { "head tilted 20° left", North, new Vector3(-S(20), 0, C(20)), new Vector3(0, 0, 20) },
        { "looking straight down", new Vector3(0, 0, -1), North, new Vector3(90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_reading_turns_the_head_the_way_the_phone_points(string pose, Vector3 forward, Vector3 up, Vector3 euler)
    {
        Quaternion head = PhoneSensorMessage.ToScene(RotationVector(forward, up));
        Assert.True(Quaternion.Angle(head, Quaternion.Euler(euler)) < 0.1f, $"{pose}: got {head.eulerAngles}");
    }

    [Theory]
    [InlineData("q 0 0 0 1", 90f, 90f, 0f)] // flat, screen up, top to the north: looking down, the head's top to the east
    [InlineData("q 0.5 -0.5 0.5 0.5", 0f, 0f, 0f)] // upright in landscape, facing north
    public void The_readme_examples(string datagram, float pitch, float yaw, float roll)
    {
        Assert.True(PhoneSensorMessage.TryParse(Encoding.UTF8.GetBytes(datagram), out Quaternion q, out _));
        Assert.True(Quaternion.Angle(PhoneSensorMessage.ToScene(q), Quaternion.Euler(pitch, yaw, roll)) < 0.1f);
    }

    [Theory]
    [InlineData("q 0 0 0 1", true, null)]
    [InlineData("q 0.5 -0.5 0.5 0.5 42\r\n", true, 42L)]
    [InlineData("q\t0 0 0.7071 0.7071\t7 ", true, 7L)]
    [InlineData("", false, null)]
    [InlineData("q 0 0 0", false, null)]
    [InlineData("r 0 0 0 1", false, null)]
    [InlineData("q 0 0 0 1 -3", false, null)]
    [InlineData("q 0 0 0 1 4 5", false, null)]
    [InlineData("q 0 0 0 NaN", false, null)]
    [InlineData("q 0,1 0 0 1", false, null)]
    [InlineData("q 0 0 0 2", false, null)] // not a rotation
    public void The_text_format(string datagram, bool good, long? sequence)
    {
        bool parsed = PhoneSensorMessage.TryParse(Encoding.UTF8.GetBytes(datagram), out _, out long? seq);
        Assert.Equal((good, sequence), (parsed, seq));
    }

    [Fact]
    public void A_datagram_moves_the_head_and_the_mouse_turns_it_until_the_first_one()
    {
        Listen();
        host.World.Input.QueueKey(KeyCode.L, true);
        host.RunFor(0.5f);
        host.World.Input.QueueKey(KeyCode.L, false);
        Assert.Equal(45f, host.World.Input.Sensors.attitude.eulerAngles.y, 1); // the fallback

        Send(Sender(), Reading(East, Up));
        AwaitReadings(1);
        Assert.Equal(90f, host.World.Input.Sensors.attitude.eulerAngles.y, 1);
        Assert.True(host.World.Log.Contains($"phone sensor: listening for rotation readings on UDP 127.0.0.1:{phone!.Port}"));
    }

    [Fact]
    public void Malformed_datagrams_are_ignored_with_one_log_line_for_a_burst()
    {
        Listen();
        UdpClient s = Sender();
        Send(s, Reading(East, Up));
        AwaitReadings(1);
        foreach (string bad in new[] { "hello", "q 1 2 3", "q 0 0 0 1 x", "\u0001\u0002", "q 0 0 0 1" + new string(' ', 2000) + "5" }) Send(s, bad);
        Send(s, Reading(North, Up) + "\nnonsense\n" + Reading(West, Up)); // lines piped into one datagram
        AwaitReadings(3);
        Assert.Equal(270f, host.World.Input.Sensors.attitude.eulerAngles.y, 1);
        Assert.Single(host.World.Log.Lines, l => l.Contains("phone sensor: ignored a datagram that is not"));
        Assert.True(host.World.Log.Contains("\"hello\""));
    }

    [Fact]
    public void Readings_older_than_the_last_are_stale_but_a_sender_that_starts_again_is_followed()
    {
        Listen();
        UdpClient s = Sender();
        Send(s, Reading(East, Up, " 500"));
        Send(s, Reading(West, Up, " 499")); // arrived late
        Send(s, Reading(North, Up, " 501"));
        AwaitReadings(2);
        Assert.Equal(0f, host.World.Input.Sensors.attitude.eulerAngles.y, 1);
        Send(s, Reading(West, Up, " 1")); // the phone's app was restarted
        AwaitReadings(3);
        Assert.Equal(270f, host.World.Input.Sensors.attitude.eulerAngles.y, 1);
    }

    [Fact]
    public void A_second_sender_is_ignored_while_the_first_keeps_sending()
    {
        Listen();
        UdpClient first = Sender("127.0.0.1"), other = Sender("127.0.0.2");
        Send(first, Reading(East, Up));
        AwaitReadings(1);
        Send(other, Reading(West, Up));
        Send(first, Reading(North, Up));
        AwaitReadings(2);
        Assert.Equal(0f, host.World.Input.Sensors.attitude.eulerAngles.y, 1);
        Assert.Equal(2, phone!.ReadingsTaken);
        Assert.True(host.World.Log.Contains("phone sensor: ignored datagrams from 127.0.0.2; following 127.0.0.1"));
    }

    [Fact]
    public void A_configured_peer_is_the_only_sender_taken()
    {
        Listen(peer: "127.0.0.2");
        UdpClient stranger = Sender("127.0.0.1"), peer = Sender("127.0.0.2");
        Send(stranger, Reading(East, Up));
        Send(peer, Reading(West, Up));
        AwaitReadings(1);
        Assert.Equal(270f, host.World.Input.Sensors.attitude.eulerAngles.y, 1);
        Assert.Equal(1, phone!.ReadingsTaken);
    }

    [Fact]
    public void A_port_in_use_leaves_the_mouse_in_charge()
    {
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        phone = new PhoneAttitudeSource(new PhoneSensorSettings { Enabled = true, Port = port }, host.World.Log, new DesktopAttitudeSource());
        Assert.Equal(0, phone.Port);
        Assert.True(host.World.Log.Contains($"phone sensor: cannot listen on 127.0.0.1:{port}"));
        Assert.Equal(Quaternion.identity, phone.Sample(host.World.Input, 0.1f));
    }
}

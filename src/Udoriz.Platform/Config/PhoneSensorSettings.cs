using System.Net;

namespace Udoriz.Platform.Config;

/// <summary>
/// A phone streaming its rotation vector over UDP as the head sensor. Off unless enabled; it
/// listens on loopback unless told another address (for a phone on the LAN, the machine's
/// address or 0.0.0.0).
/// </summary>
public sealed record PhoneSensorSettings : IConfigSection<PhoneSensorSettings>
{
    public static string SectionName => "phoneSensor";
    public const int DefaultPort = 5790;

    public bool Enabled { get; init; }
    public string Address { get; init; } = "127.0.0.1";
    public int Port { get; init; } = DefaultPort;
    /// <summary>The only sender taken when set; otherwise the first one that sends a good reading.</summary>
    public string? Peer { get; init; }

    public string? Problem()
    {
        if (!IPAddress.TryParse(Address, out _)) return $"\"address\" is not an IP address: \"{Address}\"";
        if (Port is < 0 or > 65535) return $"\"port\" must be 0..65535 (0: any free one), not {Port}";
        if (Peer is not null && !IPAddress.TryParse(Peer, out _)) return $"\"peer\" is not an IP address: \"{Peer}\"";
        return null;
    }
}

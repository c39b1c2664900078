using Udoriz.Engine;

namespace Udoriz.Platform.Launcher;

/// <summary>Whether the machine is on a network, from the kernel's list of interfaces.</summary>
public static class NetworkLinks
{
    public const string SystemFolder = "/sys/class/net";

    /// <summary>
    /// True when an interface of a real device (one with a "device" entry: not loopback, bridges,
    /// tunnels or containers' virtual pairs) is up, Wi-Fi or cable alike.
    /// </summary>
    public static bool AnyUp(string folder)
    {
        IEnumerable<string> links;
        try { links = Directory.GetDirectories(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return links.Any(link => Path.Exists(Path.Combine(link, "device")) && ReadState(link) == "up");
    }

    static string ReadState(string link)
    {
        try { return RegularFile.ReadAllText(Path.Combine(link, "operstate"), 64 * 1024).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}

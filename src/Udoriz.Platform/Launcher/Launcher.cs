using Udoriz.Engine;

namespace Udoriz.Platform.Launcher;

/// <summary>
/// The launcher helper: how the app was started and what the device has. Method names are the
/// ones the callers use. What it remembers is per world (<see cref="LaunchState"/>).
/// </summary>
public static class Launcher
{
    /// <summary>The URI the app was started with or last handed, or null.</summary>
    public static string? getLauncherURL() => LaunchState.Current.Url;

    /// <summary>True when this start, or the latest hand-over, came from another program.</summary>
    public static bool IsLauncher() => LaunchState.Current.Url is not null;

    /// <summary>The path or "http:" address of the last "content:" URI received, when it is one the app knows; else null.</summary>
    public static string? URLFromContent() => LaunchState.Current.ResolveLastContent();

    /// <summary>True while the machine is on a local network (wireless or wired).</summary>
    public static bool isConnectedWifi() => NetworkLinks.AnyUp(LaunchState.Current.NetworkFolder);

    /// <summary>True when the device has a magnetic compass (from the device profile).</summary>
    public static bool HasCompass() => World.Current.Input.Sensors.HasCompass;
}

/// <summary>What the launcher of one world remembers: the start URI, later hand-overs, known "content:" URIs.</summary>
public sealed class LaunchState
{
    readonly Dictionary<string, string> contents = new(StringComparer.Ordinal);
    string? lastContent;

    public string? Url { get; private set; }
    /// <summary>Where the machine's network interfaces are listed (sysfs; tests give a fixture).</summary>
    public string NetworkFolder { get; init; } = NetworkLinks.SystemFolder;

    public static LaunchState Current
    {
        get
        {
            ServiceBag services = World.Current.Services;
            LaunchState? state = services.Get<LaunchState>();
            if (state is null) services.Set(state = new LaunchState());
            return state;
        }
    }

    public static void Install(World world, LaunchState state) => world.Services.Set(state);

    /// <summary>
    /// A file or address the app is handed (the command line's, a second start's). A plain path
    /// becomes the escaped "file://" URI of its absolute path, as another app would pass it.
    /// </summary>
    public void HandOver(string fileOrUrl)
    {
        Url = HasScheme(fileOrUrl) ? fileOrUrl : FileUri(Path.GetFullPath(fileOrUrl));
        if (Url.StartsWith("content:", StringComparison.OrdinalIgnoreCase)) lastContent = Url;
    }

    /// <summary>Makes a "content:" URI known, with the path or "http:" address it stands for.</summary>
    public void KnowContent(string contentUri, string target) => contents[contentUri] = target;

    internal string? ResolveLastContent() =>
        lastContent is not null && contents.TryGetValue(lastContent, out string? target) ? target : null;

    static bool HasScheme(string s)
    {
        int colon = s.IndexOf(':');
        return colon > 1 && char.IsAsciiLetter(s[0]) && s[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
    }

    static string FileUri(string absolutePath) =>
        "file://" + string.Join('/', absolutePath.Split('/').Select(Uri.EscapeDataString));
}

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
        try { return File.ReadAllText(Path.Combine(link, "operstate")).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}

using Udoriz.Engine;

namespace Udoriz.Platform.Launcher;

/// <summary>What the launcher of one world remembers: the start URI, later hand-overs, known "content:" URIs.</summary>
public sealed class LaunchState
{
    readonly Dictionary<string, string> contents = new(StringComparer.Ordinal);
    string? lastContent;

    public string? Url { get; private set; }
    /// <summary>Where the machine's network interfaces are listed (sysfs; tests give a fixture).</summary>
    public string NetworkFolder { get; init; } = NetworkLinks.SystemFolder;

    public static LaunchState Current => World.Current.Services.GetOrAdd<LaunchState>();

    public static void Install(World world, LaunchState state) => world.Services.Set(state);

    /// <summary>
    /// A file or address the app is handed (the command line's, a second start's). A plain path
    /// becomes the escaped "file://" URI of its absolute path, as another app would pass it; a
    /// local file's "." and ".." are resolved (<see cref="HandOverPath"/>).
    /// </summary>
    public void HandOver(string fileOrUrl)
    {
        Url = HasScheme(fileOrUrl) ? HandOverPath.Resolve(fileOrUrl) : HandOverPath.FileUri(Path.GetFullPath(HandOverPath.Resolve(
            Path.IsPathRooted(fileOrUrl) ? fileOrUrl : Path.Combine(Directory.GetCurrentDirectory(), fileOrUrl))));
        if (Url.StartsWith("content:", StringComparison.OrdinalIgnoreCase)) lastContent = Url;
    }

    /// <summary>Makes a "content:" URI known, with the path or "http:" address it stands for.</summary>
    public void KnowContent(string contentUri, string target) => contents[contentUri] = target;

    internal string? ResolveLastContent() =>
        lastContent is not null && contents.TryGetValue(lastContent, out string? target) ? target : null;

    /// <summary>Whether the text starts with a URI scheme ("http:", "file:") rather than being a path.</summary>
    public static bool HasScheme(string s)
    {
        int colon = s.IndexOf(':');
        return colon > 1 && char.IsAsciiLetter(s[0]) && s[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
    }
}

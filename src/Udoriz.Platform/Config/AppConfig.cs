using System.Text.Json;
using System.Text.Json.Nodes;
using Udoriz.Engine;

namespace Udoriz.Platform.Config;

/// <summary>
/// One section of the config file: a small record with its defaults in its initialisers and the
/// name of its JSON object.
/// </summary>
public interface IConfigSection<TSelf> where TSelf : class, IConfigSection<TSelf>, new()
{
    static abstract string SectionName { get; }
    /// <summary>Whether the section is a JSON array (a list) rather than an object.</summary>
    static virtual bool IsList => false;
    /// <summary>Why these values cannot be used, or null when they can.</summary>
    string? Problem();
}

/// <summary>
/// The machine's settings that are not the user's preferences: a JSON file (config.json beside
/// the stored preferences) read once at start. A missing file, or a missing section or key, means
/// the defaults; an unreadable file or a section that does not fit means the defaults with a log line.
/// </summary>
public sealed class AppConfig
{
    public const string FileName = "config.json";
    /// <summary>A few hundred bytes written by hand; a larger file is no config of ours.</summary>
    const long MaxFileBytes = 1024 * 1024;

    static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly JsonObject? root;
    readonly Action<string> warn;
    readonly Dictionary<Type, object> sections = new();
    readonly object gate = new();

    AppConfig(JsonObject? root, Action<string> warn)
    {
        this.root = root;
        this.warn = warn;
    }

    /// <summary>Whether users other than its owner may read the file: then it is no place for a password.</summary>
    public bool ReadableByOthers { get; private init; }

    /// <summary>Every section at its defaults.</summary>
    public static AppConfig Defaults() => new(null, _ => { });

    public static string DefaultPath() => Path.Combine(ApplicationState.DefaultConfigPath(), FileName);

    /// <summary>Reads the file; <paramref name="warn"/> gets a line for whatever had to fall back to defaults.</summary>
    public static AppConfig Load(string path, Action<string> warn)
    {
        string text;
        try { text = RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new AppConfig(null, warn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warn($"config {path}: cannot be read ({e.Message}); using the defaults");
            return new AppConfig(null, warn);
        }
        AppConfig config = Parse(text, path, warn);
        return OperatingSystem.IsWindows() ? config : new AppConfig(config.root, warn)
        {
            ReadableByOthers = (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0,
        };
    }

    public static AppConfig Parse(string text, string where, Action<string> warn)
    {
        try
        {
            JsonNode? node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (node is JsonObject o)
            {
                _ = o.Count;   // reading the members is what finds a key given twice
                return new AppConfig(o, warn);
            }
            warn($"config {where}: not a JSON object; using the defaults");
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            warn($"config {where}: not valid JSON ({e.Message}); using the defaults");
        }
        return new AppConfig(null, warn);
    }

    /// <summary>The section, read on first use and kept.</summary>
    public T Get<T>() where T : class, IConfigSection<T>, new()
    {
        lock (gate)
        {
            if (sections.TryGetValue(typeof(T), out object? known)) return (T)known;
            T section = Read<T>();
            sections[typeof(T)] = section;
            return section;
        }
    }

    T Read<T>() where T : class, IConfigSection<T>, new()
    {
        JsonNode? node = null;
        if (root is not null)
            foreach (var (key, value) in root)
                if (string.Equals(key, T.SectionName, StringComparison.OrdinalIgnoreCase)) node = value;
        if (node is null) return new T();
        string? why;
        T? section = null;
        try
        {
            bool fits = T.IsList ? node is JsonArray : node is JsonObject;
            section = fits ? node.Deserialize<T>(ReadOptions) : null;
            why = section is null ? (T.IsList ? "is not a list" : "is not a JSON object") : section.Problem();
        }
        catch (JsonException e)
        {
            why = e.Message;
        }
        if (why is null) return section!;
        warn($"config section \"{T.SectionName}\": {why}; using its defaults");
        return new T();
    }

    /// <summary>The current world's config (every section at its defaults when none is installed).</summary>
    public static AppConfig Current => World.Current.Services.Get<AppConfig>() ?? Fallback;

    static readonly AppConfig Fallback = Defaults();

    public static void Install(World world, AppConfig config) => world.Services.Set(config);
}

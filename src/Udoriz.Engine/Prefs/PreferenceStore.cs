using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Udoriz.Engine;

/// <summary>
/// The persistent key/value store behind <see cref="PlayerPrefs"/>: each case-sensitive key holds a
/// 32-bit int, a 32-bit float or a string, and keeps the type it was last written with.
/// </summary>
/// <remarks>
/// File format (UTF-8 JSON):
/// <code>
/// {
///   "version": 1,
///   "entries": {
///     "FOV":          { "type": "float",  "value": 80 },
///     "LoopMode":     { "type": "int",    "value": 2 },
///     "SelectedFile": { "type": "string", "value": "/home/me/Videos/a.mp4" }
///   }
/// }
/// </code>
/// The type tag is stored because JSON cannot tell the float 90 from the int 90. Floats are written
/// in their shortest round-trip form. NaN and the infinities mean nothing for any setting (a NaN
/// smoothing freezes the view, and JSON cannot carry them): they are never stored, and an entry
/// holding one ("NaN" or "Infinity" as a string, as an older writer kept them) is left out on
/// load with a log line, so its key reads as the default. A number too large for a float (1e39)
/// is a bad entry, like an int out of range or a key written twice: this writer never produces
/// one. A leading UTF-8 byte-order mark, which some editors add, is skipped.
///
/// Every save writes a temp file of its own ("&lt;file&gt;.&lt;pid&gt;.&lt;random&gt;.tmp"), flushes it to disk
/// and renames it over the store, so a process killed at any moment leaves either the previous or
/// the new file, never a torn one, and two processes saving at once never share a temp file. Temp
/// files older than a minute are leftovers of killed writers and are deleted on load.
/// A file that cannot be read or parsed is renamed aside (".corrupt-&lt;UTC time&gt;") and the store
/// starts empty, so the user gets defaults instead of a crash and the old file is still there to
/// inspect.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private const int FormatVersion = 1;

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        public static Entry OfInt(int v) => new(Kind.Int, v, 0f, null);
        public static Entry OfFloat(float v) => new(Kind.Float, 0, v, null);
        public static Entry OfString(string v) => new(Kind.String, 0, 0f, v);

        // Bitwise float comparison, so NaN equals itself and -0 differs from 0.
        public bool SameAs(Entry other) =>
            Kind == other.Kind && Int == other.Int && Text == other.Text &&
            BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
    }

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps accented file names readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;
    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private bool _dirty;
    // While writes fail, the per-frame save retries at most once per RetryInterval and logs only
    // the first failure, so a full disk neither floods the log nor leaves a change unwritten.
    private bool _failing;
    private long _lastAttempt;

    internal static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);
    /// <summary>Far above any real store (a few kilobytes); a bigger file is no store of ours.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    /// <param name="clock">Times the retries after a failed write; the system clock by default.</param>
    public PreferenceStore(string filePath, Action<string>? log = null, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        TempPath = $"{FilePath}.{Environment.ProcessId}.{Random.Shared.Next():x8}.tmp";
        _log = log;
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    public string FilePath { get; }

    internal string TempPath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, Entry.OfInt(value));

    /// <summary>Stores a finite <paramref name="value"/>; NaN or an infinity is refused with a log line, keeping what was stored.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            Log($"Preference \"{OneLine(key)}\" not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a number it can hold.");
            return;
        }
        Set(key, Entry.OfFloat(value));
    }

    /// <summary>Stores <paramref name="value"/>; null stores the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, Entry.OfString(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.ContainsKey(key);
    }

    /// <summary>Every stored key with its value (int, float or string), in key order.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate)
            return _entries.OrderBy(e => e.Key, StringComparer.Ordinal)
                .Select(e => new KeyValuePair<string, object>(e.Key, e.Value.Kind switch
                {
                    Kind.Int => e.Value.Int,
                    Kind.Float => e.Value.Float,
                    _ => e.Value.Text ?? "",
                }))
                .ToList();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key))
                MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0)
                return;
            _entries.Clear();
            MarkDirty();
        }
    }

    /// <summary>
    /// Writes the store now if it changed since the last successful write. Returns whether
    /// everything is on disk: true when nothing was pending, false when the write failed (logged).
    /// </summary>
    public bool Save()
    {
        lock (_gate)
            return !_dirty || Flush();
    }

    /// <summary>
    /// The end-of-frame flush: writes if anything changed, so every write is on disk before the
    /// next frame starts. After a failed write it retries at most once per second.
    /// </summary>
    public void SaveIfDirty()
    {
        lock (_gate)
        {
            if (_dirty && (!_failing || _clock.GetElapsedTime(_lastAttempt) >= RetryInterval))
                Flush();
        }
    }

    /// <summary>
    /// Writes the whole store now, creating the file if missing, whether or not anything changed:
    /// the check that the file can be saved at all. On failure <paramref name="error"/> says why in
    /// one line; nothing is logged, the caller reports it.
    /// </summary>
    public bool CanWrite(out string error)
    {
        lock (_gate)
        {
            _lastAttempt = _clock.GetTimestamp();
            if (!TryWrite(out error))
                return false;
            Written();
            return true;
        }
    }

    /// <summary>Flushes pending changes. The store holds no open handles, so it stays usable.</summary>
    public void Dispose() => Save();

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.SameAs(entry))
                return;
            _entries[key] = entry;
            MarkDirty();
        }
    }

    private void MarkDirty() => _dirty = true;

    private bool Flush()
    {
        _lastAttempt = _clock.GetTimestamp();
        if (TryWrite(out string error))
        {
            Written();
            return true;
        }
        if (!_failing)
            Log($"Could not save preferences to \"{FilePath}\": {error}");
        _failing = true;
        return false;
    }

    private void Written()
    {
        _dirty = false;
        if (_failing)
            Log($"Saved preferences to \"{FilePath}\" after the earlier failure.");
        _failing = false;
    }

    private bool TryWrite(out string error)
    {
        try
        {
            var bytes = Serialize();
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = OneLine(ex.Message);
            // A half-written temp file is of no use to anyone.
            try { File.Delete(TempPath); }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in _entries)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        w.WriteNumber("value", e.Float);
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        DeleteStaleTempFiles();
        bool isDirectory = Directory.Exists(FilePath);
        if (!isDirectory && !File.Exists(FilePath))
            return;
        string problem;
        try
        {
            if (isDirectory)
                throw new InvalidDataException("it is a folder");
            Parse(RegularFile.ReadAllBytes(FilePath, MaxFileBytes));
            return;
        }
        catch (NotRegularFileException ex)
        {
            // A pipe or a device is somebody's on purpose: nothing to move aside, only defaults.
            _entries.Clear();
            Log($"Preferences file \"{FilePath}\" cannot be used ({OneLine(ex.Message)}); started with defaults.");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException
                                       or InvalidDataException or FormatException or InvalidOperationException)
        {
            _entries.Clear();
            problem = OneLine(ex.Message);
        }
        MoveAside(problem, isDirectory);
    }

    private void DeleteStaleTempFiles()
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
            return;
        try
        {
            // A younger one may belong to a writer that is saving right now.
            DateTime cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (string temp in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*.tmp"))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(temp) < cutoff)
                        File.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Encoding.UTF8.Preamble))
            json = json[Encoding.UTF8.Preamble.Length..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != FormatVersion)
            throw new InvalidDataException($"unknown format version (expected {FormatVersion})");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"entries\" object");
        foreach (var p in root.EnumerateObject())
        {
            // JSON keeps the last of two equal names; which one the user meant, nobody knows.
            if (root.EnumerateObject().Count(q => q.NameEquals(p.Name)) > 1)
                throw new InvalidDataException($"\"{p.Name}\" is written twice");
        }
        foreach (var p in entries.EnumerateObject())
        {
            if (_entries.ContainsKey(p.Name))
                throw new InvalidDataException($"entry \"{p.Name}\" is written twice");
            if (ParseEntry(p.Name, p.Value) is { } entry)
                _entries[p.Name] = entry;
            else
                Log($"Preference \"{OneLine(p.Name)}\" in \"{FilePath}\" holds {OneLine(p.Value.GetProperty("value").GetString() ?? "")}, which is no number; its default is used.");
        }
    }

    /// <summary>The entry, or null for a float entry holding NaN or an infinity, which is left out.</summary>
    private static Entry? ParseEntry(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value))
            throw new InvalidDataException($"entry \"{key}\" lacks a type or a value");
        switch (type.GetString())
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return Entry.OfInt(i);
            // TryGetSingle turns 1e39 into infinity; only the string forms may be non-finite.
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                return Entry.OfFloat(f);
            case "float" when value.ValueKind == JsonValueKind.String
                              && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf)
                              && !float.IsFinite(nf):
                return null;
            case "string" when value.ValueKind == JsonValueKind.String:
                return Entry.OfString(value.GetString()!);
            default:
                throw new InvalidDataException($"entry \"{key}\" has a bad type or value");
        }
    }

    private void MoveAside(string problem, bool isDirectory)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (isDirectory)
                Directory.Move(FilePath, aside);
            else
                File.Move(FilePath, aside);
            Log($"Preferences file \"{FilePath}\" is unreadable ({problem}); moved it to \"{aside}\" and started with defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log($"Preferences file \"{FilePath}\" is unreadable ({problem}) and could not be moved aside ({OneLine(ex.Message)}); started with defaults.");
        }
    }

    private void Log(string line) => _log?.Invoke(line);

    private static string OneLine(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString().Trim();
    }
}

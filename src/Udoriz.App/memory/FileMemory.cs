using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Udoriz.App.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Memory;

/// <summary>
/// The player's memory of the files it opened (<see cref="FileRecord"/>), kept in "files.json" in
/// the data folder through the same store as the preferences, so it is written whole or not at all
/// and an unreadable file is moved aside for an empty memory. A file is known by its path, size
/// and change time: an edited or replaced file is a new one. The last <see cref="Bound"/> files are
/// kept, the ones opened longest ago dropped first. Thread-safe; changes reach the disk on
/// <see cref="Save"/>.
/// </summary>
public sealed class FileMemory
{
    public const string FileName = "files.json";
    public const int Bound = 2000;

    readonly PreferenceStore store;
    readonly object gate = new();
    readonly Dictionary<string, FileRecord> records = new(StringComparer.Ordinal);
    int next;

    public FileMemory(string path, Action<string>? log = null)
    {
        store = new PreferenceStore(path, log);
        foreach (KeyValuePair<string, object> entry in store.Snapshot())
        {
            int dot = entry.Key.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0 || entry.Key[..dot] is not { } id || entry.Key[(dot + 1)..] != nameof(FileRecord.Location)) continue;
            if (entry.Value is string location && location.Length > 0) records[id] = Read(id, location);
        }
        next = records.Count == 0 ? 1 : records.Values.Max(r => r.Used) + 1;
    }

    public string FilePath => store.FilePath;

    /// <summary>The memory of the running world, opened from its data folder the first time it is asked for.</summary>
    public static FileMemory Current => Opening(World.Current).Value;

    /// <summary>
    /// The memory of a world, to be opened by whichever thread asks first: the main thread takes
    /// this and a worker may open it, so no frame waits for the file to be read.
    /// </summary>
    public static Lazy<FileMemory> Opening(World world) => world.Services.GetOrAdd<Holder>().For(world);

    sealed class Holder
    {
        Lazy<FileMemory>? memory;

        public Lazy<FileMemory> For(World world)
        {
            string path = Path.Combine(world.Application.persistentDataPath, FileName);
            EngineLog log = world.Log;
            return memory ??= new Lazy<FileMemory>(() => new FileMemory(path, log.Info), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public int Count
    {
        get { lock (gate) return records.Count; }
    }

    /// <summary>What is remembered of the file at this location as it is now, or null.</summary>
    public FileRecord? Find(string location)
    {
        string id = Id(location);
        lock (gate) return records.GetValueOrDefault(id);
    }

    /// <summary>
    /// Marks the file opened now and applies <paramref name="change"/> to its record (a new one when
    /// it is not known); drops the oldest records past the bound. Returns the record as stored.
    /// </summary>
    public FileRecord Opened(string location, Func<FileRecord, FileRecord>? change = null)
    {
        string id = Id(location);
        lock (gate)
        {
            FileRecord record = records.GetValueOrDefault(id) ?? new FileRecord { Location = location };
            record = (change?.Invoke(record) ?? record) with { Location = location, Used = next++ };
            Write(id, record);
            if (records.Count > Bound)
                foreach (string old in records.Where(r => r.Key != id).OrderBy(r => r.Value.Used).Take(records.Count - Bound)
                             .Select(r => r.Key).ToList())
                    Remove(old);
            return record;
        }
    }

    /// <summary>Applies <paramref name="change"/> to the record of a known file, not counting it as opened; nothing for an unknown one.</summary>
    public void Update(string location, Func<FileRecord, FileRecord> change)
    {
        string id = Id(location);
        lock (gate)
        {
            if (records.TryGetValue(id, out FileRecord? record)) Write(id, change(record) with { Location = record.Location, Used = record.Used });
        }
    }

    /// <summary>The files opened last, newest first, each location once.</summary>
    public IReadOnlyList<FileRecord> Recent(int count)
    {
        lock (gate)
            return records.Values.OrderByDescending(r => r.Used).DistinctBy(r => r.Location, StringComparer.Ordinal).Take(count).ToList();
    }

    /// <summary>Forgets every record of this location, whatever state of the file each was about.</summary>
    public void Forget(string location)
    {
        lock (gate)
            foreach (string id in records.Where(r => r.Value.Location == location).Select(r => r.Key).ToList()) Remove(id);
    }

    public void ForgetAll()
    {
        lock (gate)
        {
            records.Clear();
            store.DeleteAll();
        }
    }

    /// <summary>Writes what changed; false (logged by the store) when it could not.</summary>
    public bool Save() => store.Save();

    void Write(string id, FileRecord r)
    {
        records[id] = r;
        store.SetString(id + ".Location", r.Location);
        store.SetString(id + ".Mode", r.Mode);
        store.SetInt(id + ".Position", r.PositionMs);
        store.SetInt(id + ".Duration", r.DurationMs);
        store.SetInt(id + ".Audio", r.AudioTrack);
        store.SetInt(id + ".Subtitle", r.SubtitleTrack);
        store.SetString(id + ".SubtitleFile", r.SubtitleFile);
        store.SetString(id + ".Encoding", r.Encoding);
        store.SetInt(id + ".Used", r.Used);
    }

    FileRecord Read(string id, string location) => new()
    {
        Location = location,
        Mode = store.GetString(id + ".Mode"),
        PositionMs = store.GetInt(id + ".Position"),
        DurationMs = store.GetInt(id + ".Duration"),
        AudioTrack = store.GetInt(id + ".Audio", -1),
        SubtitleTrack = store.GetInt(id + ".Subtitle", -1),
        SubtitleFile = store.GetString(id + ".SubtitleFile"),
        Encoding = store.GetString(id + ".Encoding"),
        Used = store.GetInt(id + ".Used"),
    };

    void Remove(string id)
    {
        records.Remove(id);
        foreach (string field in Fields) store.DeleteKey(id + "." + field);
    }

    static readonly string[] Fields = ["Location", "Mode", "Position", "Duration", "Audio", "Subtitle", "SubtitleFile", "Encoding", "Used"];

    /// <summary>
    /// A file's key: its path, size and change time (an address: the address alone), hashed.
    /// A local file that cannot be looked at is keyed by its path alone.
    /// </summary>
    public static string Id(string location)
    {
        string identity = location;
        if (MediaLocation.IsLocalFile(location))
        {
            string path = MediaLocation.ToLocalPath(location);
            identity = path;
            try
            {
                var info = new FileInfo(path);
                if (info.Exists)
                    identity = string.Create(CultureInfo.InvariantCulture, $"{path}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(identity)), 0, 8).ToLowerInvariant();
    }
}

using System.Text.Json;
using Udoriz.Engine;
using System.Text.Json.Nodes;

namespace Udoriz.Platform.Ads;

/// <summary>
/// The user's consent answer in its own small file in the data folder, written whole or not at
/// all (temporary file, flush to disk, rename). A missing file means no answer; a file that
/// cannot be read means no answer too, with a line saying so.
/// </summary>
public sealed class ConsentStore(string path)
{
    public const string FileName = "ads-consent.json";

    public string Path { get; } = path;

    public static ConsentStore InFolder(string folder) => new(System.IO.Path.Combine(folder, FileName));

    /// <summary>True for consent, false for none, null when not answered (or unreadable: <paramref name="problem"/> says why).</summary>
    public bool? Read(out string? problem)
    {
        problem = null;
        string text;
        // A few bytes of ours; a pipe put in its place would hold the start for good.
        try { text = RegularFile.ReadAllText(Path, 64 * 1024); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {Path}: {e.Message}";
            return null;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject o && o["consent"] is JsonValue v && v.TryGetValue(out bool answer)) return answer;
        }
        // A key given twice (a hand-edited file) fails as the object is read, not as it is parsed.
        catch (Exception e) when (e is JsonException or ArgumentException) { }
        problem = $"{Path} holds no consent answer";
        return null;
    }

    /// <summary>Stores the answer; false with the reason when it could not be written.</summary>
    public bool Write(bool consent, out string? problem)
    {
        problem = null;
        string dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? ".";
        string temp = System.IO.Path.Combine(dir, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            var o = new JsonObject { ["consent"] = consent, ["answered"] = DateTime.UtcNow.ToString("O") };
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, o);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot write {Path}: {e.Message}";
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Forgets the answer; false with the reason when the file stays.</summary>
    public bool Delete(out string? problem)
    {
        problem = null;
        try
        {
            File.Delete(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot delete {Path}: {e.Message}";
            return false;
        }
    }
}

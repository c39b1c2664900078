using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Udoriz.Platform.Av;

/// <summary>
/// Thumbnails kept on disk, one file per source named by a hash of its path, size and change
/// time, so an edited or replaced file gets a new picture. A source that has no picture is
/// remembered too, so a broken file is not decoded again on every run. Files are written under a
/// temporary name and renamed; one that does not read back whole counts as missing.
/// </summary>
public sealed class ThumbnailCache(string folder)
{
    static ReadOnlySpan<byte> Magic => "UDTH"u8;
    const byte Version = 1;
    const int HeaderSize = 4 + 1 + 4 + 4;

    public string Folder { get; } = folder;

    /// <summary>The cache file of a source as it is now; throws when the source cannot be looked at.</summary>
    public string FileFor(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("the file is gone", path);
        string key = $"{path}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}";
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Path.Combine(Folder, Convert.ToHexStringLower(hash.AsSpan(0, 16)) + ".thumb");
    }

    /// <summary>What the cache holds: a picture, "none can be made" (null picture, true), or nothing usable (false).</summary>
    public bool TryRead(string file, out ThumbnailPicture? picture)
    {
        picture = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic) || bytes[4] != Version) return false;
        int width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(5)), height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(9));
        if (width == 0 && height == 0) return bytes.Length == HeaderSize;
        if (width is <= 0 or > 4096 || height is <= 0 or > 4096 || bytes.Length != HeaderSize + (long)width * height * 4) return false;
        picture = new ThumbnailPicture(width, height, bytes[HeaderSize..]);
        return true;
    }

    /// <summary>Stores a picture, or with null that none can be made. A full disk only costs the cache.</summary>
    public void Write(string file, ThumbnailPicture? picture)
    {
        byte[] bytes = new byte[HeaderSize + (picture?.Rgba.Length ?? 0)];
        Magic.CopyTo(bytes);
        bytes[4] = Version;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(5), picture?.Width ?? 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(9), picture?.Height ?? 0);
        picture?.Rgba.CopyTo(bytes, HeaderSize);
        string temporary = Path.Combine(Folder, $".{Path.GetFileName(file)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}

using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Udoriz.Engine;

namespace Udoriz.Platform.Av;

/// <summary>
/// Thumbnails kept on disk, one file per source named by a hash of its path, size and change
/// time, so an edited or replaced file gets a new picture. A source that has no picture is
/// remembered too, so a broken file is not decoded again on every run. Files are written under a
/// temporary name and renamed; one that does not read back whole counts as missing. The folder
/// is kept under <see cref="MaxBytes"/>: past it the files least recently used go first.
/// </summary>
public sealed class ThumbnailCache(string folder)
{
    static ReadOnlySpan<byte> Magic => "UDTH"u8;
    const byte Version = 1;
    const int HeaderSize = 4 + 1 + 4 + 4;

    /// <summary>Over a thousand pictures of the largest size (320 × 180, about 230 kB each).</summary>
    public const long DefaultMaxBytes = 256L << 20;

    /// <summary>A temporary file this old was left by a run that stopped mid-write.</summary>
    static readonly TimeSpan StaleTemporary = TimeSpan.FromHours(1);

    /// <summary>A file read back is marked used at most this often, to spare the disk a write per read.</summary>
    static readonly TimeSpan MarkUsedEvery = TimeSpan.FromHours(1);

    public string Folder { get; } = folder;

    public long MaxBytes { get; init; } = DefaultMaxBytes;

    readonly object pruning = new();
    // Bytes written since the folder was last measured; the first write of a run measures it.
    long writtenSince = long.MaxValue / 2;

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
    public bool TryRead(string file, out ThumbnailPicture? picture) => TryRead(file, out picture, out _);

    /// <summary>As above; <paramref name="unreadable"/> tells a file that could not be read from one with no picture in it.</summary>
    public bool TryRead(string file, out ThumbnailPicture? picture, out bool unreadable)
    {
        picture = null;
        unreadable = false;
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(file, HeaderSize + 4096L * 4096 * 4); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic) || bytes[4] != Version) return false;
        int width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(5)), height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(9));
        if (width == 0 && height == 0)
        {
            // An older record has no byte for why.
            if (bytes.Length > HeaderSize + 1) return false;
            unreadable = bytes.Length == HeaderSize + 1 && bytes[HeaderSize] == 1;
            MarkUsed(file);
            return true;
        }
        if (width is <= 0 or > 4096 || height is <= 0 or > 4096 || bytes.Length != HeaderSize + (long)width * height * 4) return false;
        picture = new ThumbnailPicture(width, height, bytes[HeaderSize..]);
        MarkUsed(file);
        return true;
    }

    /// <summary>Stores a picture, or with null that none can be made (and whether the file could not be read). A full disk only costs the cache.</summary>
    public void Write(string file, ThumbnailPicture? picture, bool unreadable = false)
    {
        byte[] bytes = new byte[HeaderSize + (picture?.Rgba.Length ?? 1)];
        if (picture is null) bytes[HeaderSize] = unreadable ? (byte)1 : (byte)0;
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
            return;
        }
        if (Interlocked.Add(ref writtenSince, bytes.Length) > MaxBytes / 4) Prune();
    }

    /// <summary>The change time of a cache file is when it was last used, which is what pruning goes by.</summary>
    static void MarkUsed(string file)
    {
        try
        {
            DateTime now = DateTime.UtcNow;
            if (now - File.GetLastWriteTimeUtc(file) > MarkUsedEvery) File.SetLastWriteTimeUtc(file, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Past <see cref="MaxBytes"/>, deletes the least recently used pictures down to three quarters
    /// of it, and temporary files left by a run that stopped. One thread at a time; others skip it.
    /// </summary>
    public void Prune()
    {
        if (!Monitor.TryEnter(pruning)) return;
        try
        {
            Interlocked.Exchange(ref writtenSince, 0);
            var pictures = new List<FileInfo>();
            long total = 0;
            DateTime now = DateTime.UtcNow;
            foreach (FileInfo f in new DirectoryInfo(Folder).EnumerateFiles())
            {
                if (f.Name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    if (now - f.LastWriteTimeUtc > StaleTemporary) Delete(f);
                }
                else if (f.Name.EndsWith(".thumb", StringComparison.Ordinal))
                {
                    pictures.Add(f);
                    total += f.Length;
                }
            }
            if (total <= MaxBytes) return;
            pictures.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            foreach (FileInfo f in pictures)
            {
                if (total <= MaxBytes / 4 * 3) break;
                long length = f.Length; // a deleted file's info no longer has one
                if (Delete(f)) total -= length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* measured again after the next writes */ }
        finally { Monitor.Exit(pruning); }
    }

    static bool Delete(FileInfo f)
    {
        try
        {
            f.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}

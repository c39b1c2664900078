namespace Udoriz.Platform.Photos;

/// <summary>A photo's bytes, read whole: only from a file that holds some, and never more than a photo can be.</summary>
public static class PhotoFile
{
    /// <summary>Far above any photo a camera takes (a 100-megapixel JPEG is some 50 MB).</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>
    /// The file's bytes. Throws <see cref="PhotoException"/> with a sentence for the user when
    /// there is no such file, it is a folder, it holds nothing (a pipe or a device reports no
    /// length, so none is ever opened and waited on) or it is larger than <see cref="MaxBytes"/>.
    /// </summary>
    public static byte[] Read(string path)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException) { throw new PhotoException("the name is not a file's"); }
        if (Directory.Exists(path)) throw new PhotoException("it is a folder");
        if (!info.Exists) throw new PhotoException("there is no such file");
        long length = info.Length;
        if (length == 0) throw new PhotoException("the file is empty");
        if (length > MaxBytes) throw new PhotoException($"the file is larger than {MaxBytes >> 20} MB");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            // Held to the length seen: a file that grows meanwhile is read as it was.
            byte[] bytes = new byte[length];
            int read = 0, n;
            while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PhotoException("it cannot be read: " + e.Message);
        }
    }
}

/// <summary>Why a photo cannot be shown, in words for the photo screen.</summary>
public sealed class PhotoException(string message) : Exception(message);

using Udoriz.Engine;

namespace Udoriz.Platform.Photos;

/// <summary>A photo's bytes, read whole: only from a regular file that holds some, and never more than a photo can be.</summary>
public static class PhotoFile
{
    public const long MaxBytes = ImageConversion.MaxFileBytes;

    /// <summary>
    /// The file's bytes. Throws <see cref="PhotoException"/> with a sentence for the user when
    /// there is no such file, it is a folder, a pipe or a device (never waited on), it holds
    /// nothing, it is larger than <see cref="MaxBytes"/> or it cannot be read.
    /// </summary>
    public static byte[] Read(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new PhotoException("no photo was chosen");
        if (Directory.Exists(path)) throw new PhotoException("it is a folder");
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, MaxBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { throw new PhotoException("there is no such file"); }
        catch (NotRegularFileException) { throw new PhotoException("it is not a regular file"); }
        catch (FileTooLargeException) { throw new PhotoException($"the file is larger than {MaxBytes >> 20} MB"); }
        catch (UnauthorizedAccessException) { throw new PhotoException("it may not be read"); }
        catch (IOException e) { throw new PhotoException("it cannot be read: " + e.Message); }
        return bytes.Length > 0 ? bytes : throw new PhotoException("the file is empty");
    }
}

/// <summary>Why a photo cannot be shown, in words for the photo screen.</summary>
public sealed class PhotoException(string message) : Exception(message);

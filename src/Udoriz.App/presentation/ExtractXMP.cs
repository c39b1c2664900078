using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Photos;

namespace Udoriz.App.Presentation;

/// <summary>
/// The stereo data of a panorama camera's JPEG: the right-eye picture and the sound kept as
/// Base64 in its XMP (the reading itself is <see cref="StereoXmp"/>). The photo viewer's loader
/// uses the same reading on a worker; these are the calls for the main thread.
/// </summary>
public class ExtractXMP : Behaviour
{
    /// <summary>Where the sound goes, in the data folder.</summary>
    public const string AudioFile = "audio.mp4";

    /// <summary>The last photo examined has a sound.</summary>
    public bool audio;
    /// <summary>The right-eye picture's bytes (a JPEG file) of the last extraction that worked.</summary>
    public byte[]? decodedBytes;

    /// <summary>The right-eye picture into <see cref="decodedBytes"/>; false (logged) when the photo has none or it is not Base64.</summary>
    public bool ExtractXMPImage(string path)
    {
        try
        {
            byte[] file = PhotoFile.Read(path);
            audio = StereoXmp.HasSound(file);
            decodedBytes = StereoXmp.Image(file);
            return true;
        }
        catch (PhotoException e)
        {
            Debug.LogWarning($"ExtractXMP: no right-eye picture in {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The sound into "audio.mp4" of the data folder, replacing the one before; false (logged) when there is none.</summary>
    public bool ExtractXMPAudio(string path)
    {
        try { return WriteSound(PhotoFile.Read(path), Path.Combine(Application.persistentDataPath, AudioFile)); }
        catch (PhotoException e)
        {
            Debug.LogWarning($"ExtractXMP: no sound in {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The photo's sound written whole to <paramref name="target"/> (a reader never sees half of it);
    /// false when it has none or it cannot be written. Runs on any thread, so it does not log.
    /// </summary>
    public static bool WriteSound(byte[] file, string target)
    {
        try
        {
            byte[] sound = StereoXmp.Sound(file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            AtomicFile.Write(target, sound);
            return true;
        }
        catch (Exception e) when (e is PhotoException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

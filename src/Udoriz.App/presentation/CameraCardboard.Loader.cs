using System.Collections;
using Udoriz.Engine;
using Udoriz.Platform.Photos;

namespace Udoriz.App.Presentation;

// The loader: the file is read and decoded on a worker (an 8K panorama takes a good part of a
// second), while the loading indicator moves; the textures go onto the screens on the main thread.
public partial class CameraCardboard
{
    /// <summary>The stereo state of the picture on the screens, for a stereo photo that turns out to have no right eye.</summary>
    bool shownIs3D;

    /// <summary>What the worker made of one photo: its pictures, or why it has none.</summary>
    sealed record Loaded(DecodedPhoto? Left, DecodedPhoto? Right, bool Sound, string? Problem);

    IEnumerator Loader(string path, bool stereo)
    {
        Debug.Log("CameraCardboard: loading " + path);
        int side = maxTextureSide;
        World world = World.Current;
        string soundFile = Path.Combine(Application.persistentDataPath, ExtractXMP.AudioFile);
        Task<Loaded> work = Task.Run(() => Load(path, stereo, side, soundFile));
        world.Background.Track("decoding " + Path.GetFileName(path), work);
        yield return new WaitUntil(() => work.IsCompleted);
        Loaded loaded = work.Result;
        Show(loadingText, false);
        if (loaded.Problem is not null || loaded.Left is null)
        {
            string name = Path.GetFileName(path);
            Debug.LogWarning($"CameraCardboard: cannot show {path}: {loaded.Problem}");
            ShowProblem($"Cannot show {(name.Length > 0 ? name : path)}: {loaded.Problem}");
            // The picture before stays, as it is.
            is3D = shownIs3D;
            yield break;
        }
        foreach (DecodedPhoto? photo in new[] { loaded.Left, loaded.Right })
            if (photo is { Scaled: true })
                Debug.Log($"CameraCardboard: {Path.GetFileName(path)} is {photo.SourceWidth}x{photo.SourceHeight}, more than the GPU's {side}: shown at {photo.Texture.width}x{photo.Texture.height}");
        Texture2D? oldLeft = texturaNo3D, oldRight = textura3D;
        imageWidth = loaded.Left.SourceWidth;
        imageHeight = loaded.Left.SourceHeight;
        hasSound = loaded.Sound;
        if (stereo && loaded.Right is not null)
        {
            textura3D = Keep(loaded.Right.Texture);
            texturaNo3D = Keep(loaded.Left.Texture);
            SetTextures();
            materialL.mainTexture = texturaNo3D;
            materialR.mainTexture = textura3D;
            projection = 0;
            ChangeProjection();
        }
        else
        {
            if (projectionText is not null) projectionText.text = projectionStatus[Math.Clamp(projection, 0, projectionStatus.Length - 1)];
            texturaNo3D = Keep(loaded.Left.Texture);
            // A plain photo never shows a right-eye picture: the last stereo one's goes.
            textura3D = null;
            DetectProjection();
            ChangeProjection();
            SetTextures();
            materialL.mainTexture = texturaNo3D;
            materialR.mainTexture = texturaNo3D;
        }
        shownIs3D = is3D;
        // The pictures no screen shows any more.
        if (oldLeft is not null && oldLeft != texturaNo3D && oldLeft != textura3D) Destroy(oldLeft);
        if (oldRight is not null && oldRight != texturaNo3D && oldRight != textura3D) Destroy(oldRight);
        photosShown++;
        Panel()?.PhotoChanged();
    }

    /// <summary>Once on the GPU, a photo's pixels are needed nowhere else: they are let go.</summary>
    static Texture2D Keep(Texture2D texture)
    {
        texture.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        return texture;
    }

    /// <summary>
    /// On a worker: the file's bytes, and its picture; for a stereo photo also the right eye's
    /// picture from its XMP, decoded beside the left one, and its sound, written to "audio.mp4".
    /// Never throws: what goes wrong comes back as the sentence the photo screen shows.
    /// </summary>
    static Loaded Load(string path, bool stereo, int maxSide, string soundFile)
    {
        try
        {
            byte[] file = PhotoFile.Read(path);
            string name = Path.GetFileName(path);
            if (!stereo) return new Loaded(PhotoDecoder.Decode(file, maxSide, name), null, false, null);
            byte[] right = StereoXmp.Image(file);
            Task<DecodedPhoto> rightEye = Task.Run(() => PhotoDecoder.Decode(right, maxSide, name + " (right eye)"));
            DecodedPhoto left = PhotoDecoder.Decode(file, maxSide, name);
            bool sound = StereoXmp.HasSound(file) && ExtractXMP.WriteSound(file, soundFile);
            return new Loaded(left, rightEye.GetAwaiter().GetResult(), sound, null);
        }
        catch (PhotoException e)
        {
            return new Loaded(null, null, false, e.Message);
        }
        catch (Exception e) when (e is OutOfMemoryException or DllNotFoundException)
        {
            return new Loaded(null, null, false, e.Message);
        }
    }
}

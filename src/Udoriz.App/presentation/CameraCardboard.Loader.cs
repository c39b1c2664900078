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

    /// <summary>The pictures the loader is filling; a loader stopped before the end leaves them to <see cref="DropInFlight"/>.</summary>
    PhotoDecoding[] inFlight = [];

    /// <summary>A stopped loader's pictures never reach the screens: their GPU side goes now, their workers end on their own.</summary>
    void DropInFlight()
    {
        foreach (PhotoDecoding d in inFlight) Destroy(d.Texture);
        inFlight = [];
    }

    /// <summary>What the worker made of one photo: its pictures, or why it has none.</summary>
    sealed record Loaded(PhotoDecoding? Left, PhotoDecoding? Right, bool Sound, string? Problem);

    /// <summary>How long the main thread waits at most for a photo's file and header.</summary>
    static readonly TimeSpan HeaderWait = TimeSpan.FromMilliseconds(50);

    /// <summary>The work begun as the scene was made, for the photo it opens with.</summary>
    (string path, Task<Loaded> work)? early;

    /// <summary>Starts reading and decoding the photo on a worker.</summary>
    Task<Loaded> Begin(string path, bool stereo)
    {
        int side = maxTextureSide;
        string soundFile = Path.Combine(Application.persistentDataPath, ExtractXMP.AudioFile);
        Task<Loaded> work = Task.Run(() => Load(path, stereo, side, soundFile));
        World.Current.Background.Track("decoding " + Path.GetFileName(path), work);
        return work;
    }

    /// <summary>The work for the photo: the one begun as the scene was made, when it is for this photo, else a new one.</summary>
    Task<Loaded> WorkFor(string path, bool stereo)
    {
        Task<Loaded>? begun = early is { } e && e.path == path ? e.work : null;
        early = null;
        return begun ?? Begin(path, stereo);
    }

    IEnumerator Loader(string path, bool stereo, Task<Loaded> work)
    {
        Debug.Log("CameraCardboard: loading " + path);
        // The file and its header take some milliseconds; waiting for them here lets the GPU's
        // storage for the picture be made in this frame, while the decoder works, rather than at its end.
        if (!work.IsCompleted) work.Wait(HeaderWait);
        if (!work.IsCompleted) yield return new WaitUntil(() => work.IsCompleted);
        Loaded loaded = work.Result;
        PhotoDecoding[] decodings = new[] { loaded.Left, loaded.Right }.OfType<PhotoDecoding>().ToArray();
        inFlight = decodings;
        foreach (PhotoDecoding d in decodings) Graphics.Prepare(d.Texture, fullSize: false);
        // Each frame the smaller levels' rows made so far go up to the GPU (at the size a photo is
        // seen at, they are what it shows), so little is left once the last one comes.
        while (decodings.Any(d => !d.Done.IsCompleted))
        {
            foreach (PhotoDecoding d in decodings) Graphics.Prepare(d.Texture, fullSize: false);
            yield return null;
        }
        if (loaded.Problem is null && decodings.FirstOrDefault(d => d.Done.IsFaulted) is { } failed)
        {
            loaded = loaded with { Problem = failed.Done.Exception?.InnerException is PhotoException e ? e.Message : failed.Done.Exception?.Message };
            foreach (PhotoDecoding d in decodings) Destroy(d.Texture);
        }
        // The rest of the smaller levels at once; the full size after the photo shows (below).
        foreach (PhotoDecoding d in decodings) Graphics.Prepare(d.Texture, fullSize: false);
        inFlight = [];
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
        foreach (PhotoDecoding? photo in new[] { loaded.Left, loaded.Right })
            if (photo is { Scaled: true })
                Debug.Log($"CameraCardboard: {Path.GetFileName(path)} is {photo.SourceWidth}x{photo.SourceHeight}, more than the GPU takes ({maxTextureSide}): shown at {photo.Texture.width}x{photo.Texture.height}");
        Texture2D? oldLeft = texturaNo3D, oldRight = textura3D;
        imageWidth = loaded.Left.SourceWidth;
        imageHeight = loaded.Left.SourceHeight;
        hasSound = loaded.Sound;
        if (stereo && loaded.Right is not null)
        {
            textura3D = loaded.Right.Texture;
            texturaNo3D = loaded.Left.Texture;
            SetTextures();
            materialL.mainTexture = texturaNo3D;
            materialR.mainTexture = textura3D;
            projection = 0;
            ChangeProjection();
        }
        else
        {
            if (projectionText is not null) projectionText.text = projectionStatus[Math.Clamp(projection, 0, projectionStatus.Length - 1)];
            texturaNo3D = loaded.Left.Texture;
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
        shownAtFrame = Time.frameCount;
        Panel()?.PhotoChanged();
    }

    /// <summary>The frame the photo went on the screens in.</summary>
    int shownAtFrame;

    /// <summary>
    /// The shown photo's full-size level, which only a view zoomed in on it samples, goes up a
    /// part each frame from the one after it showed (see <see cref="Update"/>).
    /// </summary>
    void UploadFullSize()
    {
        if (Time.frameCount <= shownAtFrame) return;
        foreach (Texture2D? t in new[] { texturaNo3D, textura3D })
            if (t is { IsDestroyed: false, Streaming: not null, isReadable: true }) Graphics.Prepare(t);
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
            if (!stereo) return new Loaded(PhotoDecoder.Start(file, maxSide, name), null, false, null);
            // The two eyes decode side by side.
            PhotoDecoding right = PhotoDecoder.Start(StereoXmp.Image(file), maxSide, name + " (right eye)");
            PhotoDecoding left = PhotoDecoder.Start(file, maxSide, name);
            bool sound = StereoXmp.HasSound(file) && ExtractXMP.WriteSound(file, soundFile);
            return new Loaded(left, right, sound, null);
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

using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Shell;

/// <summary>How one caller applies the hand-over rule: the steps where the callers differ.</summary>
/// <param name="PercentDecode">The URI is percent-decoded before anything else (a network address never is, a "file:" URI always).</param>
/// <param name="ResolveContent">A "content:" URI is replaced by what the launcher resolves it to.</param>
/// <param name="FilePrefixForVideos">A video given as a plain path gets "file://" in front.</param>
public sealed record HandOverWay(bool PercentDecode, bool ResolveContent, bool FilePrefixForVideos);

/// <summary>
/// Turns a URI another program handed over into the hand-over keys and a scene load: a ".jpg"
/// photo goes to the photo viewer, anything else to the mode screen. The load is kept against
/// later requests of the same frame, so nothing else starting in that frame (a splash moving on
/// to the menu) can undo it.
/// </summary>
public static class LaunchHandOver
{
    /// <summary>The first scene, at start.</summary>
    public static readonly HandOverWay FirstScene = new(PercentDecode: true, ResolveContent: false, FilePrefixForVideos: false);
    /// <summary>The application controller, at its start and when the app regains the focus.</summary>
    public static readonly HandOverWay Controller = new(PercentDecode: false, ResolveContent: false, FilePrefixForVideos: false);
    /// <summary>The launcher's hand-over to the running app.</summary>
    public static readonly HandOverWay RunningApp = new(PercentDecode: true, ResolveContent: true, FilePrefixForVideos: true);

    const string Gallery = "Gallery";

    /// <summary>
    /// Stores the keys and asks for the scene; <paramref name="loading"/> is shown for a photo.
    /// Returns the scene asked for, or null when there was nothing to open.
    /// </summary>
    public static string? Open(string? uri, HandOverWay way, GameObject? loading = null)
    {
        if (uri is null) return null;
        // The players and the photo viewer read a "file:" URI as the plain path behind it, so its
        // escapes go even for a caller that keeps the rest as given. A network address keeps its
        // escapes for every caller: decoded, it names another file or is no address at all.
        string text = way.PercentDecode && !IsNetworkAddress(uri) ? Uri.UnescapeDataString(uri) : DecodedFileUri(uri);
        // A decoded name is a file's own; its newlines or escapes must not start log lines of their own.
        Debug.Log("Hand-over: " + HandOverMessage.ForLog(text));
        if (text.Contains('\0'))
        {
            // No file name holds a NUL: such a URI names nothing that could be opened.
            Debug.LogWarning("Hand-over: not a file name: " + HandOverMessage.ForLog(text));
            return null;
        }
        if (way.ResolveContent && text.StartsWith("content:", StringComparison.OrdinalIgnoreCase))
        {
            string? resolved = Launcher.URLFromContent();
            if (resolved is null)
            {
                Debug.LogWarning("Hand-over: nothing is known of " + HandOverMessage.ForLog(text));
                return null;
            }
            text = resolved;
        }
        if (SmbAddress.IsSmb(text))
        {
            // The login stays with the share plug-in for the run; the stored keys never hold it.
            try { text = ShareFiles.WithoutLogin(text); }
            catch (ArgumentException e)
            {
                Debug.LogWarning("Hand-over: " + e.Message);
                return null;
            }
        }

        if (IsPhoto(text))
        {
            if (loading is not null) loading.SetActive(true);
            Selection.Choose(PhotoPath(text));
            Keys.BrowserMode.Write(Gallery);
            SceneManager.LoadScene(SceneNames.CameraCardboard, keep: true);
            return SceneNames.CameraCardboard;
        }

        Keys.FileName.Write(LastElement(text));
        if (way.FilePrefixForVideos && !LaunchState.HasScheme(text)) text = "file://" + text;
        Selection.Choose(text);
        Keys.BrowserMode.Write(Gallery);
        SceneManager.LoadScene(SceneNames.SelectMode, keep: true);
        return SceneNames.SelectMode;
    }

    /// <summary>A "file:" URI with its escapes decoded, as the players read it; anything else as it is.</summary>
    public static string DecodedFileUri(string uri) =>
        uri.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? Uri.UnescapeDataString(uri) : uri;

    /// <summary>An address with a scheme other than "file:" and "content:" ("http:", "smb:" …).</summary>
    static bool IsNetworkAddress(string uri) =>
        LaunchState.HasScheme(uri)
        && !uri.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
        && !uri.StartsWith("content:", StringComparison.OrdinalIgnoreCase);

    public static bool IsPhoto(string uri) => uri.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The photo viewer opens plain paths: a "file:" URI loses its first six characters ("file:/",
    /// so "file:///a.jpg" reads "//a.jpg", the same file). Anything else (an "http:" address, a
    /// path) is kept whole: cutting it would name nothing.
    /// </summary>
    static string PhotoPath(string uri) =>
        uri.StartsWith("file:/", StringComparison.OrdinalIgnoreCase) ? uri[6..] : uri;

    /// <summary>The last path element: what follows the last "/" (all of it when there is none).</summary>
    public static string LastElement(string location) => location[(location.LastIndexOf('/') + 1)..];
}

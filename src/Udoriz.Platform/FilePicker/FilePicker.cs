using Udoriz.Engine;

namespace Udoriz.Platform.FilePicker;

/// <summary>
/// The file-picker helper: storage roots, the storage permission and the gallery pickers.
/// Method names are the ones the callers use. On the desktop the permission is there when the
/// user's home can be read, and there is nothing to ask for.
/// </summary>
public sealed class FilePicker
{
    /// <summary>The user's home, then each mounted removable or data file system.</summary>
    public string[] GetAllDrives(object activity)
    {
        PickerState state = PickerState.Current;
        string mounts;
        try { mounts = RegularFile.ReadAllText(state.MountInfoPath, 16L * 1024 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Current.Log.Warning($"FilePicker: cannot read {state.MountInfoPath} ({e.Message}); only the home folder is listed");
            mounts = "";
        }
        return StorageRoots.From(mounts, state.Home).Where(Directory.Exists).ToArray();
    }

    public static bool CheckPermission()
    {
        try
        {
            using IEnumerator<string> entries = Directory.EnumerateFileSystemEntries(PickerState.Current.Home).GetEnumerator();
            entries.MoveNext();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool shouldShowRequestPermissionRationale() => false;

    public static void PedirPermisos() => NothingToAsk(nameof(PedirPermisos));
    public static void ShowPermissions() => NothingToAsk(nameof(ShowPermissions));
    public static void PermisoTodosLosArchivos() => NothingToAsk(nameof(PermisoTodosLosArchivos));

    static void NothingToAsk(string call) =>
        World.Current.Log.Info($"FilePicker.{call}: nothing to ask for on the desktop; files are readable when the home folder is");

    /// <summary>Opens the video gallery; the choice comes back to the source screen.</summary>
    public static void ShowVideo(bool pickMethod) => PickerState.Current.OpenGallery(new GalleryRequest(Video: true, pickMethod));
    public static void ShowImage(bool pickMethod) => PickerState.Current.OpenGallery(new GalleryRequest(Video: false, pickMethod));
}

using Udoriz.Engine;

namespace Udoriz.Platform.FilePicker;

/// <summary>The storage permission as the gallery picker finds it when asked.</summary>
public enum GalleryPermission { Denied = 0, Granted = 1, ShouldAsk = 2 }

/// <summary>
/// The gallery picker: shows the device's gallery for one video or one photo and hands the chosen
/// file's path, or null, to a callback. It goes through the same hook as the file picker's show
/// calls (<see cref="PickerState.GalleryRequested"/>), so one gallery answers both. The immediate
/// answer is the permission; without it nothing is shown and the callback is not called.
/// </summary>
public static class GalleryPicker
{
    public const string VideoTitle = "Select a video", VideoFilter = "video/*";
    public const string ImageTitle = "Select an image", ImageFilter = "image/*";

    /// <summary>Whether a gallery is installed to answer.</summary>
    public static bool IsAvailable => PickerState.Current.HasGallery;

    public static GalleryPermission PickVideo(Action<string?> picked, string title = VideoTitle, string mimeType = VideoFilter) =>
        Pick(video: true, picked, title, mimeType);

    public static GalleryPermission PickImage(Action<string?> picked, string title = ImageTitle, string mimeType = ImageFilter) =>
        Pick(video: false, picked, title, mimeType);

    static GalleryPermission Pick(bool video, Action<string?> picked, string title, string mimeType)
    {
        ArgumentNullException.ThrowIfNull(picked);
        GalleryPermission permission = FilePicker.CheckPermission() ? GalleryPermission.Granted : GalleryPermission.Denied;
        if (permission == GalleryPermission.Granted)
            PickerState.Current.OpenGallery(new GalleryRequest(video, PickMethod: false, title, mimeType, picked));
        return permission;
    }
}

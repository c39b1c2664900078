using Udoriz.Engine;

namespace Udoriz.Platform.FilePicker;

/// <summary>A gallery picker asked for: videos or photos, and the stored pick method.</summary>
public readonly record struct GalleryRequest(bool Video, bool PickMethod);

/// <summary>What the file picker of one world works with, and the gallery that answers its show calls.</summary>
public sealed class PickerState
{
    public string Home { get; init; } = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    public string MountInfoPath { get; init; } = "/proc/self/mountinfo";

    /// <summary>The in-app gallery hooks in here; with nothing hooked a show call is only logged.</summary>
    public event Action<GalleryRequest>? GalleryRequested;

    public static PickerState Current => World.Current.Services.GetOrAdd<PickerState>();

    public static void Install(World world, PickerState state) => world.Services.Set(state);

    internal void OpenGallery(GalleryRequest request)
    {
        if (GalleryRequested is { } open) open(request);
        else World.Current.Log.Info($"FilePicker.{(request.Video ? "ShowVideo" : "ShowImage")}: no gallery is installed");
    }
}

using Udoriz.Engine;

namespace Udoriz.Platform.FilePicker;

/// <summary>
/// A gallery asked for: videos or photos, the stored pick method, and for the gallery picker its
/// title, its type filter and where the chosen path (or null, when the user gives up) goes.
/// The helper's own show calls carry no callback: their answer comes back as calls on the source
/// screen's component by name.
/// </summary>
public readonly record struct GalleryRequest(bool Video, bool PickMethod, string? Title = null, string? MimeType = null,
    Action<string?>? Picked = null);

/// <summary>What the file picker of one world works with, and the gallery that answers its show calls.</summary>
public sealed class PickerState
{
    public string Home { get; init; } = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    public string MountInfoPath { get; init; } = "/proc/self/mountinfo";

    /// <summary>The in-app gallery hooks in here; with nothing hooked a show call is only logged.</summary>
    public event Action<GalleryRequest>? GalleryRequested;

    /// <summary>Whether a gallery answers requests, so a screen can say so before the user waits for one.</summary>
    public bool HasGallery => GalleryRequested is not null;

    public static PickerState Current => World.Current.Services.GetOrAdd<PickerState>();

    /// <summary>Makes <paramref name="state"/> the world's; a gallery hooked into the one before answers this one too.</summary>
    public static void Install(World world, PickerState state)
    {
        if (world.Services.Get<PickerState>() is { } before && !ReferenceEquals(before, state))
            state.GalleryRequested += before.GalleryRequested;
        world.Services.Set(state);
    }

    internal void OpenGallery(GalleryRequest request)
    {
        if (GalleryRequested is { } open) open(request);
        else World.Current.Log.Info($"{Caller(request)}: no gallery is installed");
    }

    static string Caller(GalleryRequest request) => request.Picked is null
        ? request.Video ? "FilePicker.ShowVideo" : "FilePicker.ShowImage"
        : request.Video ? "GalleryPicker.PickVideo" : "GalleryPicker.PickImage";
}

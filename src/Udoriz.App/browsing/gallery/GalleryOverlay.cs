using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Browsing.Gallery;

/// <summary>The in-app gallery: a grid of the user's videos or photos that answers the file picker's gallery requests.</summary>
/// <remarks>
/// It is drawn over the screen that asked, on a canvas of its own, and belongs to that screen's
/// scene, so any scene load takes it down. While it is up it holds the input: the screen under
/// it sees no keys, clicks or wheel.
/// </remarks>
public static class GalleryOverlay
{
    public const string RootName = "GalleryOverlay";
    /// <summary>Above the scenes' canvases, under the ads overlay's.</summary>
    public const int SortingOrder = 900;

    /// <summary>Answers the requests of the world's file picker, and of any installed after it.</summary>
    public static void Install(World world) =>
        world.Services.GetOrAdd<PickerState>().GalleryRequested += request => Open(world, request);

    /// <summary>The gallery now up, if one is.</summary>
    public static GalleryView? Showing
    {
        get
        {
            foreach (GalleryView view in EngineObject.FindObjectsOfType<GalleryView>())
                if (!view.IsDestroyed && !view.Answered) return view;
            return null;
        }
    }

    static void Open(World world, GalleryRequest request)
    {
        if (!ReferenceEquals(World.CurrentOrNull, world)) return;
        // The world's file picker now, not the one of install time: its home is the one to search.
        PickerState state = PickerState.Current;
        // A second request replaces the first, which is answered as given up.
        Showing?.Cancel();
        GalleryView view = GalleryLayout.Build(request);
        view.Begin(state.Home, ConfigHome(state.Home));
    }

    /// <summary>The desktop's settings folder when the gallery looks at the user's own home; else the home's own.</summary>
    static string? ConfigHome(string home) =>
        home == Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) ? Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") : null;

    /// <summary>Where a pick goes: the request's callback, else the source screen on "Canvas" as the helper's show calls do.</summary>
    internal static void Deliver(GalleryRequest request, string? path)
    {
        if (request.Picked is { } picked)
        {
            picked(path);
            return;
        }
        if (path is null) return;
        if (GameObject.Find("Canvas")?.GetComponent<UIBrowserMode>() is not { } screen)
        {
            Debug.LogWarning($"Gallery: no source screen to hand {LaunchHandOver.LastElement(path)} to");
            return;
        }
        if (request.Video) screen.OnVideoSelected(path);
        else screen.OnImageSelected(path);
    }
}

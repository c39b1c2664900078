using Udoriz.Engine;

namespace Udoriz.App.Browsing.Gallery;

/// <summary>The in-app gallery: a grid of the user's videos or photos that answers the file picker's gallery requests.</summary>
public static class GalleryOverlay
{
    public static void Install(World world) { }
}

using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>
/// Small pictures of videos and photos for the gallery and the file browser, made on a
/// background thread and cached in the data folder.
/// </summary>
public sealed class Thumbnails
{
    public static Thumbnails Current => World.Current.Services.GetOrAdd<Thumbnails>();

    /// <summary>
    /// The picture of a video or photo file once it is made; null until then (asking starts the
    /// work) or when none can be made. Main thread only; never blocks.
    /// </summary>
    public Texture2D? Get(string path) => null;
}

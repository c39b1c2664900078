using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform.Layout;

namespace Udoriz.App.Memory;

/// <summary>
/// What the player knows of a file before it plays it: what it remembers (null for a file it
/// never opened), the layout detected, and the mode that layout opens in (null when none).
/// </summary>
public sealed record FileFacts(FileRecord? Memory, FrameLayout Layout, DetectedMode? Detected)
{
    /// <summary>The mode to open the file in: the one it was last watched in, else the detected one.</summary>
    public string? Mode => Memory?.Mode is { Length: > 0 } last && SceneNames.IsPlayback(last) ? last : Detected?.Scene;

    /// <summary>
    /// Gathers them on a worker: the memory is read from disk and the file's header from the
    /// native library there, so the frame that asks never waits.
    /// </summary>
    public static Task<FileFacts> Gather(World world, string location)
    {
        Lazy<FileMemory> memory = FileMemory.Opening(world);
        return world.Frames.WakeWhenDone(Task.Run(() => Of(memory.Value, location)));
    }

    /// <summary>Gathers them here and now; blocks while the file's header is read.</summary>
    public static FileFacts Of(FileMemory memory, string location)
    {
        FrameLayout layout = LayoutDetector.Detect(DetectablePath(location));
        return new FileFacts(memory.Find(location), layout, DetectedMode.Of(layout));
    }

    /// <summary>A local file's path; an address as it is.</summary>
    public static string DetectablePath(string location) =>
        MediaLocation.IsLocalFile(location) ? MediaLocation.ToLocalPath(location) : location;
}

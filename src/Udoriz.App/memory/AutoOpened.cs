using Udoriz.Engine;

namespace Udoriz.App.Memory;

/// <summary>
/// The files the mode screen has let go straight on to their detected mode in this run: each only
/// once, so coming back to the mode screen from the player (Escape) stays there to choose.
/// </summary>
public sealed class AutoOpened
{
    readonly HashSet<string> opened = new(StringComparer.Ordinal);

    /// <summary>True the first time this location is asked about in the world's run.</summary>
    public static bool First(World world, string location) => world.Services.GetOrAdd<AutoOpened>().opened.Add(location);
}

using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>Takes files another program hands to the running app, and sets the frame rate after every load.</summary>
public sealed class LauncherManager : Behaviour
{
    /// <summary>Puts the one persistent launcher manager into the world.</summary>
    public static void Install(World world) { }

    public void PickFile(string? uri) { }
}

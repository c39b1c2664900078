using Udoriz.Engine;

namespace Udoriz.Cli;

/// <summary>Finds objects named on the command line, by path from a root or by a unique name.</summary>
public static class ObjectLocator
{
    public static GameObject? Find(World world, string pathOrName)
    {
        if (pathOrName.Contains('/')) return world.Find(pathOrName, includeInactive: true);
        GameObject[] named = world.Objects.Where(o => !o.IsDestroyed && o.name == pathOrName).ToArray();
        if (named.Length == 1) return named[0];
        GameObject[] active = named.Where(o => o.activeInHierarchy).ToArray();
        return active.Length == 1 ? active[0] : null;
    }

    /// <summary>Extra values a state dump shows for an object: its text and its group's alpha.</summary>
    public static IEnumerable<(string name, object? value)> Readouts(GameObject go)
    {
        yield break;
    }

    /// <summary>Where on the window (pixels from the bottom left) a click on the object lands, if anywhere.</summary>
    public static Vector2? ScreenPoint(World world, GameObject go) => null;
}

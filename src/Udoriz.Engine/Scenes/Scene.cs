namespace Udoriz.Engine;

/// <summary>A loaded scene: its name, build index (registration order) and a handle unique per load.</summary>
public readonly record struct Scene(string name, int buildIndex, int handle)
{
    public bool IsValid => handle != 0;
    public override string ToString() => name;
}

/// <summary>The scenes the app registered, by name and by build index.</summary>
public sealed class SceneRegistry
{
    readonly List<(string name, Action build)> scenes = new();

    public void Register(string name, Action build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene \"{name}\" is registered twice");
        scenes.Add((name, build));
    }

    public int Count => scenes.Count;
    public int IndexOf(string name) => scenes.FindIndex(s => s.name == name);
    public bool Contains(string name) => IndexOf(name) >= 0;
    public string NameAt(int index) => scenes[index].name;
    public IEnumerable<string> Names => scenes.Select(s => s.name);
    internal Action BuildAt(int index) => scenes[index].build;
}

/// <summary>Loads scenes by name or index; the load happens when the current frame ends.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => World.Current.ActiveScene;
    public static void LoadScene(string name) => World.Current.RequestLoad(name);
    /// <summary>
    /// With <paramref name="keep"/>, later requests of this frame that are not kept leave this
    /// one in place (each refusal is logged); among kept requests the last still wins.
    /// </summary>
    public static void LoadScene(string name, bool keep) => World.Current.RequestLoad(name, keep);
    public static void LoadScene(int buildIndex) => World.Current.RequestLoad(buildIndex);
    public static int sceneCountInBuildSettings => World.Current.Scenes.Count;

    /// <summary>Raised after a scene's objects were created and awoken, before they start.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => World.Current.SceneLoaded += value;
        remove => World.Current.SceneLoaded -= value;
    }
}

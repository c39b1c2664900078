namespace Udoriz.Engine;

/// <summary>
/// A reusable piece of scene data (a list item, a tile): each instance is a fresh tree built by
/// the template's code, placed under its parent before any of its components awake.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> build;

    public string Name { get; }

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject? made = null;
        void Build()
        {
            made = build();
            if (parent is not null) made.transform.SetParent(parent, worldPositionStays: false);
        }
        World? world = World.CurrentOrNull;
        if (world is null) Build();
        else world.BuildThenAwake(Build);
        return made!;
    }
}

/*
 * Keeps the world's list of game objects and answers scene lookups by scanning it. Register and
 * Unregister maintain that list, and the searches walk it from the start, so the first match in
 * list order wins. Each lookup passes over objects already marked destroyed, since those can still
 * be listed. Objects waiting in the destroy queue are not marked by queuing, so they can still be
 * found.
 */
namespace Udoriz.Engine;

/// <summary>The live objects and the lookups by path, name, tag and type.</summary>
public sealed partial class World
{
    internal void Register(GameObject go) => objects.Add(go);
    internal void Unregister(GameObject go) => objects.Remove(go);
    /// <summary>
    /// Queuing leaves the destroyed flag unset, so a second Destroy call on the same object gets
    /// this far; the Contains test keeps it to one entry.
    /// </summary>
    internal void QueueDestroy(EngineObject obj) { if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj); }

    /// <summary>
    /// Counts the live roots listed before this one: with roots A, B and C, C gives 2. A child or
    /// unlisted object gives 0, the same as the first root.
    /// </summary>
    internal int RootIndex(GameObject go)
    {
        int i = 0;
        foreach (GameObject o in objects)
        {
            if (o.transform.parent is not null || o.destroyed) continue;
            if (ReferenceEquals(o, go)) return i;
            i++;
        }
        return 0;
    }

    public GameObject? Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // "/Menu/Panel/Title" gives root "Menu" and rest "Panel/Title"; "/Menu" leaves rest
            // empty and so matches roots only, while plain "Menu" matches at any depth.
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            string rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (GameObject o in objects)
            {
                if (o.destroyed || o.transform.parent is not null || o.name != rootName) continue;
                Transform? t = rest.Length == 0 ? o.transform : o.transform.Find(rest);
                // A failed match moves on to the next root, as several may share the name.
                if (t is not null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
            }
            return null;
        }
        foreach (GameObject o in objects)
            if (!o.destroyed && o.name == nameOrPath && (includeInactive || o.activeInHierarchy)) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject o in objects) if (!o.destroyed && o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) => objects.Where(o => !o.destroyed && o.tag == tag && o.activeInHierarchy).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (GameObject o in objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            T? c = o.GetComponent<T>();
            // Only a Behaviour can be disabled; other components pass on their object's state
            // alone.
            if (c is not null && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    /// <summary>The first live component of that type, on any object, active or not.</summary>
    public Component? FindComponentOfType(Type type)
    {
        foreach (GameObject o in objects)
            if (!o.destroyed && o.GetComponent(type) is { } c) return c;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : Component =>
        objects.Where(o => !o.destroyed && (includeInactive || o.activeInHierarchy))
            .SelectMany(o => o.GetComponents<T>())
            .Where(c => includeInactive || c is not Behaviour b || b.enabled)
            .ToArray();

    /// <summary>All live components of a kind in creation order, active or not (renderers, cameras, canvases).</summary>
    public IEnumerable<T> AllComponents<T>() where T : Component
    {
        // Runs lazily, so the destroyed flags are read as the caller advances, not when the method
        // is called.
        foreach (GameObject o in objects)
        {
            if (o.destroyed) continue;
            foreach (Component c in o.Components) if (c is T t && !c.destroyed) yield return t;
        }
    }
}

/*
 * Owns a list of components, starting with the transform, and answers lookups by walking that list
 * and, through the transforms, the hierarchy. Components enter through AddComponentInstance and
 * leave through RemoveComponent or with the whole object in DestroyNowInternal. Each of these
 * steps informs the current world when there is one, and is still carried out without it. Teardown
 * passes through two flags: destroying blocks re-entry and new components while callbacks run, and
 * destroyed marks the end, after which the object compares equal to null.
 */
namespace Udoriz.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor adds the transform first and later components follow in the order added, so
    /// single lookups return the earliest match.
    /// </summary>
    readonly List<Component> components = new();
    bool _activeSelf = true;
    internal bool persistent;
    /// <summary>Set while the object tears down: nothing may be added to it then.</summary>
    internal bool destroying;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    /// <summary>Layer 0..31; cameras draw the layers in their culling mask.</summary>
    public int layer { get; set; }

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>An object whose transform is of a derived kind (a UI object's rect transform).</summary>
    public GameObject(string name, Transform transformKind)
    {
        this.name = name;
        transform = transformKind;
        transform.Attach(this);
        components.Add(transform);
        // Registered last, so the world receives an object whose transform is already attached and
        // listed.
        World.CurrentOrNull?.Register(this);
    }

    /// <summary>
    /// The first listed type derived from Transform becomes the object's transform; further
    /// transform types are skipped, and the rest are added in the order given.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name, CreateTransform(componentTypes.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t))))
    {
        foreach (Type t in componentTypes) if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    static Transform CreateTransform(Type? kind) =>
        kind is null ? new Transform() : (Transform)(Activator.CreateInstance(kind) ?? throw new InvalidOperationException());

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Walks up the parents on each read, so one inactive ancestor makes the whole subtree inactive
    /// while each activeSelf keeps its value.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && !destroyed && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);
    public Scene scene => World.Current.SceneOf(this);
    public GameObject gameObject => this;
    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        World? world = World.CurrentOrNull;
        // The activity has to be captured before the flag flips, because activeInHierarchy gives
        // only the current state; the world gets the capture once the new state is in place.
        var before = world?.CaptureActivity(this);
        _activeSelf = value;
        if (world is not null && before is not null) world.ApplyActivityChange(before);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        // Activator needs a type that is not abstract and has a public parameterless constructor;
        // otherwise it throws.
        return AddComponentInstance((Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException()));
    }

    Component AddComponentInstance(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        if (destroying || destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to \"{name}\": it is being destroyed");
        // Attached before the world is told, so code reacting to the addition can already use the
        // component's gameObject.
        c.Attach(this);
        components.Add(c);
        World.CurrentOrNull?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components) if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a false result the out value is null, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree. Otherwise the order is depth
        // first: the object's own components, then each child's subtree in sibling order.
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in transform.Children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        list.AddRange(GetComponents<T>());
        foreach (Transform child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and looks at inactive objects too, unlike the
        // searches through children.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => components;

    internal void RemoveComponent(Component c)
    {
        if (!components.Contains(c)) return;
        // The world is told while the component is still listed and not yet torn down, so it can
        // still be found through its object.
        World.CurrentOrNull?.BeforeComponentRemoved(c);
        c.Teardown();
        // List.Remove compares through Equals, which is by reference; the overloaded == would
        // treat the component, destroyed by now, as null.
        components.Remove(c);
    }

    internal void MarkPersistent() => persistent = true;

    internal override void DestroyNow() => DestroyNowInternal();

    internal void DestroyNowInternal()
    {
        // A second call, such as one made from a callback during teardown, returns here, so the
        // object is torn down once.
        if (destroyed || destroying) return;
        destroying = true;
        // The children are looped over as a copy, because each destroyed child removes itself from
        // the transform's list.
        World? world = World.CurrentOrNull;
        // Children first, so a parent's OnDestroy still sees a consistent tree above it.
        foreach (Transform child in transform.Children.ToArray()) child.gameObject.DestroyNowInternal();
        // This still reads true for an active object because destroyed is set only at the end;
        // setting it earlier would skip the deactivation.
        if (world is not null && activeInHierarchy) world.DeactivateForDestroy(this);
        foreach (Component c in components.ToArray())
        {
            if (c is Behaviour b && world is not null) world.CallDestroy(b);
            c.Teardown();
        }
        // Detached after the components are torn down, so their callbacks can still reach the
        // parent.
        transform.DetachFromParentForDestroy();
        destroyed = true;
        world?.Unregister(this);
    }

    /// <summary>The active object with this name, or at this path ("CanvasVR/PanelControles/Distance") from a root.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath, includeInactive: false);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);
}

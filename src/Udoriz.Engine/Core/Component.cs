/*
 * Ties a component to the one game object that owns it and forwards name, tag and component
 * lookups there, so renaming a component renames its object. GameObject calls Attach before
 * listing the component; until then gameObject throws, and so does everything forwarded through
 * it.
 */
namespace Udoriz.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    internal override void DestroyNow()
    {
        if (destroyed) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object, children included.
        if (this is Transform) { gameObject.DestroyNowInternal(); return; }
        // RemoveComponent unlists the component and calls Teardown, which sets destroyed; without
        // an owner nothing happens.
        _gameObject?.RemoveComponent(this);
    }

    /// <summary>Called when the component leaves the world (its object destroyed, or itself).</summary>
    internal virtual void Teardown() => destroyed = true;
}

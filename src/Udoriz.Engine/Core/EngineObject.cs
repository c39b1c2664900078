namespace Udoriz.Engine;

/// <summary>Base of everything that lives in a scene: named, destroyable, compared with null when destroyed.</summary>
public abstract class EngineObject
{
    static long serials;
    string _name = "";
    internal bool destroyed;
    /// <summary>Unique in the process: what the frame digest knows an object by.</summary>
    internal readonly long serial = Interlocked.Increment(ref serials);

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once destroyed; scene code tests <c>obj == null</c> the way the engine always allowed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Destroys the object after this frame's updates (at once when no world is running).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World? world = World.CurrentOrNull;
        if (world is null) obj.DestroyNow();
        else world.QueueDestroy(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject.MarkPersistent();
    }

    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>(false);
    public static T[] FindObjectsOfType<T>() where T : Component => World.Current.FindObjectsOfType<T>(false);

    internal abstract void DestroyNow();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";
}

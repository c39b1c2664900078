/*
 * Stores only local position, rotation and scale, and works out world values from the chain of
 * parents on each read; nothing is cached, so a moved parent needs no update pass, but deep trees
 * cost more per read. World setters convert back to local values through the parent. The hierarchy
 * is a two-way link, _parent on one side and children on the other, and SetParent, SetSiblingIndex
 * and DetachFromParentForDestroy keep both sides in step. SetParent also refuses cycles, which
 * would make the upward walks endless.
 */
namespace Udoriz.Engine;

/// <summary>Placement of an object relative to its parent, and the object's place in the hierarchy.</summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order, which also decides the order of child searches.
    /// </summary>
    readonly List<Transform> children = new();
    Transform? _parent;
    Vector3 _localPosition = Vector3.zero;
    Quaternion _localRotation = Quaternion.identity;
    Vector3 _localScale = Vector3.one;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>Virtual so a rect transform can place itself from its anchors and its parent's rect.</summary>
    public virtual Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = value.normalized; }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }
    public Vector3 localEulerAngles { get => _localRotation.eulerAngles; set => _localRotation = Quaternion.Euler(value); }

    public Vector3 position
    {
        // For example, local (1,0,0) under an unrotated parent at (10,0,0) with scale 2 gives 1 *
        // 2 + 10, so (12,0,0).
        get => _parent is null ? localPosition : _parent.localToWorldMatrix.MultiplyPoint3x4(localPosition);
        // Writes through the virtual localPosition, so a derived transform's own placement rule
        // applies to world moves too.
        set => localPosition = _parent is null ? value : _parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : (_parent.rotation * _localRotation).normalized;
        // The inverse of the parent's rotation cancels what the getter multiplies in, so reading
        // back gives the value set.
        set => _localRotation = (_parent is null ? value : Quaternion.Inverse(_parent.rotation) * value).normalized;
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    /// <summary>
    /// A product per axis that leaves rotation out, so under a rotated parent with uneven scale it
    /// only approximates the true world scale.
    /// </summary>
    public Vector3 lossyScale => _parent is null ? _localScale : Vector3.Scale(_parent.lossyScale, _localScale);

    /// <summary>
    /// Setting an axis replaces the whole rotation, so any earlier twist about that axis is lost.
    /// </summary>
    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }
    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.TRS(localPosition, _localRotation, _localScale);
            // The local matrix stands on the right and so applies first, then the parent's, up to
            // the root.
            return _parent is null ? local : _parent.localToWorldMatrix * local;
        }
    }

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Transform root { get { Transform t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Without a parent the index comes from the world's list of roots, or is 0 when no world is
    /// running.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? World.CurrentOrNull?.RootIndex(gameObject) ?? 0;
    public void SetSiblingIndex(int index)
    {
        // Roots have no sibling list here, so the call does nothing for them.
        if (_parent is null) return;
        _parent.children.Remove(this);
        // The clamp uses the count after removal: with three children it is 2, so int.MaxValue
        // becomes 2 and lands at the end, and a negative index becomes 0.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        // A transform counts as its own child here, which is how SetParent also rejects parenting
        // to itself. The test is by reference because == treats destroyed objects as null.
        for (Transform? t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException("a transform cannot become its own descendant");
        if (newParent is not null && (newParent.gameObject.destroying || newParent.gameObject.destroyed))
            throw new InvalidOperationException($"cannot put \"{name}\" under \"{newParent.name}\": it is being destroyed");
        // World placement must be read while the old parent is still linked; after the switch the
        // same getters would use the new one.
        Vector3 pos = position; Quaternion rot = rotation; Vector3 scale = lossyScale;
        World? world = World.CurrentOrNull;
        var before = world?.CaptureActivity(gameObject);
        _parent?.children.Remove(this);
        _parent = newParent;
        // The transform becomes the last sibling under its new parent.
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            Vector3 ps = newParent?.lossyScale ?? Vector3.one;
            // Dividing by the parent's world scale undoes lossyScale: world scale 6 under a parent
            // of 2 gives local 3.
            _localScale = new Vector3(Div(scale.x, ps.x), Div(scale.y, ps.y), Div(scale.z, ps.z));
        }
        if (world is not null && before is not null) world.ApplyActivityChange(before);
    }

    /// <summary>
    /// With a parent scale of 0 no local value can restore the world scale, so the value is kept
    /// instead of becoming infinite or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void DetachFromParentForDestroy()
    {
        // Only the links are cut: no placement is converted and no activity change is reported, as
        // DestroyNowInternal has already deactivated the object.
        _parent?.children.Remove(this);
        _parent = null;
    }

    /// <summary>A descendant by name or by a path of names ("PanelControles/Distance"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Each name takes the first matching child and never backtracks, so a later sibling of the
        // same name is not searched. Empty parts are dropped, so an empty path returns this
        // transform.
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in current.children)
                if (!child.destroyed && child.gameObject.name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    /// <summary>
    /// Directions are only rotated and keep their length, whereas TransformVector also applies
    /// scale; neither adds position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);

    /// <summary>
    /// By default the delta follows the object's own axes but is measured in world units, whatever
    /// the scale.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorld = false) => position += inWorld ? delta : rotation * delta;

    /// <summary>Turns by Euler angles about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 euler, bool inWorld = false)
    {
        Quaternion q = Quaternion.Euler(euler);
        // Multiplying on the left turns about world axes, on the right about the object's own.
        if (inWorld) rotation = q * rotation;
        else localRotation = localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void Rotate(Vector3 axis, float angle, bool inWorld = false)
    {
        if (inWorld) rotation = Quaternion.AngleAxis(angle, axis) * rotation;
        else localRotation = localRotation * Quaternion.AngleAxis(angle, axis);
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from the point and adds it back: (1,0,0) turned 180 degrees about the
        // up axis at the origin lands at (-1,0,0).
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - position;
        // A target at the transform's own position gives no direction, so the rotation stays as it
        // was.
        if (dir.sqrMagnitude > 0f) rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
}

namespace Udoriz.Engine;

/// <summary>
/// A transform placed by anchors in its parent's rect. The anchors are fractions of the
/// parent rect; <see cref="sizeDelta"/> is the size beyond the anchors' span and
/// <see cref="anchoredPosition"/> the pivot's offset from the anchors' reference point.
/// Local rotation and scale still apply about the pivot, so canvases work in 3D.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, base.localPosition.z);
        set { _anchoredPosition = value; base.localPosition = new Vector3(0f, 0f, value.z); }
    }

    /// <summary>The rectangle in this transform's own space: its origin is the pivot.</summary>
    public Rect rect => RectIn(ParentRect());

    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            Vector2 offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            Vector2 offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
        }
    }

    /// <summary>The pivot's place in the parent's space; setting it moves <see cref="anchoredPosition"/>.</summary>
    public override Vector3 localPosition
    {
        get
        {
            Vector2 p = LocalPositionIn(ParentRect());
            return new Vector3(p.x, p.y, base.localPosition.z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.x, value.y) - AnchorReference(ParentRect());
            base.localPosition = new Vector3(0f, 0f, value.z);
        }
    }

    /// <summary>Sets the size along one axis, whatever the anchors' span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        Rect parent = ParentRect();
        float parentSize = a == 0 ? parent.width : parent.height;
        Vector2 sd = _sizeDelta;
        sd[a] = size - parentSize * (_anchorMax[a] - _anchorMin[a]);
        _sizeDelta = sd;
    }

    /// <summary>Corners in this transform's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("needs an array of four corners", nameof(corners));
        Rect r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space (window pixels under a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    internal Rect ParentRect()
    {
        if (parent is RectTransform p) return p.rect;
        // A screen canvas sets its own transform from the window whenever it is read.
        gameObject.GetComponent<Canvas>()?.DriveRootTransform();
        return default;
    }

    internal Vector2 SizeIn(Rect parentRect) =>
        new((_anchorMax.x - _anchorMin.x) * parentRect.width + _sizeDelta.x, (_anchorMax.y - _anchorMin.y) * parentRect.height + _sizeDelta.y);

    internal Rect RectIn(Rect parentRect)
    {
        Vector2 size = SizeIn(parentRect);
        return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
    }

    Vector2 AnchorReference(Rect parentRect) => new(
        parentRect.x + Mathf.LerpUnclamped(_anchorMin.x, _anchorMax.x, _pivot.x) * parentRect.width,
        parentRect.y + Mathf.LerpUnclamped(_anchorMin.y, _anchorMax.y, _pivot.y) * parentRect.height);

    internal Vector2 LocalPositionIn(Rect parentRect) => AnchorReference(parentRect) + _anchoredPosition;

    /// <summary>This transform's matrix given its parent's matrix and rect, for walks down a canvas.</summary>
    internal Matrix4x4 LocalToWorldIn(in Matrix4x4 parentToWorld, Rect parentRect)
    {
        Vector2 p = LocalPositionIn(parentRect);
        return parentToWorld * Matrix4x4.TRS(new Vector3(p.x, p.y, base.localPosition.z), localRotation, localScale);
    }
}

namespace Udoriz.Engine;

/// <summary>
/// Places its active children (those not marked to ignore layout) inside its rect less the
/// padding. Children are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Totals along an axis (0 horizontal, 1 vertical), padding included.</summary>
    internal abstract void CalculateAxis(int axis, out float min, out float preferred, out float flexible);

    /// <summary>Sets the children's positions (and sizes, where it controls them) along an axis.</summary>
    internal abstract void SetChildrenAlongAxis(int axis);

    readonly List<RectTransform> rectChildren = new();

    /// <summary>The children it places; the list is the group's own and refilled by every call.</summary>
    internal List<RectTransform> RectChildren()
    {
        List<RectTransform> list = rectChildren;
        list.Clear();
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child is not RectTransform rt || !child.gameObject.activeSelf || child.IsDestroyed) continue;
            if (child.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    internal float AlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Where content of this size starts, from the left or the top, given the alignment.</summary>
    internal float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.rect.size[axis];
        return (axis == 0 ? padding.left : padding.top) + (available - required) * AlignmentOnAxis(axis);
    }

    /// <summary>Anchors a child at the top-left and sets its start (from the left or the top) and, optionally, its size.</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        child.anchorMin = Vector2.up;
        child.anchorMax = Vector2.up;
        Vector2 sd = child.sizeDelta;
        if (size is { } s) sd[axis] = s;
        child.sizeDelta = sd;
        float length = sd[axis];
        Vector2 ap = child.anchoredPosition;
        ap[axis] = axis == 0 ? pos + length * child.pivot.x : -pos - length * (1f - child.pivot.y);
        child.anchoredPosition = ap;
    }
}

namespace Udoriz.Engine;

/// <summary>
/// Lays a canvas out from the top down. For each rect: fit its width, place its children across,
/// fit its height (now that the widths are known, for wrapped texts), place its children down,
/// then go on into the children.
/// </summary>
public static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        Visit(root);
    }

    /// <summary>Lays out this rect and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt) => Run(rt);

    static void Visit(RectTransform rt)
    {
        GameObject go = rt.gameObject;
        ContentSizeFitter? fitter = go.GetComponent<ContentSizeFitter>() is { enabled: true } f ? f : null;
        LayoutGroup? group = go.GetComponent<LayoutGroup>() is { enabled: true } g ? g : null;
        fitter?.Fit(0);
        group?.SetChildrenAlongAxis(0);
        fitter?.Fit(1);
        group?.SetChildrenAlongAxis(1);
        IReadOnlyList<Transform> children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.gameObject.activeSelf && !child.IsDestroyed) Visit(child);
    }
}

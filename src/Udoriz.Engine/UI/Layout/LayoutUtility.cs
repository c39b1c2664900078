/*
 * Answers layout size queries by reading one game object's components afresh on each call, with
 * nothing cached. The public methods add the lower bounds and Get does the lookup. For an object
 * with an enabled layout group, Get calls CalculateAxis, which queries this class again for each
 * child it controls, so a query can descend through nested groups.
 */
namespace Udoriz.Engine;

/// <summary>
/// The minimum, preferred and flexible sizes of a rect along an axis (0 horizontal, 1 vertical):
/// a set value of its <see cref="LayoutElement"/> wins; otherwise its layout group, text or
/// picture says; otherwise 0.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, Which.Min);
    /// <summary>
    /// Never below the minimum, so a LayoutElement with minimum 80 and preferred 50 yields 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => Math.Max(GetMinSize(rt, axis), Get(rt, axis, Which.Preferred));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Math.Max(0f, Get(rt, axis, Which.Flexible));
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);

    enum Which { Min, Preferred, Flexible }

    static float Get(RectTransform rt, int axis, Which which)
    {
        GameObject go = rt.gameObject;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not LayoutElement { IsDestroyed: false, enabled: true } e) continue;
            float v = (which, axis) switch
            {
                (Which.Min, 0) => e.minWidth, (Which.Min, _) => e.minHeight,
                (Which.Preferred, 0) => e.preferredWidth, (Which.Preferred, _) => e.preferredHeight,
                (Which.Flexible, 0) => e.flexibleWidth, _ => e.flexibleHeight,
            };
            // Zero counts as set and hides the contents' own size; a negative value falls through
            // to the next LayoutElement, then to the contents.
            if (v >= 0f) return v;
        }
        float best = 0f;
        if (go.GetComponent<LayoutGroup>() is { enabled: true } group)
        {
            group.CalculateAxis(axis, out float min, out float preferred, out float flexible);
            best = Math.Max(best, which switch { Which.Min => min, Which.Preferred => preferred, _ => flexible });
        }
        // Text and pictures only state a preferred size, so without a LayoutElement or group their
        // minimum is 0 and they can be squeezed to nothing.
        if (which == Which.Preferred)
        {
            if (go.GetComponent<Text>() is { enabled: true } text) best = Math.Max(best, axis == 0 ? text.preferredWidth : text.preferredHeight);
            if (go.GetComponent<Image>() is { enabled: true } image) best = Math.Max(best, image.NativeSize[axis]);
        }
        return best;
    }
}

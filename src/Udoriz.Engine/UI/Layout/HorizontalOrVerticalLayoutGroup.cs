/*
 * Measures and places a group's children one axis at a time, an axis running either along the row
 * or column or across it. CalculateAxis folds the children's sizes into totals, which a parent
 * group reads through LayoutUtility; SetChildrenAlongAxis divides the rect's actual size into a
 * slot per child. Both take their figures from ChildSizes, so measuring and placing agree.
 * LayoutPass runs axis 0 before axis 1, so widths are set before heights are worked out.
 */
namespace Udoriz.Engine;

/// <summary>A row or column of children with spacing; optionally sizes them and spreads spare room among them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            // A child whose size isn't controlled counts its current size as both minimum and
            // preferred, so squeezing the group never narrows its slot.
            min = preferred = child.sizeDelta[axis];
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their own size stays.
        if (Expands(axis)) flexible = Math.Max(flexible, 1f);
    }

    internal override void CalculateAxis(int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True when the axis is perpendicular to the stacking: width in a column, height in a row.
        bool across = IsVertical ^ (axis == 1);
        totalMin = pad; totalPreferred = pad; totalFlexible = 0f;
        List<RectTransform> children = RectChildren();
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = Math.Max(min + pad, totalMin);
                totalPreferred = Math.Max(preferred + pad, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // Each child added a spacing, one more than there are gaps: padding 10, children of 20 and
        // 30 and spacing 5 make 70, then 65.
        if (!across && children.Count > 0) { totalMin -= spacing; totalPreferred -= spacing; }
        totalPreferred = Math.Max(totalMin, totalPreferred);
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        float size = rectTransform.rect.size[axis];
        bool across = IsVertical ^ (axis == 1);
        float alignment = AlignmentOnAxis(axis);
        List<RectTransform> children = RectChildren();
        if (across)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // With size 200 and padding 20, a child of minimum 50 and preferred 100 gets 100,
                // or the full 180 if flexible. A minimum above 180 wins and overflows the padding.
                float required = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, required);
                if (Controls(axis)) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.sizeDelta[axis]) * alignment);
            }
            return;
        }

        // Refills the same list with the same children.
        CalculateAxis(axis, out float totalMin, out float totalPreferred, out float totalFlexible);
        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleShare = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole block is aligned instead. StartOffset
            // adds the padding back, hence the subtraction.
            if (totalFlexible == 0f) pos = StartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexibleShare = surplus / totalFlexible;
        }
        // 0 gives minimums, 1 preferred sizes: totals of 100 and 200 in a size of 150 give 0.5, so
        // a child of 40 to 80 gets 60. Equal totals would divide by zero.
        float minToPreferred = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = Mathf.Lerp(min, preferred, minToPreferred) + flexible * flexibleShare;
            if (Controls(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            pos += childSize + spacing;
        }
    }
}

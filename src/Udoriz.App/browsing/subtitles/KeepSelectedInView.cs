using Udoriz.Engine;

namespace Udoriz.App.Browsing.Subtitles;

/// <summary>
/// Scrolls a list just enough to show the control the keyboard moved to, once per move, so the
/// wheel and dragging still scroll freely while the selection stays put.
/// </summary>
public sealed class KeepSelectedInView : Behaviour
{
    public ScrollRect? scroll;
    /// <summary>Room kept between the control and the view's edge, for its focus ring.</summary>
    public float margin = 6f;
    GameObject? shown;
    readonly Vector3[] corners = new Vector3[4];

    protected override void LateUpdate()
    {
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        if (selected == shown) return;
        shown = selected;
        if (selected is null || scroll?.content is not { } content || !selected.transform.IsChildOf(content)) return;
        var view = (RectTransform)(scroll.viewport ?? (RectTransform)scroll.transform);
        Matrix4x4 toView = view.worldToLocalMatrix;
        ((RectTransform)selected.transform).GetWorldCorners(corners);
        float bottom = toView.MultiplyPoint3x4(corners[0]).y, top = toView.MultiplyPoint3x4(corners[1]).y;
        Rect area = view.rect;
        float high = area.yMax - margin, low = area.yMin + margin;
        float move = top > high ? high - top : bottom < low ? low - bottom : 0f;
        if (move != 0f) content.anchoredPosition += new Vector2(0f, move);
    }
}

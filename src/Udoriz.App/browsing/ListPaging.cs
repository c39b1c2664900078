using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>
/// Page Up, Page Down, Home and End over a long scrolling list: the view jumps a page or to an
/// end, and on the next frame, once the rows there exist, the row at the edge it moved towards is
/// selected, so Return and the arrows go on from there. Without it the end of a folder of
/// thousands of files is thousands of wheel notches away.
/// </summary>
public sealed class ListPaging : Behaviour
{
    public ScrollRect? scroll;
    /// <summary>Which row to select next frame: -1 the top one in view, 1 the bottom one, 0 none.</summary>
    int pending;
    readonly Vector3[] corners = new Vector3[4];

    protected override void Update()
    {
        if (scroll?.content is not { } content) return;
        var view = (RectTransform)(scroll.viewport ?? (RectTransform)scroll.transform);
        if (pending != 0)
        {
            SelectRowAtEdge(content, view, pending);
            pending = 0;
        }
        InputView input = World.Current.Input.ViewFor(gameObject);
        float page = view.rect.height, end = Math.Max(0f, content.rect.height - page), at = content.anchoredPosition.y;
        float wanted;
        if (input.GetKeyDown(KeyCode.PageDown)) (wanted, pending) = (at + page, 1);
        else if (input.GetKeyDown(KeyCode.PageUp)) (wanted, pending) = (at - page, -1);
        else if (input.GetKeyDown(KeyCode.Home)) (wanted, pending) = (0f, -1);
        else if (input.GetKeyDown(KeyCode.End)) (wanted, pending) = (end, 1);
        else return;
        content.anchoredPosition = new Vector2(content.anchoredPosition.x, Math.Clamp(wanted, 0f, end));
    }

    void SelectRowAtEdge(RectTransform content, RectTransform view, int edge)
    {
        Matrix4x4 toView = view.worldToLocalMatrix;
        Rect area = view.rect;
        Selectable? best = null;
        float bestTop = 0f;
        foreach (Selectable row in content.GetComponentsInChildren<Selectable>())
        {
            if (!row.IsInteractable()) continue;
            ((RectTransform)row.transform).GetWorldCorners(corners);
            float bottom = toView.MultiplyPoint3x4(corners[0]).y, top = toView.MultiplyPoint3x4(corners[1]).y;
            // Wholly in view only: a half-shown row would scroll the list again once selected.
            if (top > area.yMax + 0.5f || bottom < area.yMin - 0.5f) continue;
            if (best is null || (edge < 0 ? top > bestTop : top < bestTop)) (best, bestTop) = (row, top);
        }
        best?.Select();
    }
}

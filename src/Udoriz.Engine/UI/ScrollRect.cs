namespace Udoriz.Engine;

/// <summary>
/// Scrolls its content inside its viewport by dragging and by the scroll wheel. The content is
/// taken to be a child of the viewport (their units agree). A clamped view keeps the content
/// covering the viewport; content smaller than the viewport stays at its pivot's side (the
/// top, for a top pivot). Elastic movement springs back at once, like clamped.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    readonly Vector3[] corners = new Vector3[4];
    bool dragging;
    Vector2 pointerStartLocal, contentStartPosition;
    Vector2? lastNormalized;

    RectTransform? _content, _viewport;

    // Read back as null once destroyed, so every "is null" below means "none" either way.
    public RectTransform? content { get => _content is { IsDestroyed: false } c ? c : null; set => _content = value; }
    /// <summary>The visible area; the scroll view's own rect when not set (or destroyed).</summary>
    public RectTransform? viewport { get => _viewport is { IsDestroyed: false } v ? v : null; set => _viewport = value; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Clamped;
    /// <summary>Canvas units per notch of the wheel.</summary>
    public float scrollSensitivity { get; set; } = 30f;
    public UIEvent<Vector2> onValueChanged { get; } = new();

    RectTransform ViewRect => viewport ?? (RectTransform)transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.x, 0); SetNormalized(value.y, 1); }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>The viewport's rect and the content's bounds, both in the viewport's space.</summary>
    (Rect view, Rect content) Bounds()
    {
        RectTransform view = ViewRect;
        Rect viewRect = view.rect;
        if (content is null) return (viewRect, viewRect);
        content.GetWorldCorners(corners);
        Matrix4x4 toView = view.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector3 c in corners)
        {
            Vector3 p = toView.MultiplyPoint3x4(c);
            x0 = Math.Min(x0, p.x); y0 = Math.Min(y0, p.y); x1 = Math.Max(x1, p.x); y1 = Math.Max(y1, p.y);
        }
        return (viewRect, new Rect(x0, y0, x1 - x0, y1 - y0));
    }

    float GetNormalized(int axis)
    {
        (Rect view, Rect c) = Bounds();
        float contentSize = c.size[axis], viewSize = view.size[axis];
        if (contentSize <= viewSize) return view.min[axis] > c.min[axis] ? 1f : 0f;
        return (view.min[axis] - c.min[axis]) / (contentSize - viewSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        (Rect view, Rect c) = Bounds();
        float hidden = c.size[axis] - view.size[axis];
        float wantedMin = view.min[axis] - value * hidden;
        Vector2 p = content.anchoredPosition;
        float moved = wantedMin - c.min[axis];
        if (MathF.Abs(moved) < 1e-4f) return;
        p[axis] += moved;
        content.anchoredPosition = p;
    }

    /// <summary>How far the content must move (viewport units) to stay within the rules after moving by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.zero;
        (Rect view, Rect c) = Bounds();
        Vector2 min = c.min + delta, max = c.max + delta;
        Vector2 pivot = content.pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = view.size[axis] - c.size[axis];
            if (excess > 0f) { min[axis] -= excess * pivot[axis]; max[axis] += excess * (1f - pivot[axis]); }
        }
        Vector2 offset = Vector2.zero;
        if (horizontal)
        {
            if (min.x > view.xMin) offset.x = view.xMin - min.x;
            else if (max.x < view.xMax) offset.x = view.xMax - max.x;
        }
        if (vertical)
        {
            if (max.y < view.yMax) offset.y = view.yMax - max.y;
            else if (min.y > view.yMin) offset.y = view.yMin - min.y;
        }
        return offset;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        Vector2 now = content.anchoredPosition;
        if (!horizontal) position.x = now.x;
        if (!vertical) position.y = now.y;
        if (position != now) content.anchoredPosition = position;
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        if (!dragging)
        {
            Vector2 offset = CalculateOffset(Vector2.zero);
            if (offset != Vector2.zero) SetContentAnchoredPosition(content.anchoredPosition + offset);
        }
        Vector2 n = normalizedPosition;
        if (lastNormalized is { } last && last != n) onValueChanged.Invoke(n);
        lastNormalized = n;
    }

    bool Usable(PointerEventData e) => isActiveAndEnabled && content is not null && e.button == PointerEventData.InputButton.Left;

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Usable(eventData)) return;
        // From the press, so the content stays under the finger once the drag threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.pressPosition, eventData.pressEventCamera, out pointerStartLocal)) return;
        contentStartPosition = content!.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !Usable(eventData)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, eventData.pressEventCamera, out Vector2 local)) return;
        Vector2 position = contentStartPosition + (local - pointerStartLocal);
        position += CalculateOffset(position - content!.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        Vector2 delta = eventData.scrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.y = -delta.y;
        if (vertical && !horizontal) { if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x; delta.x = 0f; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y; delta.y = 0f; }
        Vector2 position = content.anchoredPosition + delta * scrollSensitivity;
        position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }
}

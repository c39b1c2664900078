namespace Udoriz.Engine;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect and a handle placed from the
/// normalised value, changed by pressing or dragging anywhere on it (pointer or gaze) and by
/// the arrow keys. Setting the value calls the listeners only when it changes; whole-number
/// sliders round. Changing the range clamps the value (and so may call the listeners).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _min, _max = 1f, _value;
    bool _wholeNumbers;
    Direction _direction = Direction.LeftToRight;
    RectTransform? _fillRect, _handleRect;
    Vector2 handleOffset;

    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? Mathf.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    float Clamp(float input)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = Mathf.Clamp(input, lo, hi);
        return _wholeNumbers ? Mathf.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float next = Clamp(input);
        if (_value == next) return;
        _value = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(next);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        int axis = Axis;
        float n = normalizedValue;
        if (_fillRect is not null)
        {
            if (_fillRect.gameObject.GetComponent<Image>() is { type: Image.Type.Filled } fillImage)
            {
                fillImage.fillAmount = n;
                fillImage.fillMethod = axis == 0 ? Image.FillMethod.Horizontal : Image.FillMethod.Vertical;
                fillImage.fillOrigin = Reversed ? 1 : 0;
            }
            else
            {
                Vector2 min = Vector2.zero, max = Vector2.one;
                if (Reversed) min[axis] = 1f - n; else max[axis] = n;
                _fillRect.anchorMin = min;
                _fillRect.anchorMax = max;
            }
        }
        if (_handleRect is not null)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            min[axis] = max[axis] = Reversed ? 1f - n : n;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    /// <summary>The rect presses are measured in: the handle's parent, else the fill's parent, else the slider.</summary>
    RectTransform ClickRect =>
        _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? (RectTransform)transform;

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    void UpdateDrag(PointerEventData e, Camera? cam)
    {
        RectTransform area = ClickRect;
        Rect r = area.rect;
        float length = r.size[Axis];
        if (length <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, cam, out Vector2 local)) return;
        float along = (local - r.position - handleOffset)[Axis] / length;
        float n = Mathf.Clamp01(along);
        normalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        handleOffset = Vector2.zero;
        // Grabbing the handle keeps it under the pointer instead of jumping its centre there.
        if (_handleRect is not null && eventData.pointerPressRaycast.gameObject is { } hit && hit.transform.IsChildOf(_handleRect)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out Vector2 inHandle))
        {
            handleOffset = inHandle - _handleRect.rect.center;
            return;
        }
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>Arrows along the slider step the value by a tenth of the range (or by one); across it they move the selection.</summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) { base.OnMove(eventData); return; }
        bool along = Axis == 0 ? eventData.moveDir is MoveDirection.Left or MoveDirection.Right : eventData.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along) { base.OnMove(eventData); return; }
        float step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        bool increase = eventData.moveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        value = _value + (increase ? step : -step);
    }
}

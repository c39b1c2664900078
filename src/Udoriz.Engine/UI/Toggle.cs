namespace Udoriz.Engine;

/// <summary>
/// An on/off control: a click or a submit flips it, its mark graphic shows while it is on, and
/// its listeners hear every change. In a group, switching one on switches the others off, and
/// a group that may not be all off keeps its last one on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool _isOn;
    ToggleGroup? _group;
    Graphic? _graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The mark shown while the toggle is on.</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowMark(); } }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group is not null && isActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is not null && _group.isActiveAndEnabled && IsActive())
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        ShowMark();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    void ShowMark()
    {
        if (_graphic is not null) _graphic.markAlpha = _isOn ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null) _group.RegisterToggle(this);
        ShowMark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !_isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public void OnSubmit(BaseEventData eventData) => Flip();
}

namespace Udoriz.Engine;

/// <summary>
/// Base of the controls (button, slider, toggle): interactable or not (its own flag and the
/// canvas groups above it), a state from the pointer and the selection, and a colour tint
/// of its target graphic per state. Pressed shows over hovered, hovered over selected.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool _interactable = true;
    bool pointerInside, pointerDown, hasSelection;
    Graphic? _targetGraphic;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(); }
    }

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    /// <summary>The graphic the tint goes to; the first graphic of the object when not set (or destroyed).</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } set ? set : gameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }
    /// <summary>Whether Tab and the arrows can select this control.</summary>
    public bool navigable { get; set; } = true;

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Highlighted;
            if (hasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    protected bool IsActive() => isActiveAndEnabled;

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        pointerInside = pointerDown = hasSelection = false;
        if (targetGraphic is not null) targetGraphic.transitionTint = Color.white;
    }

    // Canvas groups can change under the control at any time; keep the tint in step.
    protected internal override void LateUpdate() => ApplyState();

    protected void ApplyState()
    {
        if (transition != Transition.ColorTint || !isActiveAndEnabled || targetGraphic is not { } target) return;
        ColorBlock c = colors;
        Color tint = currentSelectionState switch
        {
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Selected => c.selectedColor,
            SelectionState.Disabled => c.disabledColor,
            _ => c.normalColor,
        };
        target.CrossFadeColor(tint * c.colorMultiplier, 0f, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && navigable && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; ApplyState(); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; ApplyState(); }

    /// <summary>Left and up select the previous control, right and down the next.</summary>
    public virtual void OnMove(AxisEventData eventData)
    {
        if (eventData.eventSystem is not { } es) return;
        SelectNext(es, eventData.moveDir is MoveDirection.Left or MoveDirection.Up ? -1 : 1);
    }

    public void Select()
    {
        if (EventSystem.current is { alreadySelecting: false } es) es.SetSelectedGameObject(gameObject);
    }

    /// <summary>
    /// Active, enabled, interactable, navigable controls in hierarchy order (roots in scene order,
    /// depth first); while an overlay captures the input, only its own.
    /// </summary>
    internal static List<Selectable> InNavigationOrder()
    {
        var list = new List<Selectable>();
        GameObject? captured = World.Current.Input.CaptureRoot;
        foreach (GameObject go in World.Current.Objects)
        {
            if (go.IsDestroyed || go.transform.parent is not null) continue;
            if (captured is not null && go != captured.transform.root.gameObject) continue;
            foreach (Selectable s in go.GetComponentsInChildren<Selectable>())
                if (s.isActiveAndEnabled && s.navigable && s.IsInteractable() && (captured is null || Under(s.transform, captured))) list.Add(s);
        }
        return list;
    }

    static bool Under(Transform t, GameObject root)
    {
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.gameObject == root) return true;
        return false;
    }

    /// <summary>Selects the control after (or before) the selected one, wrapping around.</summary>
    internal static void SelectNext(EventSystem es, int step)
    {
        List<Selectable> order = InNavigationOrder();
        if (order.Count == 0) return;
        GameObject? selected = es.currentSelectedGameObject;
        int at = selected is null ? -1 : order.FindIndex(s => s.gameObject == selected);
        int next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        es.SetSelectedGameObject(order[next].gameObject);
    }
}

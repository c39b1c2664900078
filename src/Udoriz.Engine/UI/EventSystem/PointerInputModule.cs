/*
 * Turns one frame's raycast and button state into event calls on game objects. A derived module
 * fills the shared PointerEventData with position, delta and current raycast, then calls the
 * Process methods; StandaloneInputModule runs press, move, drag and scroll in that order. What a
 * press records there (pressed, clicked and dragged object, press position) decides what later
 * frames do on drag and release. Hover is tracked separately through pointerEnter and the hovered
 * list, which HandlePointerExitAndEnter keeps in step.
 */
namespace Udoriz.Engine;

/// <summary>
/// The press, click, hover and drag rules shared by the mouse and the gaze. A click goes to the
/// object that took the press when the release happens over it; a drag starts once the pointer
/// moved past the threshold (at once for sliders) and then takes the press away from buttons.
/// Enter and exit go to every object between the old and the new hovered one and their common ancestor.
/// </summary>
public abstract class PointerInputModule : BaseInputModule
{
    /// <summary>
    /// Stays null until pointerData is first read; the members that read the field directly treat
    /// null as a pointer that was never used.
    /// </summary>
    PointerEventData? pointer;
    protected readonly List<RaycastResult> raycastResults = new();

    /// <summary>The state of this module's pointer.</summary>
    public PointerEventData pointerData => pointer ??= new PointerEventData(eventSystem);

    /// <summary>
    /// Answers from the last hover update and casts no new ray.
    /// </summary>
    public override bool IsPointerOverGameObject() => pointer?.pointerEnter is { } go && !go.IsDestroyed;

    protected virtual bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.useDragThreshold) return true;
        float threshold = eventSystem?.pixelDragThreshold ?? 10;
        // Compares squares, measured from the press position and not from the last frame: with a
        // threshold of 10, a move of (6, 8) gives 100 >= 100 and starts the drag.
        return (data.pressPosition - data.position).sqrMagnitude >= threshold * threshold;
    }

    /// <summary>
    /// Press is handled before release, so a call with both flags set can still complete a click.
    /// </summary>
    protected void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        GameObject? over = data.pointerCurrentRaycast.isValid ? data.pointerCurrentRaycast.gameObject : null;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            // Must be set before initializePotentialDrag is sent below, since a handler of that
            // event may switch the threshold off for this press.
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;

            // Drops the old selection before pointer-down goes out, so a handler that selects its
            // own object is not undone. A press inside the selected object keeps it selected.
            if (eventSystem is { } es && ExecuteEvents.GetEventHandler<ISelectHandler>(over) != es.currentSelectedGameObject)
                es.SetSelectedGameObject(null, data);

            GameObject? newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
            GameObject? newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // An object that only handles clicks still counts as pressed, which the click count
            // relies on.
            newPressed ??= newClick;
            float time = World.Current.Time.unscaledTime;
            if (newPressed is not null && newPressed == data.lastPress)
            {
                // The gap is measured from the previous press: presses on one object at 1.0, 1.2
                // and 1.4 s count 1, 2, 3, and one at 1.8 s starts again at 1.
                data.clickCount = time - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
            }
            else data.clickCount = 1;
            data.clickTime = time;
            data.pointerPress = newPressed;
            data.rawPointerPress = over;
            data.pointerClick = newClick;
            // Release clears pointerPress but leaves this, so the next press can be compared with
            // it.
            data.lastPress = newPressed;

            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }

        if (released)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // The handler is looked up again under the release point and must match the one found
            // at press; a drag that took the press over has already cleared both pointerClick and
            // the eligibility.
            if (data.pointerClick is not null && data.pointerClick == clickHandler && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
            bool wasDragging = data.pointerDrag is not null && data.dragging;
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.pointerClick = null;
            if (wasDragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            // pointerEnter still holds the object from the last hover update. Passing null first
            // exits the whole old chain, shared ancestors included, before the new chain is
            // entered.
            if (over != data.pointerEnter)
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
    }

    protected void ProcessMove(PointerEventData data) =>
        HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.isValid ? data.pointerCurrentRaycast.gameObject : null);

    protected void ProcessDrag(PointerEventData data, bool moved)
    {
        if (!moved || data.pointerDrag is null) return;
        if (!data.dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            // Set after beginDrag, so that handler still sees dragging as false; the same call
            // then goes on to send the first drag event.
            data.dragging = true;
        }
        if (!data.dragging) return;
        // When one object owns both press and drag, the press is kept and the release can still
        // click it.
        if (data.pointerPress != data.pointerDrag)
        {
            // A drag that started on a button inside a scroll view scrolls instead of clicking.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.pointerClick = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    protected void ProcessScroll(PointerEventData data)
    {
        if (!data.IsScrolling()) return;
        GameObject? over = data.pointerCurrentRaycast.isValid ? data.pointerCurrentRaycast.gameObject : null;
        ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), data, ExecuteEvents.scrollHandler);
    }

    protected void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is null || data.pointerEnter is null || data.pointerEnter.IsDestroyed)
        {
            // Works from the recorded list, as a destroyed object offers no reliable parent chain;
            // the copy lets handlers cause changes to the list during the loop.
            foreach (GameObject h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter is null) { data.pointerEnter = null; return; }
            data.pointerEnter = null;
        }
        if (data.pointerEnter == newEnter) return;

        // Moving from button A to button B in one panel gives the panel as common: A exits, B
        // enters and the panel hears nothing. With no previous object it is null, and the new
        // chain is entered up to its root.
        GameObject? common = CommonRoot(data.pointerEnter, newEnter);
        for (Transform? t = data.pointerEnter?.transform; t is not null; t = t.parent)
        {
            if (common is not null && t.gameObject == common) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Remove(t.gameObject);
        }
        // Exit handlers see the old pointerEnter, enter handlers the new one.
        data.pointerEnter = newEnter;
        for (Transform? t = newEnter.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Climbs from a, so the first match is the deepest shared ancestor; separate hierarchies
        // give null.
        for (Transform? t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    /// <summary>Lets go of everything: the press ends without a click, a drag ends, hovered objects are exited.</summary>
    public override void DeactivateModule()
    {
        if (pointer is null) return;
        PointerEventData data = pointer;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        if (data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        // Cleared only after the up and end-drag events, which need these targets.
        data.pointerPress = data.rawPointerPress = data.pointerClick = data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
        HandlePointerExitAndEnter(data, null);
    }
}

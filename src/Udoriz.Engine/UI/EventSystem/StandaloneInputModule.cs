namespace Udoriz.Engine;

/// <summary>
/// The mouse (a touch is the mouse) and the keyboard. The pointer hits screen canvases first,
/// then world canvases and event-taking colliders through the cameras under it. Tab and
/// Shift+Tab move the selection through the interactable controls in hierarchy order;
/// Return, Enter or Space submit the selected one; the arrows go to the selected one (a
/// slider steps its value, other controls move the selection). Outside an overlay that captures
/// the input it sees no keys or buttons.
/// </summary>
public sealed class StandaloneInputModule : PointerInputModule
{
    bool seenPointer;

    public override void Process()
    {
        if (eventSystem is { sendNavigationEvents: true }) ProcessKeyboard();
        ProcessMouse();
    }

    void ProcessMouse()
    {
        InputView input = World.Current.Input.ViewFor(gameObject);
        PointerEventData data = pointerData;
        data.Reset();
        Vector2 pos = input.mousePosition;
        data.delta = seenPointer ? pos - data.position : Vector2.zero;
        seenPointer = true;
        data.position = pos;
        data.scrollDelta = new Vector2(0f, input.mouseScrollDelta);
        data.button = PointerEventData.InputButton.Left;
        UIRaycast.PointerRaycast(pos, raycastResults);
        data.pointerCurrentRaycast = raycastResults.Count > 0 ? raycastResults[0] : default;

        ProcessPress(data, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0));
        ProcessMove(data);
        ProcessDrag(data, data.IsPointerMoving());
        ProcessScroll(data);
    }

    void ProcessKeyboard()
    {
        InputView input = World.Current.Input.ViewFor(gameObject);
        EventSystem es = eventSystem!;
        if (input.GetKeyDown(KeyCode.Tab))
        {
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            Selectable.SelectNext(es, back ? -1 : 1);
        }

        GameObject? selected = es.currentSelectedGameObject;
        MoveDirection move = input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
            : input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
            : input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
            : input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
            : MoveDirection.None;
        if (move != MoveDirection.None)
        {
            if (selected is null) Selectable.SelectNext(es, 1);
            else ExecuteEvents.Execute(selected, new AxisEventData(es) { moveDir = move }, ExecuteEvents.moveHandler);
        }

        selected = es.currentSelectedGameObject;
        if (selected is not null && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space)))
            ExecuteEvents.Execute(selected, new BaseEventData(es), ExecuteEvents.submitHandler);
    }
}

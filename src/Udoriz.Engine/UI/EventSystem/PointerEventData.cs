namespace Udoriz.Engine;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }
    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>An arrow key sent to the selected object.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }
    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}

/// <summary>
/// The state of one pointer (the mouse, or the gaze): where it is in window pixels from the
/// bottom left, what it hovers, presses and drags, and what its ray hit.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; } = InputButton.Left;

    /// <summary>The object the pointer is over (the topmost hit).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press (handles down or click), until the release.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object hit at the press, whether or not it handles the press.</summary>
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerClick { get; set; }
    public GameObject? pointerDrag { get; set; }
    public GameObject? lastPress { get; internal set; }
    public List<GameObject> hovered { get; } = new();

    public bool dragging { get; set; }
    public bool eligibleForClick { get; set; }
    /// <summary>False lets a drag start at the first move (sliders), not after the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The camera of the current hit; null for a screen canvas.</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.camera;
    /// <summary>The camera of the hit at the press; drags measure the pointer through it.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.camera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"position {position}, enter {pointerEnter?.name ?? "none"}, press {pointerPress?.name ?? "none"}, drag {pointerDrag?.name ?? "none"} dragging {dragging}";
}

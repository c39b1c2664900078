using System.Runtime.CompilerServices;

namespace Udoriz.Engine;

/// <summary>
/// Turns input into UI events, once per frame before any component's update: it lays out the
/// canvases not drawn last frame, then runs one input module — the gaze module when one is enabled on its
/// object, else the pointer-and-keyboard module (added when the object has no module). It
/// keeps the selected object. The first enabled event system of the world is the current one.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly ConditionalWeakTable<World, List<EventSystem>> systems = new();

    GameObject? selected;
    bool selecting;
    BaseInputModule? activeModule;
    World? subscribed;

    public static EventSystem? current
    {
        get
        {
            World? w = World.CurrentOrNull;
            if (w is null || !systems.TryGetValue(w, out List<EventSystem>? list)) return null;
            // Never a destroyed one, whatever a scene load left behind.
            foreach (EventSystem es in list) if (!es.IsDestroyed) return es;
            return null;
        }
        set
        {
            if (value is null || World.CurrentOrNull is not { } w) return;
            List<EventSystem> list = systems.GetOrCreateValue(w);
            if (list.Remove(value)) list.Insert(0, value);
        }
    }

    /// <summary>The object selected at the start.</summary>
    public GameObject? firstSelectedGameObject { get; set; }
    public GameObject? currentSelectedGameObject => selected is not null && !selected.IsDestroyed ? selected : null;
    public bool alreadySelecting => selecting;
    /// <summary>Pixels the pointer must travel from the press before a drag starts.</summary>
    public int pixelDragThreshold { get; set; } = 10;
    /// <summary>Whether Tab, the arrows and Return/Space act on the selection.</summary>
    public bool sendNavigationEvents { get; set; } = true;
    public BaseInputModule? currentInputModule => activeModule;

    protected internal override void OnEnable()
    {
        World w = World.Current;
        List<EventSystem> list = systems.GetOrCreateValue(w);
        if (!list.Contains(this)) list.Add(this);
        w.BeforeUpdates += Tick;
        subscribed = w;
    }

    protected internal override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.BeforeUpdates -= Tick;
            if (systems.TryGetValue(subscribed, out List<EventSystem>? list)) list.Remove(this);
            subscribed = null;
        }
        activeModule?.DeactivateModule();
        activeModule = null;
    }

    protected internal override void Start()
    {
        if (firstSelectedGameObject is not null) SetSelectedGameObject(firstSelectedGameObject);
    }

    void Tick()
    {
        if (!ReferenceEquals(current, this) || !isActiveAndEnabled) return;
        Canvas.UpdateCanvasesForEvents();
        BaseInputModule? module = ChooseModule();
        if (!ReferenceEquals(module, activeModule))
        {
            activeModule?.DeactivateModule();
            activeModule = module;
            activeModule?.ActivateModule();
        }
        activeModule?.Process();
    }

    BaseInputModule? ChooseModule()
    {
        BaseInputModule? first = null;
        bool any = false;
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not BaseInputModule { IsDestroyed: false } m) continue;
            any = true;
            if (!m.isActiveAndEnabled) continue;
            if (m is GazeInputModule) return m;
            first ??= m;
        }
        return any ? first : gameObject.AddComponent<StandaloneInputModule>();
    }

    public void SetSelectedGameObject(GameObject? go) => SetSelectedGameObject(go, new BaseEventData(this));

    public void SetSelectedGameObject(GameObject? go, BaseEventData eventData)
    {
        if (selecting)
        {
            Debug.LogError($"Attempting to select {go?.name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (go == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            ExecuteEvents.Execute(currentSelectedGameObject, eventData, ExecuteEvents.deselectHandler);
            selected = go;
            ExecuteEvents.Execute(go, eventData, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>Whether the pointer (or the gaze, when it drives the UI) is over a UI object or an event-taking collider.</summary>
    public bool IsPointerOverGameObject() => activeModule?.IsPointerOverGameObject() ?? false;

    /// <summary>Everything under the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => UIRaycast.PointerRaycast(eventData.position, results);
}

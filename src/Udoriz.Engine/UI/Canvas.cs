namespace Udoriz.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen canvas covers the window (its rect is the window in canvas
/// units, see <see cref="CanvasScaler"/>) and is drawn over every camera by sort order; a world
/// canvas lives in the scene and is drawn in the passes of the cameras whose culling mask holds
/// its object's layer. Quads come in painter's order: later siblings are drawn over earlier ones.
/// A canvas inside another canvas is only a container.
/// </summary>
public sealed class Canvas : Behaviour, ICameraPassDrawable, IOverlayDrawable
{
    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    float _scaleFactor = 1f;
    int drawnLayoutFrame = -1;

    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    public int sortingOrder { get; set; }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"canvas \"{name}\" needs a RectTransform (create its object with typeof(RectTransform))");

    /// <summary>Window pixels per canvas unit of a screen canvas; a <see cref="CanvasScaler"/> on the object sets it from the window.</summary>
    public float scaleFactor
    {
        get
        {
            if (_renderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            CanvasScaler? scaler = gameObject.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.enabled)
            {
                ScreenState s = World.Current.Screen;
                return scaler.ScaleFor(s.width, s.height);
            }
            return _scaleFactor;
        }
        set => _scaleFactor = Math.Max(1e-4f, value);
    }

    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>A screen canvas's rect is the window: centred on it, scaled from canvas units to pixels.</summary>
    internal void DriveRootTransform()
    {
        if (_renderMode != RenderMode.ScreenSpaceOverlay || destroyed || World.CurrentOrNull is null) return;
        if (transform is not RectTransform rt) return;
        ScreenState screen = World.Current.Screen;
        float s = scaleFactor;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(screen.width / s, screen.height / s);
        rt.anchoredPosition3D = new Vector3(screen.width * 0.5f, screen.height * 0.5f, 0f);
        rt.localRotation = Quaternion.identity;
        rt.localScale = new Vector3(s, s, 1f);
    }

    bool Shown => isActiveAndEnabled && transform is RectTransform && isRootCanvas;

    // ---- drawing ----

    int ICameraPassDrawable.Layer => gameObject.layer;
    bool ICameraPassDrawable.Visible => _renderMode == RenderMode.WorldSpace && Shown;
    int IOverlayDrawable.SortOrder => sortingOrder;
    bool IOverlayDrawable.Visible => _renderMode == RenderMode.ScreenSpaceOverlay && Shown;

    /// <summary>Draws a world canvas in a camera's pass: corners are world positions.</summary>
    public void DrawForCamera(Camera camera, IUIPainter painter)
    {
        if (_renderMode != RenderMode.WorldSpace) return;
        LayoutOncePerFrame();
        CanvasPainter.Paint(this, painter, overlay: false);
    }

    /// <summary>Draws a screen canvas: corners are window pixels from the bottom left.</summary>
    public void DrawOverlay(IUIPainter painter)
    {
        if (_renderMode != RenderMode.ScreenSpaceOverlay) return;
        LayoutOncePerFrame();
        CanvasPainter.Paint(this, painter, overlay: true);
    }

    // Both eye cameras draw the same world canvas: lay it out once per frame.
    void LayoutOncePerFrame()
    {
        int frame = World.Current.Time.frameCount;
        if (drawnLayoutFrame == frame) return;
        drawnLayoutFrame = frame;
        LayoutPass.Run(rectTransform);
    }

    /// <summary>
    /// The event system's layout before the updates. A canvas drawn last frame keeps the layout
    /// it was drawn with, so the pointer hits what the window shows and the layout runs once a
    /// frame; one not drawn (a headless run, a new canvas) is laid out here.
    /// </summary>
    internal static void UpdateCanvasesForEvents()
    {
        IReadOnlyList<GameObject> objects = World.Current.Objects;
        int frame = World.Current.Time.frameCount;
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Canvas { IsDestroyed: false } c && c.drawnLayoutFrame != frame - 1
                    && c.isActiveAndEnabled && c.transform is RectTransform rt && c.isRootCanvas)
                    LayoutPass.Run(rt);
        }
    }

    /// <summary>Lays out every root canvas now (layout groups, size fitters, driven transforms).</summary>
    public static void ForceUpdateCanvases()
    {
        IReadOnlyList<GameObject> objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Canvas { IsDestroyed: false } c && c.isActiveAndEnabled && c.transform is RectTransform rt && c.isRootCanvas)
                    LayoutPass.Run(rt);
        }
    }

    /// <summary>Fills the list with the active root canvases of a kind, in creation order.</summary>
    internal static void CollectRootCanvases(RenderMode mode, List<Canvas> into)
    {
        into.Clear();
        IReadOnlyList<GameObject> objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Canvas { IsDestroyed: false } c && c._renderMode == mode && c.Shown) into.Add(c);
        }
    }
}

namespace Udoriz.Engine;

/// <summary>A 64-bit running sum of what a frame shows: equal sums, same picture.</summary>
internal struct DrawDigest
{
    ulong h;

    public readonly ulong Value => h;

    public void Add(ulong v)
    {
        // splitmix64's finaliser on each value, folded in order.
        v += 0x9E3779B97F4A7C15;
        v = (v ^ (v >> 30)) * 0xBF58476D1CE4E5B9;
        v = (v ^ (v >> 27)) * 0x94D049BB133111EB;
        h = (System.Numerics.BitOperations.RotateLeft(h, 23) ^ v ^ (v >> 31)) * 0x100000001B3;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(long v) => Add((ulong)v);
    public void Add(bool v) => Add(v ? 1u : 0u);
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
    public void Add(in Vector3 v) { Add(v.x); Add(v.y); Add(v.z); }
    public void Add(in Rect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
    public void Add(in Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }

    public void Add(in Matrix4x4 m)
    {
        for (int i = 0; i < 16; i++) Add(m[i]);
    }

    /// <summary>
    /// A texture by identity and version, size and sampling. An external one is known by the GL
    /// texture it shows and that texture's version: two wrappers of one name (a player's ring of
    /// textures) show the same picture.
    /// </summary>
    public void Add(Texture? t, IRenderBackend? backend)
    {
        if (t is null || t.IsDestroyed) { Add(0L); return; }
        if (t is Texture2D { IsExternal: true } e)
        {
            Add(e.NativeId);
            Add(backend?.ContentVersion(e) ?? 0);
            Add((int)e.format);
        }
        else
        {
            Add(t.serial);
            Add(t.Version);
        }
        Add(t.width); Add(t.height);
        Add((int)t.filterMode | (int)t.wrapMode << 4);
    }
}

/// <summary>
/// What the world's frame would draw, gathered every step: the cameras by depth (those drawing
/// into textures first), the mesh renderers, and the UI of every camera pass and of the screen
/// canvases, recorded once (<see cref="UIRecording"/>). <see cref="Prepare"/> sums it all up in
/// two digests, the scene's and the UI's, so the world draws only when they changed; the
/// renderer then draws from these lists.
/// </summary>
internal sealed class DrawList
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly UIRecording UI = new();
    readonly List<Component> passDrawables = new();
    readonly List<IOverlayDrawable> overlays = new();
    // Runs of UI ops: the camera's index whose pass draws them, -1 for the screen canvases.
    readonly List<(int camera, int start, int end)> runs = new();

    /// <summary>Gathers and records this step's frame; its digests, the scene's and the UI's.</summary>
    public (ulong scene, ulong ui) Prepare(World world)
    {
        Clear();
        Gather(world);
        IRenderBackend? backend = world.Renderer;
        var d = new DrawDigest();
        d.Add(world.Screen.width);
        d.Add(world.Screen.height);
        for (int i = 0; i < Cameras.Count; i++)
        {
            AddCamera(ref d, Cameras[i], backend);
            RecordPasses(world, i);
        }
        foreach (MeshRenderer r in Renderers) AddRenderer(ref d, r, backend);
        RecordOverlays(world);
        var ui = new DrawDigest();
        foreach (var (camera, start, end) in runs)
        {
            ui.Add(camera);
            UI.AddTo(ref ui, start, end, backend);
        }
        return (d.Value, ui.Value);
    }

    public void Clear()
    {
        Cameras.Clear();
        Renderers.Clear();
        passDrawables.Clear();
        overlays.Clear();
        runs.Clear();
        UI.Clear();
    }

    /// <summary>Whether the camera's pass has UI to draw.</summary>
    public bool HasPasses(int camera)
    {
        foreach (var run in runs) if (run.camera == camera && run.end > run.start) return true;
        return false;
    }

    /// <summary>Paints the UI of a camera's pass (-1: the screen canvases) into the painter.</summary>
    public void Replay(int camera, IUIPainter painter)
    {
        foreach (var (c, start, end) in runs)
            if (c == camera) UI.Replay(start, end, painter);
    }

    /// <summary>Every texture the frame samples, for the renderer to settle before drawing.</summary>
    public void ForEachTexture(Action<Texture> use)
    {
        foreach (MeshRenderer r in Renderers)
            if (r.sharedMaterial is { IsDestroyed: false } m)
                foreach (var (_, t) in m.TextureTable)
                    if (t is not null) use(t);
        for (int i = 0; i < UI.Count; i++)
            if (UI.TextureAt(i) is { } t) use(t);
    }

    void Gather(World world)
    {
        IReadOnlyList<GameObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            IReadOnlyList<Component> components = go.Components;
            for (int j = 0; j < components.Count; j++)
            {
                Component c = components[j];
                if (c.IsDestroyed || (c is Behaviour b && !b.enabled)) continue;
                if (c is Camera cam) InsertByDepth(cam);
                else if (c is MeshRenderer r) Renderers.Add(r);
                if (c is ICameraPassDrawable) passDrawables.Add(c);
                if (c is IOverlayDrawable o) InsertBySortOrder(o);
            }
        }
    }

    // Stable insertions: equal depths and sort orders keep scene order. Cameras drawing into
    // textures come first, so the window's cameras show this frame's pictures of them.
    void InsertByDepth(Camera cam)
    {
        int i = Cameras.Count;
        while (i > 0 && DrawsAfter(Cameras[i - 1], cam)) i--;
        Cameras.Insert(i, cam);
    }

    static bool DrawsAfter(Camera a, Camera b)
    {
        bool aWindow = a.targetTexture is null, bWindow = b.targetTexture is null;
        return aWindow != bWindow ? aWindow : a.depth > b.depth;
    }

    void InsertBySortOrder(IOverlayDrawable o)
    {
        int i = overlays.Count;
        while (i > 0 && overlays[i - 1].SortOrder > o.SortOrder) i--;
        overlays.Insert(i, o);
    }

    void RecordPasses(World world, int index)
    {
        Camera cam = Cameras[index];
        int start = UI.Count;
        foreach (Component c in passDrawables)
        {
            var d = (ICameraPassDrawable)c;
            if (!d.Visible || !cam.Sees(d.Layer)) continue;
            try { d.DrawForCamera(cam, UI); }
            catch (Exception e) { world.Log.Exception(e); }
        }
        if (UI.Count > start) runs.Add((index, start, UI.Count));
    }

    void RecordOverlays(World world)
    {
        int start = UI.Count;
        foreach (IOverlayDrawable o in overlays)
        {
            if (!o.Visible) continue;
            try { o.DrawOverlay(UI); }
            catch (Exception e) { world.Log.Exception(e); }
        }
        if (UI.Count > start) runs.Add((-1, start, UI.Count));
    }

    static void AddCamera(ref DrawDigest d, Camera c, IRenderBackend? backend)
    {
        d.Add(c.serial);
        d.Add(c.transform.localToWorldMatrix);
        d.Add(c.fieldOfView); d.Add(c.nearClipPlane); d.Add(c.farClipPlane);
        d.Add(c.rect);
        d.Add(c.depth);
        d.Add(c.cullingMask);
        d.Add((int)c.clearFlags);
        d.Add(c.backgroundColor);
        d.Add(c.orthographic); d.Add(c.orthographicSize);
        d.Add(c.targetTexture, backend);
        IReadOnlyList<Component> components = c.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ImageEffect e && e.isActiveAndEnabled)
            {
                d.Add(e.serial);
                d.Add(e.DrawState);
            }
    }

    static void AddRenderer(ref DrawDigest d, MeshRenderer r, IRenderBackend? backend)
    {
        d.Add(r.serial);
        d.Add(r.gameObject.layer);
        d.Add(r.transform.localToWorldMatrix);
        Mesh? mesh = r.GetComponent<MeshFilter>()?.mesh;
        if (mesh is null || mesh.IsDestroyed) d.Add(0L);
        else { d.Add(mesh.serial); d.Add(mesh.Version); }
        Material? m = r.sharedMaterial;
        if (m is null || m.IsDestroyed) { d.Add(0L); return; }
        d.Add(m.serial);
        d.Add(m.Version);
        foreach (var (name, t) in m.TextureTable)
        {
            d.Add(name.GetHashCode(StringComparison.Ordinal));
            d.Add(t, backend);
        }
    }
}

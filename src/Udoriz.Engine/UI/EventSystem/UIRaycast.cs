namespace Udoriz.Engine;

/// <summary>
/// Hit tests of the UI. Within a canvas the topmost graphic wins (later siblings lie on top);
/// screen canvases are tested from the highest sort order down; world canvases through a
/// camera are taken nearest first; colliders come after them. A graphic is hit when it is a
/// raycast target, enabled, on an active object, inside every rect mask above it, and no
/// canvas group above it lets rays through.
/// </summary>
internal static class UIRaycast
{
    /// <summary>Lists kept between casts, so a pointer resting on the UI allocates nothing.</summary>
    sealed class Scratch
    {
        public readonly List<Camera> cameras = new();
        public readonly List<Canvas> screenCanvases = new();
        public readonly List<Canvas> worldCanvases = new();
        public readonly List<RaycastResult> canvasHits = new();
        public readonly List<(int start, int count, float distance)> perCanvas = new();
        public readonly List<RaycastHit> colliderHits = new();
    }

    // Worlds run one per thread, and so do their casts.
    [ThreadStatic] static Scratch? scratch;
    static Scratch S => scratch ??= new Scratch();

    /// <summary>Everything under a window pixel, topmost first: screen canvases, then world canvases and colliders through the cameras there.</summary>
    public static void PointerRaycast(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        ScreenCanvases(screen, results);
        List<Camera> cameras = S.cameras;
        CollectCamerasByDepth(cameras);
        // Deepest first: the camera drawn last is on top.
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            Camera cam = cameras[i];
            // A camera drawing into a texture shows nothing under the pointer.
            if (cam.targetTexture is not null || !cam.pixelRect.Contains(screen)) continue;
            CameraRay(cam, cam.ScreenPointToRay(screen), screen, results);
        }
        cameras.Clear();
    }

    /// <summary>The active cameras by depth, equal depths in creation order (as the renderer draws them).</summary>
    static void CollectCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        IReadOnlyList<GameObject> objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Camera cam || !cam.isActiveAndEnabled) continue;
                int at = into.Count;
                while (at > 0 && into[at - 1].depth > cam.depth) at--;
                into.Insert(at, cam);
            }
        }
    }

    /// <summary>World canvases the camera draws, nearest first, then colliders if the camera carries a <see cref="PhysicsRaycaster"/>.</summary>
    public static void CameraRay(Camera cam, Ray ray, Vector2 screen, List<RaycastResult> results)
    {
        Scratch s = S;
        List<RaycastResult> hits = s.canvasHits;
        var perCanvas = s.perCanvas;
        hits.Clear();
        perCanvas.Clear();
        Canvas.CollectRootCanvases(RenderMode.WorldSpace, s.worldCanvases);
        foreach (Canvas canvas in s.worldCanvases)
        {
            if (!cam.Sees(canvas.gameObject.layer)) continue;
            int start = hits.Count;
            CanvasHits(canvas, ray, cam, screen, hits);
            int kept = start;
            for (int i = start; i < hits.Count; i++)
                if (hits[i].distance >= 0f && hits[i].distance <= cam.farClipPlane) hits[kept++] = hits[i];
            hits.RemoveRange(kept, hits.Count - kept);
            if (kept == start) continue;
            // Nearest canvas first; equal distances keep creation order.
            var entry = (start, kept - start, hits[start].distance);
            int at = perCanvas.Count;
            while (at > 0 && perCanvas[at - 1].distance > entry.Item3) at--;
            perCanvas.Insert(at, entry);
        }
        foreach (var (start, count, _) in perCanvas)
            for (int i = start; i < start + count; i++) results.Add(hits[i]);
        s.worldCanvases.Clear();
        hits.Clear();
        perCanvas.Clear();

        if (cam.gameObject.GetComponent<PhysicsRaycaster>() is { isActiveAndEnabled: true } pr)
        {
            Physics.RaycastAll(ray, cam.farClipPlane, cam.cullingMask & pr.eventMask, s.colliderHits);
            foreach (RaycastHit hit in s.colliderHits)
            {
                results.Add(new RaycastResult
                {
                    gameObject = hit.collider.gameObject, distance = hit.distance, worldPosition = hit.point, worldNormal = hit.normal,
                    screenPosition = screen, camera = cam, collider = hit.collider,
                });
            }
            s.colliderHits.Clear();
        }
    }

    static void ScreenCanvases(Vector2 screen, List<RaycastResult> results)
    {
        List<Canvas> canvases = S.screenCanvases;
        Canvas.CollectRootCanvases(RenderMode.ScreenSpaceOverlay, canvases);
        // By sort order, equal ones in creation order: walked backwards, the canvas drawn last comes first.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i;
            while (j > 0 && canvases[j - 1].sortingOrder > c.sortingOrder) { canvases[j] = canvases[j - 1]; j--; }
            canvases[j] = c;
        }
        Ray ray = RectTransformUtility.ScreenRay(screen, null);
        for (int k = canvases.Count - 1; k >= 0; k--)
        {
            int start = results.Count;
            CanvasHits(canvases[k], ray, null, screen, results);
            for (int i = start; i < results.Count; i++) { RaycastResult r = results[i]; r.distance = 0f; results[i] = r; }
        }
        canvases.Clear();
    }

    /// <summary>Appends the canvas's graphics under the ray, topmost first.</summary>
    public static void CanvasHits(Canvas canvas, Ray ray, Camera? cam, Vector2 screen, List<RaycastResult> results)
    {
        RectTransform root = canvas.rectTransform;
        Rect parentRect = root.ParentRect();
        Matrix4x4 parentToWorld = root.parent?.localToWorldMatrix ?? Matrix4x4.identity;
        int start = results.Count, depth = 0;
        Walk(root, parentToWorld, parentRect, true, canvas, ray, cam, screen, results, ref depth);
        results.Reverse(start, results.Count - start);
    }

    static void Walk(RectTransform t, in Matrix4x4 parentToWorld, Rect parentRect, bool blocks, Canvas canvas, Ray ray, Camera? cam,
        Vector2 screen, List<RaycastResult> hits, ref int depth)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        Matrix4x4 m = t.LocalToWorldIn(parentToWorld, parentRect);
        Rect rect = t.RectIn(parentRect);

        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsDestroyed: false, enabled: true } g)
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;

        bool haveLocal = false;
        Vector3 world = default;
        float distance = 0f;
        Vector2 local = default;
        if (go.GetComponent<RectMask2D>() is { enabled: true })
        {
            if (!Local(m, ray, ref haveLocal, ref world, ref distance, ref local) || !Graphic.Inside(local, rect)) return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsDestroyed: false, enabled: true } graphic) continue;
            depth++;
            if (!blocks || !graphic.raycastTarget) continue;
            if (!Local(m, ray, ref haveLocal, ref world, ref distance, ref local) || !graphic.ContainsLocal(local, rect)) continue;
            hits.Add(new RaycastResult
            {
                gameObject = go, distance = distance, worldPosition = world, worldNormal = -Vector3.Cross(m.MultiplyVector(Vector3.right), m.MultiplyVector(Vector3.up)).normalized,
                screenPosition = screen, camera = cam, canvas = canvas, depth = depth,
            });
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rc) Walk(rc, m, rect, blocks, canvas, ray, cam, screen, hits, ref depth);
    }

    static bool Local(in Matrix4x4 m, Ray ray, ref bool have, ref Vector3 world, ref float distance, ref Vector2 local)
    {
        if (have) return true;
        if (!RectTransformUtility.IntersectPlane(m, ray, out world, out distance)) return false;
        local = m.inverse.MultiplyPoint3x4(world);
        have = true;
        return true;
    }
}

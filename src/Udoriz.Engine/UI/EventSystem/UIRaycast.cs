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
    /// <summary>Everything under a window pixel, topmost first: screen canvases, then world canvases and colliders through the cameras there.</summary>
    public static void PointerRaycast(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        ScreenCanvases(screen, results);
        foreach (Camera cam in Enumerable.Reverse(Camera.allCameras))
        {
            // A camera drawing into a texture shows nothing under the pointer.
            if (cam.targetTexture is not null || !cam.pixelRect.Contains(screen)) continue;
            CameraRay(cam, cam.ScreenPointToRay(screen), screen, results);
        }
    }

    /// <summary>World canvases the camera draws, nearest first, then colliders if the camera carries a <see cref="PhysicsRaycaster"/>.</summary>
    public static void CameraRay(Camera cam, Ray ray, Vector2 screen, List<RaycastResult> results)
    {
        var perCanvas = new List<List<RaycastResult>>();
        foreach (Canvas canvas in Canvas.RootCanvases(RenderMode.WorldSpace))
        {
            if (!cam.Sees(canvas.gameObject.layer)) continue;
            var hits = new List<RaycastResult>();
            CanvasHits(canvas, ray, cam, screen, hits);
            hits.RemoveAll(h => h.distance < 0f || h.distance > cam.farClipPlane);
            if (hits.Count > 0) perCanvas.Add(hits);
        }
        foreach (List<RaycastResult> hits in perCanvas.OrderBy(h => h[0].distance)) results.AddRange(hits);

        if (cam.gameObject.GetComponent<PhysicsRaycaster>() is { isActiveAndEnabled: true } pr)
        {
            foreach (RaycastHit hit in Physics.RaycastAll(ray, cam.farClipPlane, cam.cullingMask & pr.eventMask))
            {
                results.Add(new RaycastResult
                {
                    gameObject = hit.collider.gameObject, distance = hit.distance, worldPosition = hit.point, worldNormal = hit.normal,
                    screenPosition = screen, camera = cam, collider = hit.collider,
                });
            }
        }
    }

    static void ScreenCanvases(Vector2 screen, List<RaycastResult> results)
    {
        List<Canvas> canvases = Canvas.RootCanvases(RenderMode.ScreenSpaceOverlay).ToList();
        // Equal sort orders: the later canvas is drawn last, so it is on top.
        var ordered = canvases.Select((c, i) => (c, i)).OrderByDescending(x => x.c.sortingOrder).ThenByDescending(x => x.i).Select(x => x.c);
        Ray ray = RectTransformUtility.ScreenRay(screen, null);
        foreach (Canvas canvas in ordered)
        {
            int start = results.Count;
            CanvasHits(canvas, ray, null, screen, results);
            for (int i = start; i < results.Count; i++) { RaycastResult r = results[i]; r.distance = 0f; results[i] = r; }
        }
    }

    /// <summary>The canvas's graphics under the ray, topmost first.</summary>
    public static void CanvasHits(Canvas canvas, Ray ray, Camera? cam, Vector2 screen, List<RaycastResult> results)
    {
        RectTransform root = canvas.rectTransform;
        Rect parentRect = root.ParentRect();
        Matrix4x4 parentToWorld = root.parent?.localToWorldMatrix ?? Matrix4x4.identity;
        var hits = new List<RaycastResult>();
        int depth = 0;
        Walk(root, parentToWorld, parentRect, true, canvas, ray, cam, screen, hits, ref depth);
        hits.Reverse();
        results.AddRange(hits);
    }

    static void Walk(RectTransform t, in Matrix4x4 parentToWorld, Rect parentRect, bool blocks, Canvas canvas, Ray ray, Camera? cam,
        Vector2 screen, List<RaycastResult> hits, ref int depth)
    {
        GameObject go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        Matrix4x4 m = t.LocalToWorldIn(parentToWorld, parentRect);
        Rect rect = t.RectIn(parentRect);

        foreach (CanvasGroup g in go.GetComponents<CanvasGroup>())
            if (g.enabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;

        bool haveLocal = false;
        Vector3 world = default;
        float distance = 0f;
        Vector2 local = default;
        if (go.GetComponent<RectMask2D>() is { enabled: true })
        {
            if (!Local(m, ray, ref haveLocal, ref world, ref distance, ref local) || !Graphic.Inside(local, rect)) return;
        }

        foreach (Graphic graphic in go.GetComponents<Graphic>())
        {
            if (!graphic.enabled) continue;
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

using Udoriz.Engine;

namespace Udoriz.Cli;

/// <summary>Finds objects named on the command line, by path from a root or by a unique name.</summary>
public static class ObjectLocator
{
    public static GameObject? Find(World world, string pathOrName)
    {
        if (pathOrName.Contains('/')) return world.Find(pathOrName, includeInactive: true);
        GameObject[] named = world.Objects.Where(o => !o.IsDestroyed && o.name == pathOrName).ToArray();
        if (named.Length == 1) return named[0];
        GameObject[] active = named.Where(o => o.activeInHierarchy).ToArray();
        return active.Length == 1 ? active[0] : null;
    }

    /// <summary>Extra values a state dump shows for an object: its text and its group's alpha.</summary>
    public static IEnumerable<(string name, object? value)> Readouts(GameObject go)
    {
        if (go.GetComponent<Text>() is { } text) yield return ("text", text.text);
        if (go.GetComponent<CanvasGroup>() is { } group) yield return ("alpha", group.alpha);
        if (go.GetComponent<Slider>() is { } slider) yield return ("value", slider.value);
        if (go.GetComponent<Toggle>() is { } toggle) yield return ("isOn", toggle.isOn);
    }

    /// <summary>
    /// Where on the window (pixels from the bottom left) a click on the object lands: the centre
    /// of a UI element, or the centre of an object's collider as a camera that sees it shows it.
    /// </summary>
    public static Vector2? ScreenPoint(World world, GameObject go)
    {
        if (!go.activeInHierarchy) return null;
        if (go.transform is RectTransform rect && go.GetComponentInParent<Canvas>() is { } canvas)
        {
            Vector3 centre = Centre(rect);
            if (canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay) return new Vector2(centre.x, centre.y);
            return OnCamera(world, canvas.rootCanvas.gameObject.layer, centre);
        }
        if (go.GetComponent<BoxCollider>() is { } box)
            return OnCamera(world, go.layer, go.transform.TransformPoint(box.center));
        return null;
    }

    /// <summary>The centre of a UI element of a world canvas, in world space; null for anything else.</summary>
    public static Vector3? WorldCanvasPoint(GameObject go)
    {
        if (!go.activeInHierarchy || go.transform is not RectTransform rect) return null;
        if (go.GetComponentInParent<Canvas>() is not { } canvas || canvas.rootCanvas.renderMode != RenderMode.WorldSpace) return null;
        return Centre(rect);
    }

    /// <summary>The element's centre in world space, with its canvas laid out first.</summary>
    static Vector3 Centre(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    static Vector2? OnCamera(World world, int layer, Vector3 point)
    {
        IEnumerable<Camera> cameras = world.AllComponents<Camera>()
            .Where(c => c.isActiveAndEnabled && c.targetTexture is null && c.Sees(layer))
            .OrderByDescending(c => c.CompareTag("MainCamera"));
        foreach (Camera cam in cameras)
        {
            Vector3 p = cam.WorldToScreenPoint(point);
            if (p.z > 0f && cam.pixelRect.Contains(new Vector2(p.x, p.y))) return new Vector2(p.x, p.y);
        }
        return null;
    }
}

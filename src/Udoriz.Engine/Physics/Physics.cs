namespace Udoriz.Engine;

/// <summary>Ray casts against the scene's colliders.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    /// <summary>The nearest collider on the masked layers the ray meets within the distance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        bool found = false;
        IReadOnlyList<GameObject> objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Collider { IsDestroyed: false } c || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
                if (c.Raycast(ray, out RaycastHit hit, maxDistance) && (!found || hit.distance < hitInfo.distance))
                {
                    hitInfo = hit;
                    found = true;
                }
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every collider on the masked layers the ray meets within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(ray, maxDistance, layerMask, hits);
        return hits.ToArray();
    }

    /// <summary>The same into a list the caller keeps, so casts every frame allocate nothing.</summary>
    internal static void RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> hits)
    {
        hits.Clear();
        IReadOnlyList<GameObject> objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Collider { IsDestroyed: false } c || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
                if (!c.Raycast(ray, out RaycastHit hit, maxDistance)) continue;
                // Nearest first; equal distances keep creation order.
                int at = hits.Count;
                while (at > 0 && hits[at - 1].distance > hit.distance) at--;
                hits.Insert(at, hit);
            }
        }
    }
}

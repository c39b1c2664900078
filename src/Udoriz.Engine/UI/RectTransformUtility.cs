namespace Udoriz.Engine;

/// <summary>
/// Screen points against rects. With no camera the point is taken straight into the window (a
/// screen canvas, whose world units are window pixels); with a camera, along its ray through
/// the point into the rect's plane (a world canvas).
/// </summary>
public static class RectTransformUtility
{
    const float OverlayRayStart = -1e5f;

    public static Ray ScreenRay(Vector2 screenPoint, Camera? cam) =>
        cam is null ? new Ray(new Vector3(screenPoint.x, screenPoint.y, OverlayRayStart), Vector3.forward) : cam.ScreenPointToRay(screenPoint);

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        bool ok = IntersectPlane(rect.localToWorldMatrix, ScreenRay(screenPoint, cam), out worldPoint, out _);
        return ok;
    }

    /// <summary>The point of the rect's plane under the screen point, in the rect's own space (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        Matrix4x4 m = rect.localToWorldMatrix;
        if (!IntersectPlane(m, ScreenRay(screenPoint, cam), out Vector3 world, out _)) return false;
        localPoint = m.inverse.MultiplyPoint3x4(world);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 local) && Graphic.Inside(local, rect.rect);

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) =>
        cam is null ? new Vector2(worldPoint.x, worldPoint.y) : (Vector2)cam.WorldToScreenPoint(worldPoint);

    /// <summary>Where a ray meets the local z = 0 plane of a matrix; false when it runs along the plane or the plane is flat to nothing.</summary>
    internal static bool IntersectPlane(in Matrix4x4 m, Ray ray, out Vector3 point, out float distance)
    {
        point = default; distance = 0f;
        Vector3 origin = m.MultiplyPoint3x4(Vector3.zero);
        Vector3 normal = Vector3.Cross(m.MultiplyVector(Vector3.right), m.MultiplyVector(Vector3.up));
        if (normal.sqrMagnitude < 1e-20f) return false;
        float denom = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(denom) < 1e-9f * normal.magnitude) return false;
        distance = Vector3.Dot(origin - ray.origin, normal) / denom;
        point = ray.GetPoint(distance);
        return true;
    }
}

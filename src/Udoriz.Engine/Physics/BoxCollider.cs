/*
 * Tests a ray against the box by moving the ray into the object's local space, where the box is
 * aligned to the axes, and intersecting the ranges of ray parameter between each pair of faces.
 * The face entered last gives the hit, whose point and normal are reported in world space.
 */
namespace Udoriz.Engine;

/// <summary>A box in its object's space (so it turns and scales with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; } = Vector3.zero;
    public Vector3 size { get; set; } = Vector3.one;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!isActiveAndEnabled) return false;
        Matrix4x4 toWorld = transform.localToWorldMatrix;
        Matrix4x4 toLocal = toWorld.inverse;
        // The direction is carried over unnormalised, so the ray parameter stays the world distance.
        Vector3 o = toLocal.MultiplyPoint3x4(ray.origin);
        Vector3 d = toLocal.MultiplyVector(ray.direction);
        if (d.sqrMagnitude < 1e-20f) return false;
        // Absolute sizes keep min at or below max when a size is negative.
        Vector3 half = new(MathF.Abs(size.x) * 0.5f, MathF.Abs(size.y) * 0.5f, MathF.Abs(size.z) * 0.5f);
        Vector3 min = center - half, max = center + half;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                // A ray parallel to these faces never crosses them, so it must already lie between
                // them.
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float t0 = (min[axis] - oa) / da, t1 = (max[axis] - oa) / da;
            float sign = -1f; // entering through the min face: its normal points down the axis
            // Travelling down the axis meets the max face first. From z = −5 along +z, a unit box
            // gives t0 = 4.5, t1 = 5.5 and sign −1.
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1f; }
            if (t0 > tEnter) { tEnter = t0; enterAxis = axis; enterSign = sign; }
            tExit = Math.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        // A negative entry means the box is behind the origin or around it; both are misses.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;

        Vector3 localNormal = Vector3.zero;
        localNormal[enterAxis] = enterSign;
        // The normal goes through the inverse transpose, which keeps it perpendicular to the face
        // under uneven scale.
        hit = new RaycastHit
        {
            point = ray.GetPoint(tEnter),
            distance = tEnter,
            normal = toLocal.transpose.MultiplyVector(localNormal).normalized,
            collider = this,
        };
        return true;
    }
}

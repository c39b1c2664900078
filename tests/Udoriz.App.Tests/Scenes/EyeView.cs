/*
 * Finds by ray casting on the CPU which point of the video frame a camera shows, so tests can
 * check a picture without rendering it. Look takes each active screen the camera can see, moves
 * its triangles to world space, drops those facing away and gives the rest to Hit. The nearest hit
 * wins, and null means the ray met nothing. The screens come from World.Current, so the camera's
 * world has to be the current one.
 */
using Udoriz.App.Presentation;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Scenes;

/// <summary>
/// What an eye sees: rays from its camera through points of its view onto the screens it
/// draws, read back as the frame's texture coordinates after the material's window. Only
/// front faces count, as the renderer culls the others.
/// </summary>
public static class EyeView
{
    public readonly record struct Sight(GameObject Screen, Vector2 Frame);

    public static Sight? Look(Camera eye, float vx, float vy)
    {
        Ray ray = eye.ViewportPointToRay(new Vector3(vx, vy, 0f));
        Sight? best = null;
        float nearest = float.MaxValue;
        foreach (Pantalla screen in World.Current.AllComponents<Pantalla>())
        {
            if (!screen.gameObject.activeInHierarchy || !eye.Sees(screen.gameObject.layer)) continue;
            MeshRenderer renderer = screen.GetComponent<MeshRenderer>()!;
            Mesh mesh = screen.GetComponent<MeshFilter>()!.mesh!;
            if (!renderer.enabled || renderer.sharedMaterial is not { } material) continue;
            Matrix4x4 toWorld = screen.transform.localToWorldMatrix;
            Vector3[] v = mesh.vertices;
            Vector2[] uv = mesh.uv;
            int[] t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = toWorld.MultiplyPoint3x4(v[t[i]]), b = toWorld.MultiplyPoint3x4(v[t[i + 1]]), c = toWorld.MultiplyPoint3x4(v[t[i + 2]]);
                // The cross product is the front face's normal. A ray along +z keeps a triangle
                // with normal -z (dot below 0) and skips one seen from behind or edge-on.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), ray.direction) >= 0f) continue;
                if (!Hit(ray, a, b, c, out float distance, out float wb, out float wc) || distance >= nearest) continue;
                nearest = distance;
                // The three weights add up to 1, so a gets what b and c leave: with 0.25 and 0.25
                // it gets 0.5.
                Vector2 at = uv[t[i]] * (1f - wb - wc) + uv[t[i + 1]] * wb + uv[t[i + 2]] * wc;
                Vector2 s = material.mainTextureScale, o = material.mainTextureOffset;
                // With scale 0.5 and offset 0.5, a mesh u of 0.5 becomes 0.75, the middle of the
                // frame's right half. The result is not clamped, so a window past the frame's edge
                // shows up.
                best = new Sight(screen.gameObject, new Vector2(at.x * s.x + o.x, at.y * s.y + o.y));
            }
        }
        return best;
    }

    // Möller–Trumbore; the weights are those of b and c.
    static bool Hit(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance, out float wb, out float wc)
    {
        distance = wb = wc = 0f;
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(ray.direction, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero the ray runs parallel to the triangle or the triangle has no area, and the
        // divisions below would be meaningless.
        if (MathF.Abs(det) < 1e-9f) return false;
        Vector3 s = ray.origin - a;
        wb = Vector3.Dot(s, p) / det;
        // The small slack keeps a ray through an edge shared by two triangles from missing both by
        // rounding.
        if (wb < -1e-5f || wb > 1f + 1e-5f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        wc = Vector3.Dot(ray.direction, q) / det;
        if (wc < -1e-5f || wb + wc > 1f + 1e-5f) return false;
        distance = Vector3.Dot(e2, q) / det;
        // A hit behind the ray's origin does not count.
        return distance > 0f;
    }
}

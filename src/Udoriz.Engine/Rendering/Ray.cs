/*
 * Pairs a starting point with a direction normalized on every write, so GetPoint's distance is a
 * length along it.
 */
namespace Udoriz.Engine;

public struct Ray
{
    public Vector3 origin;
    /// <summary>
    /// Zero in default(Ray), which skips the constructor.
    /// </summary>
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.normalized; }

    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

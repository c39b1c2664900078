namespace Udoriz.Engine;

/// <summary>A shape rays can hit. Disabled colliders and those on inactive objects are never hit; a ray starting inside a shape does not hit it.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Triggers are hit by rays like any other collider.</summary>
    public bool isTrigger { get; set; }

    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);
}

namespace Udoriz.Engine;

/// <summary>One hit of the pointer's or the gaze's ray: a UI graphic or a collider.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>Along the ray from the camera; for a screen canvas, 0.</summary>
    public float distance;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    /// <summary>The camera whose ray hit; null for a screen canvas.</summary>
    public Camera? camera;
    /// <summary>The root canvas of a UI hit; null for a collider.</summary>
    public Canvas? canvas;
    public Collider? collider;
    /// <summary>Drawing order within the canvas; higher is on top.</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null && !gameObject.IsDestroyed;

    public override readonly string ToString() => isValid ? $"{gameObject!.name} at {worldPosition} ({distance:0.###})" : "nothing";
}

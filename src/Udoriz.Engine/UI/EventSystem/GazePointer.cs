namespace Udoriz.Engine;

/// <summary>
/// Keeps a gaze dot on what its camera's gaze hits, a hair in front of it and facing the
/// camera; with nothing hit it rests straight ahead. The camera is the one set, or the
/// nearest camera above the dot.
/// </summary>
public sealed class GazePointer : Behaviour
{
    public Camera? gazeCamera { get; set; }
    public float restDistance { get; set; } = 2f;
    /// <summary>How far the dot stands off the surface towards the camera.</summary>
    public float lift { get; set; } = 0.002f;

    protected internal override void LateUpdate()
    {
        // A destroyed camera counts as none set.
        Camera? cam = gazeCamera is { IsDestroyed: false } set ? set : gameObject.GetComponentInParent<Camera>();
        if (cam is null || !cam.isActiveAndEnabled) return;
        Vector3 eye = cam.transform.position;
        Vector3 forward = cam.transform.forward;
        GazeInputModule? module = EventSystem.current?.gameObject.GetComponent<GazeInputModule>();
        if (module is not null && module.TryGetHit(cam, out RaycastResult hit))
            transform.position = hit.worldPosition - (hit.worldPosition - eye).normalized * lift;
        else
            transform.position = eye + forward * restDistance;
        transform.rotation = cam.transform.rotation;
    }
}

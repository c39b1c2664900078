namespace Udoriz.Engine;

/// <summary>
/// The viewer's gaze as a pointer: a ray from the centre of each of its cameras (the eye
/// cameras that draw the world canvas, or the main camera when none is set) into the world
/// canvases those cameras draw, and into colliders when a camera carries a
/// <see cref="PhysicsRaycaster"/>. The first camera whose ray hits drives hover, press and
/// drag; the viewer button (mouse button 0, a touch, or <see cref="viewerKey"/>) presses and
/// releases at the gaze point, so buttons click and sliders drag as the head turns. Each
/// camera's own hit is kept for its gaze pointer dot.
/// </summary>
public sealed class GazeInputModule : PointerInputModule
{
    readonly Dictionary<Camera, RaycastResult> hits = new();
    readonly List<Camera> cameraList = new();
    readonly List<Camera> gazing = new();
    Vector3 lastDirection, pressDirection;
    bool pressing;
    Vector3 aimPoint;
    int aimFrames;

    /// <summary>The cameras that gaze, in order of precedence.</summary>
    public List<Camera> cameras => cameraList;
    public KeyCode viewerKey { get; set; } = KeyCode.Return;
    /// <summary>Degrees the head must turn from the press before a drag starts (at once for sliders).</summary>
    public float dragAngleThreshold { get; set; } = 2f;

    /// <summary>The object under the gaze, or null.</summary>
    public GameObject? gazedObject => pointerData.pointerCurrentRaycast.isValid ? pointerData.pointerCurrentRaycast.gameObject : null;
    public RaycastResult currentRaycast => pointerData.pointerCurrentRaycast;
    public bool isHitting => pointerData.pointerCurrentRaycast.isValid;

    /// <summary>
    /// Gazes at a world point instead of straight ahead for the next frames: how a script
    /// "looks at" a control before pressing the viewer button, without turning the head.
    /// </summary>
    public void AimAt(Vector3 worldPoint, int frames)
    {
        aimPoint = worldPoint;
        aimFrames = Math.Max(0, frames);
    }

    /// <summary>What this camera's centre ray hit this frame.</summary>
    public bool TryGetHit(Camera camera, out RaycastResult hit) =>
        hits.TryGetValue(camera, out hit) && hit.isValid;

    public override void Process()
    {
        hits.Clear();
        gazing.Clear();
        foreach (Camera c in cameraList)
            if (c is { IsDestroyed: false } && c.isActiveAndEnabled) gazing.Add(c);
        if (gazing.Count == 0 && Camera.main is { } main) gazing.Add(main);

        bool aiming = aimFrames > 0;
        if (aiming) aimFrames--;
        RaycastResult primary = default;
        Camera? primaryCamera = null;
        foreach (Camera cam in gazing)
        {
            raycastResults.Clear();
            UIRaycast.CameraRay(cam, GazeRay(cam, aiming), GazePoint(cam, aiming), raycastResults);
            if (raycastResults.Count == 0) continue;
            hits[cam] = raycastResults[0];
            if (primaryCamera is null) { primary = raycastResults[0]; primaryCamera = cam; }
        }
        primaryCamera ??= gazing.Count > 0 ? gazing[0] : null;
        gazing.Clear();

        PointerEventData data = pointerData;
        data.Reset();
        if (primaryCamera is null)
        {
            data.pointerCurrentRaycast = default;
            ProcessMove(data);
            return;
        }
        Vector2 screen = GazePoint(primaryCamera, aiming);
        data.delta = screen - data.position;
        data.position = screen;
        data.button = PointerEventData.InputButton.Left;
        data.pointerCurrentRaycast = primary;
        Vector3 direction = aiming ? GazeRay(primaryCamera, true).direction : primaryCamera.transform.forward;
        bool turned = (direction - lastDirection).sqrMagnitude > 1e-12f;
        lastDirection = direction;

        InputView input = World.Current.Input.ViewFor(gameObject);
        bool down = input.GetMouseButtonDown(0) || input.GetKeyDown(viewerKey);
        bool held = input.GetMouseButton(0) || input.GetKey(viewerKey);
        if (!pressing && down)
        {
            pressing = true;
            pressDirection = direction;
            ProcessPress(data, pressed: true, released: false);
        }
        else if (pressing && !held)
        {
            pressing = false;
            ProcessPress(data, pressed: false, released: true);
        }
        ProcessMove(data);
        ProcessDrag(data, turned || data.IsPointerMoving());
    }

    /// <summary>The camera's gaze: from its centre straight ahead, or towards the aimed-at point.</summary>
    Ray GazeRay(Camera cam, bool aiming) =>
        aiming ? new Ray(cam.transform.position, aimPoint - cam.transform.position) : cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));

    /// <summary>Where the gaze meets the camera's picture, in its pixels.</summary>
    Vector2 GazePoint(Camera cam, bool aiming)
    {
        if (!aiming) return cam.pixelRect.center;
        Vector3 p = cam.WorldToScreenPoint(aimPoint);
        return new Vector2(p.x, p.y);
    }

    protected override bool ShouldStartDrag(PointerEventData data) =>
        !data.useDragThreshold || Vector3.Angle(pressDirection, lastDirection) >= dragAngleThreshold;

    public override void DeactivateModule()
    {
        base.DeactivateModule();
        pressing = false;
        hits.Clear();
    }
}

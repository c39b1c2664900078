using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>
/// The look of a gaze pointer: a small dot where its eye's gaze meets the panel, drawn by that
/// eye's canvas camera only (each eye has its own ray, so the other eye's dot would sit beside
/// it as a double). Over a control it opens into a ring, so the user sees the gaze is on
/// something that can be clicked. It keeps the same angular size at any distance, and its
/// colour can be tinted through its material's "_Color".
/// </summary>
internal sealed class GazeDot : Behaviour, ICameraPassDrawable
{
    /// <summary>Radius in metres per metre of distance (about a third of a degree).</summary>
    const float AngularRadius = 0.0062f, RingRadius = 0.014f;

    public Camera? eye;
    public Color color = new(1f, 1f, 1f, 0.95f);
    public Material? material;

    int ICameraPassDrawable.Layer => gameObject.layer;
    // Only while the gaze drives the panel: with the mouse in charge a dot would point at nothing.
    bool ICameraPassDrawable.Visible => isActiveAndEnabled && Gaze() is not null;

    public void DrawForCamera(Camera camera, IUIPainter painter)
    {
        if (eye is null || !ReferenceEquals(camera, eye)) return;
        Vector3 centre = transform.position;
        Vector3 from = camera.transform.position;
        float distance = (centre - from).magnitude;
        if (distance <= 1e-4f) return;
        bool overControl = OverControl(camera);
        float radius = distance * (overControl ? RingRadius : AngularRadius);
        Vector3 right = camera.transform.right * radius, up = camera.transform.up * radius;
        Color tint = color;
        if (material is not null && material.HasProperty("_Color")) tint *= material.color;
        Texture2D picture = overControl ? Shapes.Ring : Shapes.Disc;
        // A dark rim first, so the dot shows on light parts of the picture too.
        Color rim = new(0f, 0f, 0f, tint.a * 0.45f);
        Vector3 r2 = right * 1.3f, u2 = up * 1.3f;
        painter.DrawQuad(centre - r2 - u2, centre - r2 + u2, centre + r2 + u2, centre + r2 - u2, picture, new Rect(0f, 0f, 1f, 1f), rim);
        painter.DrawQuad(centre - right - up, centre - right + up, centre + right + up, centre + right - up, picture, new Rect(0f, 0f, 1f, 1f), tint);
    }

    static GazeInputModule? Gaze() =>
        EventSystem.current?.gameObject.GetComponent<GazeInputModule>() is { isActiveAndEnabled: true } gaze ? gaze : null;

    bool OverControl(Camera camera)
    {
        if (Gaze() is not { } gaze) return false;
        if (!gaze.TryGetHit(camera, out RaycastResult hit) || hit.gameObject is not { } go) return false;
        return go.GetComponentInParent<Selectable>() is { } control && control.IsInteractable();
    }
}

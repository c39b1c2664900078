namespace Udoriz.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// Looks along its forward and draws the layers in its culling mask into its normalized
/// viewport rectangle (from the window's bottom left), or into its target texture.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.01f;
    public float farClipPlane { get; set; } = 1000f;
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);
    public float depth { get; set; }
    public int cullingMask { get; set; } = -1;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0f, 0f, 0f, 1f);
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The first active camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            IReadOnlyList<GameObject> objects = World.Current.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                IReadOnlyList<Component> components = objects[i].Components;
                for (int j = 0; j < components.Count; j++)
                    if (components[j] is Camera c && c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            }
            return null;
        }
    }

    public static Camera[] allCameras => World.Current.AllComponents<Camera>().Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray();

    int TargetWidth => targetTexture?.width ?? World.Current.Screen.width;
    int TargetHeight => targetTexture?.height ?? World.Current.Screen.height;

    /// <summary>The viewport in whole pixels of the target, bottom-left origin, as the renderer draws it.</summary>
    public Rect pixelRect
    {
        get
        {
            (int x, int y, int w, int h) = PixelViewport(rect, TargetWidth, TargetHeight);
            return new Rect(x, y, w, h);
        }
    }

    /// <summary>A normalized viewport in whole pixels of a target of that size.</summary>
    internal static (int x, int y, int width, int height) PixelViewport(Rect rect, int width, int height)
    {
        float x0 = Mathf.Clamp01(rect.x), y0 = Mathf.Clamp01(rect.y);
        float x1 = Mathf.Clamp01(rect.x + rect.width), y1 = Mathf.Clamp01(rect.y + rect.height);
        // Rounding both edges keeps neighbouring viewports (the two eyes) seamless.
        int px0 = (int)MathF.Round(x0 * width), py0 = (int)MathF.Round(y0 * height);
        int px1 = (int)MathF.Round(x1 * width), py1 = (int)MathF.Round(y1 * height);
        return (px0, py0, px1 - px0, py1 - py0);
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelRect.height > 0f ? pixelRect.width / pixelRect.height : 1f;

    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>A ray from the camera through a point in viewport coordinates (0..1 within its rect).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.x * 2f - 1f, ny = viewport.y * 2f - 1f;
        if (orthographic)
        {
            Vector3 o = transform.position + transform.right * (nx * orthographicSize * aspect) + transform.up * (ny * orthographicSize);
            return new Ray(o, transform.forward);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        Vector3 local = new(nx * tan * aspect, ny * tan, 1f);
        return new Ray(transform.position, transform.rotation * local);
    }

    /// <summary>A ray through a window pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Rect r = pixelRect;
        return ViewportPointToRay(new Vector3((screen.x - r.x) / Math.Max(1f, r.width), (screen.y - r.y) / Math.Max(1f, r.height), 0f));
    }

    /// <summary>Viewport coordinates of a world point; z is its distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        if (orthographic)
            return new Vector3((local.x / (orthographicSize * aspect) + 1f) * 0.5f, (local.y / orthographicSize + 1f) * 0.5f, local.z);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (Math.Abs(local.z) < 1e-6f) local.z = 1e-6f;
        return new Vector3((local.x / (local.z * tan * aspect) + 1f) * 0.5f, (local.y / (local.z * tan) + 1f) * 0.5f, local.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Rect r = pixelRect;
        return new Vector3(r.x + v.x * r.width, r.y + v.y * r.height, v.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Ray ray = ViewportPointToRay(viewport);
        if (orthographic) return ray.GetPoint(viewport.z);
        Vector3 localDir = Quaternion.Inverse(transform.rotation) * ray.direction;
        return ray.GetPoint(viewport.z / Math.Max(1e-6f, localDir.z));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Rect r = pixelRect;
        return ViewportToWorldPoint(new Vector3((screen.x - r.x) / Math.Max(1f, r.width), (screen.y - r.y) / Math.Max(1f, r.height), screen.z));
    }
}

/// <summary>
/// A post-process on the camera's picture: the camera draws into <c>source</c>, the effect
/// writes <c>destination</c> (usually with <see cref="Graphics.Blit"/>).
/// </summary>
public abstract class ImageEffect : Behaviour
{
    public abstract void OnRenderImage(RenderTexture source, RenderTexture destination);

    /// <summary>
    /// A sum of the settings the effect draws with: the frame is drawn again when it changes.
    /// An effect whose settings are fields of its own returns them here.
    /// </summary>
    protected internal virtual int DrawState => 0;

    /// <summary>
    /// An effect that is the radial lens correction of "Hidden/LensCorrection" gives its two
    /// strengths ("k", "kcube") here, having got ready as its picture pass would. The renderer may
    /// then draw the camera's scene bent in its one pass, and <see cref="OnRenderImage"/> runs
    /// only where it cannot (a strength below 0, another effect beside it, a canvas in the
    /// camera's own pass).
    /// </summary>
    public virtual bool TryGetLensWarp(out float k, out float kcube)
    {
        k = kcube = 0f;
        return false;
    }
}

/// <summary>Full-target copies through a material, for image effects.</summary>
public static class Graphics
{
    /// <summary>Drawn by the current world's renderer; headless runs do nothing.</summary>
    public static void Blit(Texture source, RenderTexture destination, Material? material = null)
    {
        destination.Changed();
        World.CurrentOrNull?.Renderer?.Blit(source, destination, material);
    }

    /// <summary>
    /// The destination shows the source through the material from now on, as after a blit, but
    /// the blit runs only when something reads the destination's pixels. A draw that samples it
    /// straight from the source instead (three video planes of "Hidden/YUV420" or
    /// "Hidden/YUV420ToYUY2", read nearest or blended) never needs it. The source textures are uploaded
    /// now, so the pixels they share may change after the next call.
    /// </summary>
    public static void BlitWhenRead(Texture source, RenderTexture destination, Material material)
    {
        destination.Changed();
        World.CurrentOrNull?.Renderer?.BlitWhenRead(source, destination, material);
    }

    /// <summary>
    /// Uploads the texture's pixels now rather than when it is first drawn: for a texture over
    /// a picture still being made (<see cref="Texture2D.FromRows"/>), the rows finished so far,
    /// so a caller that prepares it every frame while it is made has little left at the end.
    /// Drawing such a texture uploads only its smaller levels: its full-size level goes up
    /// through this call alone, a part each call.
    /// </summary>
    /// <param name="fullSize">Also the full-size level's rows (else only the smaller levels': what a picture seen smaller than it is samples).</param>
    /// <returns>True once all of it is on the GPU (always, without a renderer).</returns>
    public static bool Prepare(Texture2D texture, bool fullSize = true) => World.CurrentOrNull?.Renderer?.Prepare(texture, fullSize) ?? true;

    /// <summary>
    /// Clears a render texture and paints quads into it, such as text laid out by a
    /// <see cref="TextPainter"/>; corners are the texture's pixels from its bottom left. Headless
    /// runs do nothing.
    /// </summary>
    public static void Paint(RenderTexture destination, Color clear, Action<IUIPainter>? draw = null)
    {
        destination.Changed();
        World.CurrentOrNull?.Renderer?.Paint(destination, clear, draw);
    }
}

namespace Udoriz.Engine;

/// <summary>
/// Something a canvas draws in its rect transform's rect. The graphic's colour is its own;
/// transitions of controls and toggle marks tint it on top without changing it.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The tint of a control's colour transition.</summary>
    internal Color transitionTint = Color.white;
    /// <summary>The fade of a toggle's mark.</summary>
    internal float markAlpha = 1f;

    public Color color { get; set; } = Color.white;
    /// <summary>Whether the pointer and the gaze can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;
    /// <summary>Kept for the scenes; the UI painter draws no materials, but their "_Color" tints the graphic.</summary>
    public Material? material { get; set; }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"graphic \"{name}\" needs a RectTransform (create its object with typeof(RectTransform))");

    /// <summary>The root canvas that draws this graphic, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    public virtual Texture? mainTexture => null;

    /// <summary>Sets the tint at once; colour transitions have no duration here.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        transitionTint = useAlpha ? target : new Color(target.r, target.g, target.b, transitionTint.a);

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => markAlpha = Mathf.Clamp01(alpha);

    /// <summary>The colour quads are drawn with before canvas-group alpha: own colour, material colour, tint, mark fade.</summary>
    internal Color EffectiveColor(Color own)
    {
        Color c = own * transitionTint;
        if (material is not null && material.HasProperty("_Color")) c *= material.color;
        c.a *= markAlpha;
        return c;
    }

    /// <summary>Appends the quads of this graphic for the given rect, in its own space.</summary>
    internal abstract void Populate(List<UIQuad> quads, Rect rect);

    /// <summary>Whether a point (own space) hits the graphic: anywhere in its rect, edges included.</summary>
    internal virtual bool ContainsLocal(Vector2 local, Rect rect) => Inside(local, rect);

    internal static bool Inside(Vector2 p, Rect r) => p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;

    protected internal override void OnDisable() => transitionTint = Color.white;
}

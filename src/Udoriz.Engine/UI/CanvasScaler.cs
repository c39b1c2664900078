namespace Udoriz.Engine;

/// <summary>Scales a screen canvas from its reference resolution to the window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1280f, 720f);
    /// <summary>0 follows the width, 1 the height; between, a blend on a log scale so halving and doubling weigh alike.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>The factor of the constant-pixel-size mode.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float ScaleFor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.x <= 0f || referenceResolution.y <= 0f)
            return Math.Max(1e-4f, scaleFactor);
        float logWidth = MathF.Log2(Math.Max(1, width) / referenceResolution.x);
        float logHeight = MathF.Log2(Math.Max(1, height) / referenceResolution.y);
        return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, matchWidthOrHeight));
    }
}

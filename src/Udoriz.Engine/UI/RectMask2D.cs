namespace Udoriz.Engine;

/// <summary>Clips what its descendants draw, and where they can be hit, to its own rect (scroll views).</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}

using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>The keyboard's focus ring.</summary>
internal static partial class Shapes
{
    /// <summary>Corner radius and line of the ring, in picture pixels; sliced like the rounded faces.</summary>
    const float FocusRadius = 18f, FocusLine = 2.2f;
    public static readonly Vector4 FocusRingBorder = new(BoxRadius + 8, BoxRadius + 8, BoxRadius + 8, BoxRadius + 8);

    static readonly ShapePicture focusRing = new(() => Picture(BoxSize, BoxSize,
        p => MathF.Abs(Box(p, Vector2.zero, new Vector2(BoxSize / 2f - 1f - FocusLine, BoxSize / 2f - 1f - FocusLine), FocusRadius)) - FocusLine));

    /// <summary>A rounded outline a little larger in its corners than the faces, drawn just outside one.</summary>
    public static Texture2D FocusRing => focusRing.Value;
}

namespace Udoriz.Engine;

/// <summary>The tints of a control's states, multiplied into its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.82f, 0.86f, 0.92f, 1f),
        pressedColor = new Color(0.62f, 0.66f, 0.72f, 1f),
        selectedColor = new Color(0.9f, 0.92f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

namespace Udoriz.Engine;

/// <summary>
/// Marks a control that takes typed text while it is selected, so that keys which do something
/// anywhere else (a screenshot on "s") leave the typing alone.
/// </summary>
public sealed class TextEntry : Behaviour
{
    /// <summary>Whether the selected control takes typed text now.</summary>
    public static bool Active => EventSystem.current?.currentSelectedGameObject is { } selected && selected.GetComponent<TextEntry>() is not null;
}

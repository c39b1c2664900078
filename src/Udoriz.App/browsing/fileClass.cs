using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>One listed item: its label, its path (null for a ".." without a parent) and its button.</summary>
public sealed class fileClass : Behaviour
{
    public Text? label;
    public string? path;
    public Button? button;
}

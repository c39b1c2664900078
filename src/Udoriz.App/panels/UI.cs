using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>The touch control panel on the screen canvas.</summary>
public class UI : Behaviour
{
    public bool pantallaCurva;

    public bool Init() => true;
}

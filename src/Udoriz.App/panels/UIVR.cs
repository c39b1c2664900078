using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>The control panel inside the viewer scene, used by gaze.</summary>
public class UIVR : Behaviour
{
    public bool pantallaCurva;

    public bool Init() => true;
}

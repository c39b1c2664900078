using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The lens-correction effect of the two eye cameras, reached only here.
public abstract partial class ControlPanel
{
    protected void SetLensStrength(float value)
    {
    }

    protected void EnableLens(bool on)
    {
    }
}

/*
 * Looks up the lens-correction component on each eye camera at every call and sets its strength on
 * both axes or switches it on or off; a missing camera or component is skipped.
 */
using Udoriz.App.Presentation;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The lens-correction effect of the two eye cameras.
public abstract partial class ControlPanel
{
    IEnumerable<LensCorrection> Lenses()
    {
        foreach (Camera eye in new[] { cameraL, cameraR })
            if (eye?.GetComponent<LensCorrection>() is { } lens) yield return lens;
    }

    protected void SetLensStrength(float value)
    {
        foreach (LensCorrection lens in Lenses())
        {
            lens.strengthY = value;
            lens.strengthX = value;
        }
    }

    protected void EnableLens(bool on)
    {
        foreach (LensCorrection lens in Lenses()) lens.enabled = on;
    }
}

using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>
/// The Back key of a screen that leaves when it is released: only a release whose press this
/// screen saw counts, so the press that closed the screen before does not close this one too.
/// </summary>
public sealed class BackKeyRelease
{
    bool pressed;

    /// <summary>Asked once a frame: true in the frame the key comes up after a press seen here.</summary>
    public bool Released()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) pressed = true;
        if (!pressed || !Input.GetKeyUp(KeyCode.Escape)) return false;
        pressed = false;
        return true;
    }
}

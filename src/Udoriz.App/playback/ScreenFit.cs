using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Playback;

/// <summary>What both players do to the eye screens when they learn the video's size.</summary>
public static class ScreenFit
{
    /// <summary>Gives the flat screens the video's aspect; the two halves of a 3D frame count as one picture.</summary>
    public static void Resize(IEnumerable<GameObject> pantallas, int width, int height)
    {
        ViewingMode mode = ViewingMode.Current;
        if (mode.Horizontal) height /= 2;
        else if (mode.Vertical) width /= 2;
        // An unknown size would make the screens vanish into a zero or infinite height.
        if (width < 1 || height < 1) return;
        float ratio = (float)height / width;
        foreach (GameObject screen in pantallas)
        {
            if (screen.GetComponent<Pantalla>() is { pantallaCurva: true }) continue;
            Vector3 s = screen.transform.localScale;
            screen.transform.localScale = new Vector3(s.x, ratio * s.x, s.z);
        }
    }
}

using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Subtitles;

/// <summary>Where an eye's subtitle holder hangs: in front of the eye camera for a curved screen, on the screen for a flat one.</summary>
public static class SubtitleHolders
{
    /// <summary>How far in front of the eye the subtitles of a curved screen stand.</summary>
    public const float CurvedDistance = 0.895f;

    /// <summary>
    /// How much larger the subtitles and their height above the screen's middle are than in an
    /// eye: one view over the whole window has a screen as much wider, so they keep their place
    /// and share of the picture.
    /// </summary>
    public static float ViewScale(ViewingMode mode) => mode.NoVR ? PlaybackScene.OneViewScale : 1f;

    /// <summary>
    /// Hangs the holder <paramref name="height"/> above the middle of the eye's view (curved) or
    /// of its screen (flat), facing the same way, keeping its size in the world; seen from the
    /// eye it is turned sideways by <paramref name="turnDegrees"/> (the subtitle depth: the left
    /// eye's to the right, the right eye's to the left, as a thing in front of the screen).
    /// </summary>
    public static void Place(GameObject? holder, float height, bool curved, Transform eye, Transform screen, float turnDegrees = 0f)
    {
        if (holder is null) return;
        Transform t = holder.transform;
        t.SetParent(null);
        Transform on = curved ? eye : screen;
        t.rotation = on.rotation;
        t.position = curved ? eye.up * height + eye.forward * CurvedDistance : screen.up * height + screen.position;
        if (turnDegrees != 0f) t.position += eye.right * MathF.Tan(turnDegrees * MathF.PI / 180f) * (t.position - eye.position).magnitude;
        t.SetParent(on, worldPositionStays: true);
    }
}

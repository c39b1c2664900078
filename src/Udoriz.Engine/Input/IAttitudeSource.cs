namespace Udoriz.Engine;

/// <summary>
/// Where the head's attitude comes from: the mouse and keys, a script, a phone. One source is
/// active per world (<see cref="InputState.AttitudeSource"/>); it is asked once a frame, after
/// that frame's input is in and before any component runs, and its answer goes into the feed.
/// </summary>
public interface IAttitudeSource
{
    /// <summary>The head's attitude in scene coordinates, or null while the source has none yet (the feed keeps its last).</summary>
    Quaternion? Sample(InputState input, float dt);
}

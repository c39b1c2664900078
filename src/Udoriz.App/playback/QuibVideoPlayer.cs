using Udoriz.Engine;

namespace Udoriz.App.Playback;

/// <summary>The full playing mode's player: opens "SelectedFile" in the full plug-in and keeps its play list.</summary>
public partial class QuibVideoPlayer : Behaviour
{
    /// <summary>Playback position in milliseconds, refreshed every frame while playing or paused.</summary>
    public int m_iCurrentSeekPosition;
    /// <summary>Duration in milliseconds, as last read.</summary>
    public int duracion;
    public bool ready;
}

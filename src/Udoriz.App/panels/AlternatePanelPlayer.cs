/*
 * Adapts a QuibVLCAndroid to the PanelPlayer members that the control panels call, passing nearly
 * all of them straight to the one instance given at construction. Where a setting is not carried
 * over, the override does nothing or gives a fixed value, so shared panel code runs without
 * checking which player it has.
 */
using Udoriz.App.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Panels;

/// <summary>The alternate player as the normal panels see it: no rate, loop, play list, quality or subtitle tracks.</summary>
public sealed class AlternatePanelPlayer : PanelPlayer
{
    public readonly QuibVLCAndroid vlc;

    public AlternatePanelPlayer(QuibVLCAndroid player) => vlc = player;

    public override GameObject gameObject => vlc.gameObject;
    public override bool ready => vlc.ready;
    public override bool buffering => vlc.buffering;
    /// <summary>
    /// Values pass through unclamped: Back10s at 4,000 ms writes -6,000 here, then sends the same
    /// number to SetSeekPosition.
    /// </summary>
    public override int m_iCurrentSeekPosition { get => vlc.m_iCurrentSeekPosition; set => vlc.m_iCurrentSeekPosition = value; }
    /// <summary>
    /// Writes are dropped, so NextLoopMode computes 1, reads back 0, and stores and shows mode 0.
    /// </summary>
    public override int loopMode { get => 0; set { } }
    public override List<GameObject> pantallas => vlc.pantallas;
    /// <summary>
    /// Forward10s caps its target at this value and does nothing while it is 0 or less.
    /// </summary>
    public override int SeekEnd => vlc.duracion;

    /// <summary>
    /// Handlers add up: a second call with the same ones makes them run twice per event.
    /// </summary>
    public override void Listen(Action ready, Action error)
    {
        vlc.OnReady += ready;
        vlc.OnError += error;
    }

    public override int GetDuration() => vlc.GetDuration();
    public override void SetSeekPosition(int position) => vlc.SetSeekPosition(position);
    public override void Play() => vlc.Play();
    public override void Pause() => vlc.Pause();
    /// <summary>
    /// Must stay harmless, since VideoReady calls it with 1 at every ready.
    /// </summary>
    public override void SetRate(float rate) { }
    public override float GetVolume() => vlc.GetVolume();
    public override void SetVolume(float volume) => vlc.SetVolume(volume);
    public override void SetQualityReduction(float fraction) { }
    public override void PreviousFile() { }
    public override void NextFile() { }

    public override bool Unload()
    {
        vlc.Unload();
        return true;
    }

    public override int VideoWidth() => vlc.Call_GetVideoWidth();
    public override int VideoHeight() => vlc.Call_GetVideoHeight();

    public override int audioTracks => vlc.audioTracks;
    public override int[] audioTracksIds => vlc.audioTracksIds;
    public override string[] audioTracksDescription => vlc.audioTracksDescription;
    public override int subtitleTracks => vlc.subtitleTracks;
    public override int[] subtitleTracksIds => vlc.subtitleTracksIds;
    public override string[] subtitleTracksDescription => vlc.subtitleTracksDescription;
    public override bool SetAudioTrack(int track) => vlc.SetAudioTrack(track);
    public override PlayFailure? Failure => vlc.failure;
    /// <summary>
    /// False until the player is ready, even if its state already reads Paused; the panel's Update
    /// polls this each frame.
    /// </summary>
    public override bool Paused => vlc.ready && vlc.State == PlayerState.Paused;
}

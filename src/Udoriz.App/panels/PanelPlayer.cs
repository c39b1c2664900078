using Udoriz.App.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Panels;

/// <summary>
/// What a control panel drives of its scene's player, under the full player's names. Each kind
/// of player maps its own members onto these (another player may seek with a call of another
/// name, or have no tracks at all), so the panels' steps read the same whatever plays.
/// </summary>
public abstract class PanelPlayer
{
    /// <summary>The player's own object (the timed subtitle player sits beside it).</summary>
    public abstract GameObject gameObject { get; }
    public abstract bool ready { get; }
    public abstract bool buffering { get; }
    /// <summary>Position in milliseconds; the panel writes its target here before each seek it makes.</summary>
    public abstract int m_iCurrentSeekPosition { get; set; }
    public abstract int loopMode { get; set; }
    public abstract List<GameObject> pantallas { get; }
    /// <summary>The duration in milliseconds a +10 s step must stay below.</summary>
    public abstract int SeekEnd { get; }

    /// <summary>Adds the panel's handlers to the player's ready and error events.</summary>
    public abstract void Listen(Action ready, Action error);
    /// <summary>Adds a handler for tracks offered after the ready (a sidecar that came late); a player without them never calls it.</summary>
    public virtual void ListenForTracks(Action tracksChanged) { }
    public abstract int GetDuration();
    /// <summary>Seeks to a position in milliseconds; at or below 0 means the start.</summary>
    public abstract void SetSeekPosition(int position);
    public abstract void Play();
    public abstract void Pause();
    public abstract void SetRate(float rate);
    public abstract float GetVolume();
    public abstract void SetVolume(float volume);
    public abstract void SetQualityReduction(float fraction);
    public abstract void PreviousFile();
    public abstract void NextFile();
    public abstract bool Unload();
    public abstract int VideoWidth();
    public abstract int VideoHeight();
    /// <summary>The player is in its error state (the lite player's panels show their notice only then).</summary>
    public virtual bool InError => false;

    // Tracks and the subtitle objects: a player without them offers none.
    public virtual int audioTracks => 0;
    public virtual int[] audioTracksIds => Array.Empty<int>();
    public virtual string[] audioTracksDescription => Array.Empty<string>();
    public virtual int subtitleTracks => 0;
    public virtual int[] subtitleTracksIds => Array.Empty<int>();
    public virtual string[] subtitleTracksDescription => Array.Empty<string>();
    public virtual GameObject? subTrackI => null;
    public virtual GameObject? subTrackD => null;
    public virtual GameObject? subTextoI => null;
    public virtual GameObject? subTextoD => null;
    public virtual bool SetAudioTrack(int track) => false;
    public virtual bool SetSubtitleTrack(int track) => false;
    public virtual bool SubtitlesReady() => false;

    /// <summary>Why the last open failed and whether it is tried again; null while nothing failed.</summary>
    public virtual PlayFailure? Failure => null;

    /// <summary>The file is open and its player says it is paused.</summary>
    public virtual bool Paused => false;
}

/// <summary>The full player as the panels see it.</summary>
public sealed class FullPanelPlayer : PanelPlayer
{
    public readonly QuibVideoPlayer quib;

    public FullPanelPlayer(QuibVideoPlayer player) => quib = player;

    public override GameObject gameObject => quib.gameObject;
    public override bool ready => quib.ready;
    public override bool buffering => quib.buffering;
    public override int m_iCurrentSeekPosition { get => quib.m_iCurrentSeekPosition; set => quib.m_iCurrentSeekPosition = value; }
    public override int loopMode { get => quib.loopMode; set => quib.loopMode = value; }
    public override List<GameObject> pantallas => quib.pantallas;
    public override int SeekEnd => quib.duracion;

    public override void Listen(Action ready, Action error)
    {
        quib.OnReadyFull += ready;
        quib.OnErrorFull += error;
    }

    public override void ListenForTracks(Action tracksChanged) => quib.OnSubtitlesOffered += tracksChanged;

    public override int GetDuration() => quib.GetDuration();
    public override void SetSeekPosition(int position) => quib.SetSeekPosition(position);
    public override void Play() => quib.Play();
    public override void Pause() => quib.Pause();
    public override void SetRate(float rate) => quib.SetRate(rate);
    public override float GetVolume() => quib.GetVolume();
    public override void SetVolume(float volume) => quib.SetVolume(volume);
    public override void SetQualityReduction(float fraction) => quib.SetQualityReduction(fraction);
    public override void PreviousFile() => quib.PreviousFile();
    public override void NextFile() => quib.NextFile();
    public override bool Unload() => quib.Unload();
    public override int VideoWidth() => quib.Call_GetVideoWidth();
    public override int VideoHeight() => quib.Call_GetVideoHeight();

    public override int audioTracks => quib.audioTracks;
    public override int[] audioTracksIds => quib.audioTracksIds;
    public override string[] audioTracksDescription => quib.audioTracksDescription;
    public override int subtitleTracks => quib.subtitleTracks;
    public override int[] subtitleTracksIds => quib.subtitleTracksIds;
    public override string[] subtitleTracksDescription => quib.subtitleTracksDescription;
    public override GameObject? subTrackI => quib.subTrackI;
    public override GameObject? subTrackD => quib.subTrackD;
    public override GameObject? subTextoI => quib.subTextoI;
    public override GameObject? subTextoD => quib.subTextoD;
    public override bool SetAudioTrack(int track) => quib.SetAudioTrack(track);
    public override bool SetSubtitleTrack(int track) => quib.SetSubtitleTrack(track);
    public override bool SubtitlesReady() => quib.SubtitlesReady();
    public override PlayFailure? Failure => quib.failure;
    public override bool Paused => quib.ready && quib.GetState() == PlayerState.Paused;
}

/// <summary>
/// The lite player as the panels see it: seeks with <c>SeekTo</c>, the duration bounds +10 s,
/// no tracks, no subtitles, no quality reduction, always "ready" (its panels write the times
/// every frame) and never buffering.
/// </summary>
public sealed class LitePanelPlayer : PanelPlayer
{
    public readonly MediaPlayerCtrl lite;

    public LitePanelPlayer(MediaPlayerCtrl player) => lite = player;

    public override GameObject gameObject => lite.gameObject;
    public override bool ready => true;
    public override bool buffering => false;
    public override int m_iCurrentSeekPosition { get => lite.m_iCurrentSeekPosition; set => lite.m_iCurrentSeekPosition = value; }
    public override int loopMode { get => lite.loopMode; set => lite.loopMode = value; }
    public override List<GameObject> pantallas => lite.pantallas;
    public override int SeekEnd => lite.GetDuration();

    public override void Listen(Action ready, Action error)
    {
        lite.OnReady += ready;
        lite.OnVideoErrorLite += _ => error();
    }

    public override int GetDuration() => lite.GetDuration();
    public override void SetSeekPosition(int position) => lite.SeekTo(position);
    public override void Play() => lite.Play();
    public override void Pause() => lite.Pause();
    public override void SetRate(float rate) => lite.SetRate(rate);
    public override float GetVolume() => lite.GetVolume();
    public override void SetVolume(float volume) => lite.SetVolume(volume);
    public override void SetQualityReduction(float fraction) { }
    public override void PreviousFile() => lite.PreviousFile();
    public override void NextFile() => lite.NextFile();
    public override bool Unload()
    {
        lite.UnLoad();
        return true;
    }
    public override int VideoWidth() => lite.GetVideoWidth();
    public override int VideoHeight() => lite.GetVideoHeight();
    public override bool InError => lite.m_CurrentState == Platform.MEDIAPLAYER_STATE.ERROR;
    /// <summary>The lite player does not try again.</summary>
    public override PlayFailure? Failure => InError ? new PlayFailure(MediaPlayerCtrl.Reason(lite.errorExtra), RetryIn: null) : null;
    public override bool Paused => lite.m_CurrentState == Platform.MEDIAPLAYER_STATE.PAUSED;
}

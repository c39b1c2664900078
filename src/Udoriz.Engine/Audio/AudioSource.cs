namespace Udoriz.Engine;

/// <summary>
/// Plays a clip. With no sound backend a source is only a clock: while playing, its time
/// advances with the frames' unscaled time, from where it was started, up to the clip's end,
/// where it stops by itself. Stop rewinds to the start.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    bool playing;
    float startTime;
    // Read from the clock on demand, so every reader in a frame sees the same time.
    double startedAt;

    public AudioClip? clip
    {
        get => _clip;
        set { Stop(); _clip = value; }
    }

    /// <summary>Playback position in seconds, within the clip.</summary>
    public float time
    {
        get
        {
            float length = _clip is null ? 0f : _clip.length;
            double t = playing ? startTime + (Now() - startedAt) : startTime;
            return (float)Math.Clamp(t, 0.0, length);
        }
        set
        {
            float length = _clip is null ? 0f : _clip.length;
            startTime = Math.Clamp(value, 0f, length);
            startedAt = Now();
        }
    }

    public bool isPlaying => playing && _clip is not null && time < _clip.length;

    /// <summary>Plays from the current time, or from the start once the clip has played out.</summary>
    public void Play()
    {
        if (_clip is null) return;
        float from = time;
        startTime = from >= _clip.length ? 0f : from;
        startedAt = Now();
        playing = true;
    }

    public void Stop()
    {
        playing = false;
        startTime = 0f;
    }

    static double Now() => World.CurrentOrNull?.Time.unscaledTimeD ?? 0.0;
}

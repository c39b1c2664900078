using System.Collections;
using Udoriz.App.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Subtitles;

/// <summary>
/// Shows the entry of the current playback time in both eyes' labels, at once or typed out.
/// The clock is a playing audio source when there is one, else the full player's position.
/// </summary>
public sealed class SubtitlePlayer : Behaviour
{
    public enum Mode { Instant = 0, CharacterByCharacter = 1 }

    // Stopping this close to the end keeps the last frames of a track from showing a stale entry.
    const float EndMargin = 0.1f;
    const float TypingShare = 0.3f;

    /// <summary>Right-eye label.</summary>
    public Text? textSD;
    /// <summary>Left-eye label.</summary>
    public Text? textSI;
    public QuibVideoPlayer? player;
    public Subtitles? parsedSubtitles;
    /// <summary>A subtitle file given in the scene or to <see cref="Play(TextAsset, Mode, AudioSource)"/>; parsed when played.</summary>
    public TextAsset? subtitles;
    public Mode mode;
    public AudioSource? audioSource;

    public bool IsPlaying { get; private set; }
    /// <summary>The entry last shown; kept when playing stops.</summary>
    public Subtitle? currentSubtitle { get; private set; }

    protected override void Awake()
    {
        if (player is null) player = GetComponent<QuibVideoPlayer>();
    }

    /// <summary>Plays the <see cref="parsedSubtitles"/> already stored.</summary>
    public void PlayString(Mode mode)
    {
        this.mode = mode;
        IsPlaying = true;
    }

    public void Play(TextAsset subtitles, Mode mode, AudioSource? audioSource)
    {
        if (subtitles is null)
        {
            Debug.LogError("No subtitles assigned");
            return;
        }
        if (subtitles != this.subtitles)
        {
            this.subtitles = subtitles;
            parsedSubtitles = new Subtitles(subtitles);
        }
        else if (parsedSubtitles is null) parsedSubtitles = new Subtitles(subtitles);
        this.audioSource = audioSource;
        this.mode = mode;
        audioSource?.Play();
        IsPlaying = true;
    }

    public void Play(TextAsset subtitles, Mode mode) => Play(subtitles, mode, audioSource);

    public void Play(Mode mode)
    {
        if (subtitles is null)
        {
            Debug.LogError("No subtitles assigned");
            return;
        }
        Play(subtitles, mode);
    }

    public void Play() => Play(mode);

    public void Stop()
    {
        audioSource?.Stop();
        IsPlaying = false;
        SetLabels("");
    }

    protected override void Update()
    {
        if (!IsPlaying || parsedSubtitles is null) return;

        float t, end;
        if (audioSource is not null && audioSource.isPlaying && audioSource.clip is { } clip)
        {
            t = audioSource.time;
            end = clip.length;
        }
        else if (player is not null)
        {
            t = Subtitles.Seconds(player.m_iCurrentSeekPosition);
            // An empty list has no end to stop at: it just shows nothing.
            end = parsedSubtitles.Count == 0 ? float.PositiveInfinity : parsedSubtitles.Duration;
        }
        else return;

        if (end - t < EndMargin)
        {
            Stop();
            return;
        }

        Subtitle s = parsedSubtitles.GetSubtitleAt(t);
        if (ReferenceEquals(s, currentSubtitle)) return;
        currentSubtitle = s;
        if (mode == Mode.Instant)
        {
            SetLabels(s.Text);
            Debug.Log(s.Text);
        }
        else StartCoroutine(Typewriter(s));
    }

    /// <summary>Types the entry out so that all of it is shown after the first 30 % of its time.</summary>
    IEnumerator Typewriter(Subtitle s)
    {
        SetLabels("");
        float delay = s.Duration * TypingShare / s.Text.Length;
        var typed = new RichTextPrefix(s.Text);
        while (!typed.IsDone && IsPlaying)
        {
            typed.Next();
            SetLabels(typed.Prefix);
            yield return new WaitForSeconds(delay);
        }
    }

    /// <summary>Right eye first, as the full player wired them.</summary>
    void SetLabels(string text)
    {
        if (textSD is not null) textSD.text = text;
        if (textSI is not null) textSI.text = text;
    }
}

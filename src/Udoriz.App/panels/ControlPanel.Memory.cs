using Udoriz.App.Memory;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Layout;

namespace Udoriz.App.Panels;

// What the player remembers of each file it plays: the mode it is watched in, where it was left,
// the tracks chosen and, for the file the mode screen opened, its subtitle file. A file opened
// with a place to resume at (the mode screen's resume button, a recent file) goes there; one
// opened from the start offers it for a while ("Resume at 12:34", the button or Backspace).
public abstract partial class ControlPanel
{
    /// <summary>How long the offer to resume stays up.</summary>
    public const float ResumeOfferSeconds = 10f;
    /// <summary>How often the place is written to the memory, and how often the memory to disk, while a file plays.</summary>
    const float KeepEvery = 1f, SaveEvery = 30f;
    public const string ResumeKeyHint = " (Backspace)";

    public Button? resumeNotice;

    /// <summary>The file being played as the memory knows it, from its first ready on.</summary>
    string? remembered;
    /// <summary>The first file of the scene has been recalled: the ones after it come from the play list.</summary>
    bool recalledFirst;
    TimeSpan? resumeOffer;
    /// <summary>The layout of the file playing, read on a worker, for the eyes' order.</summary>
    Task<FrameLayout>? eyesOrder;
    bool swappedForFile;
    float offerLeft, keepLeft, saveLeft;

    /// <summary>
    /// On each file's ready: marks it opened in this mode, brings back its tracks, then resumes at
    /// the place asked for (once) or offers the remembered one. Runs before the track buttons are shown.
    /// </summary>
    protected virtual void RecallFile()
    {
        if (player is null) return;
        string location = Keys.SelectedFile.Read();
        bool first = !recalledFirst;
        recalledFirst = true;
        remembered = location;
        FileMemory memory = FileMemory.Current;
        FileRecord? before = memory.Find(location);
        string subtitleFile = Keys.SelectedSubtitle.Read(), encoding = Keys.SelectedEncoding.Read();
        FileRecord record = memory.Opened(location, r => r with
        {
            Mode = sceneName,
            DurationMs = player.GetDuration(),
            // The subtitle file was chosen for the file the mode screen opened; the play list's next ones keep their own.
            SubtitleFile = first ? subtitleFile : r.SubtitleFile,
            Encoding = first ? encoding : r.Encoding,
        });
        memory.Save();
        // The subtitle entry is applied as the track buttons are shown; the audio one here.
        if (record.SubtitleTrack >= 0 && record.SubtitleTrack < player.subtitleTracks) currentSubtitleTrack = record.SubtitleTrack;
        if (record.AudioTrack >= 0 && record.AudioTrack < player.audioTracks)
        {
            currentAudioTrack = record.AudioTrack;
            if (currentAudioTrack < player.audioTracksIds.Length) player.SetAudioTrack(player.audioTracksIds[currentAudioTrack]);
        }

        // Only where the halves go to the eyes; the order is read off the main thread.
        if (mode.Split != FrameSplit.None && !mode.HalfWindows)
            eyesOrder = World.Current.Frames.WakeWhenDone(Task.Run(() => LayoutDetector.Detect(FileFacts.DetectablePath(location))));

        int resumeAt = first ? Keys.ResumeAt.Read() : 0;
        Keys.ResumeAt.Write(0);
        if (resumeAt > 0) SeekTo(resumeAt);
        else OfferResume(before?.Resume);
    }

    void SeekTo(int position)
    {
        if (player is null) return;
        player.m_iCurrentSeekPosition = position;
        player.SetSeekPosition(position);
        OfferResume(null);
    }

    void OfferResume(TimeSpan? at)
    {
        resumeOffer = at;
        offerLeft = ResumeOfferSeconds;
        if (resumeNotice is null) return;
        if (at is { } place && resumeNotice.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.text = ResumeRule.Text(place) + ResumeKeyHint;
        resumeNotice.gameObject.SetActive(at is not null);
    }

    /// <summary>The file's halves in this scene's split, the right eye's first.</summary>
    bool RightEyeFirst(FrameLayout layout) => layout.RightFirst && layout.SplitSource != LayoutSource.None
        && (layout.Split == FrameSplitKind.SideBySide ? FrameSplit.SideBySide : layout.Split == FrameSplitKind.TopBottom ? FrameSplit.TopBottom : FrameSplit.None) == mode.Split;

    /// <summary>The offer taken: the button or Backspace.</summary>
    protected void ResumeHere()
    {
        if (resumeOffer is { } at) SeekTo((int)at.TotalMilliseconds);
    }

    /// <summary>Every frame: the offer's time, the key, and the place kept in the memory.</summary>
    protected void KeepFile()
    {
        if (eyesOrder is { IsCompleted: true } read)
        {
            eyesOrder = null;
            // The swap is the file's on top of the user's: a swap the user made stays theirs.
            bool swap = read.IsCompletedSuccessfully && RightEyeFirst(read.Result);
            if (swap != swappedForFile)
            {
                SwitchView();
                swappedForFile = swap;
            }
        }
        if (resumeOffer is not null)
        {
            if (Input.GetKeyDown(KeyCode.Backspace)) ResumeHere();
            else if ((offerLeft -= Time.deltaTime) <= 0f) OfferResume(null);
        }
        if (remembered is null || player is not { ready: true }) return;
        if ((keepLeft -= Time.deltaTime) > 0f) return;
        keepLeft = KeepEvery;
        KeepPlace();
        if ((saveLeft -= KeepEvery) > 0f) return;
        saveLeft = SaveEvery;
        FileMemory memory = FileMemory.Current;
        World.Current.Background.Track("file memory save", Task.Run(memory.Save));
    }

    /// <summary>Writes where the file is and the tracks shown into its record.</summary>
    void KeepPlace()
    {
        if (remembered is null || player is not { ready: true }) return;
        int position = player.m_iCurrentSeekPosition, duration = player.GetDuration();
        // A player already let go of its file (the scene is being torn down) knows no length: keep what was written last.
        if (duration <= 0) return;
        int audio = currentAudioTrack, subtitle = currentSubtitleTrack;
        FileMemory.Current.Update(remembered, r => r with { PositionMs = position, DurationMs = duration, AudioTrack = audio, SubtitleTrack = subtitle });
    }

    /// <summary>The place and tracks as they are now, on disk: the scene is going, or the app is.</summary>
    protected void StoreFile()
    {
        if (remembered is null) return;
        KeepPlace();
        FileMemory.Current.Save();
    }

    protected override void OnDestroy() => StoreFile();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreFile();
    }

    protected override void OnApplicationQuit() => StoreFile();
}

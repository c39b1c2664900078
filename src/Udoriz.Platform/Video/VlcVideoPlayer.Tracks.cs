using LibVLCSharp.Shared;

namespace Udoriz.Platform.Video;

public sealed partial class VlcVideoPlayer
{
    // ---- tracks ----

    bool InputAlive => started && session!.Player.State is VLCState.Playing or VLCState.Paused or VLCState.Opening or VLCState.Buffering;

    /// <summary>Refreshes the list; the ids and descriptions asked for next come from the same list.</summary>
    public int GetAudioTracks()
    {
        if (session is null) return 0;
        Try("listing audio tracks", () => audioList = session.AudioTracks(InputAlive));
        return audioList.Count;
    }

    public bool CheckTracksIds()
    {
        if (audioList.Count == 0) GetAudioTracks();
        return audioList.Count > 0 && audioList.Ids.Length == audioList.Descriptions.Length;
    }

    public int[] GetTracksIds()
    {
        if (audioList.Count == 0) GetAudioTracks();
        return (int[])audioList.Ids.Clone();
    }

    public string[] GetTracksDescription()
    {
        if (audioList.Count == 0) GetAudioTracks();
        return (string[])audioList.Descriptions.Clone();
    }

    public bool SetAudioTrack(int id)
    {
        if (session is null || !started) return false;
        bool ok = false;
        Try("choosing an audio track", () => ok = session.Player.SetAudioTrack(id));
        return ok;
    }

    public int GetSubtitleTracks()
    {
        if (session is null) return 0;
        Try("listing subtitle tracks", () => subtitleList = session.SubtitleTracks(InputAlive));
        return subtitleList.Count;
    }

    public int[] GetSubtitleTracksIds()
    {
        if (subtitleList.Count == 0) GetSubtitleTracks();
        return (int[])subtitleList.Ids.Clone();
    }

    public string[] GetSubtitleTracksDescription()
    {
        if (subtitleList.Count == 0) GetSubtitleTracks();
        return (string[])subtitleList.Descriptions.Clone();
    }

    /// <summary>
    /// Recorded for the app, which draws subtitles itself, per eye. libVLC is never asked for a
    /// subtitle track: a track it decodes it also burns into the picture (even with its
    /// sub-pictures turned off, now and then).
    /// </summary>
    public bool SetSubtitleTrack(int id)
    {
        subtitleTrack = id;
        return true;
    }

    public bool SetSubtitleFile(string path)
    {
        bool exists = !string.IsNullOrEmpty(path) && File.Exists(path);
        if (exists) SubtitleFile = path;
        else log?.Info($"video: no subtitle file at {path}");
        return exists;
    }

    public bool SubtitlesReady() => false;
}

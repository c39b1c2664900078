using LibVLCSharp.Shared;
using Udoriz.Platform.Subtitles;

using Udoriz.Platform.Video;

namespace Udoriz.Engines.Vlc;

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

    public bool CheckTracksIds() => AudioList().Count > 0;

    public int[] GetTracksIds() => (int[])AudioList().Ids.Clone();

    public string[] GetTracksDescription() => (string[])AudioList().Descriptions.Clone();

    /// <summary>The list of the last "GetAudioTracks", listed now when that found none.</summary>
    TrackList AudioList()
    {
        if (audioList.Count == 0) GetAudioTracks();
        return audioList;
    }

    public bool SetAudioTrack(int id)
    {
        if (session is null || !started) return false;
        bool ok = false;
        Try("choosing an audio track", () => ok = session.Player.SetAudioTrack(id));
        return ok;
    }

    /// <summary>Refreshes the list; until a track or file is chosen, the first track is shown, as a player shows a file's default.</summary>
    public int GetSubtitleTracks()
    {
        if (session is null) return 0;
        Try("listing subtitle tracks", () => subtitleList = session.SubtitleTracks(InputAlive));
        if (!subtitleChosen && subtitleList.Ids.FirstOrDefault(id => id >= 0, -1) is int first and >= 0) ChooseSubtitleTrack(first);
        return subtitleList.Count;
    }

    public int[] GetSubtitleTracksIds() => (int[])SubtitleList().Ids.Clone();

    public string[] GetSubtitleTracksDescription() => (string[])SubtitleList().Descriptions.Clone();

    TrackList SubtitleList()
    {
        if (subtitleList.Count == 0) GetSubtitleTracks();
        return subtitleList;
    }

    /// <summary>
    /// Shows the track with that libVLC id (-1, the "Disable" entry: none) in the subtitle
    /// texture, read by the subtitle track reader from the same file. libVLC itself is never
    /// asked for a subtitle track: a track it decodes it also burns into the picture (even
    /// with its sub-pictures turned off, now and then).
    /// </summary>
    public bool SetSubtitleTrack(int id)
    {
        if (session is not null) return ChooseSubtitleTrack(id);
        // Nothing is open: only remembered, for the record.
        subtitleTrack = id;
        return true;
    }

    bool ChooseSubtitleTrack(int id)
    {
        // The track already shown goes on as it is, without reading it again.
        if (subtitleChosen && id == subtitleTrack && (id < 0 || subtitles.HasSource) && SubtitleFile.Length == 0) return true;
        subtitleTrack = id;
        subtitleChosen = true;
        SubtitleFile = "";
        if (id < 0)
        {
            subtitles.Use(null);
            return true;
        }
        if (subtitleList.Count == 0) Try("listing subtitle tracks", () => subtitleList = session!.SubtitleTracks(InputAlive));
        // The reader counts subtitle streams from 0; libVLC's list has its "Disable" entry first.
        int index = Array.IndexOf(subtitleList.Ids, id);
        int ordinal = index - (subtitleList.Ids.Contains(-1) ? 1 : 0);
        if (index < 0 || ordinal < 0)
        {
            Problem($"{session!.Name} has no subtitle track {id}");
            subtitles.Use(null);
            return false;
        }
        if (trackReaders is null)
        {
            if (!noReaderLogged) log?.Warning("video: no subtitle track reader is installed; embedded subtitles are not shown");
            noReaderLogged = true;
            subtitles.Use(null);
            return false;
        }
        try
        {
            string what = $"subtitle track {ordinal + 1} of {session!.Name}";
            subtitles.Use(trackReaders().Start(session.Name, ordinal), what, logFailure: true);
            log?.Info("video: showing " + what);
            return true;
        }
        catch (Exception e)
        {
            Problem($"reading subtitle track {ordinal + 1} of {session!.Name}: {e.Message}");
            subtitles.Use(null);
            return false;
        }
    }

    /// <summary>Shows an SRT file in the subtitle texture, read in the encoding set by "SetEncoding", else the detected one.</summary>
    public bool SetSubtitleFile(string path)
    {
        bool exists = !string.IsNullOrEmpty(path) && File.Exists(path);
        if (!exists)
        {
            log?.Info($"video: no subtitle file at {path}");
            return false;
        }
        subtitleChosen = true;
        subtitleTrack = -1;
        SubtitleFile = path;
        subtitles.Use(SubtitleFileReader.Start(path, encoding, log), path);
        return true;
    }

    public bool SubtitlesReady() => subtitles.Ready;
}
using LibVLCSharp.Shared;
using LibVLCSharp.Shared.Structures;

namespace Udoriz.Engines.Vlc;

/// <summary>Track ids and their labels, index-aligned; libVLC's lists start with its "Disable" entry (id -1).</summary>
internal sealed record TrackList(int[] Ids, string[] Descriptions)
{
    public static readonly TrackList None = new([], []);

    public int Count => Ids.Length;

    public static TrackList From(TrackDescription[] tracks) =>
        new(tracks.Select(t => t.Id).ToArray(), tracks.Select(t => t.Name ?? "").ToArray());

    /// <summary>The list libVLC would offer, made from a parse (used until the playing media lists its own).</summary>
    public static TrackList FromParsed(IEnumerable<MediaTrack> tracks)
    {
        MediaTrack[] list = tracks.ToArray();
        if (list.Length == 0) return None;
        var ids = new List<int> { -1 };
        var labels = new List<string> { "Disable" };
        for (int i = 0; i < list.Length; i++)
        {
            ids.Add((int)list[i].Id);
            string name = string.IsNullOrEmpty(list[i].Description) ? $"Track {i + 1}" : list[i].Description!;
            labels.Add(string.IsNullOrEmpty(list[i].Language) ? name : $"{name} - [{list[i].Language}]");
        }
        return new TrackList(ids.ToArray(), labels.ToArray());
    }
}

/// <summary>What a parse found: duration, the video's size as shown (turned pictures swap sides), and the tracks.</summary>
internal sealed record ParsedMedia(int DurationMilliseconds, int Width, int Height, TrackList Audio, TrackList Subtitles)
{
    public static readonly ParsedMedia Nothing = new(0, 0, 0, TrackList.None, TrackList.None);

    public static ParsedMedia Read(Media media)
    {
        MediaTrack[] tracks = media.Tracks;
        int width = 0, height = 0;
        foreach (MediaTrack t in tracks)
        {
            if (t.TrackType != TrackType.Video) continue;
            VideoTrack v = t.Data.Video;
            bool turned = v.Orientation is VideoOrientation.LeftTop or VideoOrientation.LeftBottom
                or VideoOrientation.RightTop or VideoOrientation.RightBottom;
            (width, height) = turned ? ((int)v.Height, (int)v.Width) : ((int)v.Width, (int)v.Height);
            break;
        }
        long duration = media.Duration;
        return new ParsedMedia((int)Math.Clamp(duration, 0, int.MaxValue), width, height,
            TrackList.FromParsed(tracks.Where(t => t.TrackType == TrackType.Audio)),
            TrackList.FromParsed(tracks.Where(t => t.TrackType == TrackType.Text)));
    }
}

/*
 * Keeps playback settings in fields that outlast a file: UnLoad leaves them alone, and
 * CreateMediaPlayer turns four of them into media options for each new session. Setters for those
 * four also pass their option to an open session, but only until Play sets started. Rate and
 * volume go to the running player at once, and Play applies them when it starts.
 */
using Udoriz.Platform.Subtitles;

using Udoriz.Platform.Video;

namespace Udoriz.Engines.Vlc;

public sealed partial class VlcVideoPlayer
{
    // ---- settings, taken by the next open (and by an open one that has not started) ----

    public void Initialise(object? activity) => VlcCore.Get(out _);

    /// <summary>Starts libVLC on a worker, ahead of the first player (see <see cref="VlcCore.Preload"/>).</summary>
    public static void Preload() => VlcCore.Preload();

    /// <summary>As <see cref="Preload()"/>, and opens and parses a local <paramref name="file"/> ahead of its player (see <see cref="VlcCore.Preload(string?, int)"/>).</summary>
    public static void Preload(string? file) => VlcCore.Preload(file, LocalParseTimeoutMilliseconds);

    public void ResampleAudio(bool resample)
    {
        resampleAudio = resample;
        AddOptionBeforeStart(ResampleOption);
    }

    public void SetNetworkCache(int milliseconds)
    {
        // A negative value becomes 0 and still yields an option; only the initial -1 yields none.
        networkCacheMilliseconds = Math.Max(0, milliseconds);
        AddOptionBeforeStart(CacheOption);
    }

    public bool SetEncoding(string encoding)
    {
        string e = encoding?.Trim() ?? "";
        // Checked before the field is assigned, so a rejected name keeps the previous encoding.
        if (!IsKnownEncoding(e))
        {
            Problem($"unknown subtitle encoding \"{e}\"");
            return false;
        }
        this.encoding = e;
        AddOptionBeforeStart(EncodingOption);
        return true;
    }

    public void SetOptions(string chroma)
    {
        // Null reaches the default case too.
        switch (chroma?.Trim().ToUpperInvariant())
        {
            case "YUY2": textures.Packed = true; break;
            case "RV16" or "RV24" or "RV32": textures.Packed = false; break;
            default:
                log?.Warning($"video: unknown chroma \"{chroma}\"; the texture stays RGBA");
                textures.Packed = false;
                break;
        }
    }

    public void SetHWAcceleration(int mode)
    {
        hardwareDecoding = mode == 1;
        AddOptionBeforeStart(HardwareOption);
    }

    /// <summary>
    /// VideoSize falls back to 800x600 only when neither the frames nor the parse give a size.
    /// </summary>
    public void SetDefaultResolution() => defaultResolution = true;

    public void SetQualityReduction(float fraction)
    {
        qualityFraction = fraction;
        if (session is not null) session.Frames.QualityFraction = fraction;
    }

    public void SetRate(float rate)
    {
        // The negated test also rejects NaN, which "rate <= 0" would let through.
        if (!(rate > 0f) || float.IsInfinity(rate)) return;
        this.rate = rate;
        Try("setting the rate", () => { if (started) session!.Player.SetRate(rate); });
    }

    public float GetVolume() => volume;

    public void SetVolume(float volume)
    {
        // Math.Clamp returns NaN for NaN, hence the separate test; ApplyVolume scales the result,
        // so 0.5 becomes 50.
        this.volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        Try("setting the volume", ApplyVolume);
    }

    /// <summary>
    /// CreateMediaPlayer drops null options through OfType.
    /// </summary>
    string? CacheOption => networkCacheMilliseconds >= 0 ? $":network-caching={networkCacheMilliseconds}" : null;
    string? EncodingOption => encoding.Length > 0 ? $":subsdec-encoding={encoding}" : null;
    string ResampleOption => resampleAudio ? ":audio-time-stretch" : ":no-audio-time-stretch";
    string HardwareOption => hardwareDecoding ? ":avcodec-hw=any" : ":avcodec-hw=none";

    void AddOptionBeforeStart(string? option)
    {
        if (option is null || session is null || started) return;
        Try("setting an option", () => session.Media.AddOption(option));
    }

    static bool IsKnownEncoding(string name) => name.Length == 0 || SubtitleText.Named(name) is not null;
}

namespace Udoriz.Platform;

// The integer codes players, plug-ins and stored settings share. Stored values stay integers;
// these only name them.

/// <summary>State codes of the full and alternate plug-ins ("GetState").</summary>
public static class PlayerState
{
    public const int Idle = 0;
    public const int Opening = 1;
    public const int Playing = 3;
    public const int Paused = 4;
    /// <summary>Ended, and also what a file that failed to open or broke while playing reports.</summary>
    public const int Ended = 6;
}

/// <summary>Status codes of the lite plug-in ("GetStatus"), <c>MEDIAPLAYER_STATE</c>.</summary>
public static class MEDIAPLAYER_STATE
{
    public const int NOT_READY = 0;
    public const int READY = 1;
    public const int END = 2;
    public const int PLAYING = 3;
    public const int PAUSED = 4;
    public const int STOPPED = 5;
    public const int ERROR = 6;
}

/// <summary>Error codes of the lite plug-in ("GetError", "GetErrorExtra"): the platform media player's, <c>MEDIAPLAYER_ERROR</c>.</summary>
public static class MEDIAPLAYER_ERROR
{
    public const int MEDIA_ERROR_UNKNOWN = 1;
    public const int MEDIA_ERROR_SERVER_DIED = 100;
    public const int MEDIA_ERROR_NOT_VALID_FOR_PROGRESSIVE_PLAYBACK = 200;
    public const int MEDIA_ERROR_IO = -1004;
    public const int MEDIA_ERROR_MALFORMED = -1007;
    public const int MEDIA_ERROR_UNSUPPORTED = -1010;
    public const int MEDIA_ERROR_TIMED_OUT = -110;
}

/// <summary>"PlayingMode": which player the playback scenes start.</summary>
public static class PlayingMode
{
    public const int Lite = 0;
    public const int Full = 1;
    /// <summary>The alternate full player with its normal panels and the SRT track ("MODE:NORMAL").</summary>
    public const int Normal = 2;
}

/// <summary>"LoopMode": what the end of a file leads to.</summary>
public static class LoopMode
{
    public const int Next = 0;
    public const int Repeat = 1;
    public const int Stop = 2;
}

/// <summary>"VideoMode": the colour format the plug-in decodes into ("FORMAT:YUV" … "FORMAT:RGBA32").</summary>
public static class VideoMode
{
    public const int Yuv = 0;
    public const int Rgb16 = 1;
    public const int Rgb24 = 2;
    public const int Rgba32 = 3;
}

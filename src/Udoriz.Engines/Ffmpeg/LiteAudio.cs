using Raylib_cs;

namespace Udoriz.Engines.Ffmpeg;

/// <summary>
/// The sound output of the lite players: one raylib audio stream for the process, opened on
/// first use, whose device thread pulls the attached player's sound straight from the native
/// library (no managed code on that thread). Without a device the players time their pictures
/// by a silent clock.
/// </summary>
internal static unsafe class LiteAudio
{
    static readonly Lock gate = new();
    static bool tried, open;
    static AudioStream stream;

    /// <summary>Whether a device plays sound; the first call opens it.</summary>
    public static bool Available(out string? problem)
    {
        lock (gate)
        {
            problem = null;
            if (tried) return open;
            tried = true;
            try
            {
                Raylib.InitAudioDevice();
                if (!Raylib.IsAudioDeviceReady())
                {
                    problem = "no audio device";
                    return false;
                }
                stream = Raylib.LoadAudioStream(PlayerNative.AudioRate, 32, PlayerNative.AudioChannels);
                Raylib.SetAudioStreamCallback(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)PlayerNative.AudioCallback);
                Raylib.PlayAudioStream(stream);
                open = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                problem = e.Message;
            }
            return open;
        }
    }
}

using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Presentation;

/// <summary>
/// The photo viewer's sound, on the scene's "Audio" object: a stereo photo's recording played
/// through the full player's engine (its plug-in, with no picture to show), released when it is
/// stopped and when the scene goes.
/// </summary>
public class PhotoSound : Behaviour
{
    IVideoPlayer? player;

    /// <summary>Opening or playing; false once it ended or was stopped.</summary>
    public bool Playing => player is not null && player.GetState() is PlayerState.Opening or PlayerState.Playing;

    public void Play(string file)
    {
        Stop();
        if (!File.Exists(file))
        {
            Debug.LogWarning($"PhotoSound: there is no {file}");
            return;
        }
        try
        {
            player = Plugins.Current.CreateFull();
            player.Initialise(PlayerActivity.currentActivity);
            player.CreateMediaPlayer(file);
            player.Play();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning("PhotoSound: " + e.Message);
            player = null;
        }
    }

    public void Stop()
    {
        player?.UnLoad();
        player = null;
    }

    protected override void OnDestroy() => Stop();
}

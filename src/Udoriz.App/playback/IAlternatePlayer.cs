namespace Udoriz.App.Playback;

/// <summary>
/// The alternate full-mode player, as the launcher sees it: a file handed over while it plays
/// must first release the decoder, before the scene that holds it goes.
/// </summary>
public interface IAlternatePlayer
{
    void Unload();
}

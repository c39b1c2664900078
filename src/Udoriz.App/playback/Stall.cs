namespace Udoriz.App.Playback;

/// <summary>The players' stall test: a position that stands still for 61 frames running is buffering, one that moves is not.</summary>
public static class Stall
{
    public const int Frames = 61;

    /// <summary>One frame of the test, over the player's own fields.</summary>
    public static void Step(int position, ref int oldSeekPosition, ref int bufferCheck, ref bool buffering)
    {
        if (position == oldSeekPosition)
        {
            bufferCheck++;
            if (bufferCheck >= Frames) buffering = true;
        }
        else
        {
            buffering = false;
            bufferCheck = 0;
        }
        oldSeekPosition = position;
    }
}

namespace Udoriz.App.Scenes;

/// <summary>The layers the playback scenes draw on; the switch-view masks assume the two eye layers.</summary>
public static class SceneLayers
{
    /// <summary>The world canvas of the viewer panel, its gaze pointers and nothing else.</summary>
    public const int UI = 5;
    public const int LeftEye = 8;
    public const int RightEye = 9;
    /// <summary>What no camera draws: the player object's own renderer only carries the shared material.</summary>
    public const int Hidden = 31;

    public const int LeftEyeMask = 1 << LeftEye;
    public const int RightEyeMask = 1 << RightEye;
    public const int UIMask = 1 << UI;
}

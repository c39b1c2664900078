using Udoriz.App.Scenes;

namespace Udoriz.App.Tests.Scenes;

public static class PlaybackCases
{
    /// <summary>Every playback scene with each of these values, in their order.</summary>
    public static TheoryData<string, T> EachSceneWith<T>(params T[] values)
    {
        var data = new TheoryData<string, T>();
        foreach (string scene in SceneNames.Playback)
            foreach (T value in values) data.Add(scene, value);
        return data;
    }
}

using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>The side-by-side clip the set-up makes, so a first run has something to play.</summary>
public static class SampleClip
{
    public const string FileName = "udoriz-sample-sbs.mp4";

    /// <summary>The clip's path beside the default data folder (a run's own --data-dir does not move it), or null when it is missing.</summary>
    public static string? Find()
    {
        string path = Path.Combine(ApplicationState.DefaultDataPath(), "Samples", FileName);
        return File.Exists(path) ? path : null;
    }
}

using Udoriz.Engine;
using Udoriz.Platform.Smb;
using Udoriz.Platform.Subtitles;
using Udoriz.Platform.Video;

namespace Udoriz.Platform;

/// <summary>
/// The plug-ins a world's components make by name, each call giving a fresh instance. The
/// program installs the real ones at start-up; tests install scripted fakes.
/// </summary>
public sealed class Plugins
{
    public Func<IVideoPlayer>? VideoPlayer { get; init; }
    public Func<IQuibSmb>? Smb { get; init; }
    public Func<ISubtitleTrackReader>? SubtitleReader { get; init; }

    public static Plugins Current => World.Current.Services.Get<Plugins>() ?? None;

    static readonly Plugins None = new();

    public static void Install(World world, Plugins plugins) => world.Services.Set(plugins);

    public IVideoPlayer CreateVideoPlayer() =>
        (VideoPlayer ?? throw new InvalidOperationException("no video player plug-in is installed"))();
}

/// <summary>The running activity handed to the plug-ins; on the desktop there is only the one process.</summary>
public static class PlayerActivity
{
    public static readonly object currentActivity = new DesktopActivity();

    sealed class DesktopActivity
    {
        public override string ToString() => "desktop activity";
    }
}

using Udoriz.Engine;
using Udoriz.Platform.Smb;
using Udoriz.Platform.Subtitles;

namespace Udoriz.Platform;

/// <summary>
/// The plug-ins a world's components make by name, one factory per kind, each call giving a
/// fresh instance. The program installs the real ones at start-up; tests install scripted
/// fakes. Components reach the plug-ins only through these interfaces.
/// </summary>
public sealed class Plugins
{
    /// <summary>The full player's plug-in ("com.EasyMovieTexture.VideoPlayer").</summary>
    public Func<IVideoPlayer>? Full { get; init; }
    /// <summary>The lite player's plug-in ("com.EasyMovieTexture.NativePlayer").</summary>
    public Func<INativePlayer>? Lite { get; init; }
    /// <summary>The alternate full player's plug-in ("com.EasyMovieTexture.EasyMovieTexture").</summary>
    public Func<IEasyMovieTexture>? Alternate { get; init; }
    /// <summary>The network share plug-in ("com.quib.smb.QuibSMB"); the program gives one instance for the whole run, as it holds the run's logins and its proxy.</summary>
    public Func<IQuibSmb>? Share { get; init; }
    /// <summary>Reads a video's own subtitle streams for the full player's plug-in.</summary>
    public Func<ISubtitleTrackReader>? SubtitleReader { get; init; }

    public static Plugins Current => World.Current.Services.Get<Plugins>() ?? None;

    static readonly Plugins None = new();

    public static void Install(World world, Plugins plugins) => world.Services.Set(plugins);

    public IVideoPlayer CreateFull() => Make(Full, "full player");
    public INativePlayer CreateLite() => Make(Lite, "lite player");
    public IEasyMovieTexture CreateAlternate() => Make(Alternate, "alternate player");

    static T Make<T>(Func<T>? factory, string what) =>
        (factory ?? throw new InvalidOperationException($"no {what} plug-in is installed"))();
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

using Udoriz.App.Browsing;
using Udoriz.App.Browsing.Gallery;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Av;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Tests.Browsing.Gallery;

/// <summary>
/// The real source screen with the gallery installed over a home folder of its own, whose
/// thumbnails come from a stand-in (a grey dot) unless a test gives its own maker.
/// </summary>
public sealed class GalleryHarness : IDisposable
{
    public readonly ScreenHarness Screen = new();
    readonly string cache = Directory.CreateTempSubdirectory("udoriz-thumbs-").FullName;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public GalleryHarness(Func<string, ThumbnailPicture>? make = null)
    {
        World.Services.Set(new Thumbnails(cache, make ?? (_ => new ThumbnailPicture(2, 1, [90, 90, 90, 255, 90, 90, 90, 255]))));
        GalleryOverlay.Install(World);
    }

    public World World => Screen.World;
    public string Home => Screen.Home;
    public string Videos => Path.Combine(Home, "Videos");
    public string Pictures => Path.Combine(Home, "Pictures");
    public UIBrowserMode Source => Screen.Component<UIBrowserMode>("Canvas");
    public GalleryView? View => GalleryOverlay.Showing;

    /// <summary>A file of the home, changed <paramref name="minutesAgo"/> before now.</summary>
    public string Put(string relative, int minutesAgo = 0)
    {
        string path = Path.Combine(Home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, relative);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
        return path;
    }

    /// <summary>The source screen, its gallery panel, and the video or photo button pressed.</summary>
    public GalleryView Open(bool video)
    {
        Screen.Start("BrowserMode");
        Screen.Touch(Source.gallery!);
        Screen.Host.RunFor(UIBrowserMode.SlideSeconds + 0.05f);
        Screen.Touch(video ? Source.video! : Source.image!);
        return Scanned();
    }

    /// <summary>The gallery up, its search over and what it found taken in.</summary>
    public GalleryView Scanned()
    {
        GalleryView view = View ?? throw new InvalidOperationException("no gallery is up");
        DateTime end = DateTime.UtcNow + Patience;
        while (view.Scanning && DateTime.UtcNow < end)
        {
            Thread.Sleep(2);
            Screen.Host.Step();
        }
        Screen.Host.Step();
        Assert.False(view.Scanning, "the search did not end");
        return view;
    }

    public GalleryTile Tile(GalleryView view, int index) =>
        view.GetComponentsInChildren<GalleryTile>().Single(t => t.Index == index);

    public GameObject? Selected => EventSystem.current?.currentSelectedGameObject;

    public void Dispose()
    {
        World.Services.Get<Thumbnails>()?.Dispose(); // nothing written into the cache as it goes
        Screen.Dispose();
        try { Directory.Delete(cache, recursive: true); }
        catch (IOException) { }
    }
}

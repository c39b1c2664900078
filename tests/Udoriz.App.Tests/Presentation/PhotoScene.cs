using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Presentation;

/// <summary>
/// The photo viewer's scene of the app, headless, over photos in a folder of the test's own; the
/// decoder works on threads of its own, so the waits are in real time. A sound plays on a fake
/// full player.
/// </summary>
public sealed class PhotoScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("udoriz-photos-").FullName;
    public readonly List<FakeVideoPlayer> Sounds = new();

    public PhotoScene()
    {
        Plugins.Install(Host.World, new Plugins
        {
            Full = () =>
            {
                var p = new FakeVideoPlayer();
                Sounds.Add(p);
                return p;
            },
        });
        SceneCatalog.RegisterAll(Host.Scenes);
        // The places Back leads to, as scenes of nothing.
        Host.Scenes.Register("Elsewhere", () => { });
    }

    /// <summary>A copy of <paramref name="source"/> in the folder under <paramref name="name"/>.</summary>
    public string Add(string name, string source)
    {
        string path = Path.Combine(Folder, name);
        File.Copy(source, path, overwrite: true);
        return path;
    }

    public string Add(string name, byte[] bytes)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Opens the photo as the file browser hands one over (its plain path) and waits for it, or for why it cannot show.</summary>
    public CameraCardboard Open(string path, int vrControl = 0, string browserMode = "Browser", params string[] prefs)
    {
        Host.World.MakeCurrent();
        Keys.SelectedFile.Write(path);
        Keys.BrowserMode.Write(browserMode);
        Keys.VRControl.Write(vrControl);
        PlayerHarness.Store(prefs);
        Host.Start(SceneNames.CameraCardboard);
        Assert.True(UntilLoaded(0), "the photo neither showed nor failed:\n" + string.Join("\n", Host.World.Log.Lines.TakeLast(10)));
        return Viewer;
    }

    public CameraCardboard Viewer => GameObject.Find("Player")!.GetComponent<CameraCardboard>()!;

    /// <summary>The lite panel in use, on the canvas "VRControl" chose.</summary>
    public ControlPanel Panel => Viewer.Panel()!;

    /// <summary>Steps frames until more than <paramref name="shown"/> photos were put on the screens or one failed; real time, as the decoder's.</summary>
    public bool UntilLoaded(int shown)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20)
        {
            Host.Step();
            CameraCardboard? v = GameObject.Find("Player")?.GetComponent<CameraCardboard>();
            if (v is not null && (v.photosShown > shown || v.problem is not null) && v.loadingText?.activeSelf != true) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>A panel button pressed, as a click calls the dispatcher; then the photo it asked for, if any.</summary>
    public void Press(Button? button)
    {
        Assert.NotNull(button);
        int shown = Viewer.photosShown;
        string before = Keys.SelectedFile.Read();
        Panel.Click(button!.gameObject);
        if (Keys.SelectedFile.Read() != before) Assert.True(UntilLoaded(shown), "the next photo neither showed nor failed");
        else Host.Step();
    }

    public void Tap(KeyCode key)
    {
        Host.World.Input.QueueKey(key, true);
        Host.Step();
        Host.World.Input.QueueKey(key, false);
        Host.Step();
    }

    /// <summary>The label the panel shows for the projection.</summary>
    public string Label => Panel.projectionStatus!.text;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

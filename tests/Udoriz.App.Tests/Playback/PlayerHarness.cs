using System.Globalization;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Smb;
using Udoriz.Engines.Smb;

namespace Udoriz.App.Tests.Playback;

/// <summary>
/// Playback scenes on a headless host with scripted plug-ins: a small scene with just what the
/// full player looks up (the "Player" object, eye screens and cameras, subtitle holders), or,
/// with <c>appScenes</c>, every scene of the app from its own builders. Every plug-in the player
/// makes is kept, newest last.
/// </summary>
public sealed class PlayerHarness : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<FakeVideoPlayer> Plugins = new();
    /// <summary>Every alternate plug-in the normal mode's player made, newest last.</summary>
    public readonly List<FakeEasyMovieTexture> Alternates = new();
    public Action<FakeEasyMovieTexture>? ConfigureAlternate;
    public readonly string Media = Directory.CreateTempSubdirectory("udoriz-media-").FullName;
    public Action<FakeVideoPlayer>? Configure;
    /// <summary>Every lite plug-in made, newest last, each set up by <see cref="ConfigureLite"/> first.</summary>
    public readonly List<FakeNativePlayer> LitePlugins = new();
    public Action<FakeNativePlayer>? ConfigureLite;
    public readonly FakeSmb Smb = new();
    /// <summary>A real share lister instead of the scripted one.</summary>
    public IQuibSmb? RealSmb;
    public int Builds;
    public int Ready, Errors;
    public bool CurvedScreens;
    /// <summary>More objects for the small scene, built after the player's.</summary>
    public Action? AlsoBuild;
    /// <summary>A reload of the small scene (a retry) starts its player as the first load did.</summary>
    public bool StartsAgainOnReload;

    /// <param name="appScenes">Every scene of the app from its own builders instead of the small one.</param>
    public PlayerHarness(string scene = "VRHorizontal", bool realVideo = false, bool appScenes = false)
    {
        Udoriz.Platform.Plugins.Install(Host.World, new Plugins
        {
            Full = realVideo ? () => new Udoriz.Engines.Vlc.VlcVideoPlayer(PluginContext.Of(Host.World)) : () =>
            {
                var p = new FakeVideoPlayer();
                Configure?.Invoke(p);
                Plugins.Add(p);
                return p;
            },
            Lite = () =>
            {
                var p = new FakeNativePlayer();
                ConfigureLite?.Invoke(p);
                LitePlugins.Add(p);
                return p;
            },
            Share = () => RealSmb ?? Smb,
            Alternate = () =>
            {
                var p = new FakeEasyMovieTexture();
                ConfigureAlternate?.Invoke(p);
                Alternates.Add(p);
                return p;
            },
        });
        if (appScenes)
        {
            SceneCatalog.RegisterAll(Host.Scenes);
            return;
        }
        Host.Scenes.Register("Other", () => { });
        Host.Scenes.Register(scene, Build);
    }

    public FakeVideoPlayer Plugin => Plugins[^1];
    public FakeEasyMovieTexture Alternate => Alternates[^1];
    public QuibVideoPlayer Player => GameObject.Find("Player")!.GetComponent<QuibVideoPlayer>()!;
    public MediaPlayerCtrl Lite => GameObject.Find("Player")!.GetComponent<MediaPlayerCtrl>()!;
    public World World => Host.World;

    public string MediaFile(string name, string text = "")
    {
        string path = Path.Combine(Media, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Loads a scene of the app with these preferences stored after the selected file (none for
    /// a null <paramref name="file"/>, else that file made in the media folder); nothing has
    /// started yet, the scene's mode selector starts its panel and player at the first frame.
    /// </summary>
    public void Load(string scene, Action? prefs = null, string? file = "clip.mp4")
    {
        Host.World.MakeCurrent();
        Keys.SelectedFile.Write(file is null ? "" : "file:///" + MediaFile(file));
        prefs?.Invoke();
        Host.Start(scene);
    }

    /// <summary>
    /// Stores each "KEY=VALUE" in its key's type, as a store may hold it: also a number beyond
    /// what --set takes (an older or edited store's), so the readers' own fallbacks can be tried.
    /// A key or value that does not parse fails the test.
    /// </summary>
    public static void Store(IEnumerable<string> prefs)
    {
        foreach (string pref in prefs)
        {
            string[] kv = pref.Split('=', 2);
            switch (Keys.Find(kv[0]))
            {
                case IntKey key: key.Write(int.Parse(kv[1], CultureInfo.InvariantCulture)); break;
                case FloatKey key: key.Write(float.Parse(kv[1], CultureInfo.InvariantCulture)); break;
                default: Assert.True(Keys.TryStore(kv[0], kv[1], out string error), error); break;
            }
        }
    }

    public GameObject Object(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no object \"{path}\"");
    public Camera Eye(string side) => Object($"VR_Camera/VRCamera/{side}Camera").GetComponent<Camera>()!;
    public GameObject Screen(string side) => GameObject.FindWithTag("Pantalla" + side) ?? throw new InvalidOperationException("no screen " + side);

    /// <summary>Loads the small scene (counting the loads) and enables the player as the mode selector would.</summary>
    public QuibVideoPlayer Open(string selectedFile, string scene = "VRHorizontal", Action<QuibVideoPlayer>? prepare = null)
    {
        Host.World.MakeCurrent();
        Keys.SelectedFile.Write(selectedFile);
        Host.Start(scene);
        QuibVideoPlayer player = Player;
        player.OnReadyFull += () => Ready++;
        player.OnErrorFull += () => Errors++;
        prepare?.Invoke(player);
        player.enabled = true;
        return player;
    }

    /// <summary>Steps frames until the condition holds, for work done off the main thread (downloads).</summary>
    public bool RunUntilReal(Func<bool> condition, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    void Build()
    {
        Builds++;
        var player = new GameObject("Player");
        player.AddComponent<MeshFilter>().mesh = Meshes.Quad(1f, 1f);
        player.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        player.AddComponent<SubtitlePlayer>();
        QuibVideoPlayer component = player.AddComponent<QuibVideoPlayer>();
        component.enabled = false;
        if (StartsAgainOnReload && Builds > 1)
        {
            component.OnReadyFull += () => Ready++;
            component.OnErrorFull += () => Errors++;
            component.enabled = true;
        }
        foreach (var (side, eye) in new[] { ("L", "I"), ("R", "D") })
        {
            var camera = new GameObject(side + "Camera") { tag = "Camara" + side };
            camera.AddComponent<Camera>();
            var screen = new GameObject("Pantalla" + side) { tag = "Pantalla" + side };
            screen.transform.localScale = new Vector3(2f, 1f, 1f);
            Pantalla p = screen.AddComponent<Pantalla>();
            p.camara = camera;
            p.pantallaCurva = CurvedScreens;
            var holder = new GameObject("Subtitulos" + eye);
            var text = new GameObject("CS" + eye, typeof(RectTransform)) { tag = "Subtitulo" + side };
            text.transform.SetParent(holder.transform, false);
            text.AddComponent<Text>();
            var quad = new GameObject("PantallaSub" + eye);
            quad.transform.SetParent(holder.transform, false);
            quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        }
        AlsoBuild?.Invoke();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Media, recursive: true); } catch (IOException) { }
    }
}

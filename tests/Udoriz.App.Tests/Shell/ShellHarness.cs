using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Config;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Tests.Shell;

/// <summary>
/// A headless world with every scene name of the app: the first scene, the splash and the main
/// menu from their own builders, the others empty, so the shell's flow is seen whatever the other
/// screens hold. The launcher's state and the config are the harness's.
/// </summary>
public sealed class ShellHarness : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LaunchState Launch = new();
    /// <summary>More objects for a scene, built after its own (by scene name).</summary>
    public readonly Dictionary<string, Action> AlsoBuild = new();

    public const string Site = "https://maker.example", StorePage = "https://store.example/udoriz";

    /// <param name="site">The maker's site when it is not <see cref="Site"/> (a loopback server); implies <paramref name="web"/>.</param>
    public ShellHarness(bool web = false, float frameTime = 1f / 60f, string? site = null)
    {
        web |= site is not null;
        Host = new HeadlessHost(frameTime);
        var own = new Dictionary<string, Action>
        {
            [SceneNames.Cookies] = CookiesScene.Build,
            [SceneNames.Splash] = SplashScene.Build,
            [SceneNames.MainMenu] = MainMenuScene.Build,
        };
        foreach (string name in SceneNames.All)
        {
            string scene = name;
            Action build = own.GetValueOrDefault(scene, () => new GameObject(scene + " contents"));
            Host.Scenes.Register(scene, () =>
            {
                build();
                if (AlsoBuild.TryGetValue(scene, out Action? more)) more();
            });
        }
        LaunchState.Install(Host.World, Launch);
        AppConfig.Install(Host.World, web
            ? AppConfig.Parse($$"""{ "web": { "site": "{{site ?? Site}}", "storePage": "{{StorePage}}" } }""", "test", _ => { })
            : AppConfig.Defaults());
    }

    public World World => Host.World;
    public string Scene => World.ActiveScene.name;
    public IReadOnlyList<string> OpenedUrls => World.Application.OpenedUrls;

    /// <summary>Starts in <paramref name="scene"/> and runs its first frame (its components' starts).</summary>
    public void Start(string scene = SceneNames.Cookies)
    {
        Host.Start(scene);
        Host.Step(1);
    }

    public GameObject Object(string path) =>
        World.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no object \"{path}\" in {Scene}");

    public T Get<T>(string path) where T : Component =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}");

    public API? Api => World.Find(ApiObject.Name, includeInactive: false)?.GetComponent<API>();

    /// <summary>Presses the pointer down and up over a world position as the first scene's camera shows it, and runs that frame.</summary>
    public void PressAt(Vector3 world)
    {
        Vector3 screen = Get<Camera>("Camera").WorldToScreenPoint(world);
        var at = new Vector2(screen.x, screen.y);
        World.Input.QueuePointerButton(0, true, at);
        Host.Step(1);
        World.Input.QueuePointerButton(0, false, at);
        Host.Step(1);
    }

    public void Key(KeyCode key)
    {
        World.Input.QueueKey(key, true);
        Host.Step(1);
        World.Input.QueueKey(key, false);
        Host.Step(1);
    }

    public void Click(string path) => Get<Button>(path).onClick.Invoke();

    public bool Logged(string part) => World.Log.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>The controller on the object <see cref="UseApiStandIn"/> built, and its ads stand-in.</summary>
    public API StandInApi { get; private set; } = null!;
    public GoogleAdmobAPI StandInAds { get; private set; } = null!;

    /// <summary>
    /// Builds, in "BrowserMode", the real "API" object with the ads controller and its helpers
    /// swapped for a stand-in on an inactive child: nothing of the ads runs, the test says when
    /// an ad is ready, and the controller's decisions are seen whatever the ads do.
    /// </summary>
    public void UseApiStandIn() => AlsoBuild[SceneNames.BrowserMode] = () =>
    {
        // Entering the scene again makes a copy that destroys itself: the first is kept.
        if (StandInApi is not null) return;
        GameObject go = ApiObject.Build();
        foreach (Behaviour b in go.GetComponents<Behaviour>())
            if (b is not API and not GoogleAnalytics) EngineObject.DestroyImmediate(b);
        var standIn = new GameObject("AdsStandIn");
        standIn.SetActive(false);
        standIn.transform.SetParent(go.transform, false);
        StandInApi = go.GetComponent<API>()!;
        StandInAds = standIn.AddComponent<GoogleAdmobAPI>();
        StandInApi.googleAdmobAPI = StandInAds;
    };

    /// <summary>Loads the scene and runs that frame.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step(1);
    }

    /// <summary>Calls <paramref name="look"/> at every late update of the scene it is built in.</summary>
    public static void EveryFrame(Action look) => new GameObject("Probe").AddComponent<Probe>().late = look;

    /// <summary>Runs frames until the condition holds, for what arrives from outside the frames (a download); false after ten seconds.</summary>
    public bool RunUntilReal(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10) return false;
            Host.Step(1);
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class Probe : Behaviour
{
    public Action? late;

    protected override void LateUpdate() => late?.Invoke();
}

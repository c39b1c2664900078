using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>
/// Usage analytics. It also owns the persistent "API" object: the first copy is kept across
/// loads, and a later copy (its scene entered again) is destroyed whole at its creation, before
/// any other component on it wakes.
/// </summary>
public sealed class GoogleAnalytics : Behaviour
{
    public string propertyID = "";
    public string bundleID = StoreLinks.BundleId;
    public string appName = "Udoriz";
    public string appVersion = "1.0";
    public string screenRes = "";
    public string clientID = "";

    /// <summary>Each world (a test's, the program's) has its own.</summary>
    sealed class Live { public GoogleAnalytics? one; }

    /// <summary>The one live instance.</summary>
    public static GoogleAnalytics? instance
    {
        get => World.CurrentOrNull?.Services.Get<Live>()?.one is { } one && one ? one : null;
        private set => World.Current.Services.GetOrAdd<Live>().one = value;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            DestroyImmediate(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = this;
    }

    protected override void Start() => screenRes = Screen.width + "x" + Screen.height;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.CurrentOrNull?.Services.Get<Live>()?.one, this)) instance = null;
    }
}

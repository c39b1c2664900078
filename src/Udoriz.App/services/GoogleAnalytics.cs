using System.Globalization;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Services;

/// <summary>
/// Usage analytics: measurement-protocol "appview" hits, one for each scene loaded (its name is
/// the title; never a file's), sent only when the config names an endpoint and the user said
/// yes to the consent question; otherwise nothing leaves the machine. It also owns the
/// persistent "API" object: the first copy is kept across loads, and a later copy (its scene
/// entered again) is destroyed whole at its creation, before any other component on it wakes.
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

    /// <summary>The collection endpoint's address; empty sends nothing.</summary>
    public string endpoint = "";

    /// <summary>The seconds of the fifth piece of the client id count from this instant.</summary>
    static readonly DateTime IdEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            DestroyImmediate(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = this;
        WebAddresses web = AppConfig.Current.Get<WebAddresses>();
        endpoint = web.AnalyticsEndpoint;
        propertyID = web.AnalyticsProperty;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void Start() => screenRes = Screen.width + "x" + Screen.height;

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(World.CurrentOrNull?.Services.Get<Live>()?.one, this)) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    void OnSceneLoaded(Scene scene) => LogScreen(scene.name);

    /// <summary>Hits go out only with an endpoint and the user's yes.</summary>
    public bool Sends => endpoint.Length > 0 && ConsentInformation.ConsentStatus == ConsentStatus.Obtained && ConsentInformation.CanRequestAds();

    /// <summary>The client id: language, platform, seconds since the epoch, engine microseconds, a random number, in hexadecimal.</summary>
    public void GenerarGUID()
    {
        CultureInfo language = CultureInfo.CurrentUICulture;
        while (!language.IsNeutralCulture && !Equals(language.Parent, CultureInfo.InvariantCulture) && !Equals(language, CultureInfo.InvariantCulture)) language = language.Parent;
        string languageName = Equals(language, CultureInfo.InvariantCulture) ? "Unknown" : language.EnglishName;
        long seconds = (long)Math.Round((DateTime.UtcNow - IdEpoch).TotalSeconds, MidpointRounding.ToEven);
        // Kept in 64 bits: the engine's microseconds pass 32 bits after 35 minutes and would wrap.
        long micros = (long)Math.Round(Time.realtimeSinceStartup * 1_000_000d, MidpointRounding.ToEven);
        int random = new Random().Next(0, 1_000_000_000);
        clientID = string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2:X}-{3:X}-{4:X}", languageName, Platform, seconds, micros, random);
    }

    const string Platform = "Linux";

    /// <summary>The hit's address for a screen title, by the protocol's fields in their order.</summary>
    public string HitFor(string title) =>
        endpoint.TrimEnd('/') + (endpoint.TrimEnd('/').EndsWith("/collect", StringComparison.Ordinal) ? "" : "/collect") + "?" +
        "v=1&ul=en-us&t=appview&sr=" + screenRes + "&an=" + Uri.EscapeDataString(appName) + "&a=448166238&tid=" + propertyID +
        "&aid=" + bundleID + "&cid=" + Uri.EscapeDataString(clientID) + "&_u=.sB&av=" + appVersion + "&_v=ma1b3&cd=" +
        Uri.EscapeDataString(title) + "&qt=2500&z=185";

    /// <summary>Sends one appview hit, when it may; the answer is not read and a failure not noticed.</summary>
    public void LogScreen(string title)
    {
        if (!Sends) return;
        if (clientID.Length == 0) GenerarGUID();
        if (screenRes.Length == 0) screenRes = Screen.width + "x" + Screen.height;
        WebRequest hit = WebRequest.Get(HitFor(title));
        hit.timeout = 10;
        hit.SendWebRequest();
    }
}

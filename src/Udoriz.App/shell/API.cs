using System.Collections;
using System.Globalization;
using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Shell;

/// <summary>What a rating dialog reports when it closes.</summary>
public enum RateResult { RATED = 2, REMIND = 3, DECLINED = 4 }

/// <summary>
/// The application controller on the persistent "API" object: counts the app's starts, decides
/// after every scene load whether an interstitial is due, opens a file handed over while the app
/// runs, and offers the store page, the rating result and two small downloads to the screens.
/// </summary>
public sealed class API : Behaviour
{
    public bool init;
    public int initTimes;
    public int minInitTimes;
    public int loadedScenes;
    public int escenasRequeridas = 2;
    public float tiempo;
    public float tiempoRequerido;
    public int anunciosMostrados;
    public GoogleAdmobAPI? googleAdmobAPI;
    public GameObject? loading;
    public string? uri;
    public string? oldUri;
    public string GooglePlayURL = StoreLinks.MarketUrl;
    /// <summary>The version file's address; null (no site configured) requests nothing.</summary>
    public string? versionControl;
    /// <summary>The flag file's address; null requests nothing.</summary>
    public string? tbaControl;
    public string? version;
    public bool versionExpired;
    public string banner = "n";
    /// <summary>Set at every load of the main menu: a rating prompt is due there.</summary>
    public bool ratePromptDue;
    string? lastLoaded;

    /// <summary>The scenes an interstitial may cover; playback and the photo viewer never get one.</summary>
    static readonly string[] AdScenes =
    {
        SceneNames.SelectMode, SceneNames.Browser, SceneNames.BrowserMode, SceneNames.BrowserSubtitles,
        SceneNames.MainMenu, SceneNames.MoreGames, SceneNames.Settings,
    };

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (!init)
        {
            init = true;
            initTimes = Keys.InitTimes.Read() + 1;
            Keys.InitTimes.Write(initTimes);
            minInitTimes = Keys.MinInitTimes.Read();
        }
        uri = Launcher.getLauncherURL();
        if (Launcher.IsLauncher() && uri is not null) SelectMode(uri);
    }

    protected override void Update() => tiempo += Time.deltaTime;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        uri = Launcher.getLauncherURL();
        if (uri != oldUri && uri is not null) SelectMode(uri);
    }

    /// <summary>Opens a handed-over URI: a ".jpg" photo in the photo viewer (with the loading veil), anything else on the mode screen.</summary>
    public void SelectMode(string uri)
    {
        oldUri = uri;
        LaunchHandOver.Open(uri, LaunchHandOver.Controller, loading);
    }

    void OnSceneLoaded(Scene scene)
    {
        // The veil is kept across loads with this object; the scene it covered the load of is here now.
        if (loading is not null && loading) loading.SetActive(false);

        string name = scene.name;
        // The scene shown loaded again (the ads controller moves the splash on and, after its
        // consent refresh, to the menu once more) is no other screen seen: nothing to count or decide.
        bool again = name == lastLoaded;
        lastLoaded = name;
        if (again) return;
        if (name != SceneNames.Cookies) loadedScenes++;
        if (loadedScenes >= escenasRequeridas && tiempo > tiempoRequerido && AdReady)
        {
            loadedScenes = 0;
            tiempo = 0f;
            tiempoRequerido = 60f;
            if (AdScenes.Contains(name) && AdReady)
            {
                anunciosMostrados++;
                googleAdmobAPI!.ShowAd();
                if (anunciosMostrados >= 2) escenasRequeridas = 3;
            }
        }
        if (name == SceneNames.MainMenu) ratePromptDue = initTimes >= minInitTimes && Keys.Rated.Read() == 0;
    }

    bool AdReady => googleAdmobAPI is not null && googleAdmobAPI && googleAdmobAPI.interstitialReady;

    /// <summary>Opens this app's store page.</summary>
    public void UpdateApp() => StoreLinks.Open(GooglePlayURL);

    /// <summary>The answer of a rating dialog: rated or declined ends the prompts, remind asks again three starts later.</summary>
    public void OnRatePopUpClose(RateResult result)
    {
        switch (result)
        {
            case RateResult.RATED:
            case RateResult.DECLINED:
                Keys.Rated.Write(1);
                break;
            case RateResult.REMIND:
                minInitTimes = initTimes + 3;
                Keys.MinInitTimes.Write(minInitTimes);
                break;
            default:
                return;
        }
        ratePromptDue = false;
    }

    /// <summary>Fetches the version file; a newer version there than this app's marks this one expired.</summary>
    public IEnumerator CheckVersion()
    {
        if (string.IsNullOrEmpty(versionControl)) yield break;
        using WebRequest request = WebRequest.Get(versionControl);
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success) yield break;
        version = request.text;
        GoogleAnalytics? analytics = GetComponent<GoogleAnalytics>();
        if (analytics is not null && Number(analytics.appVersion) is float mine && Number(version) is float latest && mine < latest)
            versionExpired = true;
    }

    /// <summary>Fetches the flag file into <see cref="banner"/>.</summary>
    public IEnumerator Banner()
    {
        if (string.IsNullOrEmpty(tbaControl)) yield break;
        using WebRequest request = WebRequest.Get(tbaControl);
        yield return request.SendWebRequest();
        if (request.result == WebRequestResult.Success) banner = request.text;
    }

    public static bool isConnectedWifi() => Launcher.isConnectedWifi();

    static float? Number(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : null;
}

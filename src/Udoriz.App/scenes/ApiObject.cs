using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.App.Scenes;

/// <summary>
/// The persistent "API" object: analytics (which keeps it alive and single) with the analytics SDK's starter, the application
/// controller with its loading veil, and the ads controller with its consent controller. Built
/// by the splash scene.
/// </summary>
internal static class ApiObject
{
    public const string Name = "API";
    public const string VersionFile = "/gp/ZururROVozidaVersionControl", FlagFile = "/gp/b.txt";

    public static GameObject Build()
    {
        var api = new GameObject(Name);
        GoogleAnalytics analytics = api.AddComponent<GoogleAnalytics>();
        analytics.appVersion = Application.version;
        analytics.bundleID = StoreLinks.BundleId;
        api.AddComponent<AnalyticsSdkStarter>();
        API controller = api.AddComponent<API>();
        GoogleAdmobAPI ads = api.AddComponent<GoogleAdmobAPI>();
        ads._consentController = api.AddComponent<ConsentController>();

        controller.googleAdmobAPI = ads;
        controller.loading = LoadingVeil(api.transform);
        WebAddresses web = AppConfig.Current.Get<WebAddresses>();
        controller.versionControl = web.OnSite(VersionFile);
        controller.tbaControl = web.OnSite(FlagFile);
        return api;
    }

    /// <summary>A veil on a screen canvas of its own, over every scene's canvas, kept with the object.</summary>
    static GameObject LoadingVeil(Transform api)
    {
        var canvasObject = new GameObject("LoadingCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvasObject.transform.SetParent(api, false);
        canvasObject.GetComponent<Canvas>()!.sortingOrder = 90;
        return ScreenUi.Loading((RectTransform)canvasObject.transform);
    }
}

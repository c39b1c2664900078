using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The persistent "API" object: analytics (which keeps it alive and single), the application
/// controller and the ads controller with its consent controller. Built by the splash scene.
/// </summary>
internal static class ApiObject
{
    public static GameObject Build()
    {
        var api = new GameObject("API");
        api.AddComponent<GoogleAnalytics>();
        API controller = api.AddComponent<API>();
        GoogleAdmobAPI ads = api.AddComponent<GoogleAdmobAPI>();
        ads._consentController = api.AddComponent<ConsentController>();
        _ = controller;
        return api;
    }
}

using Udoriz.App.Services;
using Udoriz.Engine;
using Udoriz.Platform.Ads;

namespace Udoriz.App.Tests.Services;

/// <summary>
/// A run from "Splash" with the persistent "API" object holding the ads controller and its
/// consent controller, the SDK scripted (or the given one), and small scenes to move between.
/// </summary>
internal sealed class AdsHarness : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly ScriptedAds sdk = new();
    public readonly List<string> loads = new();
    public GoogleAdmobAPI ads = null!;
    public ConsentController consent = null!;

    public AdsHarness(Func<World, IAdsSdk>? real = null, Action? settings = null)
    {
        host.World.MakeCurrent();
        AdsSdk.Install(host.World, real?.Invoke(host.World) ?? sdk);
        host.Scenes.Register("Splash", () =>
        {
            var api = new GameObject("API");
            EngineObject.DontDestroyOnLoad(api);
            ads = api.AddComponent<GoogleAdmobAPI>();
            consent = api.AddComponent<ConsentController>();
            ads._consentController = consent;
        });
        foreach (string name in new[] { "MainMenu", "SelectMode", "BrowserMode", "CameraCardboard" }) host.Scenes.Register(name, () => { });
        host.Scenes.Register("Other", () => PrivacyButtons());
        host.Scenes.Register("Settings", settings ?? (() => PrivacyButtons()));
        host.World.SceneLoaded += s => loads.Add(s.name);
    }

    public static (Button privacy, Button reset) PrivacyButtons()
    {
        Button Make(string name) => new GameObject(name, typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        return (Make("Privacy"), Make("ResetPrivacy"));
    }

    public AdsHarness Start()
    {
        host.Start("Splash");
        loads.Clear();
        host.Step();
        return this;
    }

    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>The log's lines since the start, without the engine's own scene lines.</summary>
    public string[] Log => host.World.Log.Lines.Where(l => !l.StartsWith("Scene loaded", StringComparison.Ordinal)).ToArray();

    public void Dispose() => host.Dispose();
}

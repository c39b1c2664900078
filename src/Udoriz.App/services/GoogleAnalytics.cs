using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>Usage analytics; also what keeps the "API" object alive across loads (to be filled in).</summary>
public sealed class GoogleAnalytics : Behaviour
{
    public string appVersion = "1.0";
    public string bundleID = "com.zul.ROZarudUdoriz";

    protected override void Awake() => DontDestroyOnLoad(gameObject);
}

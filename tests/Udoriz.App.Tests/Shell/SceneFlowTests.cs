using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Tests.Shell;

/// <summary>
/// Journeys through the app's own scenes, each a start (stored preferences, a file handed over)
/// and a few user steps, against the scenes it loads in order. Consent is given and no ad fills,
/// so no card comes between the screens. What a single screen does on its own (the hand-over's
/// cases, each screen's Back, the subtitles button) is in that screen's tests.
/// </summary>
public sealed class SceneFlowTests : IDisposable
{
    readonly ScreenHarness h = new();
    readonly List<string> loads = new();

    public SceneFlowTests() => h.World.SceneLoaded += scene => loads.Add(scene.name);

    public void Dispose() => h.Dispose();

    /// <param name="prefs">"KEY=VALUE" pairs stored before the start.</param>
    /// <param name="steps">
    /// "3d NAME": a press on the first scene's 3D button; "ui PATH": a press on a control;
    /// "down KEY", "up KEY", "tap KEY"; "run SECONDS".
    /// </param>
    public sealed record Journey(string Name, string Start, string[] Prefs, string? HandOver, string[] Steps, string[] Loads,
        string[]? Stored = null)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Journey> Journeys => new()
    {
        new("first start waits on the notice, Continue goes on to the menu", "Cookies", [], null,
            ["run 0.5", "3d Continue", "run 2"], ["Cookies", "Splash", "MainMenu", "MainMenu"], ["Cookies=1"]),
        // With consent given before, the menu comes once the splash has been seen, and again when
        // the consent refresh answers.
        new("second start skips the notice", "Cookies", ["Cookies=1"], null,
            ["run 2"], ["Cookies", "Splash", "MainMenu", "MainMenu"]),
        new("open with a video lands on the mode screen; Back leads to the source screen", "Cookies", [], "file:///v/a%20b.mp4",
            ["run 0.2", "tap Escape"], ["Cookies", "SelectMode", "BrowserMode"],
            ["SelectedFile=file:///v/a b.mp4", "FileName=a b.mp4", "BrowserMode=Gallery"]),
        new("the menu's play, then the source screen's back button", "MainMenu", [], null,
            ["ui Canvas/Play", "ui Canvas/Back"], ["MainMenu", "BrowserMode", "MainMenu"]),
        new("settings from the mode screen: the back button returns there", "SelectMode", ["SelectedFile=file:///p/x.jpg"], null,
            ["ui Canvas/Settings", "ui Canvas/SettingsPanel/Back"], ["SelectMode", "Settings", "SelectMode"], ["SettingsBack=1"]),
        new("settings from the mode screen: the Back key looks at the photo's extension", "SelectMode", ["SelectedFile=file:///p/x.PNG"], null,
            ["ui Canvas/Settings", "tap Escape"], ["SelectMode", "Settings", "BrowserMode"]),
        new("settings from the mode screen: the Back key returns to a video's mode screen", "SelectMode", ["SelectedFile=file:///v/x.mp4"], null,
            ["ui Canvas/Settings", "tap Escape"], ["SelectMode", "Settings", "SelectMode"]),
        new("settings from the source screen: the back button returns there", "BrowserMode", [], null,
            ["ui Canvas/Settings", "ui Canvas/SettingsPanel/Back"], ["BrowserMode", "Settings", "BrowserMode"], ["SettingsBack=0"]),
        new("a mode button plays; Back returns to the mode screen", "SelectMode", ["SelectedFile=file:///v/x.mp4"], null,
            ["ui Canvas/Modes/VRHorizontal", "run 0.3", "tap Escape"], ["SelectMode", "VRHorizontal", "SelectMode"]),
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void A_journey_loads_its_scenes_in_order(Journey journey)
    {
        h.World.MakeCurrent();
        HouseAds.Install(h.World, new AdsSettings { Consent = "granted", Fill = false }, presenter: null);
        var launch = new LaunchState();
        if (journey.HandOver is not null) launch.HandOver(journey.HandOver);
        LaunchState.Install(h.World, launch);
        h.Start(journey.Start, () =>
        {
            foreach (string pair in journey.Prefs) Assert.True(Keys.TryStore(pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..], out _));
        });

        foreach (string step in journey.Steps) Do(step);

        Assert.Equal(journey.Loads, loads);
        foreach (string pair in journey.Stored ?? [])
            Assert.Equal(pair, pair[..pair.IndexOf('=')] + "=" + Keys.Find(pair[..pair.IndexOf('=')])!.ReadText());
    }

    void Do(string step)
    {
        string[] part = step.Split(' ', 2);
        switch (part[0])
        {
            case "3d":
                Vector3 at = h.World.Find("Camera", includeInactive: false)!.GetComponent<Camera>()!.WorldToScreenPoint(h.World.Find(part[1], includeInactive: true)!.transform.position);
                h.Input.QueuePointerButton(0, true, new Vector2(at.x, at.y));
                h.Host.Step();
                h.Input.QueuePointerButton(0, false, new Vector2(at.x, at.y));
                h.Host.Step();
                break;
            case "ui": h.Touch(h.Component<Button>(part[1])); break;
            case "down": h.Key(Enum.Parse<KeyCode>(part[1]), true); break;
            case "up": h.Key(Enum.Parse<KeyCode>(part[1]), false); break;
            case "tap": h.Tap(Enum.Parse<KeyCode>(part[1])); break;
            case "run": h.Host.RunFor(float.Parse(part[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            default: throw new ArgumentException("unknown step " + step);
        }
    }
}

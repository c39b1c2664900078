/*
 * Runs the ads flow headless with the app's overlay installed as the SDK, and answers it through
 * queued key events. Each test builds an AdsHarness, starts it at the splash and steps frames
 * until a page turns up under the overlay's root. Press feeds a key in, while KeyRecorder, placed
 * in the scene beneath, notes the keys that get through to it. Selection, active scene, stored
 * consent and the input's capture root then show whether the overlay took the keys and gave them
 * back on closing.
 */
using Udoriz.App.Services;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Tests.Services;

/// <summary>The house stand-in with the app's overlay, used with the keyboard as a user would.</summary>
public class AdsOverlayTests
{
    /// <summary>
    /// Polls Input as ordinary scene code does, so an empty list after a press means the overlay
    /// held the key back.
    /// </summary>
    sealed class KeyRecorder : Behaviour
    {
        public readonly List<string> seen = new();
        protected override void Update()
        {
            // Other keys leave no trace, so a test that presses another one must add it here or
            // its check for emptiness proves nothing.
            foreach (KeyCode key in new[] { KeyCode.Escape, KeyCode.Return, KeyCode.Tab })
            {
                if (Input.GetKeyDown(key)) seen.Add(key + " down");
                if (Input.GetKeyUp(key)) seen.Add(key + " up");
            }
        }
    }

    /// <summary>
    /// Down and up are queued in separate steps, so each edge has a frame in which polling code can
    /// see it; one press takes two frames.
    /// </summary>
    static void Press(HeadlessHost host, KeyCode key)
    {
        host.World.Input.QueueKey(key, true);
        host.Step();
        host.World.Input.QueueKey(key, false);
        host.Step();
    }

    static GameObject? Shown(string page) => GameObject.Find(AdsOverlay.RootName + "/" + page);

    /// <summary>
    /// The counts rest on the order of the dialog's controls: two Tabs land on DoNotConsent and a
    /// third on Consent. A control added ahead of them shifts both.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void The_first_run_asks_in_a_dialog_answered_with_the_keyboard_and_keeps_the_answer(int tabs, bool given)
    {
        using var h = new AdsHarness(w => AdsOverlay.Install(w, new AdsSettings())).Start();
        Assert.True(h.host.RunUntil(() => Shown("ConsentDialog") is not null, 1f));
        Assert.Equal("Splash", h.Scene);
        for (int i = 0; i < tabs; i++) Press(h.host, KeyCode.Tab);
        Assert.Equal(given ? "Consent" : "DoNotConsent", EventSystem.current!.currentSelectedGameObject!.name);
        Press(h.host, KeyCode.Return);
        Assert.True(h.host.RunUntil(() => h.Scene == "MainMenu", 1f));
        Assert.Null(Shown("ConsentDialog"));
        // A capture root left behind would keep input from the menu after the dialog has gone.
        Assert.Null(h.host.World.Input.CaptureRoot);
        string file = Path.Combine(h.host.World.Application.persistentDataPath, ConsentStore.FileName);
        // The match is on exact text, with no space after the colon, so the store's JSON
        // formatting matters here as well as the value.
        Assert.Contains($"\"consent\":{(given ? "true" : "false")}", File.ReadAllText(file));
        Assert.Equal(given, h.host.World.Log.Contains("Google Mobile Ads Initializing."));
    }

    [Fact]
    public void The_key_that_closes_the_card_never_reaches_the_menu_under_it()
    {
        KeyRecorder? recorder = null;
        int clicks = 0;
        using var h = new AdsHarness(w => AdsOverlay.Install(w, new AdsSettings { Consent = "granted" }));
        h.host.Scenes.Register("Menu", () =>
        {
            RectTransform canvas = ScreenUi.Screen("Menu");
            Button play = ScreenUi.Wide(canvas, "Play", null, "Play", Vector2.zero, new Vector2(200f, 60f));
            play.onClick.AddListener(() => clicks++);
            // Play is selected at once, so a Return that leaked through the card would raise the
            // click count.
            GameObject.Find("EventSystem")!.GetComponent<EventSystem>()!.firstSelectedGameObject = play.gameObject;
            recorder = new GameObject("Recorder").AddComponent<KeyRecorder>();
        });
        h.Start();
        // The splash's consent refresh moves to "MainMenu" a second time; the menu comes after it.
        Assert.True(h.host.RunUntil(() => h.loads.Count(s => s == "MainMenu") == 2, 1f));
        SceneManager.LoadScene("Menu");
        Assert.True(h.host.RunUntil(() => h.Scene == "Menu" && h.ads._interstitialAd is not null, 1f));
        h.host.Step();

        foreach (KeyCode closing in new[] { KeyCode.Return, KeyCode.Escape })
        {
            // Showing an ad uses it up and asks for the next, so the second round has to wait for
            // that one.
            Assert.True(h.host.RunUntil(() => h.ads._interstitialAd is not null, 1f));
            h.ads.ShowAd();
            h.host.Step();
            Assert.NotNull(Shown("HouseCard"));
            // Close still holds the selection after a Tab, so the focus cannot wander to Play
            // underneath.
            Press(h.host, KeyCode.Tab);
            Assert.Equal("Close", EventSystem.current!.currentSelectedGameObject!.name);
            Press(h.host, closing);
            // One more frame gives a late key event the chance to show up in the recorder.
            h.host.Step();
            Assert.Null(Shown("HouseCard"));
        }
        Assert.Empty(recorder!.seen);
        Assert.Equal(0, clicks);

        // The same two keys now arrive, which proves the recorder works; the single click shows
        // that Play is selected again.
        Press(h.host, KeyCode.Return);
        Press(h.host, KeyCode.Escape);
        Assert.Equal(new[] { "Return down", "Return up", "Escape down", "Escape up" }, recorder.seen);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_card_stays_over_a_scene_load_and_holds_the_input_until_it_is_closed()
    {
        KeyRecorder? recorder = null;
        using var h = new AdsHarness(w => AdsOverlay.Install(w, new AdsSettings { Consent = "granted" }));
        h.host.Scenes.Register("Menu", () => recorder = new GameObject("Recorder").AddComponent<KeyRecorder>());
        h.Start();
        Assert.True(h.host.RunUntil(() => h.loads.Count(s => s == "MainMenu") == 2 && h.ads._interstitialAd is not null, 1f));
        h.ads.ShowAd();
        h.host.Step();
        SceneManager.LoadScene("Menu");   // a file handed over while the card is up
        h.host.Step(2);
        Assert.Equal("Menu", h.Scene);
        Assert.NotNull(Shown("HouseCard"));
        Press(h.host, KeyCode.Return);     // Close is selected: this closes the card
        Assert.Null(Shown("HouseCard"));
        Assert.Null(h.host.World.Input.CaptureRoot);
        Press(h.host, KeyCode.Tab);
        // The list holds the Tab alone, so neither edge of the Return that closed the card reached
        // the new scene.
        Assert.Equal(new[] { "Tab down", "Tab up" }, recorder!.seen);
    }
}

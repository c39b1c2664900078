using Udoriz.App.Services;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform.Ads;

namespace Udoriz.App.Tests.Services;

/// <summary>The consent dialog and the house card in a real window, over a bright scene.</summary>
[Collection("Window")]
public sealed class AdsOverlayWindowTests(WindowFixture window)
{
    static int Brightness(Color32 c) => c.r + c.g + c.b;

    [SkippableFact]
    public void The_dialog_and_the_card_cover_the_scene_with_their_controls_where_they_belong() => window.Run(scene =>
    {
        Camera camera = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        camera.backgroundColor = Color.white;
        var overlay = new AdsOverlay();
        bool? answer = null;
        Assert.True(overlay.ShowConsentDialog(new ConsentDialog
        {
            Title = "Before you start", Body = "A short text.", OpenPrivacyPage = () => "No privacy page is set for this build.",
        }, given => answer = given));
        Shot dialog = scene.Shoot();
        // The scene shows dimmed around the card; the card is dark, its buttons a little lighter.
        Assert.InRange(Brightness(dialog.At(0.05f, 0.5f)), 100, 250);
        int card = Brightness(dialog.At(0.6125f, 0.36f));
        Assert.True(card < 100, $"no card at the middle: {dialog.At(0.6125f, 0.36f)}");
        Assert.True(Brightness(dialog.At(0.6125f, 0.294f)) > card + 10, "no Consent button at the card's bottom right");
        GameObject.Find("AdsOverlay/ConsentDialog/Card/Consent")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(answer);

        bool closed = false;
        Assert.True(overlay.ShowCard(HouseAds.TipsCard, () => { }, () => closed = true));
        Shot card2 = scene.Shoot();
        // Full screen: nothing of the white scene is left, and the accent Close button sits at the bottom middle.
        Assert.True(Brightness(card2.At(0.02f, 0.98f)) < 100);
        Color32 close = card2.At(0.44f, 0.103f);
        Assert.True(close.b > 200 && close.b > close.r + 60, $"no Close button: {close}");
        GameObject.Find("AdsOverlay/HouseCard/Close")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(closed);
        Shot after = scene.Shoot();
        Assert.True(Brightness(after.At(0.5f, 0.5f)) > 700, "the overlay stayed after it closed");
    });
}

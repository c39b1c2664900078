/*
 * Runs the analytics component in a headless host and looks at what reaches a local HTTP server.
 * Start puts the configuration and the consent answer in place, then loads a scene that creates
 * the component; a test then logs a screen or loads a scene, and Hits picks the matching requests
 * out of those the server received. The consent state lives in the scripted ads SDK, which the
 * constructor installs before any scene exists.
 */
using System.Text.RegularExpressions;
using Udoriz.App.Services;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Tests.Services;

/// <summary>Appview hits against a loopback server: sent with an endpoint and consent only, with the protocol's fields in order.</summary>
public sealed class GoogleAnalyticsTests : IDisposable
{
    readonly LoopbackHttpServer server = new();
    readonly HeadlessHost host = new();
    readonly ScriptedAds ads = new();

    public GoogleAnalyticsTests() => AdsSdk.Install(host.World, ads);

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    GoogleAnalytics Start(bool endpoint, ConsentStatus consent, bool yes)
    {
        // In this raw string the doubled braces insert a value and the single ones are plain JSON.
        // Without an endpoint the configuration is an empty object.
        string web = endpoint ? $$"""{ "web": { "analyticsEndpoint": "{{server.BaseUrl}}", "analyticsProperty": "UA-1-1" } }""" : "{}";
        AppConfig.Install(host.World, AppConfig.Parse(web, "test", _ => { }));
        (ads.ConsentStatus, ads.CanRequest) = (consent, yes);
        host.Scenes.Register("Empty", () => new GameObject("API").AddComponent<GoogleAnalytics>());
        host.Scenes.Register("Other", () => new GameObject("Other"));
        // Configuration, consent and both scenes have to be set before this call, because loading
        // "Empty" creates the component. Its static instance is read only after a frame has run.
        host.Start("Empty");
        host.Step(1);
        return GoogleAnalytics.instance!;
    }

    /// <summary>The hits with this title the server saw within a moment (none arrive later than that on loopback).</summary>
    List<string> Hits(string title, int expected)
    {
        // The title must be given in its escaped form. The "&" on either side makes it match
        // whole, so "Menu" does not count a hit for "Menu2", nor one for the start scene.
        List<string> Seen() => server.Received.Where(h => h.Contains("&cd=" + title + "&", StringComparison.Ordinal)).ToList();
        // A hit that should not come cannot be waited for, so the zero case sleeps a fixed 300 ms.
        // Otherwise the wait ends once enough hits are in, or after ten seconds, and the caller's
        // count then fails.
        if (expected == 0) Thread.Sleep(300);
        else SpinWait.SpinUntil(() => Seen().Count >= expected, TimeSpan.FromSeconds(10));
        return Seen();
    }

    [Theory]
    [InlineData(true, ConsentStatus.Obtained, true, 1)]
    [InlineData(false, ConsentStatus.Obtained, true, 0)]   // no endpoint
    [InlineData(true, ConsentStatus.Obtained, false, 0)]   // the user said no
    [InlineData(true, ConsentStatus.Unknown, false, 0)]    // not asked yet
    [InlineData(true, ConsentStatus.NotRequired, true, 0)] // nobody said yes
    public void A_hit_goes_out_only_with_an_endpoint_and_the_users_yes(bool endpoint, ConsentStatus consent, bool yes, int hits)
    {
        GoogleAnalytics analytics = Start(endpoint, consent, yes);
        analytics.LogScreen("Menu");
        Assert.Equal(hits, Hits("Menu", hits).Count);
    }

    [Fact]
    public void The_hit_carries_the_protocols_fields_in_order_with_the_title_and_names_escaped()
    {
        GoogleAnalytics analytics = Start(true, ConsentStatus.Obtained, true);
        analytics.appName = "Udoriz VR";
        // The id contains the time, so the expected text below reads it back from the component
        // instead of spelling it out.
        analytics.GenerarGUID();
        analytics.LogScreen("Main Menu & more");

        // The title's own "&" has to arrive as %26; left bare it would end the cd field and begin
        // another.
        string hit = Assert.Single(Hits("Main%20Menu%20%26%20more", 1));
        Assert.Equal("/collect?v=1&ul=en-us&t=appview&sr=1280x720&an=Udoriz%20VR&a=448166238&tid=UA-1-1&aid=com.zul.ROZarudUdoriz" +
            $"&cid={Uri.EscapeDataString(analytics.clientID)}&_u=.sB&av={analytics.appVersion}&_v=ma1b3&cd=Main%20Menu%20%26%20more&qt=2500&z=185", hit);
    }

    [Fact]
    public void Each_scene_loaded_is_a_screen_view_under_its_name()
    {
        Start(true, ConsentStatus.Obtained, true);
        // LogScreen is not called here: the hit has to come from the scene load itself.
        SceneManager.LoadScene("Other");
        host.Step(2);
        Assert.Single(Hits("Other", 1));
    }

    [Fact]
    public void The_client_id_is_language_platform_and_three_hexadecimal_numbers()
    {
        GoogleAnalytics analytics = Start(false, ConsentStatus.Unknown, false);
        analytics.GenerarGUID();
        Match m = Regex.Match(analytics.clientID, "^([^-]+)-Linux-([0-9A-F]+)-([0-9A-F]+)-([0-9A-F]+)$");
        Assert.True(m.Success, analytics.clientID);
        long seconds = Convert.ToInt64(m.Groups[2].Value, 16);
        // The id counts its seconds from 08:00 UTC on 1 January 1970, so the number is 28,800
        // lower than Unix time. Five seconds either way allow for a slow run.
        double now = (DateTime.UtcNow - new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc)).TotalSeconds;
        Assert.InRange(seconds, now - 5, now + 5);
        // The last number stays below a billion, at most 3B9AC9FF in hexadecimal. The third group
        // is checked for its form only.
        Assert.InRange(Convert.ToInt64(m.Groups[4].Value, 16), 0, 999_999_999);
    }
}

/*
 * Runs the program in-process through AppRunner.Run, headless with a fixed 0.1 s step, and judges
 * it by its exit code, its error text and the log and scene in the state file it writes. Run is
 * RunFor with three seconds; RunFor turns the config text, click script and extra arguments into a
 * command line. Runs within one test share a data folder but each gets a new preferences file, so
 * what a second run remembers comes from that folder. xUnit makes a new instance for each test, so
 * tests share no files.
 */
using System.Text.Json;
using Udoriz.Cli;

namespace Udoriz.Tests;

/// <summary>The ads stand-in as a run of the program sets it up: the "ads" config section, --ads-debug and the consent file.</summary>
public class AdsRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-ads-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    (int code, string stderr, string[] log, string scene) Run(string? config, string? script, params string[] extra) =>
        RunFor(3, config, script, extra);

    (int code, string stderr, string[] log, string scene) RunFor(float seconds, string? config, string? script, params string[] extra)
    {
        // A null config becomes an empty object, so --config names an existing file and a second
        // run does not inherit the first one's settings.
        File.WriteAllText(P("config.json"), config ?? "{}");
        var args = new List<string>
        {
            "--prefs", P($"prefs{Guid.NewGuid():N}.json"), "--data-dir", P("data"), "--config", P("config.json"),
            "--headless", "--fixed-dt", "0.1", "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--state", P("s.json"), "--scene", "Splash",
        };
        if (script is not null)
        {
            File.WriteAllText(P("script.txt"), script);
            args.AddRange(new[] { "--script", P("script.txt") });
        }
        args.AddRange(extra);
        var stderr = new StringWriter();
        int code = AppRunner.Run(args, new StringWriter(), stderr);
        // Leaves before the state file is read: a failed run may have written none, or an earlier
        // run's may still lie there. Callers then see an empty log and scene.
        if (code != 0) return (code, stderr.ToString(), Array.Empty<string>(), "");
        using JsonDocument s = JsonDocument.Parse(File.ReadAllText(P("s.json")));
        string[] log = s.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToArray();
        return (code, stderr.ToString(), log, s.RootElement.GetProperty("scene").GetString()!);
    }

    /// <summary>
    /// In the third case the config grants consent and the command line denies it; that the SDK
    /// does not start shows which one wins. The fourth passes no --ads-debug, so its "No fill" can
    /// come only from the config.
    /// </summary>
    [Theory]
    [InlineData(null, "consent=granted", true, "Loading interstitial ad.")]
    [InlineData(null, "consent=granted,fill=no", true, "Error: Interstitial ad failed to load an ad with error : No fill")]
    [InlineData("{ \"ads\": { \"consent\": \"granted\" } }", "consent=denied", false, "Google Mobile Ads consent updated: Obtained")]
    [InlineData("{ \"ads\": { \"consent\": \"granted\", \"fill\": false } }", null, true, "Error: Interstitial ad failed to load an ad with error : No fill")]
    public void The_debug_answers_come_from_the_config_with_the_command_line_over_it(string? config, string? debug, bool started, string line)
    {
        var (code, stderr, log, scene) = debug is null ? Run(config, null) : Run(config, null, "--ads-debug", debug);
        Assert.Equal((0, ""), (code, stderr));
        Assert.Equal("MainMenu", scene);
        Assert.Equal(started, log.Contains("Google Mobile Ads initialization complete."));
        Assert.Contains(log, l => l.StartsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public void Consent_given_in_the_dialog_holds_for_the_next_run()
    {
        // The dialog comes once the splash has been seen (1.5 s).
        var (_, _, first, scene) = Run(null, "2.0 click AdsOverlay/ConsentDialog/Card/Consent\n");
        Assert.Equal("MainMenu", scene);
        Assert.Contains("Google Mobile Ads consent updated: Obtained", first);
        // No script, config or debug setting this time: the consent can come only from what the
        // first run left in the data folder.
        var (_, _, second, _) = Run(null, null);
        // Given earlier: the SDK starts at once, before this run's consent refresh.
        int starting = Array.IndexOf(second, "Google Mobile Ads Initializing."), gathering = Array.IndexOf(second, "Google Mobile Ads gathering consent.");
        // IndexOf gives -1 for a missing line. Without the first check a missing start would pass
        // as -1 < gathering; a missing refresh fails by itself, as no index is below -1.
        Assert.True(starting >= 0 && starting < gathering, $"start at line {starting}, consent refresh at line {gathering}");
        Assert.DoesNotContain(second, l => l.Contains("Failed to gather consent", StringComparison.Ordinal));
    }

    // The splash is seen whole; consent given earlier, the menu comes once (counted once) and no
    // card covers it: the first card waits for a move between the menu screens.
    [Fact]
    public void With_consent_given_the_splash_shows_and_the_menu_opens_without_a_card()
    {
        // One second ends inside the 1.5 s splash; the three seconds of the next run reach the
        // menu.
        Assert.Equal("Splash", RunFor(1, null, null, "--ads-debug", "consent=granted").scene);
        var (_, _, log, scene) = Run(null, null, "--ads-debug", "consent=granted");
        Assert.Equal("MainMenu", scene);
        Assert.Contains("Loading interstitial ad.", log);
        Assert.DoesNotContain("Showing interstitial ad.", log);
    }

    [Theory]
    [InlineData("--ads-debug: fill takes yes or no, not \"maybe\"", "fill=maybe")]
    [InlineData("--ads-debug: unknown setting \"volume\" (consent, fill)", "volume=1")]
    public void A_bad_debug_setting_stops_the_program_before_it_runs(string message, string debug)
    {
        var (code, stderr, _, _) = Run(null, null, "--ads-debug", debug);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }
}

using Udoriz.Engine;

namespace Udoriz.Platform.Config;

/// <summary>How the ads stand-in answers consent on its own, before any stored answer counts.</summary>
public enum ConsentDebug
{
    /// <summary>Ask on the first run, then keep the stored answer.</summary>
    None,
    /// <summary>Ask on every run, whatever was stored.</summary>
    Required,
    /// <summary>Start as if consent had been given.</summary>
    Granted,
    /// <summary>Start as if consent had been refused.</summary>
    Denied,
}

/// <summary>
/// The ads stand-in's settings: its debug answers (consent, whether a load finds an ad), the
/// test-device identifier and the ad-unit identifiers. Nothing here reaches beyond the machine.
/// </summary>
public sealed record AdsSettings : IConfigSection<AdsSettings>
{
    public static string SectionName => "ads";
    /// <summary>The stand-in's published test interstitial unit, what development builds load.</summary>
    public const string TestInterstitialUnit = "house/test-interstitial";

    /// <summary>"", "required", "granted" or "denied".</summary>
    public string Consent { get; init; } = "";
    /// <summary>Whether a load finds an ad; without fill every load fails.</summary>
    public bool Fill { get; init; } = true;
    public string TestDeviceId { get; init; } = "";
    /// <summary>The unit the ads controller loads.</summary>
    public string InterstitialAdUnitId { get; init; } = TestInterstitialUnit;
    /// <summary>The unit the self-contained ads component loads.</summary>
    public string AdmobAdUnitId { get; init; } = TestInterstitialUnit;
    public string ApplicationId { get; init; } = "";

    public ConsentDebug ConsentMode => ParseConsent(Consent) ?? ConsentDebug.None;

    public string? Problem()
    {
        if (ParseConsent(Consent) is null) return $"\"consent\" takes \"\", required, granted or denied, not \"{Consent}\"";
        if (InterstitialAdUnitId.Length == 0 || AdmobAdUnitId.Length == 0) return "an ad-unit id cannot be empty";
        return null;
    }

    static ConsentDebug? ParseConsent(string text) => text.Trim().ToLowerInvariant() switch
    {
        "" => ConsentDebug.None,
        "required" => ConsentDebug.Required,
        "granted" => ConsentDebug.Granted,
        "denied" => ConsentDebug.Denied,
        _ => null,
    };

    /// <summary>
    /// Applies a command-line override "consent=required|granted|denied,fill=yes|no" (either or
    /// both); false with a one-line reason when it does not parse.
    /// </summary>
    public static bool TryOverride(AdsSettings settings, string text, out AdsSettings result, out string error)
    {
        result = settings;
        error = "";
        string? consent = null;
        bool? fill = null;
        foreach (string part in text.Split(','))
        {
            int eq = part.IndexOf('=');
            string name = (eq < 0 ? part : part[..eq]).Trim().ToLowerInvariant();
            string value = eq < 0 ? "" : part[(eq + 1)..].Trim().ToLowerInvariant();
            if (name.Length == 0 || eq < 0)
            {
                error = $"--ads-debug takes consent=required|granted|denied,fill=yes|no, not \"{text}\"";
                return false;
            }
            switch (name)
            {
                case "consent" when consent is null:
                    if (value is not ("required" or "granted" or "denied"))
                    {
                        error = $"--ads-debug: consent takes required, granted or denied, not \"{value}\"";
                        return false;
                    }
                    consent = value;
                    break;
                case "fill" when fill is null:
                    if (value is not ("yes" or "no"))
                    {
                        error = $"--ads-debug: fill takes yes or no, not \"{value}\"";
                        return false;
                    }
                    fill = value == "yes";
                    break;
                case "consent" or "fill":
                    error = $"--ads-debug: {name} is given twice";
                    return false;
                default:
                    error = $"--ads-debug: unknown setting \"{name}\" (consent, fill)";
                    return false;
            }
        }
        result = settings with { Consent = consent ?? settings.Consent, Fill = fill ?? settings.Fill };
        return true;
    }

    /// <summary>The settings in force: those the program installed (the config with the command line over it), else the config's.</summary>
    public static AdsSettings Current => World.Current.Services.Get<AdsSettings>() ?? AppConfig.Current.Get<AdsSettings>();

    public static void Install(World world, AdsSettings settings) => world.Services.Set(settings);
}

namespace Udoriz.Platform.Config;

/// <summary>
/// The addresses the app may reach beyond this machine. Every one is empty by default, and an
/// empty one means the feature that would use it sends nothing.
/// </summary>
public sealed record WebAddresses : IConfigSection<WebAddresses>
{
    public static string SectionName => "web";

    /// <summary>The maker's web server ("https://host"), under which the version and flag files and the privacy page lie.</summary>
    public string Site { get; init; } = "";
    /// <summary>The app's page in the store, shared and opened for rating.</summary>
    public string StorePage { get; init; } = "";
    /// <summary>Where analytics hits go.</summary>
    public string AnalyticsEndpoint { get; init; } = "";
    /// <summary>The analytics property the hits are counted under (their "tid").</summary>
    public string AnalyticsProperty { get; init; } = "";

    public string? Problem()
    {
        if (AnalyticsProperty.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_'))
            return "\"analyticsProperty\" holds letters, digits, \"-\" and \"_\" only";
        foreach (var (name, value) in new[] { ("site", Site), ("storePage", StorePage), ("analyticsEndpoint", AnalyticsEndpoint) })
            if (value.Length > 0 && !(Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https"))
                return $"\"{name}\" must be an http or https address, not \"{value}\"";
        return null;
    }

    /// <summary>The maker's privacy policy on the site, or null without a site.</summary>
    public string? PrivacyPage => OnSite("/privacy-policy/");

    /// <summary>The site's address with <paramref name="path"/> (which starts with "/"), or null without a site.</summary>
    public string? OnSite(string path) => Site.Length == 0 ? null : Site.TrimEnd('/') + path;
}

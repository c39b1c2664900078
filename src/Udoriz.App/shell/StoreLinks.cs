using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.App.Shell;

/// <summary>
/// The store addresses of this app. A desktop has no store app to take "market:" addresses,
/// so this app's own listing opens the configured store web page instead.
/// </summary>
public static class StoreLinks
{
    public const string BundleId = "com.zul.ROZarudUdoriz";
    public const string MarketUrl = "market://details?id=" + BundleId;

    /// <summary>The configured store web page, or null when none is set.</summary>
    public static string? StorePage => AppConfig.Current.Get<WebAddresses>().StorePage is { Length: > 0 } page ? page : null;

    /// <summary>The web address to open for <paramref name="url"/>: this app's listing becomes the store page; other "market:" addresses have none.</summary>
    public static string? WebAddressFor(string url) =>
        url == MarketUrl ? StorePage
        : url.StartsWith("market:", StringComparison.OrdinalIgnoreCase) ? null
        : url;

    /// <summary>Opens the address (as <see cref="WebAddressFor"/> maps it); false when there is none to open.</summary>
    public static bool Open(string url)
    {
        string? address = WebAddressFor(url);
        if (address is null)
        {
            Debug.Log("No store page is set for " + url);
            return false;
        }
        Application.OpenURL(address);
        return true;
    }
}

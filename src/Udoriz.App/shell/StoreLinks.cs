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

    /// <summary>The store's web page of an app, where a phone's store app would open "market://details?id=".</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// The web address to open for <paramref name="url"/>: this app's listing becomes the store
    /// page, another app's listing its page on the store's web site; other "market:" addresses have none.
    /// </summary>
    public static string? WebAddressFor(string url)
    {
        if (url == MarketUrl) return StorePage;
        const string details = "market://details?id=";
        if (url.StartsWith(details, StringComparison.Ordinal) && Services.CrossPromotionList.IsPackageName(url[details.Length..]))
            return StoreWebPage + url[details.Length..];
        return url.StartsWith("market:", StringComparison.OrdinalIgnoreCase) ? null : url;
    }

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

namespace Udoriz.Platform.Ads;

/// <summary>
/// Draws what the ads stand-in shows over everything: the consent dialog and full-screen cards
/// (the house interstitial, the ad inspector). While one is up the scene under it gets no input.
/// The app draws them in its own look; the stand-in says what they hold.
/// </summary>
public interface IAdsPresenter
{
    /// <summary>Whether a dialog or card is up now.</summary>
    bool IsShowing { get; }
    /// <summary>Shows the dialog; <paramref name="answered"/> gets true for consent, false for none, once. False when something else is up.</summary>
    bool ShowConsentDialog(ConsentDialog dialog, Action<bool> answered);
    /// <summary>Shows a card; <paramref name="clicked"/> when its body is pressed, <paramref name="closed"/> once when it goes. False when something else is up.</summary>
    bool ShowCard(HouseCard card, Action clicked, Action closed);
}

/// <summary>The consent dialog's texts and its privacy link.</summary>
public sealed record ConsentDialog
{
    public required string Title { get; init; }
    public required string Body { get; init; }
    /// <summary>The choice stored now, shown when the dialog is the privacy-options form.</summary>
    public string? Current { get; init; }
    public string ConsentLabel { get; init; } = "Consent";
    public string DenyLabel { get; init; } = "Do not consent";
    public string PrivacyLabel { get; init; } = "Privacy policy";
    /// <summary>Opens the privacy page; returns a line to show instead when there is none.</summary>
    public required Func<string?> OpenPrivacyPage { get; init; }
}

/// <summary>A full-screen card: a heading, a few lines, a close button.</summary>
public sealed record HouseCard
{
    public required string Kicker { get; init; }
    public required string Title { get; init; }
    public required IReadOnlyList<(string keys, string what)> Lines { get; init; }
    public string CloseLabel { get; init; } = "Close";
    public string? Footer { get; init; }
}

/*
 * Holds one dialog or card at a time: a Show call records it, keeps its callbacks and returns
 * true, or returns false and records nothing while another is up. The test then runs those
 * callbacks itself through Answer, Click or Close.
 */
using Udoriz.Platform.Ads;

namespace Udoriz.Platform.Tests.Ads;

/// <summary>Stands in for the app's overlay: keeps what is shown and lets the test answer it.</summary>
internal sealed class ScriptedPresenter : IAdsPresenter
{
    public readonly List<ConsentDialog> dialogs = new();
    public readonly List<HouseCard> cards = new();
    Action<bool>? answer;
    Action? click, close;

    public bool IsShowing => answer is not null || close is not null;

    public bool ShowConsentDialog(ConsentDialog dialog, Action<bool> answered)
    {
        if (IsShowing) return false;
        dialogs.Add(dialog);
        answer = answered;
        return true;
    }

    public bool ShowCard(HouseCard card, Action clicked, Action closed)
    {
        if (IsShowing) return false;
        cards.Add(card);
        click = clicked;
        close = closed;
        return true;
    }

    public void Answer(bool given)
    {
        Action<bool> a = answer ?? throw new InvalidOperationException("no dialog is up");
        // Cleared before the callback runs, so the callback can show the next dialog or card
        // without being refused.
        answer = null;
        a(given);
    }

    /// <summary>
    /// A click leaves the card up; Close ends it.
    /// </summary>
    public void Click() => (click ?? throw new InvalidOperationException("no card is up"))();

    public void Close()
    {
        Action c = close ?? throw new InvalidOperationException("no card is up");
        close = click = null;
        c();
    }
}

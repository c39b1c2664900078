using Udoriz.App.Panels.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Shell;

/// <summary>
/// The source screen's "Open an address": a field to type or paste (Ctrl+V) an http(s) or smb://
/// address into while it is selected, and its "Open" button (or Return). When the field is empty
/// and the clipboard holds something that looks like such an address, the field offers it, and
/// "Open" takes it. An address that is not one the players open stays, with a line saying why.
/// </summary>
public sealed class AddressField : Behaviour
{
    public const string Placeholder = "Type or paste an http(s):// or smb:// address";
    public const string OfferedPrefix = "Copied: ";
    public const int MaxLength = 2048;

    public Button? box, open;
    public Text? shown, problem;

    /// <summary>What was typed or pasted.</summary>
    public string text = "";
    /// <summary>The clipboard's address, offered while nothing is typed.</summary>
    public string? offered;

    static readonly string[] Schemes = ["http://", "https://", "smb://"];

    protected override void Start()
    {
        open?.onClick.AddListener(Open);
        Offer();
        Show();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // An address copied in another program while this one was in the background.
        if (hasFocus) Offer();
        Show();
    }

    void Offer()
    {
        string copied = FirstLine(GUIUtility.systemCopyBuffer);
        offered = Openable(copied, out _) ? copied : null;
    }

    bool Selected => box is not null && EventSystem.current?.currentSelectedGameObject == box.gameObject;

    protected override void Update()
    {
        if (!Selected) return;
        bool control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        string before = text;
        if (control && Input.GetKeyDown(KeyCode.V)) text = Limit(text + FirstLine(GUIUtility.systemCopyBuffer));
        else if (!control)
            foreach (char c in Input.inputString)
                if (!char.IsControl(c)) text = Limit(text + c);
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
        if (control && Input.GetKeyDown(KeyCode.Backspace)) text = "";
        if (text != before && problem is not null) problem.gameObject.SetActive(false);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Open();
        Show();
    }

    static string Limit(string s) => s.Length > MaxLength ? s[..MaxLength] : s;

    static string FirstLine(string s)
    {
        int end = s.IndexOfAny(['\r', '\n']);
        return (end < 0 ? s : s[..end]).Trim();
    }

    /// <summary>The field's text: what was typed and a caret while selected, else the offer, else the placeholder.</summary>
    void Show()
    {
        if (shown is null) return;
        bool caret = Selected && (int)(Time.unscaledTime * 2f) % 2 == 0;
        if (text.Length > 0 || Selected && offered is null)
        {
            shown.text = text + (caret ? "|" : "");
            shown.color = Theme.TextColor;
        }
        else if (offered is not null)
        {
            shown.text = OfferedPrefix + offered;
            shown.color = Theme.AccentText;
        }
        else
        {
            shown.text = Placeholder;
            shown.color = Theme.Muted;
        }
    }

    /// <summary>Opens what was typed, else the offer; the mode screen (or the photo viewer) comes next.</summary>
    public void Open()
    {
        string address = text.Trim().Length > 0 ? text.Trim() : offered ?? "";
        if (!Openable(address, out string why))
        {
            if (problem is not null)
            {
                problem.text = why;
                problem.gameObject.SetActive(true);
            }
            return;
        }
        LaunchHandOver.Open(address, LaunchHandOver.RunningApp);
    }

    /// <summary>An http, https or smb address with a host, of a kind the players open; else why not, in a line for the user.</summary>
    public static bool Openable(string address, out string why)
    {
        why = "";
        if (address.Length == 0) { why = "Type an address first."; return false; }
        if (!Schemes.Any(s => address.StartsWith(s, StringComparison.OrdinalIgnoreCase)))
        {
            why = "An address starts with http://, https:// or smb://.";
            return false;
        }
        if (address.Any(char.IsWhiteSpace)) { why = "An address has no spaces: write them as %20."; return false; }
        if (!HandOverMessage.Check(address, out string problem)) { why = $"This is not an address the player can open ({problem})."; return false; }
        return true;
    }
}

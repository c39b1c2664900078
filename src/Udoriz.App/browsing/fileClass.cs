using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>One listed item: its label, its path (null for a ".." without a parent) and its button.</summary>
public sealed class fileClass : Behaviour
{
    public Text? label;
    public string? path;
    public Button? button;
    /// <summary>The kind's icon, replaced by the file's thumbnail once there is one; optional.</summary>
    public Image? icon;
    /// <summary>A short note beside the name ("Cannot be read"), hidden until there is one; optional.</summary>
    public Text? note;
    /// <summary>Its entry's index in its list.</summary>
    internal int row;

    protected override void Start() => button?.onClick.AddListener(Clicked);

    void Clicked()
    {
        // Looked up at the click: the item does not know which browser made it.
        GameObject? canvas = GameObject.Find("Canvas");
        if (canvas?.GetComponent<FileBrowser>() is { } browser) browser.Click(gameObject);
        else canvas?.GetComponent<FileBrowserSubtitles>()?.Click(gameObject);
    }
}

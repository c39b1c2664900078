using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>A fixed item's button (such as "Back"): a click goes to the file browser on "Canvas".</summary>
public sealed class Boton : Behaviour
{
    protected override void Start() => gameObject.GetComponent<Button>()?.onClick.AddListener(Clicked);

    void Clicked() => GameObject.Find("Canvas")?.GetComponent<FileBrowser>()?.Click(gameObject);
}

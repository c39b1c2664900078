using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>
/// What one kind of listed file is: which names it keeps and which template makes its items.
/// Kinds are listed in order, each in the file system's order.
/// </summary>
public sealed record FileKind(Func<string, bool> Keeps, GameObject Template);

/// <summary>
/// Browsing shared by the file browser and the subtitle browser: the storage roots, one folder at
/// a time (a ".." item, its folders, then its files by kind), "LastDir" and the content height.
/// Clicks on roots and folders are handled here; a file and the "Back" item go to the browser.
/// </summary>
public abstract class FolderBrowser : Behaviour
{
    public Transform? drives;
    public GameObject? drive;
    public Transform? directorios;
    public Transform? archivos;
    public GameObject? archivo;
    public GameObject? carpeta;
    public RectTransform? content;
    public Text? directorioActual;
    public GameObject? loading;

    public string currentDir = "null";
    protected List<string> dirs = new();
    protected List<string> files = new();
    protected List<GameObject> thumbnailsList = new();
    protected float size;

    /// <summary>Whether a folder without a parent still gets a ".." item (one whose path is null).</summary>
    protected abstract bool ParentItemAtRoot { get; }

    /// <summary>The kinds of files this browser lists, in listing order.</summary>
    protected abstract IReadOnlyList<FileKind> FileKinds { get; }

    /// <summary>A listed file was clicked.</summary>
    protected abstract void FileClicked(fileClass item);

    /// <summary>The item named "Back" was clicked.</summary>
    protected abstract void BackClicked();

    public void GetAllDrives() { }

    public void ListFilesAndDir(string folder) { }

    public void LimpiarArchivosYCarpetas() { }

    public void Click(GameObject item) { }
}

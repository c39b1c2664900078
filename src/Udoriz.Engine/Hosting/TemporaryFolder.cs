namespace Udoriz.Engine;

/// <summary>A world's folders in a fresh temporary folder, deleted with it: for hosts made without folders (tests).</summary>
internal sealed class TemporaryFolder
{
    readonly string root;

    public TemporaryFolder(string prefix)
    {
        root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Options = new WorldOptions
        {
            PrefsPath = Path.Combine(root, "config", "prefs.json"),
            DataPath = Path.Combine(root, "data"),
        };
    }

    public WorldOptions Options { get; }

    public void Delete()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

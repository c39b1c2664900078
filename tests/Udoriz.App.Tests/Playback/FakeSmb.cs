using Udoriz.Platform.Smb;

namespace Udoriz.App.Tests.Playback;

/// <summary>A share lister with scripted folders; an unknown folder fails as a vanished share does.</summary>
public sealed class FakeSmb : IQuibSmb
{
    public readonly Dictionary<string, string[]> Folders = new();
    public readonly List<string> Asked = new();

    public string[] ListFiles(string folderUri)
    {
        Asked.Add(folderUri);
        return Folders.TryGetValue(folderUri, out string[]? files) ? files : throw new IOException($"{folderUri}: the share is gone");
    }
}

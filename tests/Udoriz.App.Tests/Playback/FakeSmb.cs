using Udoriz.Platform.Smb;
using Udoriz.Engines.Smb;

namespace Udoriz.App.Tests.Playback;

/// <summary>A share lister with scripted folders; an unknown folder fails as a vanished share does.</summary>
public sealed class FakeSmb : IQuibSmb
{
    public readonly Dictionary<string, string[]> Folders = new();
    public readonly List<string> Asked = new();

    /// <summary>When set, a listing waits for it, as a slow server keeps the caller waiting.</summary>
    public ManualResetEventSlim? Answer;

    public string[] ListFiles(string folderUri)
    {
        lock (Asked) Asked.Add(folderUri);
        Answer?.Wait(TimeSpan.FromSeconds(30));
        return Folders.TryGetValue(folderUri, out string[]? files) ? files : throw new IOException($"{folderUri}: the share is gone");
    }
}

using Udoriz.Platform.Smb;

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

    public ShareFolder ListFolder(string folderUri)
    {
        string[] entries = ListFiles(folderUri);
        return new ShareFolder(entries.Where(e => e.EndsWith('/')).ToArray(), entries.Where(e => !e.EndsWith('/')).ToArray());
    }

    public string KeepLogin(string smbUri) => SmbAddress.Parse(smbUri).WithoutLogin;

    /// <summary>The address the real proxy would give, without a proxy behind it.</summary>
    public string ProxyAddress(string smbUri)
    {
        SmbAddress a = SmbAddress.Parse(smbUri);
        return $"http://127.0.0.1:59777/smb/{a.Host}/{SmbAddress.Escaped(a.Segments, a.EndsInSlash)}";
    }
}

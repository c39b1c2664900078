using Udoriz.App.Browsing;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Engines.Smb;
using Udoriz.Platform;
using Udoriz.Platform.Config;

namespace Udoriz.App.Tests.Browsing;

/// <summary>The file browser's "Network" root and a share browsed through it, against a real smbd on loopback.</summary>
[Collection("Samba")]
public sealed class NetworkRootTests : IDisposable
{
    readonly SambaServer samba;
    readonly BrowserHarness h = new();
    readonly QuibSmb smb = new(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(3));

    public NetworkRootTests(SambaServer samba)
    {
        this.samba = samba;
        Plugins.Install(h.World, new Plugins { Share = () => smb });
        AppConfig.Install(h.World, AppConfig.Parse($$"""{ "shares": ["smb://127.0.0.1/{{SambaServer.Share}}", "smb://nas"] }""", "test", _ => { }));
    }

    public void Dispose()
    {
        h.Dispose();
        smb.Dispose();
    }

    string Notice => h.Screen.Component<Text>("Canvas/Notice/Text").text;

    [SkippableFact]
    public void The_root_lists_the_configured_shares_and_says_which_entries_are_not_shares()
    {
        samba.Require();
        h.Start(lastDir: null);
        Assert.Equal(NetworkRoot.Label, h.Labels(h.Drives)[^1]);

        h.Browser.Click(h.Item(h.Drives, NetworkRoot.Label).gameObject);
        h.Settle();
        Assert.Equal(new[] { "..", $"127.0.0.1/{SambaServer.Share}" }, h.Labels(h.Directorios));
        Assert.Contains("\"smb://nas\"", Notice);
        Assert.Equal(NetworkRoot.Path, Keys.LastDir.Read());
    }

    [SkippableFact]
    public void A_share_folder_lists_its_folders_and_videos_and_a_video_goes_to_the_mode_screen_as_its_share_address()
    {
        samba.Require();
        string folder = samba.NewFolder(" 50%");
        string dir = Path.Combine(samba.Folder, folder);
        Directory.CreateDirectory(Path.Combine(dir, "sub dir"));
        foreach (string name in new[] { "b clip.mp4", "A.mkv", "notes.txt", "photo.jpg" }) File.WriteAllText(Path.Combine(dir, name), "x");
        string address = $"smb://127.0.0.1/{SambaServer.Share}/{Uri.EscapeDataString(folder)}/";

        h.Start(lastDir: address);
        Assert.Equal(new[] { "..", "sub dir" }, h.Labels(h.Directorios));
        Assert.Equal(new[] { "A.mkv", "b clip.mp4" }, h.Labels(h.Archivos));
        Assert.Equal($"smb://127.0.0.1/{SambaServer.Share}/{folder}/", h.Screen.Component<Text>("Canvas/Folder/DirectorioActual").text);

        h.Browser.Click(h.Item(h.Archivos, "b clip.mp4").gameObject);
        h.Screen.Host.Step(2);
        Assert.Equal("SelectMode", h.Screen.Scene);
        Assert.Equal(address + "b%20clip.mp4", Keys.SelectedFile.Read());
        Assert.Equal("b clip.mp4", Keys.FileName.Read());
    }

    [SkippableFact]
    public void A_share_that_refuses_the_guest_or_a_host_that_is_not_there_brings_back_the_shares_with_the_reason()
    {
        samba.Require();
        h.Start(lastDir: $"smb://127.0.0.1/{SambaServer.PrivateShare}/");
        Assert.Equal(NetworkRoot.Path, h.Browser.currentDir);
        Assert.Contains($"Cannot open smb://127.0.0.1/{SambaServer.PrivateShare}/: ", Notice);
        Assert.Contains("refused", Notice);

        h.Browser.ListFilesAndDir("smb://127.0.0.9/media/");
        h.Settle();
        Assert.Contains("Cannot open smb://127.0.0.9/media/", Notice);
        Assert.Contains("127.0.0.9 refused the connection", Notice);
    }
}

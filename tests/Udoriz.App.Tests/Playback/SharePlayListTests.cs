using Udoriz.App.Playback;
using Udoriz.Platform.Smb;
using Udoriz.Engines.Smb;

namespace Udoriz.App.Tests.Playback;

[CollectionDefinition("Samba", DisableParallelization = true)]
public sealed class SambaCollection : ICollectionFixture<SambaServer> { }

/// <summary>The play list of a video on a real share, reached through the share lister.</summary>
[Collection("Samba")]
public sealed class SharePlayListTests : IDisposable
{
    readonly SambaServer samba;
    readonly PlayerHarness h = new();

    public SharePlayListTests(SambaServer samba) => this.samba = samba;

    public void Dispose() => h.Dispose();

    [SkippableFact]
    public void A_share_video_lists_its_folder_as_proxy_addresses_in_name_order()
    {
        samba.Require();
        string folder = samba.NewFolder(" films");
        // The space and the # check that names are escaped in the addresses, and the text file
        // must be left out. Case is ignored and numbers compare by value: Ep1, ep2, ep10.
        foreach (string name in new[] { "ep10.mkv", "ep2 #1.mp4", "notes.txt", "Ep1.avi" })
            File.WriteAllText(Path.Combine(samba.Folder, folder, name), "x");
        h.RealSmb = new QuibSmb();
        h.Configure = p => { p.SubtitleIds = new[] { -1, 2 }; p.SubtitleNames = new[] { "Disable", "Track 1" }; };
        string proxy = $"http://127.0.0.1:59777/smb/{SambaServer.Address}/{SambaServer.Share}/{Uri.EscapeDataString(folder)}/";

        QuibVideoPlayer player = h.Open(proxy + "ep2%20%231.mp4");
        Assert.True(h.RunUntilReal(() => player.ready, 10));

        Assert.Equal(new[] { proxy + "Ep1.avi", proxy + "ep2%20%231.mp4", proxy + "ep10.mkv" }, player.pathFiles);
        Assert.Equal(1, player.currentIndex);
    }

    [SkippableFact]
    public void A_share_that_is_gone_shows_the_error_and_plays_nothing()
    {
        samba.Require();
        samba.Stop();
        // Short timeouts let the lister give up within the 10 s allowed below.
        h.RealSmb = new QuibSmb(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));
        QuibVideoPlayer player = h.Open($"http://127.0.0.1:59777/smb/{SambaServer.Address}/{SambaServer.Share}/x/a.mp4");
        Assert.True(h.RunUntilReal(() => h.Errors > 0, 10));
        // More frames run to show that the error is raised only once.
        h.Host.Step(5);

        Assert.Equal(1, h.Errors);
        Assert.False(player.ready);
        Assert.True(h.World.Log.Contains("Cannot build the play list"));
    }
}

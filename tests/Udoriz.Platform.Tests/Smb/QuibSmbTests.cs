using System.Net;
using System.Net.Sockets;
using Udoriz.Platform.Smb;
using Udoriz.Engines.Smb;

namespace Udoriz.Platform.Tests.Smb;

/// <summary>Share listings against a real smbd on loopback.</summary>
[Collection("Samba")]
public sealed class QuibSmbTests(SambaServer samba)
{
    // Short time-outs keep the failure cases quick; the defaults are only a few seconds longer.
    static readonly QuibSmb Smb = new(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));

    static string[] List(string folderUri) => Finishes(() => Smb.ListFiles(folderUri));

    /// <summary>Fails instead of hanging the run when a call never returns.</summary>
    static T Finishes<T>(Func<T> call)
    {
        Task<T> task = Task.Run(call);
        Assert.True(Task.WaitAny([task], TimeSpan.FromMinutes(1)) == 0, "the call did not return (hang)");
        return task.GetAwaiter().GetResult();
    }

    static void Touch(string folder, params string[] names)
    {
        foreach (string n in names) File.WriteAllBytes(Path.Combine(folder, n), [1, 2, 3]);
    }

    // Far more than the log-in and the opening of the folder take, far less than the listing.
    const int PartOfTheListing = 64 * 1024;
    static string? longFolder;

    /// <summary>A folder whose listing takes several pages (a page is at most a megabyte), made once.</summary>
    string LongFolder()
    {
        if (longFolder is not null) return longFolder;
        string folder = samba.NewFolder();
        for (int i = 0; i < 20_000; i++)
            File.Create(Path.Combine(samba.Folder, folder, $"episode {i:D5} of a series with a long enough name.mkv")).Dispose();
        return longFolder = folder;
    }

    [SkippableFact]
    public void Lists_the_files_of_a_folder_in_name_order_with_names_that_come_back_from_the_local_path()
    {
        samba.Require();
        // The folder's own name needs escaping too.
        string folder = samba.NewFolder(" 50% #ü");
        string dir = Path.Combine(samba.Folder, folder);
        Touch(dir, "v10.mp4", "V2.mp4", "v1.mkv", "100% real.mkv", "#3 intro.avi", "héllo wörld.mov", "日本.mp4",
            "notes.txt", "Zebra.ts", "apple.MP4", ".hidden.mp4");
        Directory.CreateDirectory(Path.Combine(dir, "sub folder.mp4"));
        Touch(Path.Combine(dir, "sub folder.mp4"), "inside.mp4");

        string[] expected =
        [
            ".hidden.mp4", "100% real.mkv", "#3 intro.avi", "apple.MP4", "héllo wörld.mov", "notes.txt",
            "v1.mkv", "V2.mp4", "v10.mp4", "Zebra.ts", "日本.mp4",
        ];
        string escapedFolder = Uri.EscapeDataString(folder);
        // As a URI, and as the player makes it from a proxy address's unescaped local path.
        foreach (string uri in new[] { SambaServer.FolderUri(escapedFolder), SambaServer.FolderUri(folder) })
        {
            string[] entries = List(uri);
            Assert.Equal(expected.Select(n => $"/{SambaServer.Share}/{folder}/{n}"), entries.Select(e => new Uri(e).LocalPath));
            Assert.All(entries, e => Assert.StartsWith($"smb://127.0.0.1/{SambaServer.Share}/{escapedFolder}/", e));
            Assert.All(entries, e => Assert.Equal("127.0.0.1", new Uri(e).Host));
        }
    }

    [SkippableFact]
    public void An_empty_folder_and_the_share_root_list_what_they_hold()
    {
        samba.Require();
        string folder = samba.NewFolder();
        Assert.Empty(List(SambaServer.FolderUri(folder)));

        string[] root = List(SambaServer.FolderUri());
        Assert.DoesNotContain(root, e => new Uri(e).LocalPath.EndsWith('/' + folder));
        Assert.All(root, e => Assert.StartsWith($"smb://127.0.0.1/{SambaServer.Share}/", e));
    }

    [SkippableFact]
    public void A_user_in_the_address_logs_in_and_its_password_never_shows()
    {
        samba.Require();
        string folder = samba.NewFolder();
        Touch(Path.Combine(samba.Folder, folder), "a.mp4");
        // "map to guest = Bad User" lets an unknown user in as the guest: the user's login is what runs.
        string[] entries = List($"smb://visitor:s3cr%40t@127.0.0.1/{SambaServer.Share}/{folder}/");
        Assert.Equal(new[] { $"smb://127.0.0.1/{SambaServer.Share}/{folder}/a.mp4" }, entries);

        var e = Assert.Throws<IOException>(() => List("smb://visitor:s3cr%40t@127.0.0.1/nosuchshare/"));
        Assert.DoesNotContain("s3cr", e.Message);
    }

    [SkippableTheory]
    [InlineData("nosuchshare/", "no share \"nosuchshare\"")]
    [InlineData("media/no such folder/", "no folder \"no such folder\"")]
    [InlineData("media/FILE/", "FILE")]
    public void What_is_not_there_is_an_IOException_that_names_it(string path, string named)
    {
        samba.Require();
        string folder = samba.NewFolder();
        Touch(Path.Combine(samba.Folder, folder), "clip.mp4");
        path = path.Replace("FILE", folder + "/clip.mp4");

        var e = Assert.Throws<IOException>(() => List("smb://127.0.0.1/" + path));
        Assert.Contains(named.Replace("FILE", folder), e.Message);
    }

    [SkippableFact]
    public void A_host_with_no_server_refuses_and_the_next_start_lists_again()
    {
        samba.Require();
        samba.Stop();
        var e = Assert.Throws<IOException>(() => List(SambaServer.FolderUri()));
        Assert.Contains("refused", e.Message);

        samba.Require();
        List(SambaServer.FolderUri());
    }

    [SkippableFact]
    public void A_host_that_takes_no_connection_fails_after_the_connect_time_out()
    {
        Skip.IfNot(Environment.IsPrivilegedProcess, "binding port 445 needs root");
        // A listener that never accepts, its queue full: the kernel drops further handshakes
        // unanswered, as a switched-off host on the LAN does.
        var address = IPAddress.Parse("127.0.0.3");
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(address, SambaServer.Port));
        full.Listen(0);
        var fillers = new List<Socket>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                var f = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(f);
                _ = f.ConnectAsync(new IPEndPoint(address, SambaServer.Port));
            }
            var e = Assert.Throws<IOException>(() => List($"smb://{address}/{SambaServer.Share}/"));
            Assert.Contains("did not answer", e.Message);
        }
        finally
        {
            foreach (Socket f in fillers) f.Dispose();
        }
    }

    [SkippableFact]
    public void A_server_that_accepts_but_never_speaks_fails_after_the_response_time_out()
    {
        Skip.IfNot(Environment.IsPrivilegedProcess, "binding port 445 needs root");
        var address = IPAddress.Parse("127.0.0.4");
        var listener = new TcpListener(address, SambaServer.Port);
        listener.Start();
        var accepted = new List<Socket>();
        _ = Task.Run(async () =>
        {
            try { while (true) { Socket s = await listener.AcceptSocketAsync(); lock (accepted) accepted.Add(s); } }
            catch (Exception) { /* stopped */ }
        });
        try
        {
            var e = Assert.Throws<IOException>(() => List($"smb://{address}/{SambaServer.Share}/"));
            Assert.Contains("no SMB2 answer", e.Message);
        }
        finally
        {
            listener.Stop();
            lock (accepted) foreach (Socket s in accepted) s.Dispose();
        }
    }

    [SkippableFact]
    public void A_server_that_goes_away_in_the_middle_of_a_long_listing_fails_the_listing()
    {
        samba.Require();
        string folder = LongFolder();

        // The relay holds the answer once part of the first page is through: the listing is
        // surely under way when the server dies.
        var relayAddress = new IPEndPoint(IPAddress.Parse("127.0.0.2"), SambaServer.Port);
        using var relay = new PausingRelay(relayAddress, new IPEndPoint(SambaServer.Address, SambaServer.Port), PartOfTheListing);
        Task<string[]> listing = Task.Run(() => Smb.ListFiles($"smb://{relayAddress.Address}/{SambaServer.Share}/{folder}/"));
        try
        {
            Assert.True(relay.WaitUntilPaused(TimeSpan.FromMinutes(1)), "the listing never got under way");
            samba.Stop();
        }
        finally
        {
            relay.Resume();
        }
        var e = Assert.Throws<IOException>(() => Finishes(() => listing.GetAwaiter().GetResult()));
        Assert.Contains(folder, e.Message);
    }

    [SkippableFact]
    public void A_server_that_stops_answering_in_the_middle_of_a_listing_fails_after_the_response_time_out()
    {
        samba.Require();
        string folder = LongFolder();

        // Held and never let go: a host that froze.
        var relayAddress = new IPEndPoint(IPAddress.Parse("127.0.0.5"), SambaServer.Port);
        using var relay = new PausingRelay(relayAddress, new IPEndPoint(SambaServer.Address, SambaServer.Port), PartOfTheListing);
        var e = Assert.Throws<IOException>(() => List($"smb://{relayAddress.Address}/{SambaServer.Share}/{folder}/"));
        Assert.Contains("stopped answering", e.Message);
        Assert.True(relay.WaitUntilPaused(TimeSpan.Zero));
    }
}

using System.Runtime.Versioning;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Udoriz.Platform.Launcher;

namespace Udoriz.Platform.Tests.Launcher;

[SupportedOSPlatform("linux")]
public sealed class SingleInstanceTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-sock-").FullName;
    readonly string socketPath;
    static readonly TimeSpan Reply = TimeSpan.FromSeconds(10);

    public SingleInstanceTests()
    {
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        socketPath = Path.Combine(dir, SingleInstance.DefaultName);
    }

    public void Dispose() => Directory.Delete(dir, true);

    static SingleInstance Listening(InstanceStart start)
    {
        Assert.True(start.Role == InstanceRole.Listening, start.Note);
        return start.Server!;
    }

    /// <summary>Waits (without a deadline of its own) for what the server thread queued.</summary>
    static string Next(Func<(bool, string)> take)
    {
        for (int i = 0; i < 1000; i++)
        {
            var (ok, value) = take();
            if (ok) return value;
            Thread.Sleep(10);
        }
        throw new Xunit.Sdk.XunitException("nothing arrived");
    }

    static string NextUri(SingleInstance s) => Next(() => (s.Inbox.TryTake(out string u), u));
    static string NextNote(SingleInstance s) => Next(() => (s.Inbox.TryTakeNote(out string n), n));

    /// <summary>
    /// A later start with a file, on a thread of its own (its answer waits until the file is
    /// taken), and the take the player's main thread makes: the start's outcome and what came.
    /// </summary>
    (InstanceStart start, string taken) HandOver(SingleInstance server, string uri)
    {
        Task<InstanceStart> start = Task.Run(() => SingleInstance.Start(socketPath, uri, Reply));
        string taken = NextUri(server);
        return (start.Result, taken);
    }

    [Fact]
    public void A_later_start_hands_its_file_over_and_the_socket_is_the_users_alone()
    {
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socketPath));

        Assert.Equal((InstanceRole.HandedOver, "file:///v/a%20b.mp4"), Outcome(HandOver(server, "file:///v/a%20b.mp4")));

        // Without a file a later start runs beside the first, and the first keeps listening.
        Assert.Equal(InstanceRole.Alone, SingleInstance.Start(socketPath, null, Reply).Role);
        Assert.Equal((InstanceRole.HandedOver, "http://nas/v.mp4"), Outcome(HandOver(server, "http://nas/v.mp4")));
        // The start that only looked left no warning (the server took it before the one after it).
        Assert.False(server.Inbox.TryTakeNote(out string note), note);

        // Nothing but the socket is left in the folder, however many starts looked at it.
        Assert.Equal(new[] { socketPath }, Directory.GetFileSystemEntries(dir));
    }

    static (InstanceRole, string) Outcome((InstanceStart start, string taken) h) => (h.start.Role, h.taken);

    [Fact]
    public void Each_arrival_wakes_the_main_thread_from_the_sockets_thread()
    {
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        int arrivals = 0;
        var woken = new SemaphoreSlim(0);
        server.Inbox.Arrived = () => { Interlocked.Increment(ref arrivals); woken.Release(); };
        Assert.Equal("file:///v/c.mp4", HandOver(server, "file:///v/c.mp4").taken);
        Assert.True(woken.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, Volatile.Read(ref arrivals));
        server.Inbox.Note("a line for the log");
        Assert.Equal(2, Volatile.Read(ref arrivals));
    }

    // "ok" means the player opens the file: one it did not take in time is never opened later.
    [Fact]
    public void A_file_the_player_does_not_take_in_time_is_withdrawn_and_the_start_says_so()
    {
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        InstanceStart start = SingleInstance.Start(socketPath, "/v/late.mp4", Reply);
        Assert.Equal(InstanceRole.NotTaken, start.Role);
        Assert.Contains("busy", start.Note);
        Assert.False(server.Inbox.TryTake(out string uri), uri);
        Assert.Contains("withdrawn", NextNote(server));
    }

    // Each connection has its own time-out, so idle ones (another program, a hung start) never
    // keep a start with a file waiting.
    [Fact]
    public void Idle_connections_do_not_hold_up_a_start_with_a_file()
    {
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        var idle = new List<Socket>();
        try
        {
            for (int i = 0; i < 30; i++)
            {
                var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(socketPath));
                idle.Add(s);
            }
            var (start, taken) = HandOver(server, "/v/wanted.mp4");
            Assert.True(start.Role == InstanceRole.HandedOver, start.Note);
            Assert.Equal("/v/wanted.mp4", taken);
            for (int i = 0; i < 30; i++) Assert.Contains("no whole line", NextNote(server));
        }
        finally
        {
            foreach (Socket s in idle) s.Dispose();
        }
    }

    [SkippableFact]
    public void A_socket_left_by_a_player_that_died_is_taken_over()
    {
        // .NET removes a socket file it bound when it closes; a process that dies does not.
        Skip.IfNot(File.Exists("/usr/bin/python3"), "needs python3");
        using (Process p = Process.Start("/usr/bin/python3", new[] { "-c", "import socket,sys\nsocket.socket(socket.AF_UNIX).bind(sys.argv[1])", socketPath }))
            p.WaitForExit();
        Assert.True(File.Exists(socketPath));
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, "file:///v/a.mp4", Reply));
        server.Dispose();
        Assert.False(File.Exists(socketPath), "a player that quits removes its socket");
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public async Task A_player_that_quits_while_the_next_one_starts_leaves_the_new_socket_alone()
    {
        for (int round = 0; round < 300; round++)
        {
            SingleInstance quitting = Listening(SingleInstance.Start(socketPath, null, Reply));
            Task quit = Task.Run(quitting.Dispose);
            InstanceStart next = SingleInstance.Start(socketPath, null, Reply);
            await quit;
            using SingleInstance? server = next.Server;
            if (next.Role == InstanceRole.Listening)
                Assert.True(File.Exists(socketPath), $"round {round}: the quitting player removed the new player's socket");
        }
    }

    [Fact]
    public void Something_else_in_the_sockets_place_is_left_alone()
    {
        File.WriteAllText(socketPath, "not a socket");
        InstanceStart start = SingleInstance.Start(socketPath, null, Reply);
        Assert.Equal(InstanceRole.Alone, start.Role);
        Assert.Equal("not a socket", File.ReadAllText(socketPath));
    }

    public static TheoryData<string, string> Folders => new()
    {
        { "group", "can be written by other users" },
        { "link", "is a symlink" },
        { "missing", "does not exist" },
        { "file", "is not a folder" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_others_could_tamper_with_holds_no_socket(string kind, string why)
    {
        string folder = Path.Combine(dir, kind);
        switch (kind)
        {
            case "group":
                Directory.CreateDirectory(folder);
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute);
                break;
            case "link": Directory.CreateSymbolicLink(folder, dir); break;
            case "file": File.WriteAllText(folder, ""); break;
        }
        InstanceStart start = SingleInstance.Start(Path.Combine(folder, SingleInstance.DefaultName), "file:///v/a.mp4", Reply);
        Assert.Equal(InstanceRole.Alone, start.Role);
        Assert.Contains(why, start.Note);
        Assert.False(SingleInstance.CheckFolder(folder, SingleInstance.CurrentUid, out _));
    }

    [Fact]
    public void A_folder_of_another_user_is_refused()
    {
        Assert.True(SingleInstance.CheckFolder(dir, SingleInstance.CurrentUid, out _));
        Assert.False(SingleInstance.CheckFolder(dir, SingleInstance.CurrentUid + 1, out string why));
        Assert.Contains("belongs to user", why);
    }

    [Fact]
    public void Each_preferences_file_has_a_player_of_its_own()
    {
        Assert.Equal(SingleInstance.DefaultName, SingleInstance.SocketName("/home/u/.config/udoriz/prefs.json", "/home/u/.config/udoriz/prefs.json"));
        string a = SingleInstance.SocketName("/tmp/a/prefs.json", "/home/u/.config/udoriz/prefs.json");
        Assert.NotEqual(a, SingleInstance.SocketName("/tmp/b/prefs.json", "/home/u/.config/udoriz/prefs.json"));
        Assert.Equal(a, SingleInstance.SocketName("/tmp/a/../a/prefs.json", "/home/u/.config/udoriz/prefs.json"));
        Assert.Matches("^udoriz-[0-9a-f]{16}\\.sock$", a);
    }

    /// <summary>What a hand-made client sends, what it is answered, and the log line it leaves.</summary>
    public static TheoryData<byte[], string, string> BadMessages => new()
    {
        { "\n"u8.ToArray(), "no", "empty" },
        { "clip.mp4\n"u8.ToArray(), "no", "neither an absolute path nor an address" },
        { "/v/a\u0001.mp4\n"u8.ToArray(), "no", "control characters" },
        { new byte[] { (byte)'/', 0xC3, 0x28, (byte)'\n' }, "no", "not UTF-8" },
        { Encoding.UTF8.GetBytes("/" + new string('a', HandOverMessage.MaxBytes + 10) + "\n"), "no", "longer than" },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_message_that_is_not_a_path_or_address_is_answered_no_and_logged(byte[] message, string reply, string note)
    {
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        client.Connect(new UnixDomainSocketEndPoint(socketPath));
        client.Send(message);
        var buffer = new byte[16];
        client.ReceiveTimeout = 10_000;
        int n = client.Receive(buffer);
        Assert.Equal(reply + "\n", Encoding.UTF8.GetString(buffer, 0, n));
        Assert.Contains(note, NextNote(server));
        Assert.False(server.Inbox.TryTake(out _));
    }

    [Fact]
    public void A_client_that_sends_nothing_does_not_hold_the_player_up()
    {
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Connect(new UnixDomainSocketEndPoint(socketPath));
        Assert.Contains("no whole line", NextNote(server));
        Assert.Equal((InstanceRole.HandedOver, "/v/after.mp4"), Outcome(HandOver(server, "/v/after.mp4")));
    }

    [Fact]
    public void A_client_that_sends_a_byte_now_and_then_is_cut_off()
    {
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        using var slow = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        slow.Connect(new UnixDomainSocketEndPoint(socketPath));
        try
        {
            slow.Send("/v/"u8.ToArray());
            // Each byte comes well within the wait for the next one, for longer than a whole line may take.
            for (int i = 0; i < 40; i++)
            {
                Thread.Sleep(250);
                slow.Send("a"u8.ToArray());
            }
            slow.Send(".mp4\n"u8.ToArray());
        }
        catch (SocketException) { } // the server hung up, as it should
        Assert.Contains("no whole line", NextNote(server));
        Assert.False(server.Inbox.TryTake(out _));
    }

    [SkippableFact]
    public void A_process_of_another_user_is_refused()
    {
        // A real second user: the "nobody" account, entered with setpriv (needs root).
        Skip.IfNot(SingleInstance.CurrentUid == 0 && File.Exists("/usr/bin/setpriv") && File.Exists("/usr/bin/python3"), "needs root, setpriv and python3");
        using SingleInstance server = Listening(SingleInstance.Start(socketPath, null, Reply));
        // Let the other user reach the socket at all, so the peer check is what stops it.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(socketPath, (UnixFileMode)0x1B6); // 0666
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/python3", "-c",
            "import socket,sys\ns=socket.socket(socket.AF_UNIX)\ns.connect(sys.argv[1])\ntry:\n s.sendall(b'/v/a.mp4\\n')\n print(s.recv(16) or 'closed')\nexcept OSError: print('closed')", socketPath })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // No answer; the server may close before the line is even sent, which is the same refusal.
        Assert.True(output.Trim() == "closed", output);
        Assert.Contains("user 65534", NextNote(server));
        Assert.False(server.Inbox.TryTake(out _));
    }
}

/*
 * Starts the built program twice as real processes and checks that the second start reaches the
 * first through a socket file. Start gives each process the same preferences file, data folder and
 * private runtime directory, WaitForSocket polls until the first one has created its socket, and
 * Finish collects exit code and output. A test must wait for the socket before it starts a second
 * player or kills the first, because until then there is nothing to hand over to or leave behind.
 */
using System.Runtime.Versioning;
using System.Diagnostics;
using System.Text.Json;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;

namespace Udoriz.Tests;

/// <summary>The single-instance hand-over between two real starts of the built program.</summary>
[SupportedOSPlatform("linux")]
public sealed class HandOverRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-handover-").FullName;
    readonly string runtime;

    public HandOverRunTests()
    {
        // A private runtime directory, open to its owner alone (mode 700), keeps the sockets made
        // here apart from that of a player already running on the desktop.
        runtime = Path.Combine(dir, "run");
        Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    /// <summary>
    /// The name is worked out from the preferences path and the default one, so it matches the
    /// player's socket only while Start passes this same --prefs file.
    /// </summary>
    string SocketPath => Path.Combine(runtime, SingleInstance.SocketName(P("prefs.json"), Path.Combine(ApplicationState.DefaultConfigPath(), "prefs.json")));

    Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "udoriz.dll"));
        foreach (string a in new[] { "--prefs", P("prefs.json"), "--data-dir", P("data") }.Concat(args)) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static (int code, string stdout, string stderr) Finish(Process p)
    {
        // Both pipes have to be drained at once: if stdout waited until stderr had ended, a child
        // blocked on a full stdout pipe would never close stderr.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "udoriz still running after a minute");
        return (p.ExitCode, output.Result, err);
    }

    void WaitForSocket(Process first)
    {
        // At most 600 polls of 50 ms, about 30 seconds. A player that exits early fails the test
        // at once with its stderr, not after the full wait.
        for (int i = 0; i < 600 && !File.Exists(SocketPath); i++)
        {
            if (first.HasExited) Assert.Fail("the first start ended before it listened: " + first.StandardError.ReadToEnd());
            Thread.Sleep(50);
        }
        Assert.True(File.Exists(SocketPath), "the first start never listened");
    }

    JsonElement State(string file) => JsonDocument.Parse(File.ReadAllText(P(file))).RootElement;

    [Fact]
    public void A_second_start_with_a_file_sends_it_to_the_running_player()
    {
        // The space, percent sign and hash would each change or cut the name if it were treated as
        // an escaped URI on the way.
        string clip = P("my clip 50% #1.mp4");
        File.WriteAllText(clip, "");
        using Process first = Start("--headless", "--scene", "MainMenu", "--quit-after", "8", "--state", P("first.json"));
        WaitForSocket(first);

        Directory.CreateDirectory(P("sub"));
        // The argument takes a detour through "sub/..", yet the state is expected to hold the
        // plain path, so the path must be normalised before it is stored.
        using (Process second = Start("--set", "FOV=90", Path.Combine(dir, "sub", "..", Path.GetFileName(clip))))
        {
            var (code, stdout, stderr) = Finish(second);
            Assert.True(code == 0, stderr);
            Assert.Contains("handed", stdout);
            Assert.Contains("to the running player", stdout);
            // What only a new start can do is said, not silently dropped.
            Assert.Contains("--set not applied", stderr);
        }

        Assert.Equal(0, Finish(first).code);
        JsonElement state = State("first.json");
        Assert.Equal("SelectMode", state.GetProperty("scene").GetString());
        Assert.Equal("file://" + clip, state.GetProperty("prefs").GetProperty("SelectedFile").GetString());
        Assert.Equal("Gallery", state.GetProperty("prefs").GetProperty("BrowserMode").GetString());
        Assert.False(File.Exists(SocketPath), "the player removes its socket when it quits");
    }

    [Fact]
    public void A_socket_left_by_a_killed_player_is_taken_over_by_the_next_start()
    {
        using Process first = Start("--headless", "--scene", "MainMenu", "--quit-after", "60");
        WaitForSocket(first);
        // A killed process runs no cleanup, so its socket file stays on disk, which is the
        // leftover that the next start has to cope with.
        first.Kill();
        first.WaitForExit();
        Assert.True(File.Exists(SocketPath));

        using Process next = Start("--headless", "--quit-after", "0.5", "--fixed-dt", "0.1", "--state", P("next.json"), "http://127.0.0.1:9/v.mp4");
        var (code, _, stderr) = Finish(next);
        Assert.True(code == 0, stderr);
        string log = string.Join('\n', State("next.json").GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        // Listening on the same path and launching its own URL together show that the new process
        // became the player and did not try to hand the URL to the dead one.
        Assert.Contains("Single instance: listening for hand-overs on " + SocketPath, log);
        Assert.Contains("Launch URL: http://127.0.0.1:9/v.mp4", log);
    }
}

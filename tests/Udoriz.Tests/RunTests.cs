/*
 * Runs the program headless through AppRunner.Run and checks what a run leaves behind: its exit
 * code, its stderr, the preference store and the --state file. Run points the preferences and the
 * data at the test's own temporary folder, so runs within one test share a store and separate
 * tests do not. The cases cover stored preferences, engine time, refused input, and a file or URL
 * given as an argument. The last test starts the built executable in a process of its own.
 */
using System.Diagnostics;
using System.Text.Json;
using Udoriz.Cli;

namespace Udoriz.Tests;

public class RunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // These come before the test's arguments so that a test can override them: the case with
        // pipe.json gives --prefs a second time and relies on the later one counting.
        var all = new List<string> { "--prefs", P("prefs.json"), "--data-dir", P("data") };
        all.AddRange(args);
        int code = AppRunner.Run(all, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_preference_set_once_is_read_by_the_next_run()
    {
        Assert.Equal(0, Run("--headless", "--set", "FOV=90", "--state", P("s1.json"), "--quit-after", "1").code);
        // This run sets no preference, so the 90 can only come from the store that the first run
        // wrote. It names no scene either, which makes "Cookies" the default.
        Assert.Equal(0, Run("--headless", "--state", P("s2.json"), "--quit-after", "1", "--fixed-dt", "0.05").code);
        using JsonDocument s2 = JsonDocument.Parse(File.ReadAllText(P("s2.json")));
        Assert.Equal(90f, s2.RootElement.GetProperty("prefs").GetProperty("FOV").GetSingle());
        Assert.Equal("Cookies", s2.RootElement.GetProperty("scene").GetString());
        Assert.Contains(s2.RootElement.GetProperty("log").EnumerateArray(), l => l.GetString() == "Scene loaded: Cookies");
    }

    [Fact]
    public void Engine_time_decides_when_a_fixed_step_run_quits()
    {
        // 600 seconds at 0.5 a step are 1200 steps. If quitting followed the wall clock, the run
        // would take ten minutes and fail the limit of 60 seconds.
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, Run("--headless", "--fixed-dt", "0.5", "--quit-after", "600", "--scene", "MainMenu",
            "--state", P("s.json"), "--watch", "Main Camera", "--watch", "Nothing/Here").code);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "ten minutes of engine time should run much faster than real time");
        using JsonDocument s = JsonDocument.Parse(File.ReadAllText(P("s.json")));
        JsonElement objects = s.RootElement.GetProperty("objects");
        Assert.True(objects.GetProperty("Main Camera").GetProperty("active").GetBoolean());
        // A watched path that matches no object is written as null and not left out, so a reader
        // can tell "not found" from "not asked for".
        Assert.Equal(JsonValueKind.Null, objects.GetProperty("Nothing/Here").ValueKind);
    }

    [Fact]
    public void Bad_input_is_one_line_and_exit_code_2_and_stores_nothing()
    {
        File.WriteAllText(P("bad.txt"), "1 key down A\nlater click X\n");
        Directory.CreateDirectory(P("folder.mp4"));
        // A line has 67 characters with its line break, so 70,000 of them make 4,690,000 bytes,
        // above 4 MB. They are all comments, so the size is the one thing to refuse.
        File.WriteAllText(P("huge.txt"), string.Concat(Enumerable.Repeat("# a comment line of sixty-four characters, written again and again\n", 70_000)));
        // Opening a pipe for reading blocks until something writes to it, so a program that opened
        // this one unchecked could hang. The mode 0x180 is octal 600, read and write for the
        // owner; C# has no octal literals.
        Assert.Equal(0, mkfifo(P("pipe.json"), 0x180));
        // Each case is the arguments and a piece of the expected message. Several put a valid
        // "--set FOV=90" beside the mistake, so that storing it before the whole line is checked
        // would leave a prefs.json for the last assert to find.
        var cases = new[]
        {
            (new[] { "--headless", "--scene", "Nowhere" }, "unknown scene \"Nowhere\""),
            (new[] { "--headless", "--set", "FOV=90", "--set", "Bogus=1" }, "unknown preference key \"Bogus\""),
            (new[] { "--headless", "--set", "LoopMode=1.5" }, "takes a whole number"),
            (new[] { "--headless", "--script", P("none.txt") }, $"cannot read the script {P("none.txt")}: no such file"),
            (new[] { "--headless", "--script", "/dev/zero" }, "cannot read the script /dev/zero: /dev/zero is a device, not a regular file"),
            (new[] { "--headless", "--script", P("huge.txt") }, "is larger than 4 MB"),
            (new[] { "--headless", "--log", "/dev/full" }, "--log /dev/full: cannot be written"),
            (new[] { "--headless", "--prefs", P("pipe.json") }, "is not a regular file"),
            (new[] { "--headless", "--set", "GyroSmoothness=2" }, "takes 0..1, not 2"),
            (new[] { "--headless", "--script", P("bad.txt") }, "script line 2"),
            (new[] { "--headless", P("missing.mp4") }, "no such file"),
            (new[] { "--headless", P("folder.mp4") }, "it is a folder"),
            (new[] { "--headless", "javascript:alert(1)" }, "addresses cannot be played"),
            // A scheme starts with a letter: this is a file's name.
            (new[] { "--headless", "2x:missing.mp4" }, "no such file"),
            (new[] { "--headless", "file://" + P("missing.mp4") }, "no such file"),
            (new[] { "--headless", "--set", "FOV=90", "--state", "/proc/udoriz-nowhere/s.json" }, "--state /proc/udoriz-nowhere/s.json: cannot be written"),
            (new[] { "--headless", "--set", "FOV=90", "--state", P("folder.mp4") }, "is a folder"),
            (new[] { "--headless", "--set", "FOV=90", "--prefs", P("bad.txt") + "/p.json" }, "--prefs"),
        };
        foreach (var (args, message) in cases)
        {
            var (code, _, stderr) = Run(args);
            Assert.Equal(2, code);
            Assert.Contains(message, stderr);
            Assert.Single(stderr.TrimEnd().Split('\n'));
            Assert.StartsWith("udoriz: ", stderr);
        }
        // One check after the loop is enough, because the cases that name no --prefs of their own
        // share this path.
        Assert.False(File.Exists(P("prefs.json")), "a rejected command line must not touch the store");
    }

    // The command line's file is another video than the one the subtitle file was chosen for.
    [Fact]
    public void A_file_on_the_command_line_lets_go_of_the_subtitle_file_chosen_for_another()
    {
        // Empty files will do, since the test looks at the stored keys and not at playback.
        File.WriteAllText(P("a.mp4"), "");
        File.WriteAllText(P("b.mp4"), "");
        Assert.Equal(0, Run("--headless", "--quit-after", "0", "--set", "SelectedFile=file://" + P("a.mp4"), "--set", "SelectedSubtitle=" + P("a.srt")).code);
        // Five steps of 0.1 give the first scene time to hand the file on, which is when
        // "SelectedFile" is stored.
        Assert.Equal(0, Run("--headless", "--quit-after", "0.5", "--fixed-dt", "0.1", "--state", P("s.json"), P("b.mp4")).code);
        using JsonDocument s = JsonDocument.Parse(File.ReadAllText(P("s.json")));
        JsonElement prefs = s.RootElement.GetProperty("prefs");
        Assert.Equal("file://" + P("b.mp4"), prefs.GetProperty("SelectedFile").GetString());
        // A missing key and an empty text both count as no subtitle file.
        Assert.Equal("", prefs.TryGetProperty("SelectedSubtitle", out JsonElement subtitle) ? subtitle.GetString() : "");
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. It comes from the C library, so the test that
    /// uses it needs a Unix system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, int mode);

    [Fact]
    public void A_url_is_handed_over_without_a_file_check()
    {
        // No server has to answer: a missing local file ends with exit code 2, while an address is
        // accepted as it stands and only logged as launched.
        var (code, _, _) = Run("--headless", "--quit-after", "0", "--fixed-dt", "0.1", "--state", P("s.json"), "http://127.0.0.1:9/clip.mp4");
        Assert.Equal(0, code);
        Assert.Contains("Launch URL: http://127.0.0.1:9/clip.mp4", File.ReadAllText(P("s.json")));
    }

    [Fact]
    public void The_executable_itself_rejects_bad_input_without_a_stack_trace()
    {
        var (code, err) = Executable.Run(60, "--headless", "--scene", "Nowhere", "--prefs", P("p.json"), "--data-dir", P("d"));
        Assert.Equal(2, code);
        // .NET starts each frame of a stack trace with these characters, so their absence shows
        // that the user gets the message alone.
        Assert.DoesNotContain("   at ", err);
        Assert.StartsWith("udoriz: unknown scene", err);
    }
}

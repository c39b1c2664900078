/*
 * Runs the player against inputs it cannot play and checks how it fails: a refusal from Load or an
 * error status soon after, the error codes, a single log line, and harmless answers afterwards
 * until UnLoad clears the state. Each row of Inputs names a case that PathOf turns into a path or
 * address, creating the FIFO or folder or starting the listener on the way. LiteDriver polls the
 * player and records the states it sees, which is how the test knows that READY did not show up.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Udoriz.Engines.Ffmpeg;

namespace Udoriz.Platform.Tests.Lite;

/// <summary>Inputs the lite player cannot play end in its error status, with the platform media player's codes, at once.</summary>
public class LiteBrokenInputTests
{
    const int Io = MEDIAPLAYER_ERROR.MEDIA_ERROR_IO, Malformed = MEDIAPLAYER_ERROR.MEDIA_ERROR_MALFORMED;
    const int Unsupported = MEDIAPLAYER_ERROR.MEDIA_ERROR_UNSUPPORTED, TimedOut = MEDIAPLAYER_ERROR.MEDIA_ERROR_TIMED_OUT;

    /// <summary>Input, the extra code, whether "Load" itself refuses it (rather than the status turning to error).</summary>
    public static TheoryData<string, int, bool> Inputs => new()
    {
        { "missing file", Io, true },
        { "a FIFO", Io, true },
        { "a folder", Io, true },
        { "a device", Io, true },
        { "empty file", Malformed, false },
        { "truncated MP4", Malformed, false },
        { "garbage", Malformed, false },
        { "text named .mp4", Malformed, false },
        { "undecodable codec", Unsupported, false },
        { "an address of another kind", Unsupported, true },
        { "refused connection", Io, false },
        { "404", Io, false },
        { "silent server", TimedOut, false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_broken_input_ends_in_the_error_status_with_its_code(string input, int extra, bool refusedAtLoad)
    {
        using var server = new LoopbackHttpServer();
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        string folder = Directory.CreateTempSubdirectory("udoriz-lite-").FullName;
        try
        {
            string path = PathOf(input, folder, server, silent);
            // The short read timeout lets the silent server's row fail well inside its 3 s bound.
            using var d = new LiteDriver(new LiteOptions { Sound = false, ReadTimeout = TimeSpan.FromMilliseconds(500) });
            d.Player.NDK_SetFileName(path);
            var clock = Stopwatch.StartNew();
            Assert.Equal(!refusedAtLoad, d.Player.Load());
            Assert.True(d.Until(() => d.Status() == MEDIAPLAYER_STATE.ERROR, TimeSpan.FromSeconds(5)), $"{input}: no error; seen {d.Seen}");
            // The clock started before Load, so the bound covers a slow refusal as well as a late
            // status. The silent server gets longer because its read timeout has to run out first.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(input == "silent server" ? 3 : 1), $"{input}: the error took {clock.Elapsed.TotalSeconds:F1} s");
            Assert.Equal((MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN, extra), (d.Player.GetError(), d.Player.GetErrorExtra()));
            Assert.DoesNotContain(MEDIAPLAYER_STATE.READY, d.States);
            Assert.Single(d.Log.Lines, l => l.Contains("lite: ") && l.Contains(path.Length > 0 ? path : "no file"));

            // Whatever the player asks next is answered plainly.
            Assert.Equal((0, 0, 0), (d.Player.GetDuration(), d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
            // None of these calls may throw or move the player out of ERROR; UnLoad then brings
            // back NOT_READY and error 0.
            d.Player.Play(0);
            d.Player.SetSeekPosition(500);
            d.Player.Pause();
            Assert.False(d.Player.IsUpdateFrame());
            Assert.Equal(MEDIAPLAYER_STATE.ERROR, d.Status());
            d.Player.UnLoad();
            Assert.Equal((MEDIAPLAYER_STATE.NOT_READY, 0), (d.Player.GetStatus(), d.Player.GetError()));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// The default case serves "silent server", but a name without a case of its own would land
    /// there too, so a new row in Inputs needs a case here.
    /// </summary>
    static string PathOf(string input, string folder, LoopbackHttpServer server, TcpListener silent)
    {
        switch (input)
        {
            case "missing file": return Path.Combine(folder, "no-such-clip.mp4");
            case "a FIFO":
                string fifo = Path.Combine(folder, "pipe.mp4");
                // Octal 600 lets the owner read and write; C# has no octal literals, hence the
                // conversion. The check on 0 matters because a FIFO that was not created would
                // give the same result as the missing file and pass unnoticed.
                Assert.Equal(0, Mkfifo(fifo, Convert.ToInt32("600", 8)));
                return fifo;
            case "a folder": return Directory.CreateDirectory(Path.Combine(folder, "clip.mp4")).FullName;
            case "a device": return "/dev/zero";
            case "empty file": return MediaClips.Empty;
            case "truncated MP4": return MediaClips.TruncatedMp4;
            case "garbage": return MediaClips.GarbageMp4;
            case "text named .mp4": return MediaClips.TextAsMp4;
            case "undecodable codec": return MediaClips.UndecodableNut;
            case "an address of another kind": return "ftp://127.0.0.1/clip.mp4";
            case "refused connection": return $"http://127.0.0.1:{LoopbackFileServer.FreePort()}/clip.mp4";
            case "404": return server.BaseUrl + "/missing.mp4";
            default:
                // Takes the connection and never says a word.
                silent.Start();
                // The listener was made with port 0, so the real port is known only once it has
                // started. The system completes the connection although no code accepts it, which
                // leaves the client waiting for an answer.
                return $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/clip.mp4";
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int Mkfifo(string path, int mode);

    [Fact]
    public void An_empty_name_is_refused_with_an_io_error()
    {
        using var d = new LiteDriver();
        // Blanks count as no name, and the status is read without polling, so ERROR must be set by
        // the time Load returns.
        d.Player.NDK_SetFileName("  ");
        Assert.False(d.Player.Load());
        Assert.Equal((MEDIAPLAYER_STATE.ERROR, MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN, MEDIAPLAYER_ERROR.MEDIA_ERROR_IO),
            (d.Player.GetStatus(), d.Player.GetError(), d.Player.GetErrorExtra()));
    }
}

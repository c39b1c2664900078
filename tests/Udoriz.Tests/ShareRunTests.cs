using System.Text.Json;
using Udoriz.Engine;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

// One smbd can hold port 445, and the program's share proxy port 59777: these runs take turns.
[CollectionDefinition("Samba", DisableParallelization = true)]
public sealed class SambaCollection : ICollectionFixture<SambaServer> { }

/// <summary>
/// The program given an "smb://user:password@host/…" address, as a user starts it: the full
/// player plays the share's clip through the proxy, seeks in it and steps to the next file of
/// the share's folder, and the password is nowhere in what it stores or logs.
/// </summary>
[Collection("Samba")]
public sealed class ShareRunTests(SambaServer samba) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-share-run-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Plays "a clip.mp4" of a folder of the private share, from the mode screen's "NormalNoVR", with the script's lines after it.</summary>
    JsonElement Run(string name, float quitAfter, params string[] lines)
    {
        string script = Path.Combine(dir, name + ".txt"), state = Path.Combine(dir, name + ".json");
        File.WriteAllLines(script, new[] { "1.0 click Canvas/Modes/NormalNoVR" }.Concat(lines));
        string address = $"smb://{samba.User}:{Uri.EscapeDataString(samba.Password)}@127.0.0.1/{SambaServer.PrivateShare}/{Folder}/a clip.mp4";
        Executable.Succeeds(90, address, "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--script", script, "--state", state, "--watch", "TimeCurrent",
            "--prefs", Path.Combine(dir, name + "-p.json"), "--data-dir", Path.Combine(dir, name + "-d"), "--config", Path.Combine(dir, "none.json"));
        string text = File.ReadAllText(state);
        Assert.DoesNotContain(samba.Password, text);
        Assert.DoesNotContain(samba.Password, File.ReadAllText(Path.Combine(dir, name + "-p.json")));
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    string Folder => folder ??= MakeFolder();
    string? folder;

    string MakeFolder()
    {
        string name = "f" + Guid.NewGuid().ToString("N")[..8];
        Directory.CreateDirectory(Path.Combine(samba.PrivateFolder, name));
        foreach (string clip in new[] { "a clip.mp4", "b.mp4", "notes.txt" })
            File.Copy(MediaClips.SideBySideLong, Path.Combine(samba.PrivateFolder, name, clip));
        return name;
    }

    static string Log(JsonElement state) => string.Join('\n', state.GetProperty("log").EnumerateArray().Select(l => l.GetString()));

    [SkippableFact]
    public void A_share_clip_plays_through_the_proxy_and_a_seek_lands_ten_seconds_on()
    {
        Executable.SkipWithoutDisplay();
        samba.Require();
        string shot = Path.Combine(dir, "playing.png");
        JsonElement state = Run("seek", 4.5f, "2.5 key down RightArrow", "2.6 key up RightArrow", $"4.2 screenshot {shot}");

        Assert.Equal("NormalNoVR", state.GetProperty("scene").GetString());
        string log = Log(state);
        Assert.Contains("Share proxy: listening on http://127.0.0.1:59777/smb/", log);
        Assert.DoesNotContain("Cannot play", log);
        Assert.Equal($"smb://127.0.0.1/{SambaServer.PrivateShare}/{Folder}/a clip.mp4", state.GetProperty("prefs").GetProperty("SelectedFile").GetString());
        string time = state.GetProperty("objects").GetProperty("TimeCurrent").GetProperty("text").GetString()!;
        Assert.True(TimeSpan.TryParse(time, out TimeSpan at) && at >= TimeSpan.FromSeconds(10), $"the clip is at {time} after a seek of 10 s");
        // The side-by-side clip: red on the left, blue on the right.
        Shot picture = Shot.Load(shot);
        Pixels.Near(Pixels.Red, picture.At(0.25f, 0.5f), 60, "the left half");
        Pixels.Near(Pixels.Blue, picture.At(0.75f, 0.5f), 60, "the right half");
    }

    [SkippableFact]
    public void Next_steps_to_the_following_file_of_the_shares_folder_with_the_kept_login()
    {
        Executable.SkipWithoutDisplay();
        samba.Require();
        JsonElement state = Run("next", 5f, "2.5 key down N", "2.6 key up N");

        Assert.Equal($"http://127.0.0.1:59777/smb/127.0.0.1/{SambaServer.PrivateShare}/{Folder}/b.mp4",
            state.GetProperty("prefs").GetProperty("SelectedFile").GetString());
        string log = Log(state);
        Assert.DoesNotContain("Cannot build the play list", log);
        Assert.DoesNotContain("refused", log);
    }
}

/*
 * Runs the built program three times over one data folder and one preference file, to show that
 * what a run keeps about a played file reaches later runs. The first run plays a clip in a viewer
 * scene and must leave files.json behind. The next two open other scenes and write their watched
 * objects to state files, which the test reads. The order matters: the later runs have nothing to
 * show until the first has played the clip.
 */
using System.Text.Json;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

/// <summary>The memory of files across runs of the program: a file played in one run is a recent file in its mode in the next.</summary>
public class MemoryRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-memory-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    /// <summary>
    /// The document is not disposed here, because the returned element still reads from it.
    /// </summary>
    JsonElement Objects(string state) => JsonDocument.Parse(File.ReadAllText(P(state))).RootElement.GetProperty("objects");

    [Fact]
    public void A_file_played_in_one_run_is_recent_and_remembered_in_its_mode_in_the_next()
    {
        string clip = P("walk.mp4");
        File.Copy(MediaClips.SideBySideLong, clip);
        // Passing the same --data-dir and --prefs to each run is what carries the memory over.
        string[] common = ["--headless", "--data-dir", P("data"), "--prefs", P("prefs.json"), "--ads-debug", "consent=granted,fill=no"];

        Executable.Succeeds(90, [.. common, "--scene", "VRVertical180", "--set", "SelectedFile=file://" + clip, "--quit-after", "3"]);
        Assert.True(File.Exists(P("data/files.json")));

        Executable.Succeeds(90, [.. common, "--scene", "BrowserMode", "--quit-after", "1", "--state", P("source.json"),
            "--watch", "Canvas/Recent/Recent0/Name", "--watch", "Canvas/Recent/Recent0/Mode", "--watch", "Canvas/Recent/Recent1"]);
        JsonElement source = Objects("source.json");
        Assert.Equal("walk.mp4", source.GetProperty("Canvas/Recent/Recent0/Name").GetProperty("text").GetString());
        Assert.StartsWith("Side by side · 180°", source.GetProperty("Canvas/Recent/Recent0/Mode").GetProperty("text").GetString());
        // One played file fills one entry; the second exists in the scene but is switched off.
        Assert.False(source.GetProperty("Canvas/Recent/Recent1").GetProperty("active").GetBoolean());

        Executable.Succeeds(90, [.. common, "--scene", "SelectMode", "--set", "SelectedFile=file://" + clip, "--quit-after", "1",
            "--state", P("mode.json"), "--watch", "Canvas/Modes/VRVertical180/Badge/Text"]);
        Assert.Equal("Last used", Objects("mode.json").GetProperty("Canvas/Modes/VRVertical180/Badge/Text").GetProperty("text").GetString());
    }
}

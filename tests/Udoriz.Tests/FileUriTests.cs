using System.Text.Json;
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Cli;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

/// <summary>
/// A typed "file:" URI means the same file whichever way it comes in: stored with --set, given
/// on the command line, handed to the running player, or probed. Each way ends at the path the
/// player opens, and that is the file itself.
/// </summary>
public sealed class FileUriTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-uri-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string way in new[] { "--set", "the command line", "the hand-over", "probe" })
            foreach (string form in new[] { "file:///", "file://localhost/", "file:/" })
                cases.Add(way, form);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_escaped_file_uri_names_the_file_every_way_in(string way, string form)
    {
        // A space, a percent sign, a hash and a letter outside ASCII, each escaped.
        string path = P("50% off #1 café.mp4");
        File.Copy(MediaClips.Vga, path);
        string uri = form + string.Join('/', path.TrimStart('/').Split('/').Select(Uri.EscapeDataString));
        Assert.Contains("50%25%20off%20%231%20caf%C3%A9.mp4", uri);

        string opened = way switch
        {
            "--set" => MediaLocation.ToLocalPath(Parsed(Keys.SelectedFile, uri)),
            "the command line" => MediaLocation.ToLocalPath(StoredByRun(uri)),
            "the hand-over" => MediaLocation.ToLocalPath(StoredByHandOver(uri)),
            _ => Probed(uri),
        };
        Assert.Equal(path, opened);
    }

    static string Parsed(StringKey key, string text)
    {
        Assert.True(key.TryParse(text, out object? value, out string error), error);
        return (string)value;
    }

    /// <summary>"SelectedFile" after a start with the URI as its FILE, once the first scene handed it on.</summary>
    string StoredByRun(string uri)
    {
        var err = new StringWriter();
        int code = AppRunner.Run(["--headless", "--quit-after", "1", "--fixed-dt", "0.1", "--prefs", P("prefs.json"),
            "--data-dir", P("data"), "--state", P("state.json"), uri], new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        using JsonDocument state = JsonDocument.Parse(File.ReadAllText(P("state.json")));
        return state.RootElement.GetProperty("prefs").GetProperty("SelectedFile").GetString()!;
    }

    /// <summary>"SelectedFile" once the running player took the URI as another start sends it.</summary>
    static string StoredByHandOver(string uri)
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("A", () => { });
        host.Start("A");
        host.World.MakeCurrent();
        LaunchHandOver.Open(HandOverPath.Resolve(uri, pathEscaped: true), LaunchHandOver.RunningApp);
        return Keys.SelectedFile.Read();
    }

    static string Probed(string uri)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        int code = AppRunner.Run(["probe", uri, "--seconds", "1"], output, err);
        Assert.True(code == 0, output + err.ToString());
        using JsonDocument json = JsonDocument.Parse(output.ToString());
        return json.RootElement.GetProperty("file").GetString()!;
    }
}

using Udoriz.Platform.Launcher;

namespace Udoriz.Platform.Tests.Launcher;

public sealed class HandOverPathTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-path-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("file:///v/a/../b%20c.mp4", false, "file:///v/b%20c.mp4")]
    [InlineData("file:///v/./a/%2E%2E/b.mp4", false, "file:///v/b.mp4")]
    [InlineData("file://localhost/v/../../b.mp4", false, "file:///b.mp4")]
    [InlineData("/v/a/../b c.mp4", false, "/v/b c.mp4")]
    [InlineData("/v/a/%2E%2E/b%20c.mp4", true, "file:///v/b%20c.mp4")]
    // Nothing to resolve: kept exactly as given (escapes included), as are addresses.
    [InlineData("file:///v/a%20b.mp4", false, "file:///v/a%20b.mp4")]
    [InlineData("/v/a%2E%2E/b.mp4", true, "/v/a%2E%2E/b.mp4")]
    [InlineData("http://host/a/../b.mp4", false, "http://host/a/../b.mp4")]
    [InlineData("smb://nas/s/../b.mp4", false, "smb://nas/s/../b.mp4")]
    [InlineData("file://otherhost/a/../b.mp4", false, "file://otherhost/a/../b.mp4")]
    public void Dot_segments_of_a_missing_local_file_go_lexically(string given, bool escaped, string expected) =>
        Assert.Equal(expected, HandOverPath.Resolve(given, escaped));

    [Theory]
    [InlineData("file:///nowhere/%00/../b.mp4", false)]
    [InlineData("/nowhere/%00/../b.mp4", true)]
    public void An_escaped_nul_is_left_for_the_hand_over_to_refuse(string given, bool escaped) =>
        Assert.Equal(given, HandOverPath.Resolve(given, escaped));

    [Fact]
    public void Dot_dot_after_a_symlink_leads_where_the_kernel_goes()
    {
        // dir/link -> dir/real/deep, so dir/link/.. is dir/real, not dir.
        Directory.CreateDirectory(Path.Combine(dir, "real", "deep"));
        File.WriteAllText(Path.Combine(dir, "real", "v #1.mp4"), "");
        Directory.CreateSymbolicLink(Path.Combine(dir, "link"), Path.Combine(dir, "real", "deep"));
        string expected = Path.Combine(dir, "real", "v #1.mp4");
        Assert.Equal(HandOverPath.FileUri(expected), HandOverPath.Resolve(HandOverPath.FileUri(Path.Combine(dir, "link")) + "/../v%20%231.mp4"));
        Assert.Equal(expected, HandOverPath.Resolve(Path.Combine(dir, "link") + "/../v #1.mp4"));
    }

    [Fact]
    public void A_command_line_file_is_recorded_without_its_dot_segments()
    {
        File.WriteAllText(Path.Combine(dir, "a b.mp4"), "");
        var launch = new LaunchState();
        launch.HandOver(Path.Combine(dir, "x", "..", "a b.mp4"));
        Assert.Equal(HandOverPath.FileUri(Path.Combine(dir, "a b.mp4")), launch.Url);
        launch.HandOver(HandOverPath.FileUri(dir) + "/./x/../a%20b.mp4");
        Assert.Equal(HandOverPath.FileUri(Path.Combine(dir, "a b.mp4")), launch.Url);
    }
}

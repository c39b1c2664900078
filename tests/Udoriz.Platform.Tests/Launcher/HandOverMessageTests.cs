using Udoriz.Platform.Launcher;

namespace Udoriz.Platform.Tests.Launcher;

public class HandOverMessageTests
{
    [Theory]
    [InlineData("file:///home/u/My%20Clip.mp4", true)]
    [InlineData("file://localhost/v/a.mp4", true)]
    [InlineData("file:/v/a.mp4", true)]
    [InlineData("/home/u/a b #1 50%.mkv", true)]
    [InlineData("http://nas.local/v.mp4", true)]
    [InlineData("HTTPS://nas.local/v.mp4", true)]
    [InlineData("smb://nas/share/v.mp4", true)]
    [InlineData("content://media/7", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("clip.mp4", false)]
    [InlineData("../clip.mp4", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file://otherhost/v.mp4", false)]
    [InlineData("file://", false)]
    [InlineData("http://", false)]
    [InlineData("content:", false)]
    [InlineData("/v/a.mp4\nfile:///etc/passwd", false)]
    [InlineData("/v/a\u0007.mp4", false)]
    [InlineData("/v/\uFFFD.mp4", false)]
    public void Only_a_path_or_an_address_the_players_open_passes(string text, bool ok)
    {
        Assert.Equal(ok, HandOverMessage.Check(text, out string why));
        Assert.Equal(ok, why.Length == 0);
    }

    [Fact]
    public void The_size_limit_counts_bytes_not_characters()
    {
        string path = "/" + new string('é', HandOverMessage.MaxBytes / 2);
        Assert.False(HandOverMessage.Check(path, out string why));
        Assert.Contains("longer than", why);
        Assert.True(HandOverMessage.Check(path[..^1], out _));
    }

    [Fact]
    public void A_preview_cannot_fake_a_log_line()
    {
        Assert.Equal("a\\x0aSingle instance: x", HandOverMessage.Preview("a\nSingle instance: x"));
        Assert.EndsWith("…", HandOverMessage.Preview(new string('x', 200)));
    }

    [Theory]
    [InlineData("smb://me:s3cr%40t@nas/share/v.mp4", "smb://me:***@nas/share/v.mp4")]
    [InlineData("http://me:pw@nas:8080/v.mp4?a=b@c", "http://me:***@nas:8080/v.mp4?a=b@c")]
    [InlineData("http://me@nas/v.mp4", "http://me@nas/v.mp4")]
    [InlineData("http://nas/a:b@c.mp4", "http://nas/a:b@c.mp4")]
    [InlineData("/v/a:b@c.mp4", "/v/a:b@c.mp4")]
    [InlineData("file:///v/a\nb.mp4", "file:///v/a\\x0ab.mp4")]
    public void A_log_line_shows_no_password_and_stays_one_line(string text, string logged) =>
        Assert.Equal(logged, HandOverMessage.ForLog(text));
}

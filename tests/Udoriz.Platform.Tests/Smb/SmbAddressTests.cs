using Udoriz.Platform.Smb;

namespace Udoriz.Platform.Tests.Smb;

public sealed class SmbAddressTests
{
    [Theory]
    [InlineData("smb://nas/media/films/", "nas", "media|films")]
    [InlineData("SMB://nas/media", "nas", "media")]
    [InlineData("smb://nas//media//a/b/", "nas", "media|a|b")]
    // Escaped, or as raw text from a local path; text that might be either is tried both ways.
    [InlineData("smb://nas/media/a%20b/h%C3%A9/", "nas", "media|a b|hé ; media|a%20b|h%C3%A9")]
    [InlineData("smb://nas/media/my dir #1/100%/", "nas", "media|my dir #1|100%")]
    [InlineData("smb://nas/media/a%2Fb/", "nas", "media|a/b ; media|a%2Fb")]
    [InlineData("smb://192.168.1.5:445/media/", "192.168.1.5", "media")]
    [InlineData("smb://[fe80::1]:445/media/", "[fe80::1]", "media")]
    public void Takes_apart_host_and_the_readings_of_share_and_folders(string text, string host, string readings)
    {
        SmbAddress a = SmbAddress.Parse(text);
        Assert.Equal(host, a.Host);
        Assert.Equal(readings, string.Join(" ; ", a.Readings.Select(r => string.Join('|', r))));
        Assert.Null(a.User);
    }

    [Theory]
    [InlineData("smb://joe@nas/m/", "", "joe", "")]
    [InlineData("smb://joe:p%40ss%3Aw@nas/m/", "", "joe", "p@ss:w")]
    [InlineData("smb://HOME;joe:pw@nas/m/", "HOME", "joe", "pw")]
    [InlineData("smb://:pw@nas/m/", "", null, "pw")]
    public void Reads_the_user_and_keeps_it_out_of_the_display(string text, string domain, string? user, string password)
    {
        SmbAddress a = SmbAddress.Parse(text);
        Assert.Equal((domain, user, password), (a.Domain, a.User, a.Password));
        Assert.Equal("nas", a.Host);
        Assert.Equal("smb://nas/m/", a.Display);
    }

    [Theory]
    [InlineData("http://nas/media/")]
    [InlineData("smb://nas/")]
    [InlineData("smb://nas")]
    [InlineData("smb:///media/")]
    [InlineData("smb://nas:139/media/")]
    [InlineData("file:///media/")]
    public void Refuses_what_is_not_a_share_folder(string text) =>
        Assert.Throws<ArgumentException>(() => SmbAddress.Parse(text));

    [Fact]
    public void A_refused_address_does_not_repeat_its_password()
    {
        var e = Assert.Throws<ArgumentException>(() => SmbAddress.Parse("ftp://joe:hunter2@nas/media/"));
        Assert.DoesNotContain("hunter2", e.Message);
    }

    [Fact]
    public void Folder_escapes_every_segment_so_the_local_path_gives_the_names_back()
    {
        SmbAddress a = SmbAddress.Parse("smb://nas/m/");
        string[] segments = ["media", "50% off #1", "ü 日本", "a?b"];
        string folder = a.Folder(segments);
        Assert.Equal("smb://nas/media/50%25%20off%20%231/%C3%BC%20%E6%97%A5%E6%9C%AC/a%3Fb/", folder);
        Assert.Equal("/" + string.Join('/', segments) + "/", new Uri(folder).LocalPath);
    }
}

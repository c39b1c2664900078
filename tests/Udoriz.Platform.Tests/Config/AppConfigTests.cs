/*
 * Checks how a JSON config becomes typed settings, and what is said when it does not fit. Parse
 * takes text and Load takes a path; both hand their complaints to the warnings list, and Get then
 * returns one section as an object. The common rule is that bad input costs a section its values,
 * not the program its start: the defaults come back with a warning. Other tests cover the
 * command-line override of the sensor profile, its effect on a feed, the list of shares and the
 * file's permissions.
 */
using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.Platform.Tests.Config;

public class AppConfigTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-config-").FullName;
    /// <summary>
    /// Starts empty for each case, since xUnit makes a new instance of the class, so Assert.Empty
    /// speaks of one case alone.
    /// </summary>
    readonly List<string> warnings = new();
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// "test" is the source name that returns in warnings about the whole text, as in "config test:
    /// not valid JSON".
    /// </summary>
    AppConfig Parse(string json) => AppConfig.Parse(json, "test", warnings.Add);

    [Fact]
    public void A_missing_file_is_every_default_without_a_word()
    {
        // Neither the file nor its folder exists, and still no warning is expected.
        AppConfig config = AppConfig.Load(Path.Combine(dir, "none", "config.json"), warnings.Add);
        Assert.Equal(new DeviceProfile { Gyro = true, Compass = true }, config.Get<DeviceProfile>());
        Assert.Equal(new PhoneSensorSettings { Enabled = false, Address = "127.0.0.1", Port = PhoneSensorSettings.DefaultPort }, config.Get<PhoneSensorSettings>());
        Assert.False(config.Get<DisplaySettings>().Multisampling);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Multisampling_is_asked_for_in_the_display_section() =>
        Assert.True(Parse("{ \"display\": { \"multisampling\": true } }").Get<DisplaySettings>().Multisampling);

    /// <summary>
    /// Comments, trailing commas and other letter case are accepted. A value of the wrong type,
    /// such as 0 for a boolean, costs its section and is reported under the section's name, while
    /// broken JSON or a repeated section is reported under the file's. Unknown sections are passed
    /// over in silence.
    /// </summary>
    [Theory]
    [InlineData("{ \"device\": { \"compass\": false } }", false, true, "")]
    [InlineData("// the test rig has no gyroscope\n{ \"Device\": { \"Gyro\": false, }, }", true, false, "")]
    [InlineData("{ \"device\": { \"gyro\": 0 } }", true, true, "config section \"device\"")]
    [InlineData("{ \"device\": [] }", true, true, "config section \"device\": is not a JSON object")]
    [InlineData("{ \"device\": ", true, true, "config test: not valid JSON")]
    [InlineData("[1, 2]", true, true, "config test: not a JSON object")]
    [InlineData("{ \"device\": {}, \"device\": { \"gyro\": false } }", true, true, "config test: not valid JSON")]
    [InlineData("{ \"phoneSensor\": { \"enabled\": true }, \"laterSection\": { \"x\": 1 } }", true, true, "")]
    public void Sections_read_what_fits_and_fall_back_to_their_defaults_with_a_line(string json, bool compass, bool gyro, string warning)
    {
        DeviceProfile device = Parse(json).Get<DeviceProfile>();
        // The rows give compass before gyro, the reverse of the order compared here.
        Assert.Equal((gyro, compass), (device.Gyro, device.Compass));
        if (warning.Length == 0) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// One bad field drops the whole section: the row with port 70000, above the highest port
    /// 65535, also asks for enabled true and gets false.
    /// </summary>
    [Theory]
    [InlineData("{ \"enabled\": true, \"address\": \"0.0.0.0\", \"port\": 6000, \"peer\": \"192.168.1.20\" }", true, "0.0.0.0", 6000, "")]
    [InlineData("{ \"enabled\": true, \"address\": \"phone.local\" }", false, "127.0.0.1", PhoneSensorSettings.DefaultPort, "\"address\" is not an IP address")]
    [InlineData("{ \"enabled\": true, \"port\": 70000 }", false, "127.0.0.1", PhoneSensorSettings.DefaultPort, "\"port\" must be")]
    [InlineData("{ \"enabled\": true, \"peer\": \"my phone\" }", false, "127.0.0.1", PhoneSensorSettings.DefaultPort, "\"peer\" is not an IP address")]
    public void The_phone_sensor_section(string section, bool enabled, string address, int port, string warning)
    {
        // Doubled braces are literal ones in an interpolated string; the single pair inserts the
        // section.
        PhoneSensorSettings s = Parse($"{{ \"phoneSensor\": {section} }}").Get<PhoneSensorSettings>();
        Assert.Equal((enabled, address, port), (s.Enabled, s.Address, s.Port));
        if (warning.Length == 0) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_file_is_the_defaults_and_a_line()
    {
        AppConfig config = AppConfig.Load(dir, warnings.Add); // a folder where the file should be
        Assert.True(config.Get<DeviceProfile>().Compass);
        Assert.Contains(warnings, w => w.StartsWith($"config {dir}: cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// An override is taken whole or not at all: "gyro=0,gyro=1" starts with a good pair, yet the
    /// gyro stays true because the second pair fails.
    /// </summary>
    [Theory]
    [InlineData("gyro=0", false, true, "")]
    [InlineData("compass=0", true, false, "")]
    [InlineData("gyro=1,compass=0", true, false, "")]
    [InlineData("compass=1, gyro=0", false, true, "")]
    [InlineData("gyro", true, true, "--device takes gyro=0|1,compass=0|1, not \"gyro\"")]
    [InlineData("gyro=yes", true, true, "--device: gyro takes 0 or 1, not \"yes\"")]
    [InlineData("gyro=0,gyro=1", true, true, "--device: gyro is given twice")]
    [InlineData("magnet=1", true, true, "--device: unknown sensor \"magnet\" (gyro, compass)")]
    [InlineData("gyro=0,", true, true, "--device takes gyro=0|1,compass=0|1, not \"gyro=0,\"")]
    public void The_command_line_overrides_the_profile(string text, bool gyro, bool compass, string error)
    {
        bool ok = DeviceProfile.TryOverride(new DeviceProfile(), text, out DeviceProfile result, out string why);
        // Success and an empty message go together, and the message is compared in full because
        // the user reads it at the command line.
        Assert.Equal((error.Length == 0, error), (ok, why));
        Assert.Equal((gyro, compass), (result.Gyro, result.Compass));
    }

    [Fact]
    public void The_profile_says_which_sensors_the_feed_has()
    {
        var feed = new SensorFeed { HasAccelerometer = false };
        // The feed starts without an accelerometer and ends with one, though this profile sets
        // just the gyro and the compass.
        new DeviceProfile { Gyro = false, Compass = true }.ApplyTo(feed);
        Assert.Equal((false, true, true), (feed.HasGyroscope, feed.HasCompass, feed.HasAccelerometer));
    }

    [Theory]
    [InlineData("""{ "shares": ["smb://nas/media", "smb://joe:pw@nas/films/", "smb://nas"] }""", 3, "", "\"smb://nas\": smb://nas/ names no share")]
    [InlineData("""{ "shares": "smb://nas/media" }""", 0, "config section \"shares\": is not a list", "")]
    [InlineData("""{ "shares": ["smb://nas/media", 7] }""", 0, "config section \"shares\"", "")]
    public void The_shares_are_a_list_of_addresses_and_an_entry_that_is_no_share_is_named_without_dropping_the_rest(
        string json, int listed, string warning, string problem)
    {
        ShareList shares = Parse(json).Get<ShareList>();
        // Addresses counts the entries as written, the unusable one included; Read below sorts
        // them out.
        Assert.Equal(listed, shares.Addresses.Count);
        if (warning.Length == 0) Assert.Empty(warnings);
        else Assert.StartsWith(warning, Assert.Single(warnings));
        (List<Udoriz.Platform.Smb.SmbAddress> ok, List<string> problems) = shares.Read();
        // Of three listed entries two are shares, and the third comes back as a problem. A section
        // of the wrong type lists none.
        Assert.Equal(listed == 0 ? 0 : 2, ok.Count);
        Assert.Equal(problem.Length == 0 ? [] : new[] { problem }, problems);
        // The second address carries the password "pw", which must not turn up in a message.
        Assert.DoesNotContain(problems, p => p.Contains("pw"));
    }

    /// <summary>
    /// The bits are Unix owner, group and other, three each. Read permission for the group or for
    /// others is enough to count as readable.
    /// </summary>
    [Theory]
    [InlineData(0b110_000_000, false)]
    [InlineData(0b110_100_000, true)]
    [InlineData(0b110_000_100, true)]
    public void A_config_others_can_read_is_marked_as_no_place_for_a_password(int mode, bool readable)
    {
        string path = Path.Combine(dir, "config.json");
        File.WriteAllText(path, "{}");
        // Set after writing, so the mode is exactly the row's and does not depend on the process's
        // umask.
        File.SetUnixFileMode(path, (UnixFileMode)mode);
        Assert.Equal(readable, AppConfig.Load(path, warnings.Add).ReadableByOthers);
    }
}

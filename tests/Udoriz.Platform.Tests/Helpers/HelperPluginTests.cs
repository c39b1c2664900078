/*
 * Tests the static calls of the Launcher and FilePicker plugins, whose answers come from state
 * held by the current world: LaunchState, PickerState and the input sensors. The constructor
 * starts a headless host, and a test then installs or changes that state before it calls the
 * plugin. Network interfaces and the mount table are imitated with files under a temporary folder,
 * so the results do not depend on the machine. Calls with nothing to do are checked through the
 * world's log.
 */
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;
using Udoriz.Platform.Launcher;
using FilePickerPlugin = Udoriz.Platform.FilePicker.FilePicker;
using LauncherPlugin = Udoriz.Platform.Launcher.Launcher;

namespace Udoriz.Platform.Tests.Helpers;

/// <summary>The launcher and file-picker helpers answer from the world they run in.</summary>
public class HelperPluginTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-helpers-").FullName;

    public HelperPluginTests()
    {
        host.Scenes.Register("Empty", () => { });
        host.Start("Empty");
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_hand_over_there_is_no_launcher_url()
    {
        // With nothing handed over the answers are null and false, not an empty string.
        Assert.Equal((null, false, null), (LauncherPlugin.getLauncherURL(), LauncherPlugin.IsLauncher(), LauncherPlugin.URLFromContent()));
    }

    /// <summary>
    /// A plain path is escaped, with a space as %20, # as %23 and % as %25, and gets the file
    /// scheme. Text that already has a scheme stays as it is, so a%20b does not turn into a%2520b.
    /// </summary>
    [Theory]
    [InlineData("/videos/my clip #1 100%.mp4", "file:///videos/my%20clip%20%231%20100%25.mp4")]
    [InlineData("file:///videos/a%20b.mp4", "file:///videos/a%20b.mp4")]
    [InlineData("https://example.org/v.mp4", "https://example.org/v.mp4")]
    [InlineData("content://media/external/video/42", "content://media/external/video/42")]
    public void A_handed_over_file_or_address_is_the_launcher_url(string handed, string url)
    {
        LaunchState.Current.HandOver(handed);
        Assert.Equal((url, true), (LauncherPlugin.getLauncherURL(), LauncherPlugin.IsLauncher()));
        // Decoded, as the first scene does, a path gives itself back.
        if (handed.StartsWith('/')) Assert.Equal("file://" + handed, Uri.UnescapeDataString(url));
    }

    [Fact]
    public void Content_uris_resolve_only_when_known_and_only_the_last_one_received()
    {
        LaunchState launch = LaunchState.Current;
        launch.KnowContent("content://media/external/video/42", "/videos/clip.mp4");
        launch.HandOver("content://media/external/video/7");
        // A content URI without a known path gives null, even though another one is known.
        Assert.Null(LauncherPlugin.URLFromContent());
        launch.HandOver("content://media/external/video/42");
        Assert.Equal("/videos/clip.mp4", LauncherPlugin.URLFromContent());
        launch.HandOver("/videos/other.mp4"); // not a content URI: the last content one still answers
        Assert.Equal("/videos/clip.mp4", LauncherPlugin.URLFromContent());
    }

    [Fact]
    public void Each_world_remembers_its_own_hand_over()
    {
        LaunchState.Current.HandOver("/a.mp4");
        // Creating a second host makes its world the current one, so the first hand-over is out of
        // sight until the first world is made current again.
        using var other = new HeadlessHost();
        Assert.Null(LauncherPlugin.getLauncherURL());
        host.World.MakeCurrent();
        Assert.Equal("file:///a.mp4", LauncherPlugin.getLauncherURL());
    }

    /// <summary>
    /// Each text is name:state:entries. A link counts when its state is "up" and its folder has a
    /// "device" entry: eth0:up:device does, docker0:up: has no device behind it, and
    /// wlan0:dormant:device,wireless is not up.
    /// </summary>
    [Theory]
    [InlineData(new[] { "lo:unknown:", "eth0:up:device" }, true)]
    [InlineData(new[] { "wlan0:up:device,wireless" }, true)]
    [InlineData(new[] { "wlan0:dormant:device,wireless", "eth0:down:device" }, false)]
    [InlineData(new[] { "lo:unknown:", "docker0:up:", "veth1:up:" }, false)]
    [InlineData(new string[0], false)]
    public void On_a_network_when_an_interface_of_a_real_device_is_up(string[] links, bool connected)
    {
        string net = Path.Combine(dir, "net");
        Directory.CreateDirectory(net);
        foreach (string link in links)
        {
            string[] p = link.Split(':');
            // As in sysfs, each entry is a link to the interface's folder elsewhere.
            string folder = Path.Combine(dir, "devices", p[0]);
            Directory.CreateDirectory(folder);
            Directory.CreateSymbolicLink(Path.Combine(net, p[0]), folder);
            // The line break is there as in sysfs, so the reader must not compare the raw text
            // with "up".
            File.WriteAllText(Path.Combine(folder, "operstate"), p[1] + "\n");
            foreach (string entry in p[2].Split(',', StringSplitOptions.RemoveEmptyEntries)) Directory.CreateDirectory(Path.Combine(folder, entry));
        }
        LaunchState.Install(host.World, new LaunchState { NetworkFolder = net });
        Assert.Equal(connected, LauncherPlugin.isConnectedWifi());
    }

    [Fact]
    public void Compass_from_the_device_profile()
    {
        // Changed between two calls to show that the plugin reads the sensor state anew and does
        // not keep the first answer.
        host.World.Input.Sensors.HasCompass = false;
        Assert.False(LauncherPlugin.HasCompass());
        host.World.Input.Sensors.HasCompass = true;
        Assert.True(LauncherPlugin.HasCompass());
    }

    [Fact]
    public void Storage_roots_come_from_the_worlds_mount_table_and_a_drive_that_is_gone_is_left_out()
    {
        string home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        string mounts = Path.Combine(dir, "mountinfo");
        // One line in the format of /proc/self/mountinfo, with the mount point as the fifth field.
        // The random name makes sure that no such folder exists, as with a drive that has been
        // pulled out.
        File.WriteAllText(mounts, $"40 31 8:17 / /run/media/udoriz-test-{Guid.NewGuid():N} rw - vfat /dev/sdb1 rw\n");
        PickerState.Install(host.World, new PickerState { Home = home, MountInfoPath = mounts });
        Assert.Equal(new[] { home }, new FilePickerPlugin().GetAllDrives(PlayerActivity.currentActivity));
        // Must be checked before the second install: both use the same world's log, and a missing
        // mount table writes this line.
        Assert.False(host.World.Log.Contains("only the home folder is listed"));

        // Without a mount table the list is the same home folder, but now the log says why.
        PickerState.Install(host.World, new PickerState { Home = home, MountInfoPath = Path.Combine(dir, "none") });
        Assert.Equal(new[] { home }, new FilePickerPlugin().GetAllDrives(PlayerActivity.currentActivity));
        Assert.True(host.World.Log.Contains("only the home folder is listed"));
    }

    [Fact]
    public void The_permission_is_a_readable_home_and_asking_for_it_only_logs()
    {
        string home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        PickerState.Install(host.World, new PickerState { Home = home });
        Assert.True(FilePickerPlugin.CheckPermission());
        // The permission is worked out from the Home folder: an existing one grants it, a missing
        // one does not.
        PickerState.Install(host.World, new PickerState { Home = Path.Combine(dir, "missing") });
        Assert.False(FilePickerPlugin.CheckPermission());

        // False even now, while the permission is missing, so callers get no reason to explain a
        // request to the user.
        Assert.False(FilePickerPlugin.shouldShowRequestPermissionRationale());
        FilePickerPlugin.PedirPermisos();
        FilePickerPlugin.ShowPermissions();
        FilePickerPlugin.PermisoTodosLosArchivos();
        foreach (string call in new[] { "PedirPermisos", "ShowPermissions", "PermisoTodosLosArchivos" })
            Assert.True(host.World.Log.Contains($"FilePicker.{call}: nothing to ask for"), call);
    }

    [Fact]
    public void The_gallery_calls_reach_whoever_hooks_them_and_are_logged_until_then()
    {
        // With no handler on the event the call must not throw; it leaves a log line.
        FilePickerPlugin.ShowVideo(true);
        Assert.True(host.World.Log.Contains("FilePicker.ShowVideo: no gallery is installed"));

        var asked = new List<GalleryRequest>();
        PickerState.Current.GalleryRequested += asked.Add;
        FilePickerPlugin.ShowVideo(true);
        FilePickerPlugin.ShowImage(false);
        // The earlier call is not repeated for the new handler, so two requests arrive, in the
        // order of the calls. The argument of each call travels in its request.
        Assert.Equal(new[] { new GalleryRequest(true, true), new GalleryRequest(false, false) }, asked);
    }
}

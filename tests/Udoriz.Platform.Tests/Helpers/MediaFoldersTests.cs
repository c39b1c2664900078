/*
 * Checks how the gallery picks its folders, tells videos from photos, scans and sorts. Folders
 * works out paths from a home and a user-dirs.dirs file; Scan searches the folders on disk for one
 * kind of media; Newest puts the result in order. The scanning tests build a temporary home with
 * real links, a pipe and file times, so they need a Unix file system.
 */
using Udoriz.Platform.FilePicker;
using Udoriz.Platform.Tests.Av;

namespace Udoriz.Platform.Tests.Helpers;

/// <summary>Where the gallery looks for videos and photos, what it keeps, and in which order.</summary>
public class MediaFoldersTests
{
    /// <summary>
    /// Used as text to build paths from; tests that need files make a temporary home.
    /// </summary>
    const string Home = "/home/ana";

    /// <summary>
    /// A null means no folder for that kind: either the setting is the home itself, or both kinds
    /// name one folder, which is then listed once. Unquoted or relative values are ignored in
    /// favour of the usual name, and so is $HOMEBOY, which merely starts like $HOME. Dots are
    /// resolved, so /home/ana/../../etc becomes /etc.
    /// </summary>
    [Theory]
    [InlineData("", "/home/ana/Videos", "/home/ana/Pictures")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/Películas\"\nXDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "/home/ana/Películas", "/home/ana/Fotos")]
    [InlineData("# comment\nXDG_VIDEOS_DIR=\"/media/films\"\n", "/media/films", "/home/ana/Pictures")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/\"\nXDG_PICTURES_DIR=\"$HOME/Pictures\"", null, "/home/ana/Pictures")] // turned off
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/Media\"\nXDG_PICTURES_DIR=\"$HOME/Media\"", "/home/ana/Media", null)]
    [InlineData("XDG_VIDEOS_DIR=$HOME/unquoted\nXDG_PICTURES_DIR=\"relative\"", "/home/ana/Videos", "/home/ana/Pictures")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOMEBOY/x\"", "/home/ana/Videos", "/home/ana/Pictures")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/../../etc\"", "/etc", "/home/ana/Pictures")]
    public void The_folders_come_from_user_dirs_else_the_usual_names(string userDirs, string? videos, string? pictures)
    {
        using var config = new TempFolder();
        File.WriteAllText(Path.Combine(config.Path, "user-dirs.dirs"), userDirs);

        // OfType drops the nulls, so a folder that is turned off must be missing from the list,
        // and videos must come before pictures.
        Assert.Equal(new[] { videos, pictures }.OfType<string>(), MediaFolders.Folders(Home, config.Path));
    }

    [Theory]
    [InlineData("a.mp4", true, false)]
    [InlineData("A.MKV", true, false)]
    [InlineData("clip.webm", true, false)]
    [InlineData("old.3gp", true, false)]
    [InlineData("tv.ts", true, false)]
    [InlineData("x.jpeg", false, true)]
    [InlineData("x.JPG", false, true)]
    [InlineData("x.png", false, true)]
    [InlineData("x.gif", false, false)]
    [InlineData("x.srt", false, false)]
    [InlineData("mp4", false, false)]
    [InlineData(".mp4", false, false)]
    [InlineData("notes.mp4.txt", false, false)]
    public void Kinds_are_told_by_suffix_in_any_case(string name, bool video, bool photo)
    {
        // The last suffix decides, and it needs a name before it: "mp4" and ".mp4" are neither
        // kind.
        Assert.Equal((video, photo), (MediaFolders.IsVideo(name), MediaFolders.IsPhoto(name)));
    }

    [Fact]
    public void A_scan_finds_the_folders_media_deep_down_and_the_home_s_own_newest_first_once_each()
    {
        using var home = new TempFolder();
        DateTime t0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Writes a file dated the given minutes after t0. The time is set last because writing the
        // text would change it.
        string Put(string relative, int minutes)
        {
            string path = Path.Combine(home.Path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, relative);
            File.SetLastWriteTimeUtc(path, t0.AddMinutes(minutes));
            return path;
        }
        Put("Videos/old.mp4", 1);
        Put("Videos/Trips/2025/new one #1 100%.MKV", 9);
        Put("Pictures/Phone/clip.mov", 5);
        Put("Pictures/photo.jpg", 7);
        Put("in home.webm", 3);
        // Newer than most, yet left out: of the home itself just the files directly in it count,
        // not its other folders.
        Put("Documents/not scanned.mp4", 8);
        // Minute 10 is the newest here, so the hidden files and the text file would head the list
        // if they were not passed over.
        Put("Videos/.hidden/secret.mp4", 10);
        Put("Videos/.dot.mp4", 10);
        Put("Videos/readme.txt", 10);
        // A link back up: walked once, not forever; and a second way to the same folder.
        Directory.CreateSymbolicLink(Path.Combine(home.Path, "Videos/Trips/loop"), Path.Combine(home.Path, "Videos"));
        // Pictures is searched for videos too, as clip.mov shows, so the 2025 video can be reached
        // by two paths and must still be listed once.
        Directory.CreateSymbolicLink(Path.Combine(home.Path, "Pictures/Trips"), Path.Combine(home.Path, "Videos/Trips"));
        // A link to nothing.
        File.CreateSymbolicLink(Path.Combine(home.Path, "Videos/dangling.mp4"), Path.Combine(home.Path, "nowhere.mp4"));
        // A link to a file counts with the file's time; a pipe or a device named like a video is no video.
        File.CreateSymbolicLink(Path.Combine(home.Path, "Videos/linked.mp4"), Path.Combine(home.Path, "Videos/old.mp4"));
        // 0x180 is octal 600, read and write for the owner. Zero means that mkfifo worked, so the
        // pipe is really there to be passed over.
        Assert.Equal(0, mkfifo(Path.Combine(home.Path, "Videos/pipe.mp4"), 0x180));
        File.CreateSymbolicLink(Path.Combine(home.Path, "Videos/zero.mp4"), "/dev/zero");

        // The config folder does not exist, so the usual names apply and not the settings of the
        // machine running the test.
        var found = MediaFolders.Newest(MediaFolders.Scan(video: true, home.Path, Path.Combine(home.Path, "no-config")));

        // By minutes the order is 9, 5, 3, 1, 1. The link has its target's time, and the tie goes
        // to the path: linked before old.
        Assert.Equal(["new one #1 100%.MKV", "clip.mov", "in home.webm", "linked.mp4", "old.mp4"], found.Select(f => f.Name));
        Assert.Equal(Path.Combine(home.Path, "Videos/Trips/2025/new one #1 100%.MKV"), found[0].Path);
        Assert.Equal(["photo.jpg"], MediaFolders.Scan(video: false, home.Path, Path.Combine(home.Path, "no-config")).Select(f => f.Name));
    }

    [SkippableFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_folder_that_cannot_be_read_is_passed_over()
    {
        // Permission bits do not stop root, so the locked folder would be read and the test would
        // fail.
        Skip.If(Environment.UserName == "root" || geteuid() == 0, "root reads every folder");
        using var home = new TempFolder();
        string locked = Path.Combine(home.Path, "Videos", "locked");
        Directory.CreateDirectory(locked);
        File.WriteAllText(Path.Combine(locked, "inside.mp4"), "x");
        File.WriteAllText(Path.Combine(home.Path, "Videos", "outside.mp4"), "x");
        // Locked after the file is written, since nothing could be put inside afterwards.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // Access is given back even when the assertion fails; the temporary home, removed after
        // this block, could not be emptied otherwise.
        try
        {
            Assert.Equal(["outside.mp4"], MediaFolders.Scan(video: true, home.Path).Select(f => f.Name));
        }
        finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void Files_of_the_same_moment_keep_an_order_by_path()
    {
        DateTime t = DateTime.UnixEpoch;
        // /b is given before /a, so a sort that just kept the input order for equal times would
        // fail. /c is a day newer and comes first.
        var files = new[] { new MediaFile("/b", "b", t), new MediaFile("/a", "a", t), new MediaFile("/c", "c", t.AddDays(1)) };
        Assert.Equal(["/c", "/a", "/b"], MediaFolders.Newest(files).Select(f => f.Path));
    }

    /// <summary>
    /// The effective user id, 0 for root whatever the account is called.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    static extern uint geteuid();

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int mkfifo(string path, int mode);
}

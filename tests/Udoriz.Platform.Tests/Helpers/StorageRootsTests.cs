using Udoriz.Platform.FilePicker;

namespace Udoriz.Platform.Tests.Helpers;

public class StorageRootsTests
{
    // A laptop's mount table: system disks and pseudo file systems, a USB stick, a second disk,
    // a NAS share, a snap, a disk inside the home, a container's bind-mounted files.
    const string MountInfo = """
        22 28 0:21 / /proc rw,relatime shared:12 - proc proc rw
        23 28 0:22 / /sys rw,relatime shared:2 - sysfs sysfs rw
        24 28 0:6 / /dev rw,relatime shared:3 - devtmpfs udev rw,size=8000000k
        25 24 0:24 / /dev/shm rw shared:4 - tmpfs tmpfs rw
        28 1 259:2 / / rw,relatime shared:1 - ext4 /dev/nvme0n1p2 rw
        29 28 259:1 / /boot/efi rw,relatime shared:5 - vfat /dev/nvme0n1p1 rw
        30 28 259:3 / /home rw,relatime shared:6 - ext4 /dev/nvme0n1p3 rw
        31 28 0:30 / /run rw,nosuid shared:7 - tmpfs tmpfs rw
        32 28 7:1 / /snap/core22/1122 ro,nodev shared:8 - squashfs /dev/loop1 ro
        40 31 8:17 / /run/media/ana/USB\040STICK rw,nosuid shared:9 - vfat /dev/sdb1 rw
        41 28 8:1 / /data rw,relatime shared:10 - ext4 /dev/sda1 rw
        42 28 0:50 / /mnt/nas rw,relatime shared:11 - cifs //nas/videos rw
        43 30 8:33 / /home/ana/Backup rw,relatime shared:12 - ext4 /dev/sdc1 rw
        44 28 259:2 /etc/hostname /etc/hostname rw,relatime - ext4 /dev/nvme0n1p2 rw
        45 28 0:60 / /media/ana/phone rw,nosuid shared:13 - fuse.gvfsd-fuse gvfsd-fuse rw
        46 28 8:49 / /media/ana/Películas rw,nosuid shared:14 - exfat /dev/sdd1 rw
        47 28 0:26 / /mnt/sandbox ro - tmpfs tmpfs ro
        48 28 0:27 / /sys/fs/cgroup rw - cgroup2 cgroup2 rw
        garbage line
        """;

    [Fact]
    public void The_home_then_removable_and_data_file_systems_in_mount_order()
    {
        Assert.Equal(new[] { "/home/ana", "/run/media/ana/USB STICK", "/data", "/mnt/nas", "/media/ana/Películas" },
            StorageRoots.From(MountInfo, "/home/ana"));
    }

    [Fact]
    public void An_escaped_name_keeps_characters_outside_the_basic_plane()
    {
        const string line = "50 28 8:65 / /media/ana/Fotos\\040🎬 rw,nosuid shared:15 - exfat /dev/sde1 rw";
        Assert.Equal(new[] { "/home/ana", "/media/ana/Fotos 🎬" }, StorageRoots.From(line, "/home/ana"));
    }

    [Fact]
    public void With_no_mount_table_there_is_the_home()
    {
        Assert.Equal(new[] { "/home/ana" }, StorageRoots.From("", "/home/ana"));
    }
}

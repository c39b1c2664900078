/*
 * Drives the photo viewer through a test scene: photos are written to a folder, one is opened, and
 * panel buttons or keys are pressed as a user would. The results are read from the viewer's
 * fields, its materials and screens, the panel's label and the log. To load another photo without
 * the buttons, a test writes the selected file key or changes a limit, stops the viewer's
 * coroutines, calls Init and waits for the load. Several helpers build unusual input: stereo
 * photos with an embedded right eye, and files that cannot be shown.
 */
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.TestSupport;

namespace Udoriz.App.Tests.Presentation;

/// <summary>The photo viewer: which projection a photo opens in, what each projection sets, the folder walk, Back, and photos that cannot be shown.</summary>
public sealed class CameraCardboardTests : IDisposable
{
    readonly PhotoScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Width over height decides: 4:1 and 3:1 open as a panorama, 2:1 and 4:3 as a 360° picture.
    /// The names also show that .JPG, .jpeg and .png are accepted alongside .jpg.
    /// </summary>
    [Theory]
    [InlineData(4000, 1000, "wide.jpg", "2D\nPANORAMA")]
    [InlineData(4000, 2000, "equirect.JPG", "2D\n360º")]
    [InlineData(1600, 1200, "flat.jpeg", "2D\n360º")]
    [InlineData(3000, 1000, "three.png", "2D\nPANORAMA")]
    public void The_first_photo_opens_in_the_projection_its_shape_asks_for(int width, int height, string name, string label)
    {
        string extension = name.EndsWith(".png") ? ".png" : ".jpg";
        CameraCardboard v = s.Open(s.Add(name, MediaClips.Photo(width, height, "gray", extension)));
        Assert.Null(v.problem);
        Assert.Equal(label, s.Label);
        // Both panoramas and 360° pictures are on the panorama pair.
        Assert.Equal((v.pantallaL3603D, v.pantallaR3603D), (v.pantallaL, v.pantallaR));
        // The panel holds its own references to the pair on show, and they must follow the
        // viewer's, or its view controls would act on hidden screens.
        Assert.Equal((v.pantallaL, v.pantallaR), (s.Panel.pantallaL, s.Panel.pantallaR));
    }

    /// <summary>
    /// Builds a stereo photo: the red JPEG is the picture itself and the left eye, and the blue one
    /// travels in the embedded packet as the right eye. The null means that no sound is embedded.
    /// </summary>
    static byte[] Stereo(int width, int height) =>
        StereoPhoto.Build(MediaClips.JpegBytes(width, height, "red"), StereoPhoto.Packet(MediaClips.JpegBytes(width, height, "blue"), null));

    [Fact]
    public void The_projection_carries_over_and_is_chosen_again_only_after_a_stereo_photo()
    {
        s.Add("a.jpg", MediaClips.Photo(4000, 2000));
        s.Add("b.jpg", MediaClips.Photo(1600, 1200));
        // Stereo photos in these tests have names ending in "vr"; a plain JPEG under such a name
        // is refused because it has no right eye.
        s.Add("cvr.jpg", Stereo(2048, 1024));
        s.Add("d.jpg", MediaClips.Photo(4000, 1000));
        s.Add("e.jpg", MediaClips.Photo(4000, 1000));
        CameraCardboard v = s.Open(Path.Combine(s.Folder, "a.jpg"));
        Assert.Equal("2D\n360º", s.Label);
        // A 2:1 photo opens at code 3, so two presses lead through 4 to 5. The button steps the
        // code up by one and wraps after 5.
        s.Press(s.Panel.projection);
        s.Press(s.Panel.projection);
        Assert.Equal((5, "2D\nFLAT"), (v.projection, s.Label));

        // The next photo is 4:3 and would open as a 360° picture by its shape; the user's choice
        // of flat is kept instead.
        s.Press(s.Panel.nextFile);
        Assert.Equal((5, "2D\nFLAT"), (v.projection, s.Label));
        // Past "2D FLAT" a plain photo has no stereo panorama: it wraps to the plain one.
        s.Press(s.Panel.projection);
        Assert.Equal((1, "2D\nPANORAMA"), (v.projection, s.Label));
        // Four presses go from 1 back to 5, so the stereo photo that follows is reached with "2D
        // FLAT" chosen and has to replace it.
        s.Press(s.Panel.projection);
        s.Press(s.Panel.projection);
        s.Press(s.Panel.projection);
        s.Press(s.Panel.projection);

        s.Press(s.Panel.nextFile);
        Assert.Equal((0, "3D\nPANORAMA"), (v.projection, s.Label));
        Assert.True(v.is3D);
        // A stereo photo has all six codes: five presses go from 0 to 5, and the sixth wraps to 0,
        // which a plain photo skips.
        for (int i = 0; i < 5; i++) s.Press(s.Panel.projection);
        Assert.Equal((5, "2D\nFLAT"), (v.projection, s.Label));
        s.Press(s.Panel.projection);
        Assert.Equal((0, "3D\nPANORAMA"), (v.projection, s.Label));

        // Left at "3D PANORAMA", the next plain photo is measured again.
        s.Press(s.Panel.nextFile);
        Assert.Equal((1, "2D\nPANORAMA"), (v.projection, s.Label));
        // Moves to code 2 before going on. The last photo has the same 4:1 shape as this one, so
        // measuring it again would give 1; staying at 2 shows that the choice was carried over.
        s.Press(s.Panel.projection);
        s.Press(s.Panel.nextFile);
        Assert.Equal((2, "3D\n360º"), (v.projection, s.Label));
    }

    /// <summary>
    /// Code; the pair shown; the right eye's texture ("left" the photo, "right" its right eye);
    /// both eyes' texture windows; the screens' height over width; the bars. For a plain 4000 ×
    /// 1000 photo and a stereo 2048 × 1024 one.
    /// </summary>
    public static TheoryData<bool, int, string, string, float[], float> Projections() => new()
    {
        // Code 0 of a plain photo is its panorama: (1, escala), offset (3 − escala) / 2 = −0.5, borders at 1.5 / 4 − 0.006.
        { false, 0, "360", "left", [1, 4, 0, -0.5f, 1, 4, 0, -0.5f], 2f },
        { false, 1, "360", "left", [1, 4, 0, -0.5f, 1, 4, 0, -0.5f], 2f },
        { false, 2, "SBSCurva", "left", [1, 1, 0, 0, -1, 1, 0.5f, 0], 1f },
        { false, 3, "360", "left", [1, 1, 0, 0, 1, 1, 0, 0], 1f },
        { false, 4, "3D", "left", [1, 1, 0, 0, 1, 1, 0, 0], 0.5f },
        { false, 5, "2D", "left", [1, 1, 0, 0, 1, 1, 0, 0], 0.25f },
        { true, 0, "360", "right", [1, 2, 0, 0.5f, 1, 2, 0, 0.5f], 2f },
        { true, 2, "SBSCurva", "left", [1, 1, 0, 0, -1, 1, 0.5f, 0], 1f },
        { true, 4, "2D", "right", [1, 1, 0, 0, 1, 1, 0, 0], 0.5f },
        { true, 5, "2D", "left", [1, 1, 0, 0, 1, 1, 0, 0], 0.5f },
    };

    /// <summary>
    /// Each row opens one photo, sets a code and compares the whole visible state. The stereo photo
    /// is 2:1, so its escala is 2 and its panorama offset (3 − 2) / 2 = 0.5, where the 4:1 photo
    /// has −0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Projections))]
    public void Each_projection_sets_its_pair_the_eyes_textures_and_windows_the_screens_shape_and_the_bars(bool stereo, int code, string pair, string right, float[] windows, float shape)
    {
        CameraCardboard v = s.Open(stereo ? s.Add("photovr.jpg", Stereo(2048, 1024)) : s.Add("photo.jpg", MediaClips.Photo(4000, 1000)));
        // Setting the code directly reaches every row without stepping through the cycle,
        // including code 0 on a plain photo, which the button passes over.
        v.projection = code;
        v.ChangeProjection();
        // View resets put every screen back in place; the shape and the bars stay the projection's.
        s.Panel.Reset();

        Assert.Equal($"Pantalla{pair}L", v.pantallaL.name);
        Assert.Equal($"Pantalla{pair}R", v.pantallaR.name);
        // Only the chosen pair may be active; a screen left on from another projection would be
        // drawn as well.
        Assert.All(v.pantallasL.Concat(v.pantallasR), p => Assert.Equal(p == v.pantallaL || p == v.pantallaR, p.activeSelf));
        // The left eye shows the photo itself in every row. The right eye shows its own picture
        // only where the row says "right".
        Assert.Same(v.texturaNo3D, v.materialL.mainTexture);
        Assert.Same(right == "right" ? v.textura3D : v.texturaNo3D, v.materialR.mainTexture);
        float[] seen =
        [
            v.materialL.mainTextureScale.x, v.materialL.mainTextureScale.y, v.materialL.mainTextureOffset.x, v.materialL.mainTextureOffset.y,
            v.materialR.mainTextureScale.x, v.materialR.mainTextureScale.y, v.materialR.mainTextureOffset.x, v.materialR.mainTextureOffset.y,
        ];
        // The values run scale x, y, then offset x, y, first for the left eye and then for the
        // right. In code 2 the right eye has scale −1 and offset 0.5, so it reads the picture
        // backwards, from 0.5 down to −0.5.
        Assert.Equal(windows, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
        foreach (GameObject screen in new[] { v.pantallaL, v.pantallaR })
            Assert.Equal(shape, screen.transform.localScale.y / screen.transform.localScale.x, 3);
        bool bars = code <= 1;
        Assert.All(new[] { v.bordeArribaL, v.bordeAbajoL, v.bordeArribaR, v.bordeAbajoR }, b => Assert.Equal(bars, b.activeInHierarchy));
        // The bar sits at the edge of the panorama's band: 1.5 / 4 − 0.006 = 0.369 above the
        // screen's centre for the plain photo, and 1.5 / 2 − 0.006 = 0.744 for the stereo one.
        if (bars) Assert.Equal(1.5f / v.escala - 0.006f, v.bordeArribaL.transform.position.y - v.pantallaL3603D.transform.position.y, 3);
    }

    [Fact]
    public void The_folder_walk_takes_every_photo_in_name_order_and_wraps_both_ways()
    {
        // A folder with a photo's extension must not be listed as a photo; the same goes for the
        // .txt and .gif files below.
        Directory.CreateDirectory(Path.Combine(s.Folder, "sub.jpg"));
        foreach (string name in new[] { "e.JPG", "c.jpeg", "a.jpg", "B.PNG", "d.txt", "f.gif" })
            s.Add(name, MediaClips.Photo(320, 160, "gray", name.EndsWith(".PNG") ? ".png" : ".jpg"));
        // Opened as a hand-over names it ("file:///" less six characters): the same file, found in the list.
        CameraCardboard v = s.Open("/" + Path.Combine(s.Folder, "c.jpeg"));
        Assert.Equal(["a.jpg", "B.PNG", "c.jpeg", "e.JPG"], v.pathFiles.Select(Path.GetFileName));
        Assert.Equal(2, v.currentIndex);

        var walked = new List<string>();
        // Presses one of the two buttons and notes the file name that the viewer wrote to the
        // selected file key, which is how the rest of the app learns which photo is open.
        void Step(bool next)
        {
            s.Press(next ? s.Panel.nextFile : s.Panel.previousFile);
            walked.Add(Path.GetFileName(Keys.SelectedFile.Read()));
            Assert.Null(v.problem);
        }
        // Starting from c.jpeg at index 2, two steps forward reach e.JPG and wrap to a.jpg; four
        // steps back wrap to e.JPG again and walk down to a.jpg.
        Step(true); Step(true); Step(false); Step(false); Step(false); Step(false);
        Assert.Equal(["e.JPG", "a.jpg", "e.JPG", "c.jpeg", "B.PNG", "a.jpg"], walked);
        Assert.Equal(1 + 6, v.photosShown);
        // The P key steps back like the button. From a.jpg it wraps to the last photo; 7 is the
        // number shown so far.
        s.Tap(KeyCode.P);
        Assert.True(s.UntilLoaded(7));
        Assert.Equal("e.JPG", Path.GetFileName(Keys.SelectedFile.Read()));
    }

    [Theory]
    [InlineData("Gallery", "BrowserMode")]
    [InlineData("Browser", "Browser")]
    public void Escape_goes_back_to_the_browser_the_photo_came_from_and_no_player_is_ever_made(string browserMode, string scene)
    {
        s.Open(s.Add("a.jpg", MediaClips.Photo(640, 320)), browserMode: browserMode);
        s.Tap(KeyCode.Escape);
        s.Host.Step();
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // The list holds the plug-ins made for sound, so it must stay empty for a photo without
        // any.
        Assert.Empty(s.Sounds);
    }

    /// <summary>What makes a photo one that cannot be shown, and a word of what the screen then says.</summary>
    public static TheoryData<string, string> BadPhotos() => new()
    {
        { "a truncated JPEG", "cut short" },
        { "a PNG whose header lies", "too large" },
        { "a 0-byte file", "empty" },
        { "a text file named .jpg", "not a JPEG or PNG" },
        { "a missing file", "no such file" },
        { "a named pipe", "not a regular file" },
        { "a folder that cannot be listed", "no such file" },
        { "a stereo photo without its right eye", "no right-eye picture" },
    };

    [Theory]
    [MemberData(nameof(BadPhotos))]
    public void A_photo_that_cannot_be_shown_says_why_keeps_what_was_shown_and_lets_the_user_go_back(string what, string says)
    {
        // A good photo is shown first, so that there is a picture which the failing one must leave
        // in place.
        CameraCardboard v = s.Open(s.Add("0-good.jpg", MediaClips.Photo(640, 320, "green")));
        Texture? shown = v.materialL.mainTexture;
        string bad = BadPhoto(what);
        Keys.SelectedFile.Write(bad);
        // Ends whatever the viewer is still running, so that the load started by Init is the only
        // one at work.
        v.StopAllCoroutines();
        v.Init();
        Assert.True(s.UntilLoaded(v.photosShown), $"{what}: the viewer hangs");

        Assert.NotNull(v.problem);
        Assert.Contains(says, v.problem);
        // The message must replace the loading indicator; with both up the user would still seem
        // to be waiting.
        Assert.True(v.notice!.activeSelf && !v.loading!.activeSelf, $"{what}: the message is not up, or the indicator still is");
        Assert.Contains(says, v.notice.transform.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Same(shown, v.materialL.mainTexture);
        Assert.False(v.is3D);
        Assert.DoesNotContain(s.Host.World.Log.Lines, l => l.Contains("Exception"));
        // The message's own way back.
        v.notice.transform.Find("Back")!.GetComponent<Button>()!.onClick.Invoke();
        s.Host.Step();
        Assert.Equal("Browser", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Creates the file for one row of the table above and returns its path. The strings must match
    /// the table's exactly, as any other one throws.
    /// </summary>
    string BadPhoto(string what)
    {
        byte[] jpeg = File.ReadAllBytes(MediaClips.Photo(640, 480));
        byte[] png = File.ReadAllBytes(MediaClips.Photo(64, 64, "gray", ".png"));
        switch (what)
        {
            case "a truncated JPEG": return s.Add("cut.jpg", jpeg[..(jpeg.Length / 2)]);
            case "a PNG whose header lies":
                // In a PNG the width is at byte 16 and the height at byte 20, both big-endian. The
                // header now claims 60000 × 60000 over the data of a 64 × 64 picture, so the
                // viewer has to refuse it by the claimed size.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 60000);
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 60000);
                return s.Add("lying.png", png);
            case "a 0-byte file": return s.Add("empty.jpg", []);
            case "a text file named .jpg": return s.Add("notes.jpg", "not a photo\n"u8.ToArray());
            case "a missing file": return Path.Combine(s.Folder, "gone.jpg");
            case "a named pipe":
                string fifo = Path.Combine(s.Folder, "pipe.jpg");
                // The mode is octal 666, read and write for everyone before the process mask.
                // Opening a pipe for reading blocks until something writes to it, so the viewer
                // has to look at the kind of file first; otherwise the test's wait would run out.
                Assert.Equal(0, Mkfifo(fifo, 0x1B6));
                return fifo;
            // A "folder" that is a file: listing it fails, as does the photo in it.
            case "a folder that cannot be listed": return Path.Combine(s.Add("plain-file", jpeg), "in.jpg");
            case "a stereo photo without its right eye": return s.Add("lonelyvr.jpg", jpeg);
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// Returns 0 on success and −1 on failure, which the caller asserts.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int Mkfifo(string path, int mode);

    [Fact]
    public void A_photo_larger_than_the_gpu_takes_is_shown_scaled_down_once_with_a_log_line()
    {
        CameraCardboard v = s.Open(s.Add("big.jpg", MediaClips.Photo(3000, 1000)));
        // The first load ran with the usual limit, so the photo has to be loaded again for the
        // lower one to count.
        v.maxTextureSide = 1024;
        v.StopAllCoroutines();
        v.Init();
        Assert.True(s.UntilLoaded(1));
        // Both sides are a quarter of the photo's, 3000 / 4 = 750 and 1000 / 4 = 250. Half would
        // be 1500, still over the limit of 1024.
        Assert.Equal((750, 250), (v.texturaNo3D!.width, v.texturaNo3D.height));
        // Its shape is the photo's own: a 3:1 panorama still.
        Assert.Equal((3000, 1000, "2D\nPANORAMA"), (v.imageWidth, v.imageHeight, s.Label));
        Assert.Contains(s.Host.World.Log.Lines, l => l.Contains("big.jpg is 3000x1000, more than the GPU takes (1024): shown at 750x250"));
    }

    [Fact]
    public void A_stereo_photo_with_a_sound_offers_it_and_plays_it_through_the_full_player()
    {
        byte[] sound = File.ReadAllBytes(MediaClips.SoundOnlyMp4);
        // The packet carries both the blue right eye and the sound, so the viewer has to separate
        // the two.
        byte[] photo = StereoPhoto.Build(MediaClips.JpegBytes(512, 256, "red"), StereoPhoto.Packet(MediaClips.JpegBytes(512, 256, "blue"), sound), chunk: 4000);
        s.Add("a-tourvr.jpg", photo);
        s.Add("b-plain.jpg", MediaClips.Photo(512, 256));
        CameraCardboard v = s.Open(Path.Combine(s.Folder, "a-tourvr.jpg"));
        string audio = Path.Combine(Application.persistentDataPath, ExtractXMP.AudioFile);
        // The sound is written out while the photo opens, before the button is pressed, and has to
        // match the embedded bytes exactly.
        Assert.Equal(sound, File.ReadAllBytes(audio));
        Assert.True(s.Panel.sound!.gameObject.activeSelf);

        s.Press(s.Panel.sound);
        // Pressing the button makes one plug-in, opened on the extracted file and told to play.
        Assert.Single(s.Sounds);
        Assert.Equal(audio, s.Sounds[0].CreatedWith);
        Assert.Contains("Play", s.Sounds[0].Calls);
        // The status text is read only after another frame has run.
        s.Host.Step();
        Assert.Equal("ON", s.Panel.soundStatus!.text);

        // Another photo stops it; a photo without a sound has no button.
        s.Press(s.Panel.nextFile);
        Assert.True(s.Sounds[0].Unloaded);
        Assert.False(s.Panel.sound.gameObject.activeSelf);
    }
}

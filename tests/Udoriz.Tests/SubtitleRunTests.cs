using Udoriz.Engine;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

/// <summary>
/// The executable plays stereo clips with subtitles in a real window: an embedded track and a
/// sidecar file each appear whole in both eyes on the subtitle quads, a chosen file in the text
/// holders, and the size and height settings (each kind under its own keys) move them.
/// </summary>
public class SubtitleRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-subtitle-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Where the subtitle's white pixels lie in one eye's half of the window, in pixels from its bottom left.</summary>
    readonly record struct Ink(int count, int left, int right, int bottom, int top)
    {
        public float Middle => (bottom + top) / 2f;
        public int Width => right - left;
    }

    [SkippableTheory]
    [InlineData("VRVertical", "track")]
    [InlineData("VRVertical", "sidecar")]
    [InlineData("VRHorizontal", "sidecar")]
    [InlineData("VRHorizontal360", "sidecar")]
    [InlineData("VRVertical", "chosen")]
    [InlineData("VRHorizontal360", "chosen")]
    public void Subtitles_show_whole_in_both_eyes_and_follow_size_and_height(string scene, string source)
    {
        Executable.SkipWithoutDisplay();
        // A folder of its own: the sidecar lies beside the clip, and the play list holds it alone.
        string media = Path.Combine(dir, "media");
        Directory.CreateDirectory(media);
        string clip;
        if (source == "track")
        {
            clip = Path.Combine(media, "clip.mkv");
            File.Copy(MediaClips.SideBySideSubtitledMkv, clip);
        }
        else
        {
            clip = Path.Combine(media, "clip.mp4");
            File.Copy(scene.Contains("Vertical") ? MediaClips.SideBySideLong : MediaClips.TopBottomLong, clip);
            File.Copy(MediaClips.EyeSubtitleFile, Path.Combine(media, source == "chosen" ? "other.srt" : "clip.srt"));
        }
        string[] chosen = source == "chosen" ? ["SelectedSubtitle=" + Path.Combine(media, "other.srt")] : [];
        (string size, string height) = source == "chosen" ? ("SubtitleTextoSize=28", "SubtitleTextoPosition=0.3") : ("SubtitleSize=14", "SubtitlePosition=0.3");

        (Ink left, Ink right) plain = Run(scene, clip, "plain", chosen);
        (Ink left, Ink right) larger = Run(scene, clip, "larger", [.. chosen, size]);
        (Ink left, Ink right) raised = Run(scene, clip, "raised", [.. chosen, height]);

        foreach ((Ink left, Ink right) eyes in new[] { plain, larger, raised })
        {
            Assert.True(eyes.left.count > 300 && eyes.right.count > 300, $"too little subtitle in an eye: {eyes.left.count} and {eyes.right.count} white pixels");
            // The same whole text in both: as much ink, as wide, and clear of the eye's edges.
            Assert.InRange(eyes.right.count, eyes.left.count * 0.8, eyes.left.count * 1.25);
            Assert.InRange(eyes.right.Width, eyes.left.Width - 8, eyes.left.Width + 8);
            foreach (Ink eye in new[] { eyes.left, eyes.right })
                Assert.True(eye.left > 4 && eye.right < 636, $"the subtitle touches its eye's edge: columns {eye.left}..{eye.right}");
        }
        Assert.True(larger.left.Width > plain.left.Width * 1.2, $"a larger size did not widen the subtitle: {plain.left.Width} → {larger.left.Width}");
        Assert.True(raised.left.Middle > plain.left.Middle + 10, $"a greater height did not raise the subtitle: {plain.left.Middle} → {raised.left.Middle}");
    }

    // The normal playing mode: its own player over libVLC and the SRT track's labels.
    [SkippableFact]
    public void In_the_normal_mode_each_eye_shows_its_half_and_the_sidecar_line()
    {
        Executable.SkipWithoutDisplay();
        string media = Path.Combine(dir, "media");
        Directory.CreateDirectory(media);
        string clip = Path.Combine(media, "clip.mp4");
        File.Copy(MediaClips.SideBySideLong, clip);
        File.Copy(MediaClips.EyeSubtitleFile, Path.Combine(media, "clip.srt"));

        (Ink left, Ink right) = Run("VRVertical", clip, "normal", "PlayingMode=2");

        Shot shot = Shot.Load(Path.Combine(dir, "normal.png"));
        Pixels.Near(Pixels.Red, shot.At(0.25f, 0.55f), tolerance: 16, where: "the left eye");
        Pixels.Near(Pixels.Blue, shot.At(0.75f, 0.55f), tolerance: 16, where: "the right eye");
        Assert.True(left.count > 300 && right.count > 300, $"too little subtitle in an eye: {left.count} and {right.count} white pixels");
        Assert.InRange(right.count, left.count * 0.8, left.count * 1.25);
        Assert.InRange(right.Width, left.Width - 8, left.Width + 8);
        Assert.True(File.Exists(Path.Combine(dir, "d", "subtitles.srt")), "the working copy is in the data folder");
    }

    [SkippableFact]
    public void The_depth_turns_each_eyes_subtitle_inward_by_its_amount()
    {
        Executable.SkipWithoutDisplay();
        string media = Path.Combine(dir, "media");
        Directory.CreateDirectory(media);
        string clip = Path.Combine(media, "clip.mp4");
        File.Copy(MediaClips.SideBySideLong, clip);
        File.Copy(MediaClips.EyeSubtitleFile, Path.Combine(media, "clip.srt"));
        // No lens pass: it would bend the shift; the view's height is 80°.
        string[] plainView = ["LensDistortion=0", "FOV=80"];

        (Ink left, Ink right) flat = Run("VRVertical", clip, "depth0", plainView);
        (Ink left, Ink right) near = Run("VRVertical", clip, "depth1", [.. plainView, "SubtitleDepth=1"]);

        // A turn of 1° at the middle of an eye's half (640 × 720 pixels, 80° high) moves it this many pixels.
        double expected = 320 * Math.Tan(Math.PI / 180) / (Math.Tan(40 * Math.PI / 180) * 640.0 / 720.0);
        double leftMoved = Centre(near.left) - Centre(flat.left), rightMoved = Centre(near.right) - Centre(flat.right);
        Assert.InRange(leftMoved, expected * 0.65, expected * 1.35);
        Assert.InRange(rightMoved, -expected * 1.35, -expected * 0.65);
        Assert.InRange(near.left.Width, flat.left.Width - 4, flat.left.Width + 4);
    }

    // On a white picture white letters read only by their dark edge: a chosen file's lines have
    // the one the sidecar's (drawn by the plug-in's subtitle picture) have.
    [SkippableFact]
    public void Every_subtitle_source_reads_on_a_white_picture()
    {
        Executable.SkipWithoutDisplay();
        string media = Path.Combine(dir, "media");
        Directory.CreateDirectory(media);
        string clip = Path.Combine(media, "clip.mp4");
        File.Copy(MediaClips.WhiteSideBySide, clip);
        File.Copy(MediaClips.EyeSubtitleFile, Path.Combine(media, "clip.srt"));
        File.Copy(MediaClips.EyeSubtitleFile, Path.Combine(media, "other.srt"));

        Run("VRVertical", clip, "white-sidecar");
        Run("VRVertical", clip, "white-chosen", "SelectedSubtitle=" + Path.Combine(media, "other.srt"));

        int sidecar = Edge(Shot.Load(Path.Combine(dir, "white-sidecar.png"))), chosen = Edge(Shot.Load(Path.Combine(dir, "white-chosen.png")));
        Assert.True(sidecar > 150, $"the sidecar's subtitle has no dark edge: {sidecar} dark pixels");
        Assert.InRange(chosen, sidecar / 3, sidecar * 3);
    }

    // Without a viewer one view fills the window: a 2D video's subtitles are twice an eye's size
    // and sit as low on its picture as an eye's do on its own.
    [SkippableTheory]
    [InlineData("sidecar")]
    [InlineData("chosen")]
    public void Without_a_viewer_the_subtitles_are_sized_and_placed_for_the_one_view(string source)
    {
        Executable.SkipWithoutDisplay();
        string media = Path.Combine(dir, "media");
        Directory.CreateDirectory(media);
        string clip = Path.Combine(media, "clip.mp4");
        File.Copy(MediaClips.GreyWide, clip);
        File.Copy(MediaClips.EyeSubtitleFile, Path.Combine(media, source == "chosen" ? "other.srt" : "clip.srt"));
        string[] chosen = source == "chosen" ? ["SelectedSubtitle=" + Path.Combine(media, "other.srt")] : [];

        (Ink eye, _) = Run("Normal", clip, "eyes-" + source, chosen);
        Run("NormalNoVR", clip, "one-" + source, chosen);
        Shot one = Shot.Load(Path.Combine(dir, "one-" + source + ".png"));
        Ink whole = InkOf(one, 0, one.Width);

        Assert.InRange(whole.Width, eye.Width * 1.6, eye.Width * 2.4);
        // An eye's 16:9 picture is 360 pixels high in the middle of the window; the one view's fills it.
        float eyeShare = (eye.bottom - 180f) / 360f, oneShare = whole.bottom / (float)one.Height;
        Assert.InRange(oneShare, eyeShare - 0.06f, eyeShare + 0.06f);
    }

    /// <summary>Dark pixels inside the white picture of the left eye: the subtitle's edge.</summary>
    static int Edge(Shot shot)
    {
        int dark = 0;
        // The picture fills the middle half of the window's height; the bar has faded by then.
        for (int y = shot.Height / 4 + 4; y < shot.Height * 3 / 4 - 4; y++)
            for (int x = 4; x < shot.Width / 2 - 4; x++)
            {
                Color32 c = shot.At((x + 0.5f) / shot.Width, (y + 0.5f) / shot.Height);
                if (c.r < 80 && c.g < 80 && c.b < 80) dark++;
            }
        return dark;
    }

    static double Centre(Ink ink) => (ink.left + ink.right) / 2.0;

    (Ink left, Ink right) Run(string scene, string clip, string name, params string[] settings)
    {
        string shot = Path.Combine(dir, name + ".png");
        var args = new List<string>
        {
            "--scene", scene,
            // The touch bar fades by itself and leaves the eyes clear.
            "--set", "SelectedFile=file://" + clip, "--set", "VRControl=0",
            "--quit-after", "4", "--screenshot", shot,
            "--prefs", Path.Combine(dir, name + ".json"), "--data-dir", Path.Combine(dir, "d"),
        };
        foreach (string setting in settings) args.AddRange(["--set", setting]);
        Executable.Succeeds(90, [.. args]);
        Shot s = Shot.Load(shot);
        return (InkOf(s, 0), InkOf(s, s.Width / 2));
    }

    static Ink InkOf(Shot shot, int from) => InkOf(shot, from, shot.Width / 2);

    static Ink InkOf(Shot shot, int from, int half)
    {
        int count = 0, left = int.MaxValue, right = -1, bottom = int.MaxValue, top = -1;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < half; x++)
            {
                Color32 c = shot.At((from + x + 0.5f) / shot.Width, (y + 0.5f) / shot.Height);
                if (c.r < 190 || c.g < 190 || c.b < 190) continue;
                count++;
                left = Math.Min(left, x); right = Math.Max(right, x);
                bottom = Math.Min(bottom, y); top = Math.Max(top, y);
            }
        return new Ink(count, left, right, bottom, top);
    }
}

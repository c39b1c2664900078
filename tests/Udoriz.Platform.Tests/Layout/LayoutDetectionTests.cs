using Udoriz.Platform.Layout;

namespace Udoriz.Platform.Tests.Layout;

/// <summary>
/// The layout of real files from their own metadata (Matroska StereoMode, spherical video V1 and
/// V2 boxes, and those copied into the other container by ffmpeg), of names from their tags, and
/// of frames from their shape, and which source wins.
/// </summary>
public class LayoutDetectionTests
{
    const uint Quarter = 0x4000_0000;

    /// <summary>A clip, then what it says: split, right eye first, projection, field of view.</summary>
    public static TheoryData<string, FrameSplitKind, bool, FrameProjection, int> Files => new()
    {
        { MediaClips.StereoModeMkv("left_right"), FrameSplitKind.SideBySide, false, FrameProjection.Flat, 0 },
        { MediaClips.StereoModeMkv("right_left"), FrameSplitKind.SideBySide, true, FrameProjection.Flat, 0 },
        { MediaClips.StereoModeMkv("top_bottom"), FrameSplitKind.TopBottom, false, FrameProjection.Flat, 0 },
        { MediaClips.StereoModeMkv("bottom_top"), FrameSplitKind.TopBottom, true, FrameProjection.Flat, 0 },
        { MediaClips.StereoModeMkv("mono"), FrameSplitKind.Mono, false, FrameProjection.Flat, 0 },
        { MediaClips.StereoModeMkv("block_lr"), FrameSplitKind.Other, false, FrameProjection.Flat, 0 },
        { MediaClips.SphericalV2Mp4(MediaClips.St3dLeftRight), FrameSplitKind.SideBySide, false, FrameProjection.Equirectangular, 360 },
        { MediaClips.SphericalV2Mp4(MediaClips.St3dTopBottom), FrameSplitKind.TopBottom, false, FrameProjection.Equirectangular, 360 },
        { MediaClips.SphericalV2Mp4(MediaClips.St3dMono), FrameSplitKind.Mono, false, FrameProjection.Equirectangular, 360 },
        // VR180: a quarter of the turn cut off each side.
        { MediaClips.SphericalV2Mp4(MediaClips.St3dLeftRight, left: Quarter, right: Quarter), FrameSplitKind.SideBySide, false, FrameProjection.Equirectangular, 180 },
        { MediaClips.SphericalV2Mp4(MediaClips.St3dMono, cubeMap: true), FrameSplitKind.Mono, false, FrameProjection.CubeMap, 360 },
        { MediaClips.SphericalV1Mp4("top-bottom"), FrameSplitKind.TopBottom, false, FrameProjection.Equirectangular, 360 },
        { MediaClips.SphericalV1Mp4("left-right"), FrameSplitKind.SideBySide, false, FrameProjection.Equirectangular, 360 },
        // ffmpeg carries V2 over into Matroska's StereoMode and Projection, and into V2 boxes again.
        { MediaClips.Copied(MediaClips.SphericalV2Mp4(MediaClips.St3dLeftRight, left: Quarter, right: Quarter), ".mkv"), FrameSplitKind.SideBySide, false, FrameProjection.Equirectangular, 180 },
        { MediaClips.Copied(MediaClips.SphericalV2Mp4(MediaClips.St3dTopBottom), ".mp4"), FrameSplitKind.TopBottom, false, FrameProjection.Equirectangular, 360 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_says_its_split_and_projection_in_its_metadata(string clip, FrameSplitKind split, bool rightFirst, FrameProjection projection, int fov)
    {
        FrameLayout layout = LayoutDetector.Detect(clip);

        Assert.Null(layout.MetadataProblem);
        Assert.Equal((split, rightFirst, LayoutSource.Metadata), (layout.Split, layout.RightFirst, layout.SplitSource));
        Assert.Equal((projection, fov), (layout.Projection, layout.FieldOfView));
        Assert.Equal(projection == FrameProjection.Flat ? LayoutSource.None : LayoutSource.Metadata, layout.ProjectionSource);
        Assert.Equal((320, 180), (layout.Width, layout.Height));
    }

    [Fact]
    public void A_file_without_layout_metadata_says_nothing_and_one_that_is_no_video_leaves_the_name_to_speak()
    {
        FrameLayout plain = LayoutDetector.Detect(MediaClips.PlainMp4());
        Assert.False(plain.Known);
        Assert.Null(plain.MetadataProblem);

        string text = Path.Combine(Path.GetTempPath(), $"udoriz-layout-{Guid.NewGuid():N}_SBS.mp4");
        File.WriteAllText(text, "not a video");
        try
        {
            FrameLayout layout = LayoutDetector.Detect(text);
            Assert.NotNull(layout.MetadataProblem);
            Assert.Equal((FrameSplitKind.SideBySide, LayoutSource.Name), (layout.Split, layout.SplitSource));
        }
        finally { File.Delete(text); }
    }

    /// <summary>A name, then its split (null: none), right first, and field of view (0: none).</summary>
    public static TheoryData<string, FrameSplitKind?, bool, int> Names => new()
    {
        { "holiday_LR.mp4", FrameSplitKind.SideBySide, false, 0 },
        { "holiday-rl.mp4", FrameSplitKind.SideBySide, true, 0 },
        { "Holiday.TB.mkv", FrameSplitKind.TopBottom, false, 0 },
        { "holiday bt.mkv", FrameSplitKind.TopBottom, true, 0 },
        { "Film (SBS).mkv", FrameSplitKind.SideBySide, false, 0 },
        { "Film_OU_360.mp4", FrameSplitKind.TopBottom, false, 360 },
        { "film.3DH.mkv", FrameSplitKind.SideBySide, false, 0 },
        { "film_3dv.mkv", FrameSplitKind.TopBottom, false, 0 },
        { "dive_180_sbs.mp4", FrameSplitKind.SideBySide, false, 180 },
        { "dive_360.mp4", null, false, 360 },
        { "dive_MONO_360.mp4", FrameSplitKind.Mono, false, 360 },
        { "talk-2D.mp4", FrameSplitKind.Mono, false, 0 },
        // Tags inside longer words, or glued to other words, are no tags.
        { "Hsbs_review.mp4", null, false, 0 },
        { "sbsfilm.mp4", null, false, 0 },
        { "Blurb.mp4", null, false, 0 },
        { "monotone.mkv", null, false, 0 },
        { "1800s_3600.mp4", null, false, 0 },
        { "TBird_LRx.mp4", null, false, 0 },
        // The first tag of a kind counts.
        { "a_LR_TB.mp4", FrameSplitKind.SideBySide, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_tells_the_layout_by_whole_word_tags(string name, FrameSplitKind? split, bool rightFirst, int fov)
    {
        LayoutHints hints = LayoutName.Read(name);

        Assert.Equal((split, split is null ? false : rightFirst), (hints.Split, hints.RightFirst));
        Assert.Equal(fov == 0 ? null : fov, hints.FieldOfView);
        Assert.Equal(fov == 0 ? null : FrameProjection.Equirectangular, hints.Projection);
    }

    [Fact]
    public void Metadata_beats_the_name_and_the_name_fills_in_what_the_metadata_leaves()
    {
        string dir = Directory.CreateTempSubdirectory("udoriz-layout-").FullName;
        try
        {
            string mono = Path.Combine(dir, "clip_LR_180.mkv");
            File.Copy(MediaClips.StereoModeMkv("mono"), mono);
            FrameLayout layout = LayoutDetector.Detect(mono);
            Assert.Equal((FrameSplitKind.Mono, LayoutSource.Metadata), (layout.Split, layout.SplitSource));
            Assert.Equal((FrameProjection.Equirectangular, 180, LayoutSource.Name), (layout.Projection, layout.FieldOfView, layout.ProjectionSource));

            string v2 = Path.Combine(dir, "clip_TB_180.mp4");
            File.Copy(MediaClips.SphericalV2Mp4(MediaClips.St3dLeftRight), v2);
            layout = LayoutDetector.Detect(v2);
            Assert.Equal((FrameSplitKind.SideBySide, 360), (layout.Split, layout.FieldOfView));
            Assert.True(layout.FromMetadata);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Width, height, what the metadata or name said, then what comes out: split, field of view, and their sources.</summary>
    public static TheoryData<int, int, FrameSplitKind?, int?, FrameSplitKind, int, LayoutSource, LayoutSource> Shapes => new()
    {
        // Nothing known: 2:1 one panorama, 4:1 two side by side, 1:1 two above each other.
        { 3840, 1920, null, null, FrameSplitKind.Mono, 360, LayoutSource.Shape, LayoutSource.Shape },
        { 4096, 1024, null, null, FrameSplitKind.SideBySide, 360, LayoutSource.Shape, LayoutSource.Shape },
        { 2048, 2048, null, null, FrameSplitKind.TopBottom, 360, LayoutSource.Shape, LayoutSource.Shape },
        { 1920, 1080, null, null, FrameSplitKind.Mono, 0, LayoutSource.None, LayoutSource.None },
        { 1990, 1000, null, null, FrameSplitKind.Mono, 360, LayoutSource.Shape, LayoutSource.Shape },
        { 2100, 1000, null, null, FrameSplitKind.Mono, 0, LayoutSource.None, LayoutSource.None },
        // The split known: the eye's picture tells the field of view.
        { 5760, 2880, FrameSplitKind.SideBySide, null, FrameSplitKind.SideBySide, 180, LayoutSource.Name, LayoutSource.Shape },
        { 3840, 2160, FrameSplitKind.TopBottom, null, FrameSplitKind.TopBottom, 0, LayoutSource.Name, LayoutSource.None },
        { 3840, 1080, FrameSplitKind.SideBySide, null, FrameSplitKind.SideBySide, 0, LayoutSource.Name, LayoutSource.None },
        { 2000, 2000, FrameSplitKind.Mono, null, FrameSplitKind.Mono, 0, LayoutSource.Name, LayoutSource.None },
        // The field of view known: the frame tells the split.
        { 5760, 2880, null, 180, FrameSplitKind.SideBySide, 180, LayoutSource.Shape, LayoutSource.Name },
        { 2880, 2880, null, 180, FrameSplitKind.Mono, 180, LayoutSource.Shape, LayoutSource.Name },
        { 3840, 3840, null, 360, FrameSplitKind.TopBottom, 360, LayoutSource.Shape, LayoutSource.Name },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_frame_shape_is_the_last_hint(int width, int height, FrameSplitKind? split, int? fov, FrameSplitKind wantSplit, int wantFov,
        LayoutSource splitSource, LayoutSource fovSource)
    {
        var name = new LayoutHints(split, Projection: fov is null ? null : FrameProjection.Equirectangular, FieldOfView: fov);
        FrameLayout layout = LayoutDetector.Combine(LayoutHints.None, name, width, height);

        Assert.Equal((wantSplit, splitSource), (layout.Split, layout.SplitSource));
        Assert.Equal((wantFov, fovSource), (layout.FieldOfView, layout.FieldOfViewSource));
    }
}

/*
 * Pins down what ViewingMode.Of works out from a scene name alone, using one table of names with
 * the split, curve and flag letters expected for each. One test runs every row through
 * ViewingMode.Of and also checks the values that follow from the flags. The other reads the same
 * table to make sure the playback scenes are covered, so a playback scene added without a row
 * fails there.
 */
using Udoriz.App.Scenes;

namespace Udoriz.App.Tests.Scenes;

/// <summary>What each scene's name says about how it shows the video.</summary>
public sealed class ViewingModeTests
{
    // scene: split, curve, then the flags N(ormal) S(tatic) V(no viewer) E(ffects) M(irrored right window) H(alf windows) T(urned halves) P(hoto)
    public static TheoryData<string, FrameSplit, ScreenCurve, string> Table() => new()
    {
        { "Normal", FrameSplit.None, ScreenCurve.Flat, "N" },
        { "Normal180", FrameSplit.None, ScreenCurve.Half, "N" },
        { "Normal360", FrameSplit.None, ScreenCurve.Whole, "N" },
        { "NormalStatic", FrameSplit.None, ScreenCurve.Flat, "NS" },
        { "NormalNoVR", FrameSplit.None, ScreenCurve.Flat, "NV" },
        { "NormalNoVREffects", FrameSplit.None, ScreenCurve.Flat, "NVE" },
        { "VRVertical", FrameSplit.SideBySide, ScreenCurve.Flat, "" },
        { "VRVertical180", FrameSplit.SideBySide, ScreenCurve.Half, "T" },
        { "VRVertical360", FrameSplit.SideBySide, ScreenCurve.Whole, "M" },
        { "VRVerticalStatic", FrameSplit.SideBySide, ScreenCurve.Flat, "S" },
        { "VRVertical3D", FrameSplit.SideBySide, ScreenCurve.Flat, "H" },
        { "VRHorizontal", FrameSplit.TopBottom, ScreenCurve.Flat, "" },
        { "VRHorizontal180", FrameSplit.TopBottom, ScreenCurve.Half, "" },
        { "VRHorizontal360", FrameSplit.TopBottom, ScreenCurve.Whole, "" },
        { "VRHorizontalStatic", FrameSplit.TopBottom, ScreenCurve.Flat, "S" },
        { "CameraCardboard", FrameSplit.None, ScreenCurve.Flat, "P" },
        { "SelectMode", FrameSplit.None, ScreenCurve.Flat, "" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_scene_name_gives_the_split_the_screens_and_the_flags(string scene, FrameSplit split, ScreenCurve curve, string flags)
    {
        ViewingMode m = ViewingMode.Of(scene);
        // The letters are joined in this array's order, N S V E M H T P, so a table row must list
        // them the same way: "NormalNoVREffects" yields "NVE", and a row saying "VEN" would fail.
        string seen = string.Concat(new (bool on, char flag)[]
        {
            (m.Normal, 'N'), (m.Static, 'S'), (m.NoVR, 'V'), (m.Effects, 'E'), (m.MirroredRightWindow, 'M'),
            (m.HalfWindows, 'H'), (m.TurnedHalves, 'T'), (m.Photo, 'P'),
        }.Where(f => f.on).Select(f => f.flag));
        Assert.Equal((split, curve, flags), (m.Split, m.Curve, seen));
        Assert.Equal(!m.NoVR, m.Viewer);
        // Either flag is enough: "VRVertical360" (M) and "VRVertical3D" (H) have their own eye
        // windows, while "VRVertical180" (T) has not.
        Assert.Equal(m.MirroredRightWindow || m.HalfWindows, m.OwnEyeWindows);
    }

    [Fact]
    public void Every_registered_scene_is_in_the_table()
    {
        var listed = Table().Select(row => (string)row[0]).ToHashSet();
        // The check runs one way only: a scene missing from the table fails, a row for some other
        // scene does not.
        Assert.All(SceneNames.Playback.Append(SceneNames.CameraCardboard), s => Assert.Contains(s, listed));
    }
}

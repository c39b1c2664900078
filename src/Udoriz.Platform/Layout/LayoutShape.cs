namespace Udoriz.Platform.Layout;

/// <summary>
/// The last hint: the frame's shape. With nothing else known, 2:1 is a 360° panorama, 4:1 two of
/// them side by side and 1:1 two above each other. With the split known, an eye's picture of 2:1
/// is a 360° one and of 1:1 a 180° one; with the field of view known, the whole frame's shape tells
/// the split. Shapes within 2 % count.
/// </summary>
public static class LayoutShape
{
    const double Tolerance = 0.02;

    public static LayoutHints Read(int width, int height, FrameSplitKind? split, int? fieldOfView)
    {
        if (width <= 0 || height <= 0 || split == FrameSplitKind.Other) return LayoutHints.None;
        double ratio = (double)width / height;
        if (split is null && fieldOfView is null)
        {
            if (Near(ratio, 2)) return new LayoutHints(FrameSplitKind.Mono, Projection: FrameProjection.Equirectangular, FieldOfView: 360);
            if (Near(ratio, 4)) return new LayoutHints(FrameSplitKind.SideBySide, Projection: FrameProjection.Equirectangular, FieldOfView: 360);
            if (Near(ratio, 1)) return new LayoutHints(FrameSplitKind.TopBottom, Projection: FrameProjection.Equirectangular, FieldOfView: 360);
            return LayoutHints.None;
        }
        if (split is { } known && fieldOfView is null)
        {
            double eye = known switch
            {
                FrameSplitKind.SideBySide => ratio / 2,
                FrameSplitKind.TopBottom => ratio * 2,
                _ => ratio,
            };
            if (Near(eye, 2)) return new LayoutHints(Projection: FrameProjection.Equirectangular, FieldOfView: 360);
            if (Near(eye, 1) && known != FrameSplitKind.Mono) return new LayoutHints(Projection: FrameProjection.Equirectangular, FieldOfView: 180);
            return LayoutHints.None;
        }
        if (split is null && fieldOfView is { } fov)
        {
            // The eye's picture of a 360° panorama is 2:1, of a 180° one 1:1.
            double eye = fov >= 360 ? 2 : 1;
            if (Near(ratio, eye)) return new LayoutHints(FrameSplitKind.Mono);
            if (Near(ratio, eye * 2)) return new LayoutHints(FrameSplitKind.SideBySide);
            if (Near(ratio, eye / 2)) return new LayoutHints(FrameSplitKind.TopBottom);
        }
        return LayoutHints.None;
    }

    static bool Near(double ratio, double wanted) => Math.Abs(ratio / wanted - 1) <= Tolerance;
}

namespace Udoriz.Platform.Layout;

/// <summary>
/// The layout tags of a file name: "_LR", "_RL", "_TB", "_BT", "_SBS", "_OU", "_3dh", "_3dv",
/// "_180", "_360", "_mono", "_2d", in any case, as whole words between separators ("-", ".", space,
/// "_", and brackets, which names often put around a tag). "sbs" inside "Hsbsx" is no tag. The
/// first tag of each kind counts.
/// </summary>
public static class LayoutName
{
    static readonly char[] Separators = ['-', '.', ' ', '_', '(', ')', '[', ']'];

    public static LayoutHints Read(string fileName)
    {
        FrameSplitKind? split = null;
        bool rightFirst = false;
        int? fov = null;
        foreach (string word in Path.GetFileName(fileName).Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (word.ToLowerInvariant())
            {
                case "lr" or "sbs" or "3dh": Take(FrameSplitKind.SideBySide, false); break;
                case "rl": Take(FrameSplitKind.SideBySide, true); break;
                case "tb" or "ou" or "3dv": Take(FrameSplitKind.TopBottom, false); break;
                case "bt": Take(FrameSplitKind.TopBottom, true); break;
                case "mono" or "2d": Take(FrameSplitKind.Mono, false); break;
                case "180": fov ??= 180; break;
                case "360": fov ??= 360; break;
            }
        }
        return new LayoutHints(split, rightFirst, fov is null ? null : FrameProjection.Equirectangular, fov);

        void Take(FrameSplitKind kind, bool swapped)
        {
            if (split is not null) return;
            split = kind;
            rightFirst = swapped;
        }
    }
}

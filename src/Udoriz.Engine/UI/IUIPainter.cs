namespace Udoriz.Engine;

/// <summary>
/// What the UI asks of the renderer. Corners go bottom-left, top-left, top-right, bottom-right.
/// In a camera pass (world-space canvases) they are world positions; in the overlay pass
/// (screen-space canvases) they are window pixels from the bottom-left corner, z ignored.
/// A null texture draws the colour alone.
/// </summary>
public interface IUIPainter
{
    void DrawQuad(in Vector3 bl, in Vector3 tl, in Vector3 tr, in Vector3 br, Texture? texture, Rect uv, Color color);

    /// <summary>Limits later quads of the overlay pass to a window rectangle (pixels, bottom-left origin); null lifts it.</summary>
    void SetClip(Rect? pixels);
}

/// <summary>A world-space canvas or anything else drawn inside the passes of the cameras whose mask holds its layer.</summary>
public interface ICameraPassDrawable
{
    int Layer { get; }
    bool Visible { get; }
    void DrawForCamera(Camera camera, IUIPainter painter);
}

/// <summary>A screen-space canvas: drawn after every camera, over the whole window, by ascending sort order.</summary>
public interface IOverlayDrawable
{
    int SortOrder { get; }
    bool Visible { get; }
    void DrawOverlay(IUIPainter painter);
}

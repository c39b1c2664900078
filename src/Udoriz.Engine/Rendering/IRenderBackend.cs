namespace Udoriz.Engine;

/// <summary>Draws the frames of a world. Headless runs have none.</summary>
public interface IRenderBackend
{
    void RenderFrame(World world);

    /// <summary>Copies the source through the material's shader into the whole destination (<see cref="Graphics.Blit"/>).</summary>
    void Blit(Texture source, RenderTexture destination, Material? material);

    /// <summary>
    /// Clears the destination to a colour, then lets <paramref name="draw"/> paint quads into it
    /// in its pixels from the bottom-left corner, alpha-blended (<see cref="Graphics.Paint"/>).
    /// </summary>
    void Paint(RenderTexture destination, Color clear, Action<IUIPainter>? draw) { }

    /// <summary>Saves the next frame drawn as a PNG, enlarged <paramref name="superSize"/> times; false when this backend cannot.</summary>
    bool RequestScreenshot(string pngPath, int superSize) => false;

    /// <summary>A blit that runs when the destination is read (<see cref="Graphics.BlitWhenRead"/>).</summary>
    void BlitWhenRead(Texture source, RenderTexture destination, Material material) => Blit(source, destination, material);

    /// <summary>Whether the next step must draw whatever changed (a screenshot is waiting).</summary>
    bool WantsFrame => false;

    /// <summary>Uploads what a texture holds now, before anything draws it (the finished rows of a <see cref="Texture2D.Streaming"/> one).
    /// True once all of it is on the GPU.
    bool Prepare(Texture2D texture, bool fullSize) => true;

    /// <summary>The version of the texture behind an external texture's GL name, so a frame that shows it is drawn again when it changes.</summary>
    int ContentVersion(Texture2D external) => 0;
}

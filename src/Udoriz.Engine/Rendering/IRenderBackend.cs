namespace Udoriz.Engine;

/// <summary>Draws the frames of a world. Headless runs have none.</summary>
public interface IRenderBackend
{
    void RenderFrame(World world);

    /// <summary>Copies the source through the material's shader into the whole destination (<see cref="Graphics.Blit"/>).</summary>
    void Blit(Texture source, RenderTexture destination, Material? material);
}

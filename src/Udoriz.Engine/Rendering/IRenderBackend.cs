namespace Udoriz.Engine;

/// <summary>Draws one frame of a world. Headless runs have none.</summary>
public interface IRenderBackend
{
    void RenderFrame(World world);
}

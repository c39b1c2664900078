namespace Udoriz.Platform.Config;

/// <summary>
/// How the window draws. Multisampling is off unless asked for: nothing the player draws needs
/// it (textured quads and spheres), and without a GPU it multiplies the cost of every pixel.
/// </summary>
public sealed record DisplaySettings : IConfigSection<DisplaySettings>
{
    public static string SectionName => "display";

    /// <summary>4× multisampled window (smoother edges of panels seen at an angle).</summary>
    public bool Multisampling { get; init; }

    public string? Problem() => null;
}

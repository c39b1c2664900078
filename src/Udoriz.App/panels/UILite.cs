namespace Udoriz.App.Panels;

/// <summary>
/// The lite player's touch panel on "Canvas": the flat panel without tracks, subtitles or a
/// resolution, whose error asks for the full player instead of retrying. Its differences from
/// <see cref="UI"/> are where the shared steps ask <see cref="ControlPanel.Lite"/>.
/// </summary>
public class UILite : UI
{
    protected override bool Lite => true;
}

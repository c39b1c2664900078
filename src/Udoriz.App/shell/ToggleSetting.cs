using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>
/// A stored on/off setting with the description shown under its toggle. The settings screen and
/// the source screen's quick settings flip them the same way: the stored value decides, not the
/// toggle, which is then set to match.
/// </summary>
public sealed record ToggleSetting(IntKey Key, string? DescriptionOn = null, string? DescriptionOff = null)
{
    public static readonly ToggleSetting VRControl = new(Keys.VRControl);
    public static readonly ToggleSetting ImageSettings = new(Keys.ImageSettings,
        "Disable to increase performance", "Brightness, Color and Contrast settings");
    public static readonly ToggleSetting LensDistortion = new(Keys.LensDistortion,
        "Disable to increase performance", "Real time lens correction");
    public static readonly ToggleSetting HardwareAcceleration = new(Keys.HardwareAcceleration,
        "Disable if there is pixelation or artifacts", "Better performance if your device supports the codec");
    public static readonly ToggleSetting ResampleAudio = new(Keys.ResampleAudio);
    public static readonly ToggleSetting AntiDrift = new(Keys.AntiDrift,
        "Disable if head tracking doesn't work properly", "Enable to remove drifting");
    public static readonly ToggleSetting TrueColor = new(Keys.TrueColor);
    public static readonly ToggleSetting OpenDetected = new(Keys.OpenDetected);

    /// <summary>The description for a stored value (on exactly when it is 1), or null for a toggle without one.</summary>
    public string? Description(int stored) => stored == 1 ? DescriptionOn : DescriptionOff;

    /// <summary>Shows the stored value on the toggle and its description, without storing anything.</summary>
    public void Show(Toggle? toggle, Text? description)
    {
        int stored = Key.Read();
        toggle?.SetIsOnWithoutNotify(stored == 1);
        if (description is not null && Description(stored) is { } text) description.text = text;
    }

    /// <summary>Stores the opposite of the stored value (0 becomes 1, anything else 0) and shows it; returns the new value.</summary>
    public int Flip(Toggle? toggle, Text? description)
    {
        int value = Key.Toggle();
        Show(toggle, description);
        return value;
    }
}

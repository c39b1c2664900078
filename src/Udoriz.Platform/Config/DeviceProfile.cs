using Udoriz.Engine;

namespace Udoriz.Platform.Config;

/// <summary>Which sensors "the phone" has (an accelerometer it always has), and its model name.</summary>
public sealed record DeviceProfile : IConfigSection<DeviceProfile>
{
    public static string SectionName => "device";

    public bool Gyro { get; init; } = true;
    public bool Compass { get; init; } = true;
    /// <summary>The device's model name, "" here; a "rockchip" model takes the lite player's streaming-asset branch.</summary>
    public string Model { get; init; } = "";

    public string? Problem() => Model is null ? "model must be a text" : null;

    public void ApplyTo(SensorFeed feed)
    {
        feed.HasGyroscope = Gyro;
        feed.HasCompass = Compass;
        feed.HasAccelerometer = true;
    }

    /// <summary>
    /// Applies a command-line override "gyro=0|1,compass=0|1" (either or both); false with a
    /// one-line reason when it does not parse.
    /// </summary>
    public static bool TryOverride(DeviceProfile profile, string text, out DeviceProfile result, out string error)
    {
        result = profile;
        error = "";
        // Null means not named so far, which exposes repeats and marks what to keep.
        bool? gyro = null, compass = null;
        foreach (string part in text.Split(','))
        {
            int eq = part.IndexOf('=');
            string name = (eq < 0 ? part : part[..eq]).Trim();
            string value = eq < 0 ? "" : part[(eq + 1)..].Trim();
            // Empty text or a trailing comma gives an empty part, which fails here.
            if (name.Length == 0 || eq < 0)
            {
                error = $"--device takes gyro=0|1,compass=0|1, not \"{text}\"";
                return false;
            }
            if (value is not ("0" or "1"))
            {
                error = $"--device: {name} takes 0 or 1, not \"{value}\"";
                return false;
            }
            bool on = value == "1";
            switch (name.ToLowerInvariant())
            {
                case "gyro" when gyro is null: gyro = on; break;
                case "compass" when compass is null: compass = on; break;
                // Reached once the guards above fail, as at the second part of "gyro=1,gyro=0".
                case "gyro" or "compass":
                    error = $"--device: {name} is given twice";
                    return false;
                default:
                    error = $"--device: unknown sensor \"{name}\" (gyro, compass)";
                    return false;
            }
        }
        // "gyro=0" alone leaves Compass as the profile had it.
        result = profile with { Gyro = gyro ?? profile.Gyro, Compass = compass ?? profile.Compass };
        return true;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Udoriz.Engine;

namespace Udoriz.App.Shell;

public enum PreferenceKind { Int, Float, String }

/// <summary>
/// One stored preference: its literal name, its type and the default every reader passes.
/// Components go through these rather than through string literals, so no reader can pass a
/// different default or the wrong type.
/// </summary>
public abstract class PreferenceKey
{
    private protected PreferenceKey(string name) => Name = name;

    public string Name { get; }

    public abstract PreferenceKind Kind { get; }

    /// <summary>The default in invariant-culture text, as <c>--set</c> would take it.</summary>
    public abstract string DefaultText { get; }

    /// <summary>The value a reader would get, in invariant-culture text (for state dumps).</summary>
    public abstract string ReadText(PreferenceStore store);

    public string ReadText() => ReadText(World.Current.Prefs);

    /// <summary>
    /// Parses <paramref name="text"/> in this key's type with the invariant culture, storing nothing:
    /// <paramref name="value"/> is then a boxed int, float or string. On failure explains in one line.
    /// </summary>
    public abstract bool TryParse(string text, [NotNullWhen(true)] out object? value, out string error);

    /// <summary>
    /// Parses <paramref name="text"/> as <see cref="TryParse"/> does and stores it; on failure
    /// stores nothing and explains in one line.
    /// </summary>
    public bool TryStore(PreferenceStore store, string text, out string error)
    {
        if (!TryParse(text, out object? value, out error))
            return false;
        WriteParsed(store, value);
        return true;
    }

    private protected abstract void WriteParsed(PreferenceStore store, object value);

    public override string ToString() => $"{Name} ({Kind.ToString().ToLowerInvariant()}, default {DefaultText})";
}

public sealed class IntKey : PreferenceKey
{
    /// <param name="min">With <paramref name="max"/>: the values that mean something (codes of a list), which <c>--set</c> holds to.</param>
    public IntKey(string name, int defaultValue, int min = int.MinValue, int max = int.MaxValue) : base(name)
    {
        Default = defaultValue;
        (Min, Max) = (min, max);
    }

    public int Default { get; }
    public int Min { get; }
    public int Max { get; }

    public override PreferenceKind Kind => PreferenceKind.Int;

    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);

    public int Read(PreferenceStore store) => store.GetInt(Name, Default);

    public int Read() => PlayerPrefs.GetInt(Name, Default);

    public void Write(PreferenceStore store, int value) => store.SetInt(Name, value);

    public void Write(int value) => PlayerPrefs.SetInt(Name, value);

    /// <summary>Read–negate–write: 0 becomes 1, anything else 0. Returns the stored value.</summary>
    public int Toggle(PreferenceStore store)
    {
        int value = Read(store) == 0 ? 1 : 0;
        Write(store, value);
        return value;
    }

    public int Toggle() => Toggle(World.Current.Prefs);

    public override string ReadText(PreferenceStore store) => Read(store).ToString(CultureInfo.InvariantCulture);

    public override bool TryParse(string text, [NotNullWhen(true)] out object? value, out string error)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                          CultureInfo.InvariantCulture, out int parsed))
        {
            value = null;
            error = $"preference \"{Name}\" takes a whole number, not \"{text}\"";
            return false;
        }
        if (parsed < Min || parsed > Max)
        {
            value = null;
            error = $"preference \"{Name}\" takes {Min}..{Max}, not {parsed}";
            return false;
        }
        value = parsed;
        error = "";
        return true;
    }

    private protected override void WriteParsed(PreferenceStore store, object value) => Write(store, (int)value);
}

public sealed class FloatKey : PreferenceKey
{
    /// <param name="min">With <paramref name="max"/>: the range its control offers and its readers expect, which <c>--set</c> holds to.</param>
    public FloatKey(string name, float defaultValue, float min = float.NegativeInfinity, float max = float.PositiveInfinity) : base(name)
    {
        Default = defaultValue;
        (Min, Max) = (min, max);
    }

    public float Default { get; }
    public float Min { get; }
    public float Max { get; }

    public override PreferenceKind Kind => PreferenceKind.Float;

    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);

    public float Read(PreferenceStore store) => store.GetFloat(Name, Default);

    public float Read() => PlayerPrefs.GetFloat(Name, Default);

    public void Write(PreferenceStore store, float value) => store.SetFloat(Name, value);

    public void Write(float value) => PlayerPrefs.SetFloat(Name, value);

    public override string ReadText(PreferenceStore store) => Read(store).ToString(CultureInfo.InvariantCulture);

    public override bool TryParse(string text, [NotNullWhen(true)] out object? value, out string error)
    {
        // No thousands separator: "0,5" must fail rather than become 5. Non-finite values mean
        // nothing for any of these settings.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) || !float.IsFinite(parsed))
        {
            value = null;
            error = $"preference \"{Name}\" takes a number, not \"{text}\"";
            return false;
        }
        if (parsed < Min || parsed > Max)
        {
            value = null;
            error = string.Create(CultureInfo.InvariantCulture, $"preference \"{Name}\" takes {Min}..{Max}, not {parsed}");
            return false;
        }
        value = parsed;
        error = "";
        return true;
    }

    private protected override void WriteParsed(PreferenceStore store, object value) => Write(store, (float)value);
}

public sealed class StringKey : PreferenceKey
{
    readonly Func<string, string>? asStored;

    /// <param name="asStored">How a typed text is stored, when the readers take it in another form.</param>
    public StringKey(string name, string defaultValue, Func<string, string>? asStored = null) : base(name)
    {
        Default = defaultValue;
        this.asStored = asStored;
    }

    public string Default { get; }

    public override PreferenceKind Kind => PreferenceKind.String;

    public override string DefaultText => Default;

    public string Read(PreferenceStore store) => store.GetString(Name, Default);

    public string Read() => PlayerPrefs.GetString(Name, Default);

    /// <summary>Stores <paramref name="value"/>; null stores the empty string.</summary>
    public void Write(PreferenceStore store, string? value) => store.SetString(Name, value);

    public void Write(string? value) => PlayerPrefs.SetString(Name, value);

    public override string ReadText(PreferenceStore store) => Read(store);

    public override bool TryParse(string text, [NotNullWhen(true)] out object? value, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        value = asStored is null ? text : asStored(text);
        error = "";
        return true;
    }

    private protected override void WriteParsed(PreferenceStore store, object value) => Write(store, (string)value);
}

/// <summary>Every stored preference of the app, with its type and the default its readers pass.</summary>
public static class Keys
{
    // Hand-over between scenes.
    // A typed "file:" URI is escaped, as every other way in reads it.
    public static readonly StringKey SelectedFile = new("SelectedFile", "", LaunchHandOver.DecodedFileUri);
    public static readonly StringKey FileName = new("FileName", "");          // read by no component
    public static readonly StringKey BrowserMode = new("BrowserMode", "");    // "Gallery" or "Browser"
    public static readonly StringKey SelectedSubtitle = new("SelectedSubtitle", "");
    public static readonly StringKey SelectedEncoding = new("SelectedEncoding", "");
    public static readonly IntKey SettingsBack = new("SettingsBack", 0, 0, 1);
    public static readonly StringKey PickMethod = new("PickMethod", "");
    public static readonly StringKey LastDir = new("LastDir", "null");        // "null": the storage roots
    public static readonly IntKey ResumeAt = new("ResumeAt", 0);              // ms to seek to once the file plays; 0: the start

    // Playback.
    public static readonly IntKey PlayingMode = new("PlayingMode", Platform.PlayingMode.Full, Platform.PlayingMode.Lite, Platform.PlayingMode.Normal);
    public static readonly IntKey VideoMode = new("VideoMode", Platform.VideoMode.Rgb16, Platform.VideoMode.Yuv, Platform.VideoMode.Rgba32);
    public static readonly StringKey TextureFormat = new("TextureFormat", ""); // read by no component
    public static readonly IntKey HardwareAcceleration = new("HardwareAcceleration", 1);
    public static readonly IntKey ResampleAudio = new("ResampleAudio", 1);
    public static readonly FloatKey NetworkCaching = new("NetworkCaching", 3f);
    public static readonly IntKey LoopMode = new("LoopMode", Platform.LoopMode.Next, Platform.LoopMode.Next, Platform.LoopMode.Stop);
    public static readonly IntKey OpenDetected = new("OpenDetected", 0);      // 1: a file whose metadata tells its layout skips the mode screen
    public static readonly IntKey ShowHiddenFiles = new("ShowHiddenFiles", 0); // 1: the browsers list names starting with a dot

    // Viewing.
    public static readonly IntKey VRControl = new("VRControl", 0);
    public static readonly IntKey VRControlSettings = new("VRControlSettings", 0, 0, 1);
    public static readonly FloatKey VRControlSize = new("VRControlSize", 0.002f);
    public static readonly FloatKey TouchControlSize = new("TouchControlSize", 1f);
    public static readonly IntKey ImageSettings = new("ImageSettings", 1);
    public static readonly IntKey LensDistortion = new("LensDistortion", 1);
    public static readonly FloatKey Distance = new("Distance", 0f, -0.14f, 0.14f);
    public static readonly FloatKey DistanceVertical = new("DistanceVertical", 0f, -0.28f, 0.28f);
    // The photo viewer's slider goes down to 10, the players' to 15.
    public static readonly FloatKey FOV = new("FOV", 80f, 10f, 140f);
    public static readonly FloatKey RectSize = new("RectSize", 0.5f, 0.25f, 0.5f);
    public static readonly FloatKey SubtitleSize = new("SubtitleSize", 10f, 6f, 15f);
    public static readonly FloatKey SubtitleTextoSize = new("SubtitleTextoSize", 19f, 10f, 30f);
    public static readonly FloatKey SubtitlePosition = new("SubtitlePosition", 0f, -0.25f, 1f);
    public static readonly FloatKey SubtitleTextoPosition = new("SubtitleTextoPosition", 0f, -0.25f, 1f);
    public static readonly FloatKey SubtitleDepth = new("SubtitleDepth", 0f, -Panels.ControlPanel.SubtitleDepthLimit, Panels.ControlPanel.SubtitleDepthLimit);
    public static readonly IntKey TrueColor = new("TrueColor", 1);

    // Head tracking.
    public static readonly IntKey Sensor = new("Sensor", 0, 0, 3);
    public static readonly IntKey AntiDrift = new("AntiDrift", 0);
    public static readonly FloatKey GyroSmoothness = new("GyroSmoothness", 0.5f, 0f, 1f);
    public static readonly FloatKey StaticLockSensor = new("StaticLockSensor", 1f);

    // Application.
    public static readonly IntKey Cookies = new("Cookies", 0);
    public static readonly IntKey InitTimes = new("InitTimes", 0);
    public static readonly IntKey MinInitTimes = new("MinInitTimes", 3);
    public static readonly IntKey Rated = new("Rated", 0);

    // Static fields initialise in text order, so these must stay below the keys.
    public static readonly IReadOnlyList<PreferenceKey> All =
    [
        SelectedFile, FileName, BrowserMode, SelectedSubtitle, SelectedEncoding, SettingsBack, PickMethod, LastDir, ResumeAt,
        PlayingMode, VideoMode, TextureFormat, HardwareAcceleration, ResampleAudio, NetworkCaching, LoopMode, OpenDetected, ShowHiddenFiles,
        VRControl, VRControlSettings, VRControlSize, TouchControlSize, ImageSettings, LensDistortion, Distance,
        DistanceVertical, FOV, RectSize, SubtitleSize, SubtitleTextoSize, SubtitlePosition, SubtitleTextoPosition,
        SubtitleDepth, TrueColor,
        Sensor, AntiDrift, GyroSmoothness, StaticLockSensor,
        Cookies, InitTimes, MinInitTimes, Rated,
    ];

    private static readonly Dictionary<string, PreferenceKey> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The key with exactly this name (case-sensitive), or null.</summary>
    public static PreferenceKey? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>Stores <c>--set NAME=TEXT</c> into the running world's preferences.</summary>
    public static bool TryStore(string name, string text, out string error) =>
        TryStore(World.Current.Prefs, name, text, out error);

    public static bool TryStore(PreferenceStore store, string name, string text, out string error) =>
        TryFind(name, out var key, out error) && key.TryStore(store, text, out error);

    /// <summary>
    /// Checks <c>--set NAME=TEXT</c> without storing anything: the same answer and error line
    /// <see cref="TryStore(PreferenceStore, string, string, out string)"/> would give.
    /// </summary>
    public static bool TryValidate(string name, string text, out string error) =>
        TryFind(name, out var key, out error) && key.TryParse(text, out _, out error);

    private static bool TryFind(string name, [NotNullWhen(true)] out PreferenceKey? key, out string error)
    {
        key = Find(name);
        if (key is not null)
        {
            error = "";
            return true;
        }
        var nearMiss = All.FirstOrDefault(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));
        error = nearMiss is null
            ? $"unknown preference key \"{name}\""
            : $"unknown preference key \"{name}\" (did you mean \"{nearMiss.Name}\"?)";
        return false;
    }
}

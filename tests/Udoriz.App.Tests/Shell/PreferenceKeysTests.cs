/*
 * Checks the preference keys from defaults and typed access to parsing, range checks and toggling.
 * Most tests pass a store of their own, kept in a temporary directory made for that one test, so
 * they need no world; the last uses the forms without a store, which go to the current world's.
 * Text input has three entries, TryParse on a key and TryValidate and TryStore by name, and the
 * tests hold them to the same verdict and the same message. Only TryStore may change the store.
 */
using System.Globalization;
using System.Reflection;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Shell;

public sealed class PreferenceKeysTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the directory exists when the store's
    /// path is built. Its unique name keeps tests from sharing a file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("udoriz-keys-").FullName;
    private readonly PreferenceStore _store;

    public PreferenceKeysTests() => _store = new PreferenceStore(Path.Combine(_dir, "prefs.json"));

    public void Dispose()
    {
        // The store goes first, because its file lives in the directory deleted next.
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // A fresh install: full mode, RGB16, loop "NEXT", flat touch panel, 80° field of view, half-width
    // eye viewports, image settings and lens correction offered, the browsers at the storage roots.
    [Theory]
    [InlineData("PlayingMode", "1")]
    [InlineData("VideoMode", "1")]
    [InlineData("LoopMode", "0")]
    [InlineData("VRControl", "0")]
    [InlineData("FOV", "80")]
    [InlineData("RectSize", "0.5")]
    [InlineData("ImageSettings", "1")]
    [InlineData("LensDistortion", "1")]
    [InlineData("VRControlSize", "0.002")]
    [InlineData("MinInitTimes", "3")]
    [InlineData("LastDir", "null")]
    [InlineData("BrowserMode", "")]
    public void An_empty_store_reads_the_listed_defaults(string name, string expected)
    {
        var key = Keys.Find(name);

        Assert.NotNull(key);
        // Text is compared so that one theory can cover whole numbers, fractions and strings.
        // LastDir reads as the word "null", BrowserMode as an empty string.
        Assert.Equal(expected, key.ReadText(_store));
    }

    [Fact]
    public void Typed_reads_see_what_the_store_holds()
    {
        // Written under literal names, past the typed keys, so a renamed key or a changed type
        // shows here.
        _store.SetFloat("FOV", 110f);
        _store.SetInt("LoopMode", 2);
        _store.SetString("LastDir", "/srv/media");

        Assert.Equal(110f, Keys.FOV.Read(_store));
        Assert.Equal(2, Keys.LoopMode.Read(_store));
        Assert.Equal("/srv/media", Keys.LastDir.Read(_store));
    }

    [Fact]
    public void Every_declared_key_is_listed_and_findable()
    {
        // Reflection finds the declared keys, so a new one is covered without touching this test,
        // and one left out of the lookup fails.
        var declared = typeof(Keys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType.IsSubclassOf(typeof(PreferenceKey)))
            .Select(f => (PreferenceKey)f.GetValue(null)!);

        // Comparing instances also catches two keys with one name, since a lookup can return only
        // one of them.
        foreach (var key in declared)
            Assert.Same(key, Keys.Find(key.Name));
    }

    [Fact]
    public void After_a_reset_the_start_count_and_notice_begin_again()
    {
        Keys.Cookies.Write(_store, 1);
        Keys.InitTimes.Write(_store, 7);
        Keys.SelectedFile.Write(_store, "/v/a.mp4");

        _store.DeleteAll();

        // With the stored values gone, each key falls back to its own default: 0, 0 and an empty
        // string.
        Assert.Equal(0, Keys.Cookies.Read(_store));
        Assert.Equal(0, Keys.InitTimes.Read(_store));
        Assert.Equal("", Keys.SelectedFile.Read(_store));
    }

    [Theory]
    [InlineData("RectSize", "0.25", "0.25")]
    [InlineData("FOV", "90", "90")]
    [InlineData("FOV", " 1e2 ", "100")]
    [InlineData("FOV", "10", "10")]
    [InlineData("FOV", "140", "140")]
    [InlineData("GyroSmoothness", "1", "1")]
    [InlineData("Distance", "-0.14", "-0.14")]
    [InlineData("LoopMode", "2", "2")]
    [InlineData("InitTimes", "-1", "-1")]
    [InlineData("SelectedFile", "file:///v/my%20clip%2350%25.mp4", "file:///v/my clip#50%.mp4")]
    [InlineData("SelectedFile", "/v/my%20clip.mp4", "/v/my%20clip.mp4")]
    [InlineData("SelectedFile", "http://nas/my%20clip.mp4", "http://nas/my%20clip.mp4")]
    [InlineData("LastDir", "/home/ana/Vídeos", "/home/ana/Vídeos")]
    [InlineData("SelectedSubtitle", "", "")]
    [InlineData("PickMethod", "true", "true")]
    public void Set_stores_text_in_the_keys_type(string name, string text, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups with a point, so parsing by the current
        // culture could take "0.25" for 25. Numbers must be read and written the same way whatever
        // the user's language.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var key = Keys.Find(name)!;
            Assert.True(key.TryParse(text, out object? parsed, out string error), error);
            // The boxed value must have exactly the type of the key's kind. Everything that is not
            // a number is text, so "true" for PickMethod stays a string.
            Assert.Equal(key.Kind switch
            {
                PreferenceKind.Int => typeof(int),
                PreferenceKind.Float => typeof(float),
                _ => typeof(string),
            }, parsed.GetType());
            // Numbers are normalised, " 1e2 " to 100. For SelectedFile only a "file:" URI is
            // decoded, "%23" to "#" and "%25" to "%"; a plain path or an "http:" address keeps its
            // escapes.
            Assert.Equal(expected, Convert.ToString(parsed, CultureInfo.InvariantCulture));
            Assert.True(Keys.TryValidate(name, text, out error), error);
            Assert.False(_store.HasKey(name)); // parsing and checking store nothing

            Assert.True(Keys.TryStore(_store, name, text, out error), error);
            Assert.Equal("", error);
            // Reads the value back through a fresh lookup, still under the German culture, so
            // writing it out is covered as well.
            Assert.Equal(expected, Keys.Find(name)!.ReadText(_store));
        }
        finally
        {
            // Restored even when an assertion throws, or later tests on this thread would run
            // under the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("FOVV", "1", "unknown preference key \"FOVV\"")]
    [InlineData("fov", "1", "unknown preference key \"fov\" (did you mean \"FOV\"?)")]
    [InlineData("", "1", "unknown preference key \"\"")]
    [InlineData("FOV", "abc", "preference \"FOV\" takes a number, not \"abc\"")]
    [InlineData("FOV", "0,5", "preference \"FOV\" takes a number, not \"0,5\"")]
    [InlineData("FOV", "", "preference \"FOV\" takes a number, not \"\"")]
    [InlineData("FOV", "NaN", "preference \"FOV\" takes a number, not \"NaN\"")]
    [InlineData("FOV", "1e39", "preference \"FOV\" takes a number, not \"1e39\"")]
    [InlineData("LoopMode", "1.5", "preference \"LoopMode\" takes a whole number, not \"1.5\"")]
    [InlineData("LoopMode", "2147483648", "preference \"LoopMode\" takes a whole number, not \"2147483648\"")]
    [InlineData("LoopMode", "1,000", "preference \"LoopMode\" takes a whole number, not \"1,000\"")]
    // Values outside what the key means (its slider's range, its list of codes) say the range.
    [InlineData("GyroSmoothness", "1.5", "preference \"GyroSmoothness\" takes 0..1, not 1.5")]
    [InlineData("GyroSmoothness", "-0.1", "preference \"GyroSmoothness\" takes 0..1, not -0.1")]
    [InlineData("FOV", "0.5", "preference \"FOV\" takes 10..140, not 0.5")]
    [InlineData("FOV", "500", "preference \"FOV\" takes 10..140, not 500")]
    [InlineData("Distance", "0.15", "preference \"Distance\" takes -0.14..0.14, not 0.15")]
    [InlineData("DistanceVertical", "-0.3", "preference \"DistanceVertical\" takes -0.28..0.28, not -0.3")]
    [InlineData("RectSize", "0.6", "preference \"RectSize\" takes 0.25..0.5, not 0.6")]
    [InlineData("SubtitleSize", "20", "preference \"SubtitleSize\" takes 6..15, not 20")]
    [InlineData("SubtitleTextoSize", "5", "preference \"SubtitleTextoSize\" takes 10..30, not 5")]
    [InlineData("SubtitlePosition", "2", "preference \"SubtitlePosition\" takes -0.25..1, not 2")]
    [InlineData("SubtitleTextoPosition", "-1", "preference \"SubtitleTextoPosition\" takes -0.25..1, not -1")]
    [InlineData("LoopMode", "3", "preference \"LoopMode\" takes 0..2, not 3")]
    [InlineData("LoopMode", "-1", "preference \"LoopMode\" takes 0..2, not -1")]
    [InlineData("Sensor", "7", "preference \"Sensor\" takes 0..3, not 7")]
    [InlineData("VideoMode", "4", "preference \"VideoMode\" takes 0..3, not 4")]
    [InlineData("PlayingMode", "3", "preference \"PlayingMode\" takes 0..2, not 3")]
    [InlineData("SubtitleDepth", "1.5", "preference \"SubtitleDepth\" takes -1..1, not 1.5")]
    [InlineData("VRControlSettings", "2", "preference \"VRControlSettings\" takes 0..1, not 2")]
    [InlineData("SettingsBack", "5", "preference \"SettingsBack\" takes 0..1, not 5")]
    public void Set_rejects_bad_input_with_one_line_and_stores_nothing(string name, string text, string expected)
    {
        // The edge rows sit just past a limit: 2147483648 is one more than an int holds, and 1e39
        // is beyond the largest float, about 3.4e38. "1,000" fails because group separators are
        // not read. Names are case-sensitive, and a slip in case earns a suggestion.
        Assert.False(Keys.TryValidate(name, text, out string error));
        Assert.Equal(expected, error);
        // The rows with an unknown name have no key to parse with, so only the two calls by name
        // are checked for them.
        if (Keys.Find(name) is { } key)
        {
            Assert.False(key.TryParse(text, out object? parsed, out error));
            Assert.Null(parsed);
            Assert.Equal(expected, error);
        }

        // Storing must refuse with the same words as validating, and the name must stay absent
        // from the store, unknown names included.
        Assert.False(Keys.TryStore(_store, name, text, out error));
        Assert.Equal(expected, error);
        Assert.False(_store.HasKey(name));
    }

    [Theory]
    [InlineData(null, 1)]   // VRControl absent: read as its default 0
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void Toggle_negates_the_stored_value(int? stored, int expected)
    {
        // The null row writes nothing, so Toggle meets an absent key.
        if (stored is int s)
            Keys.VRControl.Write(_store, s);

        // Zero becomes 1 and any other value becomes 0, so 5 and -1 both give 0. It is a logical
        // not, not a change of sign or a flipped bit.
        Assert.Equal(expected, Keys.VRControl.Toggle(_store));
        // The fallback of -99 is no result of Toggle, so a value returned but not stored would
        // show.
        Assert.Equal(expected, _store.GetInt("VRControl", -99));
    }

    [Fact]
    public void Toggle_of_an_absent_key_starts_from_its_default()
    {
        // The default here is 1, so the first toggle gives 0. The second gives 1 only if the first
        // was stored.
        Assert.Equal(0, Keys.ImageSettings.Toggle(_store));
        Assert.Equal(1, Keys.ImageSettings.Toggle(_store));
    }

    [Fact]
    public void The_facade_forms_reach_the_current_worlds_store()
    {
        string prefs = Path.Combine(_dir, "world-prefs.json");
        // The block ends the world before the file is opened again below, so the later reads see
        // what reached the disk and not what was in memory.
        using (var world = new World(new WorldOptions { PrefsPath = prefs, DataPath = _dir }))
        {
            Assert.Equal(80f, Keys.FOV.Read());
            Keys.FOV.Write(95.5f);
            // An absent LensDistortion counts as its default of 1, so the first toggle stores 0.
            Assert.Equal(0, Keys.LensDistortion.Toggle());
            Assert.True(Keys.TryStore("LastDir", "/srv", out string error), error);
            Assert.Equal("/srv", Keys.LastDir.ReadText());
            // Read from the world's own store by name, which shows where the write without a store
            // went.
            Assert.Equal(95.5f, world.Prefs.GetFloat("FOV"));
        }

        using var reopened = new PreferenceStore(prefs);
        // The world is gone by now, so the reopened store has to be passed explicitly.
        Assert.Equal(95.5f, Keys.FOV.Read(reopened));
        Assert.Equal(0, Keys.LensDistortion.Read(reopened));
        Assert.Equal("/srv", Keys.LastDir.Read(reopened));
    }
}

/*
 * Exercises PreferenceStore against real files: typed reads, reloads, damaged files, failed writes
 * and leftover temp files. xUnit builds a new instance for each test case, so each one has its own
 * folder in _dir and its own _log, and Dispose removes the folder. Tests open a store, change it,
 * then read through Reopen or a second instance, so that the values asserted come from disk and
 * not from memory. Log lines are counted as strictly as values: an extra or missing message fails
 * a test. ManualClock stands in for real time where the retry back-off is tested.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("udoriz-prefs-").FullName;
    private readonly List<string> _log = [];

    private string StorePath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Stores opened here share _log, so a message from a second instance counts in the test's log
    /// assertions too.
    /// </summary>
    private PreferenceStore Open(string? path = null) => new(path ?? StorePath, _log.Add);

    /// <summary>
    /// Disposing comes first because it writes the pending changes; a store opened earlier would
    /// read the old file. The new store is on StorePath, whatever path the old one had, and the
    /// caller must drop the reference it passed in.
    /// </summary>
    private PreferenceStore Reopen(PreferenceStore store)
    {
        store.Dispose();
        return Open();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Absent_keys_return_the_default_passed()
    {
        using var store = Open();

        Assert.Equal(7, store.GetInt("PlayingMode", 7));
        Assert.Equal(80f, store.GetFloat("FOV", 80f));
        Assert.Equal("null", store.GetString("LastDir", "null"));
        Assert.Equal("", store.GetString("BrowserMode"));
        Assert.False(store.HasKey("FOV"));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The same checks run on the values in memory and again on those parsed from the file, since
    /// the type could be lost in either place.
    /// </summary>
    [Fact]
    public void Reading_with_another_type_returns_the_default_even_after_reload()
    {
        var store = Open();
        store.SetInt("i", 5);
        store.SetFloat("f", 90f);
        store.SetString("s", "12");
        AssertTypesKept(store);

        store = Reopen(store);
        AssertTypesKept(store);
        store.Dispose();

        static void AssertTypesKept(PreferenceStore s)
        {
            // A mismatch gives the caller's default and converts nothing: the int 5 is not read as
            // 5f or "5", and the string "12" is not parsed into 12.
            Assert.Equal(5, s.GetInt("i", -1));
            Assert.Equal(-1f, s.GetFloat("i", -1f));
            Assert.Equal("d", s.GetString("i", "d"));

            // A whole-valued float is written as a bare 90; it must come back as a float.
            Assert.Equal(90f, s.GetFloat("f", -1f));
            Assert.Equal(-1, s.GetInt("f", -1));

            Assert.Equal("12", s.GetString("s", "d"));
            Assert.Equal(-1, s.GetInt("s", -1));
        }
    }

    /// <summary>
    /// A key has one slot shared by the types. After SetString, the int 1 is gone and GetInt falls
    /// back to -1.
    /// </summary>
    [Fact]
    public void Writing_another_type_replaces_the_type()
    {
        using var store = Open();
        store.SetInt("k", 1);
        store.SetString("k", "one");

        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("one", store.GetString("k"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using var store = Open();
        store.SetFloat("FOV", 100f);

        Assert.False(store.HasKey("fov"));
        Assert.Equal(80f, store.GetFloat("Fov", 80f));
    }

    /// <summary>
    /// The values sit where text conversion tends to lose bits: a third has no exact short decimal
    /// form, float.Epsilon is the smallest positive float, and 16777215 is 2^24 - 1, which needs
    /// all 24 bits of the significand.
    /// </summary>
    [Theory]
    [InlineData(0.002f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0.14f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(16777215f)]
    public void Floats_survive_a_reload_bit_for_bit_under_a_comma_locale(float value)
    {
        // Under de-DE a culture-sensitive conversion writes 0.1 as "0,1", which is not a JSON
        // number. The culture belongs to the thread, which other tests may use next, hence the
        // restore in the finally block.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var store = Open();
            store.SetFloat("f", value);
            store = Reopen(store);

            // Bits are compared because -0f equals 0f, so a lost sign would pass an ordinary
            // comparison. The default of 42 is none of the tested values, so a lost entry cannot
            // pass either.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("f", 42f)));
            Assert.Empty(_log);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    // A NaN smoothing once froze the view and broke every later state dump: no setting means
    // anything by NaN or an infinity, so the store never keeps one, whichever way it comes.
    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Non_finite_floats_are_never_stored_and_a_file_holding_one_reads_as_the_default(float value, string written)
    {
        var store = Open();
        store.SetFloat("FOV", 90f);
        store.SetFloat("FOV", value);
        // The refused write leaves the earlier 90 in place; it neither clears the key nor resets
        // it to a default.
        Assert.Equal(90f, store.GetFloat("FOV", 80f));
        Assert.Contains("\"FOV\" not stored", Assert.Single(_log));
        store.Dispose();

        // The store is disposed before this write so that it cannot save over the handmade file.
        // The value is a quoted string because JSON has no literal for NaN or the infinities.
        File.WriteAllText(StorePath, """{"version":1,"entries":{"GyroSmoothness":{"type":"float","value":""" + $"\"{written}\"" + """},"FOV":{"type":"float","value":90}}}""");
        _log.Clear();
        store = Open();
        Assert.False(store.HasKey("GyroSmoothness"));
        Assert.Equal(0.5f, store.GetFloat("GyroSmoothness", 0.5f));
        Assert.Equal(90f, store.GetFloat("FOV", 80f));
        Assert.Contains("\"GyroSmoothness\"", Assert.Single(_log));
        // Only the offending entry is dropped: FOV is still read and the file stays where it is,
        // unlike the cases in BadFiles, where one bad entry condemns the whole file.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        store.Dispose();
    }

    [Fact]
    public void Empty_string_is_a_value_not_an_absence()
    {
        var store = Open();
        store.SetString("SelectedSubtitle", "");
        // A null is stored as the empty string, so the key exists after the reload and "default"
        // is not returned.
        store.SetString("Nothing", null);
        store = Reopen(store);

        Assert.True(store.HasKey("SelectedSubtitle"));
        Assert.Equal("", store.GetString("SelectedSubtitle", "default"));
        Assert.Equal("", store.GetString("Nothing", "default"));
    }

    [Fact]
    public void Strings_keep_every_character_across_a_reload()
    {
        // Holds characters JSON must escape (quotes, a backslash, a tab) and an emoji that takes
        // two UTF-16 units.
        const string path = "/home/ana/Vídeos/3D \"SBS\"\\ñ\t日本語 😀.mkv";
        var store = Open();
        store.SetString("SelectedFile", path);
        store.SetString("", "empty key");
        store = Reopen(store);

        Assert.Equal(path, store.GetString("SelectedFile"));
        Assert.Equal("empty key", store.GetString(""));
    }

    [Fact]
    public void Deletions_persist()
    {
        var store = Open();
        store.SetInt("Cookies", 1);
        store.SetInt("InitTimes", 5);
        store.SetString("LastDir", "/srv");
        store.SetFloat("FOV", 100f);
        // Reopening first means the deletion hits entries loaded from disk. No setter runs
        // afterwards, so the next reload shows that a deletion alone counts as a change to be
        // saved.
        store = Reopen(store);

        store.DeleteKey("LastDir");
        Assert.False(store.HasKey("LastDir"));
        store = Reopen(store);
        Assert.False(store.HasKey("LastDir"));
        Assert.Equal(1, store.GetInt("Cookies"));

        store.DeleteAll();
        Assert.False(store.HasKey("Cookies"));
        store = Reopen(store);
        Assert.Equal(0, store.GetInt("InitTimes", 0));
        Assert.False(store.HasKey("FOV"));
        store.Dispose();
    }

    [Fact]
    public void Each_frame_flush_reaches_the_file_without_dispose()
    {
        using var store = Open();
        store.SetInt("LoopMode", 2);
        store.SaveIfDirty();

        // A second instance reads only what is on disk.
        using var other = Open();
        Assert.Equal(2, other.GetInt("LoopMode", 0));
    }

    /// <summary>
    /// Pins the layout on disk: a version, then entries that each carry a type and a value. Files
    /// already saved depend on these names, so renaming one here means existing preferences no
    /// longer load.
    /// </summary>
    [Fact]
    public void Explicit_save_writes_a_valid_document()
    {
        using var store = Open();
        store.SetInt("PlayingMode", 0);
        store.SetFloat("RectSize", 0.25f);
        store.SetString("BrowserMode", "Browser");
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal("int", entries.GetProperty("PlayingMode").GetProperty("type").GetString());
        Assert.Equal(0.25f, entries.GetProperty("RectSize").GetProperty("value").GetSingle());
        Assert.Equal("Browser", entries.GetProperty("BrowserMode").GetProperty("value").GetString());
    }

    [Fact]
    public void Missing_parent_folders_are_created()
    {
        string path = Path.Combine(_dir, "config", "udoriz", "prefs.json");
        // The block ends before the second store opens, because it is the Dispose that creates
        // both missing folder levels and writes the file.
        using (var store = Open(path))
            store.SetInt("Rated", 1);

        using var again = Open(path);
        Assert.Equal(1, again.GetInt("Rated"));
    }

    /// <summary>
    /// The first item only names the case in failure messages. Among the range cases, 4294967296 is
    /// 2^32, which would wrap to 0 if cut to 32 bits, and 1e39 exceeds float.MaxValue, about
    /// 3.4e38. Duplicates condemn the file, so neither the first nor the last one wins.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", "\u0001\u0002 not json at all }"u8.ToArray() },
        { "empty", [] },
        { "cut short", """{"version":1,"entries":{"FOV":{"type":"float","val"""u8.ToArray() },
        { "not an object", "[1,2,3]"u8.ToArray() },
        { "future version", """{"version":2,"entries":{}}"""u8.ToArray() },
        { "unknown type", """{"version":1,"entries":{"FOV":{"type":"double","value":80}}}"""u8.ToArray() },
        { "int out of range", """{"version":1,"entries":{"InitTimes":{"type":"int","value":4294967296}}}"""u8.ToArray() },
        { "type and value disagree", """{"version":1,"entries":{"LastDir":{"type":"string","value":5}}}"""u8.ToArray() },
        { "float out of range", """{"version":1,"entries":{"FOV":{"type":"float","value":1e39}}}"""u8.ToArray() },
        { "byte-order mark only", [0xEF, 0xBB, 0xBF] },
        { "a key twice", """{"version":1,"entries":{"FOV":{"type":"float","value":90},"FOV":{"type":"float","value":100}}}"""u8.ToArray() },
        { "the entries twice", """{"version":1,"entries":{"FOV":{"type":"float","value":90}},"entries":{}}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        // Some cases hold a well-formed FOV entry, such as 90 in "the entries twice"; it must not
        // be salvaged from a rejected file.
        Assert.False(store.HasKey("FOV"), what);
        Assert.Equal(80f, store.GetFloat("FOV", 80f));
        string line = Assert.Single(_log);
        Assert.DoesNotContain('\n', line);
        Assert.Contains(StorePath, line);
        string aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        // The bytes set aside must match exactly, so that the user's old settings can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(aside));

        store.SetFloat("FOV", 120f);
        store = Reopen(store);
        Assert.Equal(120f, store.GetFloat("FOV", 80f));
        // Still the one line from the first load: the file saved since then was read without
        // complaint.
        Assert.Single(_log);
        store.Dispose();
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        // The inner folder gives the test something to lose: moving must carry the contents along,
        // and a plain delete of an empty folder would not do.
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));

        var store = Open();

        Assert.Contains(StorePath, Assert.Single(_log));
        string aside = Assert.Single(Directory.GetDirectories(_dir, "prefs.json.corrupt-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));

        store.SetInt("VRControl", 1);
        store = Reopen(store);
        Assert.Equal(1, store.GetInt("VRControl"));
        store.Dispose();
    }

    /// <summary>
    /// The two loads run back to back, so a name built from the time in seconds alone could repeat
    /// and the second file would replace the first. Sorting is needed because GetFiles promises no
    /// order.
    /// </summary>
    [Fact]
    public void Two_corruptions_in_one_second_keep_both_files_aside()
    {
        File.WriteAllText(StorePath, "first");
        Open().Dispose();
        File.WriteAllText(StorePath, "second");
        Open().Dispose();

        var kept = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    // Both stop writes even for root, where permissions would not.
    public static TheoryData<string> Blockers => ["a file where the folder should be", "a folder at the temp path"];

    /// <summary>
    /// Makes writes for this store fail and returns the action that undoes it. Call it before the
    /// parent folder exists, since the last case puts a file under that folder's name. The
    /// temp-path case creates the parent as a side effect, and its undo leaves that parent behind.
    /// </summary>
    private static Action Block(string how, PreferenceStore store)
    {
        if (how == "a folder at the temp path")
        {
            Directory.CreateDirectory(store.TempPath);
            return () => Directory.Delete(store.TempPath);
        }
        string folder = Path.GetDirectoryName(store.FilePath)!;
        File.WriteAllText(folder, "");
        return () => File.Delete(folder);
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_failed_write_is_logged_once_and_retried_after_a_back_off_without_a_new_change(string how)
    {
        string path = Path.Combine(_dir, "config", "prefs.json");
        var clock = new ManualClock();
        using var store = new PreferenceStore(path, _log.Add, clock);
        var unblock = Block(how, store);

        store.SetInt("Sensor", 1);
        // The clock stands still, so the five frames fall at one instant: the first attempt fails
        // and logs, and the others must stay silent.
        for (int frame = 0; frame < 5; frame++)
            store.SaveIfDirty();
        Assert.Contains(path, Assert.Single(_log));
        Assert.False(File.Exists(path));

        unblock();
        store.SaveIfDirty();
        Assert.False(File.Exists(path)); // still backing off

        // No setter is called again, so the value that finally lands is the one from before the
        // failure, kept pending throughout.
        clock.Advance(PreferenceStore.RetryInterval);
        store.SaveIfDirty();
        using var other = Open(path);
        Assert.Equal(1, other.GetInt("Sensor"));
        Assert.Collection(_log,
            failed => Assert.StartsWith($"Could not save preferences to \"{path}\": ", failed),
            saved => Assert.Equal($"Saved preferences to \"{path}\" after the earlier failure.", saved));
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Save_and_can_write_report_whether_the_store_is_on_disk(string how)
    {
        string path = Path.Combine(_dir, "config", "prefs.json");
        using var store = Open(path);
        Assert.True(store.Save()); // nothing pending: nothing to write
        Assert.False(File.Exists(path));

        var unblock = Block(how, store);
        Assert.False(store.CanWrite(out string error));
        Assert.NotEqual("", error);
        Assert.DoesNotContain('\n', error);
        // CanWrite hands its reason back through the out parameter, while a failed Save below
        // writes to the log itself.
        Assert.Empty(_log); // the caller reports it
        store.SetInt("Rated", 1);
        Assert.False(store.Save());
        Assert.Contains(path, Assert.Single(_log));

        unblock();
        Assert.True(store.CanWrite(out error), error);
        Assert.Equal("", error);
        // An explicit Save goes through without any clock being advanced, unlike SaveIfDirty in
        // the back-off test.
        Assert.True(store.Save());
        using var other = Open(path);
        Assert.Equal(1, other.GetInt("Rated"));
    }

    /// <summary>
    /// Probing has a side effect: with no file present, CanWrite leaves a valid document with no
    /// entries.
    /// </summary>
    [Fact]
    public void Can_write_creates_a_missing_file()
    {
        using var store = Open();

        Assert.True(store.CanWrite(out string error), error);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        Assert.Empty(doc.RootElement.GetProperty("entries").EnumerateObject());
    }

    [Fact]
    public void Two_writers_on_one_file_use_temp_files_of_their_own()
    {
        using var first = Open();
        using var second = Open();
        // A folder at the first store's temp path would make the second store's save fail if both
        // used the same name.
        Directory.CreateDirectory(first.TempPath);

        second.SetString("LastDir", "/srv");
        Assert.True(second.Save());

        Assert.Matches(@"^prefs\.json\.[0-9]+\.[0-9a-f]+\.tmp$", Path.GetFileName(second.TempPath));
        using var reader = Open();
        Assert.Equal("/srv", reader.GetString("LastDir"));
    }

    [Fact]
    public void Loading_deletes_only_its_own_temp_files_older_than_a_minute()
    {
        // Creates a half-written file whose last write time lies the given age in the past, which
        // is what the clean-up has to judge by.
        string Temp(string name, TimeSpan age)
        {
            string temp = Path.Combine(_dir, name);
            File.WriteAllText(temp, "{");
            File.SetLastWriteTimeUtc(temp, DateTime.UtcNow - age);
            return temp;
        }
        // The three differ in one respect at a time: the live one is too young and may belong to a
        // writer in mid-save, and the foreign one is old enough but belongs to another file name.
        string stale = Temp("prefs.json.4242.0badf00d.tmp", TimeSpan.FromMinutes(5));
        string live = Temp("prefs.json.4243.0badf00d.tmp", TimeSpan.Zero);
        string foreign = Temp("other.json.4242.0badf00d.tmp", TimeSpan.FromMinutes(5));

        using var store = Open();

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(foreign));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped()
    {
        // The mark is followed by a complete document here; in BadFiles the same three bytes alone
        // are rejected.
        File.WriteAllBytes(StorePath,
            [.. Encoding.UTF8.Preamble, .. """{"version":1,"entries":{"FOV":{"type":"float","value":95}}}"""u8]);

        using var store = Open();

        Assert.Equal(95f, store.GetFloat("FOV"));
        Assert.Empty(_log);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// Replaces only the timestamps used to measure elapsed time. They start at zero and move when
    /// Advance is called, so a test decides exactly when a back-off ends.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// With timestamps counted in TimeSpan ticks, the elapsed time comes out as exactly the
        /// span passed to Advance, with no rounding.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}

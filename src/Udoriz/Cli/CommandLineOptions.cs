/*
 * Turns the argument list into one options object, or into null and a one-line reason. Parse is
 * the way in; it wraps ParseOrThrow, which walks the arguments once and throws a UsageException at
 * the first rule broken. Small local functions there fetch and check an option's value, sharing
 * the loop index, the option's name and any value written after "=". Values are checked only for
 * form: no file is opened and no setting applied here. A repeated option overwrites the earlier
 * value, except --set and --watch, which collect theirs in order.
 */
using System.Globalization;
using Udoriz.Platform.Config;

namespace Udoriz.Cli;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    public string Scene { get; set; } = "Cookies";
    /// <summary>
    /// Pairs in command-line order with repeated keys kept, so whoever applies them decides which
    /// one counts. From the parser a key is never empty, but a value can be: "--set name=" gives
    /// ("name", "").
    /// </summary>
    public List<(string key, string value)> Sets { get; } = new();
    public string? PrefsPath { get; set; }
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// Null when not given; otherwise the parser keeps it within MinFixedDt..MaxFixedDt.
    /// </summary>
    public float? FixedDt { get; set; }
    /// <summary>
    /// Zero is accepted and differs from null (not given), so test for null rather than for a
    /// positive number.
    /// </summary>
    public float? QuitAfter { get; set; }
    public string? ScriptPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? StatePath { get; set; }
    public List<string> Watches { get; } = new();
    public string? LogPath { get; set; }
    public bool Verbose { get; set; }
    public bool ShowHelp { get; set; }
    public bool InstallDesktopEntry { get; set; }
    /// <summary>The options given, by their long names, in order (each once).</summary>
    public List<string> Given { get; } = new();
    public string? FileOrUrl { get; set; }
    public string? ConfigPath { get; set; }
    /// <summary>The --device text, checked while parsing; applied over the config's profile.</summary>
    public string? Device { get; set; }
    /// <summary>The --ads-debug text, checked while parsing; applied over the config's ads settings.</summary>
    public string? AdsDebug { get; set; }

    /// <summary>
    /// Kept by hand beside the switch in ParseOrThrow: an option added or renamed there has to be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        usage: udoriz [options] [FILE|URL]
               udoriz probe [--engine full|lite] FILE|URL [--seconds S] [-v]
               udoriz probe --layout FILE|URL
          probe                 play FILE or URL with the full player's plug-in (libVLC) or, with
                                --engine lite, the lite one's (FFmpeg), no window, for S seconds
                                (default 3, less when it ends) and print what it saw as one JSON
                                object; exit 1 when it cannot be played; -v copies the log to stderr
          probe --layout        print how FILE or URL holds its picture (split, projection, field
                                of view, where each answer came from, the mode it opens in) as one
                                JSON object, from its metadata, its name's tags and its shape
          FILE or URL           opened as if handed over by another program; when a player with the
                                same preferences file already runs, it is handed to that one instead
                                (a start without one beside a running player runs on its own)
          --install-desktop-entry
                                add Udoriz to the desktop's applications and "open with" lists
                                (in $XDG_DATA_HOME, default ~/.local/share) and exit
          --scene NAME          first scene (default "Cookies")
          --set KEY=VALUE       store a preference before start (repeatable)
          --prefs FILE          the stored-preferences file (default in the user's config folder)
          --data-dir DIR        the persistent-data folder (default in the user's data folder)
          --config FILE         the machine's settings (default config.json in the user's config folder)
          --device gyro=0|1,compass=0|1
                                which sensors the device has, over the config's profile
          --ads-debug consent=required|granted|denied,fill=yes|no
                                how the ads stand-in answers: consent asked every run, or taken
                                as given or refused; whether a load finds an ad (over the config)
          --headless            no window
          --fixed-dt SECONDS    every frame advances exactly this much time
          --quit-after SECONDS  quit after this much engine time
          --script FILE         timed input, one event a line
          --screenshot FILE     save the last frame as PNG before quitting (window only)
          --state FILE          at quit, write the scene, preferences, log and watched objects as JSON
          --watch PATH          add the object at this path (or unique name) to the state (repeatable)
          --log FILE            the debug log (default in the data folder)
          -v, --verbose         copy the log to stderr
          -h, --help            this text
        script lines: "<s> key down|up <Key>", "<s> pointer down|up <x> <y>", "<s> click <object>",
                      "<s> attitude <yaw> <pitch> <roll>", "<s> type <text>", "<s> screenshot <FILE>"
        """;

    /// <summary>Parses the arguments; on failure returns null and a one-line reason.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // Only UsageException becomes a message; any other exception passes through to the caller.
        // The message is shown as it stands, so each throw below has to read as a complete reason.
        try
        {
            error = "";
            return ParseOrThrow(args);
        }
        catch (UsageException e)
        {
            error = e.Message;
            return null;
        }
    }

    sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Both ends are allowed. Seconds has already refused zero and negatives, so the lower bound
    /// catches tiny steps such as 0.00005.
    /// </summary>
    const float MinFixedDt = 0.0001f, MaxFixedDt = 10f;

    /// <summary>An option's name: "--" and a letter, or one of the short ones.</summary>
    static bool IsOption(string arg) =>
        arg is "-h" or "-v" || (arg.Length > 2 && arg.StartsWith("--", StringComparison.Ordinal) && char.IsAsciiLetter(arg[2]));

    static CommandLineOptions ParseOrThrow(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        // Value also moves i forward when it takes the next argument, so one turn of this loop may
        // use up two arguments.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inlineValue = null;
            // Cuts at the first "=" only, so "--set=volume=3" becomes the name "--set" and the
            // value "volume=3", which the --set case cuts again. Short options are not cut: "-v=1"
            // stays whole and ends as an unknown option. A URL holding "=" is left alone, as it
            // does not start with "--".
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains('='))
            {
                int eq = a.IndexOf('=');
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            // Call it once per option: without an inline value, a second call would take yet
            // another argument. An inline value is returned even when empty, as in "--scene=",
            // which is why NonEmpty exists.
            string Value(string what)
            {
                if (inlineValue is not null) return inlineValue;
                // "--scene --headless" forgot the scene; a value that looks like an option is given as --scene=VALUE.
                if (i + 1 >= args.Count || IsOption(args[i + 1])) throw new UsageException($"{a} needs {what}");
                // Stepping i here keeps the loop from reading the value again as an argument of
                // its own. A negative number gets this far, since IsOption wants a letter after
                // "--": "--quit-after -5" is then refused by Seconds, with a message that quotes
                // it.
                return args[++i];
            }

            string NonEmpty(string what)
            {
                string v = Value(what);
                return v.Length > 0 ? v : throw new UsageException($"{a} needs {what}");
            }

            // The invariant culture makes "0.5" read the same under every locale. The finite check
            // is needed because "NaN" and "Infinity" parse successfully, and NaN would slip past
            // the comparisons with zero.
            float Seconds(bool allowZero)
            {
                string text = Value("a number of seconds");
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value)
                    || value < 0f || (!allowZero && value == 0f))
                    throw new UsageException($"{a} takes a {(allowZero ? "non-negative" : "positive")} number of seconds, not \"{text}\"");
                return value;
            }

            // Refusing a value keeps "--headless=false" from switching the option on.
            bool Flag()
            {
                if (inlineValue is not null) throw new UsageException($"{a} takes no value, not \"{inlineValue}\"");
                return true;
            }

            // Only the record in Given uses the long name; a stays as typed, so messages quote
            // what the user wrote. An unknown "--name" is recorded too, but the switch then throws
            // and the object is not returned.
            string name = a switch { "-h" => "--help", "-v" => "--verbose", _ => a };
            if (name.StartsWith("--", StringComparison.Ordinal) && !o.Given.Contains(name)) o.Given.Add(name);
            switch (a)
            {
                case "-h" or "--help": o.ShowHelp = Flag(); break;
                case "-v" or "--verbose": o.Verbose = Flag(); break;
                case "--install-desktop-entry": o.InstallDesktopEntry = Flag(); break;
                case "--headless": o.Headless = Flag(); break;
                case "--scene": o.Scene = NonEmpty("a scene name"); break;
                case "--set":
                {
                    string kv = Value("KEY=VALUE");
                    int eq = kv.IndexOf('=');
                    // Covers both a missing "=" (-1) and an empty key (0). Later "=" signs belong
                    // to the value: "a=b=c" stores ("a", "b=c").
                    if (eq <= 0) throw new UsageException($"--set needs KEY=VALUE, not \"{kv}\"");
                    o.Sets.Add((kv[..eq], kv[(eq + 1)..]));
                    break;
                }
                case "--prefs": o.PrefsPath = NonEmpty("a file name"); break;
                case "--data-dir": o.DataDir = NonEmpty("a folder name"); break;
                case "--config": o.ConfigPath = NonEmpty("a file name"); break;
                case "--device":
                    o.Device = NonEmpty("gyro=0|1,compass=0|1");
                    // A trial run on a fresh profile: just the verdict and its reason are used,
                    // the resulting profile is dropped and the text itself is kept.
                    if (!DeviceProfile.TryOverride(new DeviceProfile(), o.Device, out _, out string why)) throw new UsageException(why);
                    break;
                case "--ads-debug":
                    o.AdsDebug = NonEmpty("consent=required|granted|denied,fill=yes|no");
                    // The same trial as for --device, against fresh ads settings, so a bad text
                    // fails during parsing.
                    if (!AdsSettings.TryOverride(new AdsSettings(), o.AdsDebug, out _, out string adsWhy)) throw new UsageException(adsWhy);
                    break;
                case "--script": o.ScriptPath = NonEmpty("a file name"); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty("a file name"); break;
                case "--state": o.StatePath = NonEmpty("a file name"); break;
                case "--log": o.LogPath = NonEmpty("a file name"); break;
                case "--watch": o.Watches.Add(NonEmpty("an object path or name")); break;
                case "--fixed-dt":
                    o.FixedDt = Seconds(allowZero: false);
                    // The bounds are floats like the parsed value, so "0.0001" itself passes.
                    if (o.FixedDt < MinFixedDt || o.FixedDt > MaxFixedDt)
                        throw new UsageException($"--fixed-dt takes {MinFixedDt}..{MaxFixedDt} seconds, not {o.FixedDt.Value.ToString(CultureInfo.InvariantCulture)}");
                    break;
                case "--quit-after": o.QuitAfter = Seconds(allowZero: true); break;
                default:
                    // A lone "-" is taken as the FILE, but any longer argument with a leading dash
                    // that no case matched is refused, "--" included. A file named "-clip.mp4" can
                    // be given as "./-clip.mp4".
                    if (a.StartsWith('-') && a.Length > 1) throw new UsageException($"unknown option \"{a}\" (see udoriz --help)");
                    if (o.FileOrUrl is not null) throw new UsageException($"only one FILE or URL can be opened, got \"{o.FileOrUrl}\" and \"{a}\"");
                    o.FileOrUrl = a;
                    break;
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.Headless && o.ScreenshotPath is not null) throw new UsageException("--screenshot needs a window: leave out --headless");
        return o;
    }
}

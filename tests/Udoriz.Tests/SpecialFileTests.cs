using System.Runtime.InteropServices;
using System.Text;
using Udoriz.App.Browsing.Subtitles;
using Udoriz.App.Subtitles;
using Udoriz.Cli;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Av;
using Udoriz.Platform.Config;
using Udoriz.Platform.Subtitles;

namespace Udoriz.Tests;

/// <summary>
/// Every place that opens a file by name reads a regular file and passes over anything else at
/// once, as if the file were missing: a named pipe would block the open until a writer comes,
/// a device (or a link to one) would never end, a folder cannot be read.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-special-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    const string Srt = "1\n00:00:01,000 --> 00:00:02,000\nHola\n";
    static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>A place: what a regular file there holds, and whether reading the path got its content.</summary>
    sealed record Place(string Name, Action<SpecialFileTests, string> Write, Func<SpecialFileTests, string, bool> Read);

    static readonly Place[] Places =
    [
        new("preferences", (_, p) => { using var s = new PreferenceStore(p); s.SetInt("X", 7); },
            (_, p) => new PreferenceStore(p).GetInt("X", -1) == 7),
        new("--config", (_, p) => File.WriteAllText(p, """{ "device": { "gyro": false } }"""),
            (_, p) => !AppConfig.Load(p, _ => { }).Get<DeviceProfile>().Gyro),
        new("ads-consent.json", (_, p) => new ConsentStore(p).Write(true, out string? _),
            (_, p) => new ConsentStore(p).Read(out string? _) == true),
        new("SelectedSubtitle, as text", (_, p) => File.WriteAllText(p, Srt),
            (_, p) => SubtitleFileText.TryRead(p, "utf-8", out string text) && text.Contains("Hola")),
        new("SelectedSubtitle, as cues", (_, p) => File.WriteAllText(p, Srt), (_, p) =>
        {
            using SubtitleReading reading = SubtitleFileReader.Start(p, null, null);
            for (int i = 0; i < 500 && !reading.Finished; i++) Thread.Sleep(10);
            return reading.Cues.Count == 1;
        }),
        new("SelectedSubtitle, its character set", (_, p) => File.WriteAllText(p, Srt), (_, p) =>
        {
            try { return SubtitleCharset.Detect(p) is not null; }
            catch (Exception e) when (e is IOException or InvalidDataException) { return false; }
        }),
        new("a photo", (_, p) => File.WriteAllBytes(p, Png), (_, p) => ImageConversion.LoadFile(p) is not null),
        new("a file: address", (_, p) => File.WriteAllText(p, Srt), (_, p) =>
        {
            using WebRequest r = WebRequest.Get(new Uri(p).AbsoluteUri).SendWebRequest();
            for (int i = 0; i < 500 && !r.isDone; i++) Thread.Sleep(10);
            return r.result == WebRequestResult.Success && r.text.Contains("Hola");
        }),
        new("a thumbnail in the cache", (t, p) => new ThumbnailCache(t.dir).Write(p, new ThumbnailPicture(1, 1, new byte[4])),
            (t, p) => new ThumbnailCache(t.dir).TryRead(p, out ThumbnailPicture? picture) && picture is not null),
        new("--script", (_, p) => File.WriteAllText(p, "0 key down A\n"), (t, p) => t.Run("--script", p) == 0),
        new("FILE", (_, p) => File.WriteAllBytes(p, Png), (t, p) => t.Run(p) == 0),
    ];

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (Place place in Places)
            foreach (string kind in new[] { "regular file", "named pipe", "device", "folder", "link to a device" })
                cases.Add(place.Name, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_a_regular_file_is_read_and_nothing_waits_on_anything_else(string placeName, string kind)
    {
        Place place = Places.Single(p => p.Name == placeName);
        string path = P("the-file");
        switch (kind)
        {
            case "regular file": place.Write(this, path); break;
            case "named pipe": Assert.Equal(0, mkfifo(path, 0x180)); break;
            case "device": path = "/dev/zero"; break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        Task<bool> read = Task.Run(() => place.Read(this, path));
        bool done = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read;
        if (!done && kind == "named pipe")
        {
            // Let the stuck reader go before failing.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }
        Assert.True(done, $"{placeName} still waits on a {kind}");
        Assert.Equal(kind == "regular file", await read);
    }

    /// <summary>The command line in this process, headless for no time; its exit code.</summary>
    int Run(params string[] args)
    {
        var all = new List<string> { "--headless", "--quit-after", "0", "--prefs", P("prefs.json"), "--data-dir", P("data") };
        all.AddRange(args);
        var err = new StringWriter();
        int code = AppRunner.Run(all, new StringWriter(), err);
        // What stopped it is one line that says what the file is.
        if (code != 0) Assert.Matches("(named pipe|device|folder), not a regular file|is a folder", err.ToString());
        return code;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, int mode);
}

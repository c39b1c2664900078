/*
 * Checks how a desktop entry is quoted, installed and asked for. Quoting and option parsing are
 * called directly, but the installation runs udoriz.dll in a child process. That process gets its
 * own XDG_DATA_HOME inside the temporary folder, so the test reads the entry and icon back from
 * there and leaves the user's own data folder alone.
 */
using System.Diagnostics;
using Udoriz.Cli;

namespace Udoriz.Tests;

public sealed class DesktopEntryTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-entry-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Quotes appear only when a character calls for them: a space or "#" does, while "%" is just
    /// doubled. Inside quotes the dollar sign, backtick, double quote and backslash each gain a
    /// backslash, so a\b becomes a\\b.
    /// </summary>
    [Theory]
    [InlineData("/opt/udoriz/udoriz.sh", "/opt/udoriz/udoriz.sh")]
    [InlineData("/home/a b/udoriz.sh", "\"/home/a b/udoriz.sh\"")]
    [InlineData("/x/50%/udoriz.sh", "/x/50%%/udoriz.sh")]
    [InlineData("/x/it's #1/udoriz.sh", "\"/x/it's #1/udoriz.sh\"")]
    [InlineData("/x/$HOME `id` \"q\" a\\b/u.sh", "\"/x/\\$HOME \\`id\\` \\\"q\\\" a\\\\b/u.sh\"")]
    public void An_exec_argument_is_quoted_by_the_desktop_entry_rules(string path, string quoted) =>
        Assert.Equal(quoted, DesktopEntry.QuoteArgument(path));

    [Fact]
    public async Task The_entry_and_icon_land_in_XDG_DATA_HOME_and_name_the_script_and_the_file_types()
    {
        // The folder name holds a space, a percent sign and one backslash, so the Exec line
        // exercises each rule at once; that single backslash ends up as four in the file.
        string scriptDir = Path.Combine(dir, "my apps", "50% a\\b");
        Directory.CreateDirectory(scriptDir);
        string script = Path.Combine(scriptDir, "udoriz.sh");
        File.WriteAllText(script, "");
        string data = Path.Combine(dir, "data");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["UDORIZ_SCRIPT"] = script;
        foreach (string a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "udoriz.dll"), "--install-desktop-entry" }) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Reading stderr starts before the blocking read of stdout; otherwise a child filling the
        // stderr pipe would stall and neither side would go on.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, await err);

        string entry = Path.Combine(data, "applications", "udoriz.desktop");
        Assert.Contains("wrote " + entry, stdout);
        string[] lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Udoriz", lines);
        Assert.Contains("Icon=udoriz", lines);
        Assert.Contains("Categories=AudioVideo;Video;Player;", lines);
        // Quoted for the space, "%" doubled, and the backslash escaped twice: once for the quotes, once for the value.
        Assert.Contains($"Exec=\"{dir}/my apps/50%% a\\\\\\\\b/udoriz.sh\" %u", lines);
        // Contains on an array compares whole lines, so the order of the types and the final
        // semicolon count.
        Assert.Contains("MimeType=video/3gpp;video/x-ms-asf;video/x-msvideo;video/x-flv;video/x-matroska;video/quicktime;video/mp4;"
            + "video/mpeg;video/mp2t;video/webm;video/x-ms-wmv;image/jpeg;", lines);

        byte[] png = File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", "128x128", "apps", "udoriz.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG has an 8-byte signature, then the header chunk's 4-byte length and 4-byte type, so
        // the width starts at byte 16, highest byte first: 0, 0, 0, 128 gives 128.
        Assert.Equal(128, png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19]);
    }

    [Fact]
    public void The_option_takes_no_value()
    {
        // Only parses, so nothing is installed here.
        Assert.Null(CommandLineOptions.Parse(new[] { "--install-desktop-entry=yes" }, out string error));
        Assert.Contains("takes no value", error);
        Assert.True(CommandLineOptions.Parse(new[] { "--install-desktop-entry" }, out _)!.InstallDesktopEntry);
    }
}

using System.Diagnostics;
using System.Text;
using Udoriz.App.Browsing;

namespace Udoriz.Cli;

/// <summary>
/// Makes the player a desktop application: a .desktop file with the file types it opens, and its
/// icon, in the user's data folder, so file managers list it under "open with".
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "udoriz.desktop", IconName = "udoriz";
    public const int IconSize = 128;

    /// <summary>Writes the entry and the icon, updates the desktop's cache when that tool is there; exit code.</summary>
    public static int Install(TextWriter stdout, TextWriter stderr)
    {
        string dataHome = DataHome();
        string launcher = Launcher();
        if (launcher.Any(char.IsControl))
        {
            stderr.WriteLine("udoriz: the program's path has control characters; a desktop entry cannot name it");
            return 2;
        }
        string apps = Path.Combine(dataHome, "applications");
        string entry = Path.Combine(apps, FileName);
        string icon = Path.Combine(dataHome, "icons", "hicolor", $"{IconSize}x{IconSize}", "apps", IconName + ".png");
        try
        {
            WriteAtomically(icon, DesktopIcon.Png(IconSize));
            WriteAtomically(entry, Encoding.UTF8.GetBytes(Content(launcher)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("udoriz: cannot write the desktop entry: " + e.Message);
            return 1;
        }
        stdout.WriteLine("udoriz: wrote " + entry);
        stdout.WriteLine("udoriz: wrote " + icon);
        if (UpdateDatabase(apps) is string note) stdout.WriteLine("udoriz: " + note);
        return 0;
    }

    /// <summary>The entry's text for a program started by <paramref name="launcher"/> (an absolute path).</summary>
    public static string Content(string launcher) =>
        $"""
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name=Udoriz
        GenericName=Video Player
        Comment=Play videos and photos on a virtual screen, in 180°, 360° or 3D
        Exec={EscapeString(QuoteArgument(launcher))} %u
        Icon={IconName}
        Terminal=false
        Categories=AudioVideo;Video;Player;
        MimeType={string.Join(';', FileAssociation.MimeTypes)};

        """;

    /// <summary>
    /// One Exec argument: quoted when it holds a reserved character, with the four characters a
    /// quoted argument escapes; a literal "%" doubled, as field codes use it.
    /// </summary>
    static readonly System.Buffers.SearchValues<char> Reserved = System.Buffers.SearchValues.Create(" \t\n\"'\\><~|&;$*?#()`");

    public static string QuoteArgument(string argument)
    {
        string quoted = argument.AsSpan().IndexOfAny(Reserved) < 0
            ? argument
            : "\"" + string.Concat(argument.Select(c => c is '"' or '`' or '$' or '\\' ? "\\" + c : c.ToString())) + "\"";
        return quoted.Replace("%", "%%");
    }

    /// <summary>A string value's own escapes: a backslash is written twice (the value holds no control characters).</summary>
    static string EscapeString(string value) => value.Replace("\\", "\\\\");

    static string DataHome()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>
    /// udoriz.sh, which sets up what is missing before starting: as the script named itself, else
    /// found above the program's folder; the program itself when there is no script.
    /// </summary>
    static string Launcher()
    {
        string? script = Environment.GetEnvironmentVariable("UDORIZ_SCRIPT");
        if (!string.IsNullOrEmpty(script) && Path.IsPathRooted(script) && File.Exists(script)) return script;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "udoriz.sh");
            if (File.Exists(candidate)) return candidate;
        }
        return Environment.ProcessPath ?? "udoriz";
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Runs update-desktop-database on the folder when it is installed; a line to show, or null.</summary>
    static string? UpdateDatabase(string apps)
    {
        string? tool = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "update-desktop-database")).FirstOrDefault(File.Exists);
        if (tool is null) return null;
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(apps);
        try
        {
            using Process p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000)) { p.Kill(); return "update-desktop-database did not finish; the entry is there all the same"; }
            return p.ExitCode == 0 ? "updated the desktop's list of applications" : $"update-desktop-database failed ({p.ExitCode}); the entry is there all the same";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "could not run update-desktop-database: " + e.Message;
        }
    }
}

using System.Diagnostics;

namespace Udoriz.Engine;

/// <summary>
/// Opens web addresses with the desktop's opener. Only http, https and mailto addresses go out:
/// a file or custom-scheme address could make the opener run a program.
/// </summary>
public static class DesktopOpener
{
    static readonly string[] allowedSchemes = { "http", "https", "mailto" };

    /// <summary>The opener program; the address is its only argument.</summary>
    public static string Command { get; set; } = "xdg-open";

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && allowedSchemes.Contains(uri.Scheme);

    public static bool Open(string url, out string why)
    {
        why = "";
        if (!IsAllowed(url)) { why = "only http, https and mailto addresses are opened"; return false; }
        try
        {
            var psi = new ProcessStartInfo(Command) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using Process? p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            why = e.Message;
            return false;
        }
    }
}

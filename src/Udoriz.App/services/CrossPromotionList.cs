namespace Udoriz.App.Services;

/// <summary>One app of the maker's list: its package name and, when the line gives a usable one, its icon's address.</summary>
public sealed record PromotedApp(string Package, string? Icon);

/// <summary>
/// The maker's "cross.txt": line feeds removed, entries split at ";", fields at ",", the package
/// name first and the icon's address second. An entry without a package name (the empty one
/// after a last ";", a line of text from a failed download) makes no tile; one without a usable
/// icon address still has its tile, showing its name.
/// </summary>
public static class CrossPromotionList
{
    /// <summary>More tiles than this would not fit on one screen to be read.</summary>
    public const int MaxApps = 48;

    public static string[] Entries(string text) => text.Replace("\n", "").Split(';');

    public static List<PromotedApp> Parse(string text, string thisGame)
    {
        var apps = new List<PromotedApp>();
        foreach (string entry in Entries(text))
        {
            string[] fields = entry.Split(',');
            string package = fields[0].Trim().TrimEnd('\r');
            if (!IsPackageName(package) || package == thisGame || apps.Any(a => a.Package == package)) continue;
            string? icon = fields.Length > 1 ? fields[1].Trim().TrimEnd('\r') : null;
            bool web = Uri.TryCreate(icon, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https";
            apps.Add(new PromotedApp(package, web ? icon : null));
            if (apps.Count == MaxApps) break;
        }
        return apps;
    }

    /// <summary>A store package name ("com.maker.app"): what goes into a store page's address as it is.</summary>
    public static bool IsPackageName(string name)
    {
        string[] parts = name.Split('.');
        return name.Length <= 150 && parts.Length >= 2 && parts.All(p => p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }
}

namespace Udoriz.Platform;

/// <summary>Placeholder until the share lister's comparer lands.</summary>
public static class NameOrder
{
    public static readonly IComparer<string?> Comparer = StringComparer.OrdinalIgnoreCase;
}

/*
 * Holds colours as four floats, or as four bytes in Color32, and converts between the two, to and
 * from Vector4, and from rich-text colour strings. The arithmetic works on each component, alpha
 * included, and does not clamp its results; values are brought into 0..1 only on the way to bytes.
 */
using System.Globalization;

namespace Udoriz.Engine;

/// <summary>Linear RGBA colour with components 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Clamping t keeps the result between the two ends: t = 1.5 gives y, not a colour beyond it.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>
    /// Clamping comes before the cast so that a component outside 0..1 saturates instead of
    /// wrapping in the byte: 1.5 gives 255, -0.2 gives 0, and 0.2 gives 51.
    /// </summary>
    public readonly Color32 ToColor32() => new(
        (byte)Mathf.RoundToInt(Mathf.Clamp01(r) * 255f), (byte)Mathf.RoundToInt(Mathf.Clamp01(g) * 255f),
        (byte)Mathf.RoundToInt(Mathf.Clamp01(b) * 255f), (byte)Mathf.RoundToInt(Mathf.Clamp01(a) * 255f));

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name of rich text ("red", "white" …).</summary>
    public static bool TryParseHtmlString(string text, out Color color)
    {
        // A failed parse leaves white in the out parameter, so a caller that ignores the result
        // still gets a visible colour.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        string t = text.Trim().Trim('"', '\'');
        if (t.StartsWith('#'))
        {
            string hex = t[1..];
            // Short forms double each digit, and four digits carry alpha too: "F80" becomes
            // "FF8800".
            if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                return false;
            // Six digits get an opaque alpha byte, so both lengths unpack alike: FF8800 becomes
            // FF8800FF, giving (1, 0.533, 0, 1).
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        // These names differ from the static properties in places: "green" is half-bright and
        // "lime" is the full green, while "yellow" is pure (1, 1, 0).
        Color? named = t.ToLowerInvariant() switch
        {
            "white" => white, "black" => black, "red" => red, "green" => new Color(0f, 0.5f, 0f),
            "lime" => green, "blue" => blue, "yellow" => new Color(1f, 1f, 0f), "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1f, 0.65f, 0f), "cyan" or "aqua" => new Color(0f, 1f, 1f),
            "magenta" or "fuchsia" => new Color(1f, 0f, 1f), "silver" => new Color(0.75f, 0.75f, 0.75f),
            "brown" => new Color(0.65f, 0.16f, 0.16f), "purple" => new Color(0.5f, 0f, 0.5f),
            "navy" => new Color(0f, 0f, 0.5f), "maroon" => new Color(0.5f, 0f, 0f), "olive" => new Color(0.5f, 0.5f, 0f),
            "teal" => new Color(0f, 0.5f, 0.5f),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    /// <summary>
    /// Compares exactly, without tolerance, so colours that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
}

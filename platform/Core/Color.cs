/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and names. Hex text is
 * packed into one 32-bit number and split by FromBytes; FromHex wraps TryParseHex and turns its
 * false into a FormatException. On failure the Try methods hand back the default colour, whose
 * alpha is 0, not 1. Channels are not clamped when a colour is built, only when ToHex writes them.
 */
using System.Globalization;

namespace Platform;

/// <summary>An RGBA colour with float channels in 0..1, straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields are set in textual order, so this must stay below Gray; above it, it would
    /// copy all zeros.
    /// </summary>
    public static readonly Color Grey = Gray;
    public static readonly Color Orange = new(1f, 0.647f, 0f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Multiplies alpha as well, so two colours of alpha 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c))
            throw new FormatException($"Not a colour: \"{hex}\"");
        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        ReadOnlySpan<char> s = hex.AsSpan();
        if (s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        // This style accepts hex digits alone: no sign, spaces or 0x prefix.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Moves RGB up one byte and fills in opaque alpha: FF8000 becomes FF8000FF, split below
        // into 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Named colours as rich text and configuration data use them ("red", "white", ...).</summary>
    public static bool TryFromName(string? name, out Color color)
    {
        // Lower-casing by invariant rules keeps the match independent of the user's culture; a
        // null name falls through to default.
        switch (name?.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "clear": color = Clear; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "cyan": color = Cyan; return true;
            case "magenta": color = Magenta; return true;
            case "gray": case "grey": color = Gray; return true;
            case "orange": color = Orange; return true;
            default: color = default; return false;
        }
    }

    public string ToHex()
    {
        // Clamping first keeps each channel to two digits, and rounding lets byte colours survive
        // a round trip. Yellow gives #FFEB04FF, since 0.92 * 255 = 234.6 rounds to 235.
        static int ToByte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");
    }
}

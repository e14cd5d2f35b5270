using System.Globalization;

namespace Kobrin.Engine;

/// <summary>An 8-bit-per-channel colour; the engine's own type so nothing above the backend depends on a graphics library.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 170, 70);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 219, 39);
    public static readonly Color Gray = new(130, 130, 130);

    public Color WithAlpha(byte alpha) => new(R, G, B, alpha);

    /// <summary>Scales only the alpha, so a parent's fade carries down to its children.</summary>
    public Color MultiplyAlpha(float factor) => new(R, G, B, ToByte(A * factor));

    public static Color Lerp(Color from, Color to, float t) => new(
        ToByte(from.R + (to.R - from.R) * t),
        ToByte(from.G + (to.G - from.G) * t),
        ToByte(from.B + (to.B - from.B) * t),
        ToByte(from.A + (to.A - from.A) * t));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}

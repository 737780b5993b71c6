/*
 * Parses hex text into colours and does tint, fade and blend arithmetic on the channels. Parsing
 * packs the digits into one 32-bit value and cuts it into bytes; float results pass through
 * ToByte, while Multiply stays in integers.
 */
using System.Globalization;

namespace Hearthmerge.Engine.Core;

/// <summary>An 8-bit RGBA colour; the engine's own so that no backend type leaks into game code.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the leading '#' optional); null when it does not parse.</summary>
    public static Color? TryParseHex(string text)
    {
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length == 3)
        {
            // Each digit is doubled, so "f80" is parsed again as "ff8800".
            Span<char> wide = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryParseHex(new string(wide));
        }
        if (s.Length != 6 && s.Length != 8) return null;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return null;
        // Six digits carry no alpha: 336699 shifts up to 33669900 and gains FF, fully opaque.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color FromHex(string text) =>
        TryParseHex(text) ?? throw new FormatException($"Not a colour: \"{text}\"");

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha * 255f) };

    public Color MultiplyAlpha(float factor) => this with { A = ToByte(A * factor) };

    /// <summary>
    /// Integer division drops the fraction: 128 times 128 gives 64, while 255 leaves the other
    /// factor unchanged.
    /// </summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    /// <summary>
    /// t may lie outside 0 to 1; a channel that overshoots is clamped.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t),
        ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Clamped before the cast, so 300 is stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}

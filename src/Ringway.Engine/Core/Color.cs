/*
 * Holds a colour as four bytes and converts it to and from hex text; TryParse reads back whatever
 * ToString writes.
 */
using System.Globalization;

namespace Ringway.Engine;

/// <summary>An 8-bit RGBA colour, written in scene files as "#rrggbb" or "#rrggbbaa".</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);

    public static bool TryParse(string s, out Color c)
    {
        // Callers that ignore a false result get opaque white.
        c = White;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so shift them up a byte and append FF: #102030 becomes
        // 0x102030FF, the eight-digit layout.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public override string ToString() => A == 255 ? $"#{R:x2}{G:x2}{B:x2}" : $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}

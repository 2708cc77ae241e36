using System.Buffers.Binary;

namespace Ringway.Desktop;

/// <summary>
/// The characters a TrueType or OpenType font file has a glyph for, read from its character map (the first font
/// of a collection): so a letter the font lacks is named before it shows as an empty box.
/// </summary>
sealed class FontCharacters
{
    readonly HashSet<int> mapped;

    FontCharacters(HashSet<int> mapped) => this.mapped = mapped;

    /// <summary>Whether the font draws the character (a Unicode code point).</summary>
    public bool Has(int codepoint) => mapped.Contains(codepoint);

    public int Count => mapped.Count;

    /// <summary>The characters of <paramref name="glyphs"/> the font has no glyph for, each once, in their order.</summary>
    public List<System.Text.Rune> Missing(string glyphs)
    {
        var missing = new List<System.Text.Rune>();
        foreach (var r in glyphs.EnumerateRunes())
            if (!Has(r.Value) && !missing.Contains(r)) missing.Add(r);
        return missing;
    }

    /// <summary>The font's characters, or null (with the reason) when the file cannot be read or has no Unicode map.</summary>
    public static FontCharacters? Read(string path, out string? problem)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        try
        {
            var chars = Parse(data, out problem);
            return chars is null ? null : new FontCharacters(chars);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            problem = "the file ends inside its tables";
            return null;
        }
    }

    static HashSet<int>? Parse(ReadOnlySpan<byte> d, out string? problem)
    {
        int font = 0;
        if (d.Length >= 16 && d[..4].SequenceEqual("ttcf"u8)) font = (int)U32(d, 12); // a collection: its first font
        int tables = U16(d, font + 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = font + 12 + 16 * i;
            if (d.Slice(rec, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(d, rec + 8); break; }
        }
        if (cmap < 0) { problem = "the font has no character map"; return null; }

        // the fullest Unicode subtable: a 32-bit map (format 12) before a 16-bit one (format 4)
        int best = -1, bestFormat = 0;
        int subtables = U16(d, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            bool unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
            if (!unicode) continue;
            int at = cmap + (int)U32(d, rec + 4);
            int format = U16(d, at);
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0) { best = at; bestFormat = format; }
        }
        if (best < 0) { problem = "the font has no Unicode character map"; return null; }

        var set = new HashSet<int>();
        if (bestFormat == 12)
        {
            long groups = U32(d, best + 12);
            for (long g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)(12 * g);
                long first = U32(d, at), last = Math.Min(U32(d, at + 4), 0x10FFFF), glyph = U32(d, at + 8);
                for (long c = first; c <= last; c++)
                    if (glyph + (c - first) != 0) set.Add((int)c);
            }
        }
        else
        {
            int segments = U16(d, best + 6) / 2;
            int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
                int delta = (short)U16(d, deltas + 2 * s), range = U16(d, ranges + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        glyph = U16(d, ranges + 2 * s + range + 2 * (c - start));
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) set.Add(c);
                }
            }
        }
        problem = null;
        return set;
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static long U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}

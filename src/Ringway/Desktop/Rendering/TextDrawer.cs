using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// Draws text with the loaded font without allocating: strings are encoded into one reused buffer.
/// Text is drawn at its scaled pixel size, never stretched.
/// </summary>
sealed unsafe class TextDrawer : IDisposable
{
    // ASCII, Latin-1 letters and the few signs the labels use (a glyph not loaded would show as '?')
    internal const string Glyphs = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~"
        + "¡¢£¥§©«®°±²³µ·¹º»¼½¾¿ÀÁÂÃÄÅÆÇÈÉÊËÌÍÎÏÑÒÓÔÕÖ×ØÙÚÛÜÝßàáâãäåæçèéêëìíîïñòóôõö÷øùúûüýÿ€–—‘’“”…•→←↑↓";
    internal const int AtlasSize = 64;

    readonly byte[] buffer = new byte[8192];
    readonly bool own;

    public TextDrawer(DebugLog log)
    {
        var path = FontFinder.Find(FontFinder.UsualFolders());
        if (path is not null)
        {
            Font = FontAtlas.Load(path, AtlasSize, Glyphs);
            if (IsFontValid(Font) && Font.GlyphCount > 0)
            {
                own = true;
                var tex = Font.Texture;
                if (tex.Mipmaps <= 1) GenTextureMipmaps(ref tex);
                Font = Font with { Texture = tex };
                SetTextureFilter(tex, TextureFilter.Trilinear);
                log.Info($"font: {path}");
                return;
            }
            log.Warning($"font {path} could not be loaded; using the built-in pixel font");
        }
        else log.Warning("no TrueType font found in the usual font folders; using the built-in pixel font");
        Font = GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>Spacing between letters for a font size (the pixel font needs some, TrueType none).</summary>
    public float Spacing(float size) => own ? 0 : size / 10;

    int Encode(ReadOnlySpan<char> text)
    {
        int max = Math.Min(text.Length, (buffer.Length - 1) / 3);
        int n = Encoding.UTF8.GetBytes(text[..max], buffer);
        buffer[n] = 0;
        return n;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        Encode(text);
        fixed (byte* p = buffer) return MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, RlColor color)
    {
        Encode(text);
        fixed (byte* p = buffer) DrawTextEx(Font, (sbyte*)p, pos, size, Spacing(size), color);
    }

    (int Start, int Length)[] lines = new (int, int)[32];

    /// <summary>
    /// Draws text in a box: broken into lines at spaces where it is wider than the box (and at line
    /// breaks), each line aligned (0 left, 0.5 centre, 1 right), the block centred vertically.
    /// </summary>
    public void DrawIn(ReadOnlySpan<char> text, float x, float y, float w, float h, float size, float alignX, RlColor color)
    {
        int count = Lines(text, w, size);
        float lineHeight = size * LineHeight;
        float top = y + (h - (count - 1) * lineHeight - size) / 2;
        for (int i = 0; i < count; i++)
        {
            var (start, len) = lines[i];
            var line = text.Slice(start, len);
            float lw = Measure(line, size).X;
            var pos = new Vector2(MathF.Round(x + (w - lw) * alignX), MathF.Round(top + i * lineHeight));
            fixed (byte* p = buffer) DrawTextEx(Font, (sbyte*)p, pos, size, Spacing(size), color);
        }
    }

    const float LineHeight = 1.15f;

    int Lines(ReadOnlySpan<char> text, float w, float size)
    {
        int count = 0;
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int nl = text[paragraph..].IndexOf('\n');
            int end = nl < 0 ? text.Length : paragraph + nl;
            count = Wrap(text, paragraph, end, w, size, count);
            paragraph = end + 1;
        }
        return count;
    }

    /// <summary>The width of the widest line and the height of the block <see cref="DrawIn"/> draws in a box <paramref name="w"/> wide.</summary>
    public Vector2 BlockSize(ReadOnlySpan<char> text, float w, float size)
    {
        int count = Lines(text, w, size);
        float widest = 0;
        for (int i = 0; i < count; i++) widest = MathF.Max(widest, Measure(text.Slice(lines[i].Start, lines[i].Length), size).X);
        return new Vector2(widest, (count - 1) * size * LineHeight + size);
    }

    /// <summary>Greedy word wrap of text[start..end) into the line list; a single word wider than the box stays whole.</summary>
    int Wrap(ReadOnlySpan<char> text, int start, int end, float width, float size, int count)
    {
        int lineStart = start;
        while (true)
        {
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (end - lineStart <= 0 || Measure(text[lineStart..end], size).X <= width)
            {
                if (end > lineStart || count == 0 || start == end) Add(ref count, lineStart, end - lineStart);
                return count;
            }
            int lastFit = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ' || text[i - 1] == ' ') continue;
                if (Measure(text[lineStart..i], size).X > width) break;
                lastFit = i;
            }
            if (lastFit < 0)
            {
                int space = text[(lineStart + 1)..end].IndexOf(' ');
                lastFit = space < 0 ? end : lineStart + 1 + space;
            }
            Add(ref count, lineStart, lastFit - lineStart);
            lineStart = lastFit;
            if (lineStart >= end) return count;
        }
    }

    void Add(ref int count, int start, int length)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = (start, length);
    }

    public void Dispose()
    {
        if (own) UnloadFont(Font);
    }
}

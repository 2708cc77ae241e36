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
    /// <summary>The characters every atlas holds (<see cref="TextGlyphs.Always"/>); a language's letters come on top (<see cref="UseGlyphs"/>).</summary>
    internal const string Glyphs = TextGlyphs.Always;
    internal const int AtlasSize = 64;

    readonly byte[] buffer = new byte[8192];
    readonly DebugLog log;
    readonly string? path;
    readonly TextLayout layout;
    FontCharacters? characters;
    readonly HashSet<int> named = new();
    bool own;

    /// <summary>
    /// The game's font (<see cref="FontFinder.ForGame"/>) with the given characters in its atlas, or raylib's pixel
    /// font when there is none; a character the font has no glyph for is named in the log once.
    /// </summary>
    public TextDrawer(DebugLog log, string contentDir, string glyphs = Glyphs)
    {
        this.log = log;
        layout = new TextLayout(Width);
        path = FontFinder.ForGame(contentDir);
        if (path is not null)
        {
            if (LoadFrom(FontAtlas.Load(path, AtlasSize, glyphs), glyphs))
            {
                log.Info($"font: {path}");
                return;
            }
            log.Warning($"font {path} could not be loaded; using the built-in pixel font");
        }
        else log.Warning("no TrueType font found in the usual font folders; using the built-in pixel font");
        Font = GetFontDefault();
        CurrentGlyphs = glyphs;
    }

    public Font Font { get; private set; }

    /// <summary>The characters in the font's atlas now.</summary>
    public string CurrentGlyphs { get; private set; } = "";

    bool LoadFrom(Font font, string glyphs)
    {
        if (!IsFontValid(font) || font.GlyphCount <= 0) return false;
        own = true;
        var tex = font.Texture;
        if (tex.Mipmaps <= 1) GenTextureMipmaps(ref tex);
        Font = font with { Texture = tex };
        SetTextureFilter(tex, TextureFilter.Trilinear);
        CurrentGlyphs = glyphs;
        NameMissing(glyphs);
        layout.Forget();
        return true;
    }

    /// <summary>
    /// Builds the atlas anew for other characters (the language changed); nothing happens when they are the ones it
    /// holds, or when the game draws with the pixel font.
    /// </summary>
    public void UseGlyphs(string glyphs)
    {
        if (!own || path is null || glyphs == CurrentGlyphs) return;
        int n = 0;
        var cps = LoadCodepoints(glyphs, ref n);
        var font = LoadFontEx(path, AtlasSize, cps, n);
        if (!IsFontValid(font) || font.GlyphCount <= 0)
        {
            log.Warning($"font {path} could not be loaded again for the language's letters; keeping the letters it has");
            return;
        }
        UnloadFont(Font);
        LoadFrom(font, glyphs);
    }

    /// <summary>One warning for each character the font has no glyph for (it would show as an empty box).</summary>
    void NameMissing(string glyphs)
    {
        if (path is null) return;
        if (characters is null)
        {
            characters = FontCharacters.Read(path, out var problem);
            if (characters is null)
            {
                log.Warning($"font {path}: its characters cannot be read ({problem}); letters it lacks are not named");
                return;
            }
        }
        foreach (var r in characters.Missing(glyphs))
            if (named.Add(r.Value))
                log.Warning($"font {path} has no glyph for '{r}' (U+{r.Value:X4}); it shows as an empty box");
    }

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

    float Width(ReadOnlySpan<char> text, float size) => Measure(text, size).X;

    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, RlColor color)
    {
        Encode(text);
        fixed (byte* p = buffer) DrawTextEx(Font, (sbyte*)p, pos, size, Spacing(size), color);
    }

    /// <summary>
    /// Draws text in a box: broken into lines at spaces where it is wider than the box (and at line
    /// breaks), each line aligned (0 left, 0.5 centre, 1 right), the block centred vertically.
    /// </summary>
    public void DrawIn(ReadOnlySpan<char> text, float x, float y, float w, float h, float size, float alignX, RlColor color)
    {
        int count = layout.Lines(text, w, size);
        float lineHeight = size * TextLayout.LineHeight;
        float top = y + (h - (count - 1) * lineHeight - size) / 2;
        for (int i = 0; i < count; i++)
        {
            var (start, len) = layout.Line(i);
            var line = text.Slice(start, len);
            float lw = Measure(line, size).X;
            var pos = new Vector2(MathF.Round(x + (w - lw) * alignX), MathF.Round(top + i * lineHeight));
            fixed (byte* p = buffer) DrawTextEx(Font, (sbyte*)p, pos, size, Spacing(size), color);
        }
    }

    /// <summary>
    /// The size to draw a text at in a box (window pixels): its own when it fits, else wrapped or smaller, down to
    /// <paramref name="least"/> (see <see cref="TextLayout.Fit"/>); worked out once per text, box and size.
    /// </summary>
    public float Fit(ReadOnlySpan<char> text, float w, float h, float size, float least) => layout.Fit(text, w, h, size, least);

    /// <summary>The width of the widest line and the height of the block <see cref="DrawIn"/> draws in a box <paramref name="w"/> wide.</summary>
    public Vector2 BlockSize(ReadOnlySpan<char> text, float w, float size) => layout.BlockSize(text, w, size);

    public void Dispose()
    {
        if (own) UnloadFont(Font);
    }
}

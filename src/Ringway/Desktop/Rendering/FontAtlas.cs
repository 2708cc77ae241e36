using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// The text font's glyphs rasterised and packed into an atlas on a worker thread while the window opens and
/// the game boots (that is CPU work only); the main thread then only uploads the atlas as a texture. Without a
/// prepared atlas for the same file, size and glyphs, the font loads on the spot as before. The prepared atlas
/// comes with its mipmaps, so the texture needs none made on the graphics card.
/// </summary>
static unsafe class FontAtlas
{
    sealed class Prepared
    {
        public required string Path, Glyphs;
        public required int Size;
        public GlyphInfo* Infos;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    static Task<Prepared?>? pending;

    /// <summary>Starts rasterising the glyphs of the font file in the background.</summary>
    public static void Start(string? path, int size, string glyphs)
    {
        if (path is null || pending is not null) return;
        pending = Task.Run(() => Rasterise(path, size, glyphs));
    }

    static Prepared? Rasterise(string path, int size, string glyphs)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        int n = 0;
        var cps = LoadCodepoints(glyphs, ref n);
        var p = new Prepared { Path = path, Glyphs = glyphs, Size = size, Count = n };
        fixed (byte* d = data)
        fixed (int* c = cps)
            p.Infos = LoadFontData(d, data.Length, size, c, n, FontType.Default);
        if (p.Infos is null) return null;
        const int padding = 4; // raylib's own for TrueType glyphs
        Rectangle* recs = null;
        p.Atlas = GenImageFontAtlas(p.Infos, &recs, n, size, padding, 0);
        p.Recs = recs;
        // as raylib keeps them: each glyph's image cut from the atlas
        for (int i = 0; i < n; i++)
        {
            UnloadImage(p.Infos[i].Image);
            p.Infos[i].Image = ImageFromImage(p.Atlas, recs[i]);
        }
        // the smaller sizes of the atlas too (for text drawn small): made here, the graphics card would take
        // a tenth of a second over them on a software renderer, on the main thread
        ImageMipmaps(ref p.Atlas);
        return p;
    }

    /// <summary>The font from the prepared atlas when it matches (waiting for it if need be), else loaded now.</summary>
    public static Font Load(string path, int size, string glyphs)
    {
        var p = pending?.GetAwaiter().GetResult();
        pending = null;
        if (p is not null && p.Path == path && p.Size == size && p.Glyphs == glyphs)
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = p.Count,
                GlyphPadding = 4,
                Texture = LoadTextureFromImage(p.Atlas),
                Recs = p.Recs,
                Glyphs = p.Infos,
            };
            UnloadImage(p.Atlas);
            return font;
        }
        int n = 0;
        var cps = LoadCodepoints(glyphs, ref n);
        return LoadFontEx(path, size, cps, n);
    }
}

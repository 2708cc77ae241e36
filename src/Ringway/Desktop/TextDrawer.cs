using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>Finds a TrueType font among the system's font folders.</summary>
public static class FontFinder
{
    /// <summary>Preferred files, best first; any of them reads well at small sizes and has the Latin letters the labels use.</summary>
    public static readonly string[] Preferred =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf",
        "Arial.ttf", "arial.ttf", "segoeui.ttf", "Helvetica.ttc",
    };

    public static IEnumerable<string> UsualFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local/share/fonts");
            yield return Path.Combine(home, ".fonts");
        }
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var d in (string.IsNullOrEmpty(dataDirs) ? "/usr/local/share:/usr/share" : dataDirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
            yield return Path.Combine(d, "fonts");
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    /// <summary>The first preferred font found under the folders (searched recursively), or null.</summary>
    public static string? Find(IEnumerable<string> folders)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in folders)
        {
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(dir, "*.tt?", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files)
            {
                var name = Path.GetFileName(f);
                if (Array.IndexOf(Preferred, name) >= 0) found.TryAdd(name, f);
                if (name == Preferred[0]) return f;
            }
        }
        foreach (var p in Preferred)
            if (found.TryGetValue(p, out var f)) return f;
        return null;
    }
}

/// <summary>
/// Draws text with the loaded font without allocating: strings are encoded into one reused buffer.
/// Text is drawn at its scaled pixel size, never stretched.
/// </summary>
sealed unsafe class TextDrawer : IDisposable
{
    // ASCII, Latin-1 letters and the few signs the labels use (a glyph not loaded would show as '?')
    const string Glyphs = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~"
        + "¡¢£¥§©«®°±²³µ·¹º»¼½¾¿ÀÁÂÃÄÅÆÇÈÉÊËÌÍÎÏÑÒÓÔÕÖ×ØÙÚÛÜÝßàáâãäåæçèéêëìíîïñòóôõö÷øùúûüýÿ€–—‘’“”…•→←↑↓";
    const int AtlasSize = 64;

    readonly byte[] buffer = new byte[8192];
    readonly bool own;

    public TextDrawer(DebugLog log)
    {
        var path = FontFinder.Find(FontFinder.UsualFolders());
        if (path is not null)
        {
            int n = 0;
            var cps = LoadCodepoints(Glyphs, ref n);
            Font = LoadFontEx(path, AtlasSize, cps, n);
            if (IsFontValid(Font) && Font.GlyphCount > 0)
            {
                own = true;
                var tex = Font.Texture;
                GenTextureMipmaps(ref tex);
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

    /// <summary>Draws text aligned in a box (x: 0 left, 0.5 centre, 1 right; centred vertically).</summary>
    public void DrawIn(ReadOnlySpan<char> text, float x, float y, float w, float h, float size, float alignX, RlColor color)
    {
        var m = Measure(text, size);
        var pos = new Vector2(x + (w - m.X) * alignX, y + (h - m.Y) / 2);
        fixed (byte* p = buffer) DrawTextEx(Font, (sbyte*)p, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (own) UnloadFont(Font);
    }
}

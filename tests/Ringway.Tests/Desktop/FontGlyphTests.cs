/*
 * Tests which characters go into a language's text atlas, which font file the game picks, and what
 * the font reader reports for good and broken files. The theory gets one row per folder under the
 * repository's lang folder, so a new language is tested without a change here. One parsed copy of
 * the shipped font serves the tests that ask for missing glyphs. Tests that need other input write
 * it into temporary folders and delete them in a finally block, also when an assertion fails.
 */
using System.Text;
using Ringway.Desktop;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The text font's atlas holds every letter of the language shown, and the font the game ships draws them all.</summary>
public class FontGlyphTests
{
    /// <summary>
    /// Read gives null for a font it cannot parse. Throwing here makes that show as a failed type
    /// initialiser instead of a misleading list of missing glyphs.
    /// </summary>
    static readonly FontCharacters Shipped = FontCharacters.Read(FontFinder.Shipped(TestPaths.RepoContent()), out _)
        ?? throw new InvalidOperationException("the shipped font cannot be read");

    /// <summary>
    /// GetDirectories promises no order, so the ordinal sort keeps the rows the same on every
    /// machine.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Path.Combine(TestPaths.RepoContent(), "lang")).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(dir));
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_a_language_file_is_in_its_atlas_and_in_the_shipped_font(string language)
    {
        var content = TestPaths.RepoContent();
        var glyphs = TextGlyphs.For(content, language);
        // A set lists a character once however many lines use it.
        var absent = new SortedSet<string>(StringComparer.Ordinal);
        // every line but the comments, ids and all: nothing a player may read is left out
        foreach (var line in File.ReadAllLines(TextGlyphs.MessageFile(content, language)))
        {
            // Only a '#' in the very first column makes a comment; an indented one is checked like
            // other text.
            if (line.StartsWith('#')) continue;
            // Runes keep a character beyond U+FFFF whole, where chars would look up two surrogate
            // halves. Control characters such as tabs have nothing to draw.
            foreach (var r in line.EnumerateRunes())
                if (!Rune.IsControl(r) && !TextGlyphs.Contains(glyphs, r.Value)) absent.Add($"'{r}' U+{r.Value:X4}");
        }
        Assert.True(absent.Count == 0, $"{language}: not in the atlas: {string.Join(", ", absent)}");
        // The font is asked only about the atlas's characters, so the assertion above must hold
        // first: a character absent from the atlas would go unnoticed here.
        var missing = Shipped.Missing(glyphs);
        Assert.True(missing.Count == 0, $"{language}: the shipped font has no glyph for {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_game_uses_the_shipped_font_first()
    {
        var content = TestPaths.RepoContent();
        Assert.Equal(FontFinder.Shipped(content), FontFinder.ForGame(content));
        Assert.True(File.Exists(Path.Combine(content, "fonts", "DejaVuSans-LICENSE.txt")));
        // An empty content folder has no shipped font, so ForGame must fall back to the usual
        // folders. The comparison also holds on a machine where both searches find nothing.
        var empty = Directory.CreateTempSubdirectory("ringway-nofont").FullName;
        try { Assert.Equal(FontFinder.Find(FontFinder.UsualFolders()), FontFinder.ForGame(empty)); }
        finally { Directory.Delete(empty, true); }
    }

    [Fact]
    public void A_language_atlas_takes_the_letters_of_its_values_and_of_the_english_ones()
    {
        var dir = Directory.CreateTempSubdirectory("ringway-glyphs").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "lang", "pl"));
            Directory.CreateDirectory(Path.Combine(dir, "lang", "en"));
            File.WriteAllText(Path.Combine(dir, "lang", "en", "ringway.ftl"), "# the main menu\nmain-menu-play = Play ⇄\n");
            File.WriteAllText(Path.Combine(dir, "lang", "pl", "ringway.ftl"),
                "# Polish: Ж is only in this comment\r\n"
                + "main-menu-play = Graj łódź\r\n"
                + "objective-rings = { $rings ->\r\n"
                + "    [one] jeden pierścień\r\n"
                + "   *[other] { $rings } pierścieni\r\n"
                + "}\r\n"
                + "shop-title = Sklep\r\n"
                + "    .hint = Żółw kupuje\r\n"
                + "notice-saved = Zapisano { \"\\u0143\" }\r\n");
            var pl = TextGlyphs.For(dir, "pl");
            Assert.StartsWith(TextGlyphs.Always, pl);
            // the values' letters beyond Latin-1 (ó is in it already), the escaped Ń, the English arrow; not the comment's Ж
            Assert.Equal(TextGlyphs.Always + "łŃńśźŻ⇄", pl);

            // no file of its own: the English letters; each letter once, in code point order
            Assert.Equal(TextGlyphs.Always + "⇄", TextGlyphs.For(dir, "xx"));
            Assert.Equal(TextGlyphs.Always + "⇄", TextGlyphs.For(dir, "en"));
            // Ł (U+0141) sorts before ł (U+0142) although the input starts with ł; the space and
            // the a add nothing, being in Always already.
            Assert.Equal(TextGlyphs.Always + "Łł", TextGlyphs.ForTexts(["ł", "Ł a ł"]));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_font_names_the_letters_it_lacks_and_a_broken_font_file_is_told()
    {
        Assert.Empty(Shipped.Missing(TextGlyphs.Always));
        // The bus is two chars in the string but must come back as one entry.
        Assert.Equal(["中", "🚌"], Shipped.Missing("aä中b中🚌").Select(r => r.ToString()));

        var dir = Directory.CreateTempSubdirectory("ringway-font").FullName;
        try
        {
            var cut = Path.Combine(dir, "cut.ttf");
            // The first 2000 bytes keep the start of the font but cut off table data, which gives
            // a different problem from a file that is no font at all.
            File.WriteAllBytes(cut, File.ReadAllBytes(FontFinder.Shipped(TestPaths.RepoContent()))[..2000]);
            Assert.Null(FontCharacters.Read(cut, out var problem));
            Assert.Contains("ends inside its tables", problem);

            var text = Path.Combine(dir, "text.ttf");
            File.WriteAllText(text, "not a font at all, only some words in a file");
            Assert.Null(FontCharacters.Read(text, out problem));
            Assert.NotNull(problem);

            // A file that does not exist is reported in the same way, with null and a problem
            // text, not with an exception.
            Assert.Null(FontCharacters.Read(Path.Combine(dir, "none.ttf"), out problem));
            Assert.NotNull(problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/*
 * Checks the Fluent message files against what the game uses, with one shared set of loaded texts
 * that the tests only read. One path gathers message ids, from components of the loaded scenes,
 * from string literals in the source files and from lists of ids that code builds at run time, and
 * looks each up in English. Another compares the translations with English, first by id and then
 * by walking each parsed pattern for its variables and plural forms. A last check goes the other
 * way, from the visible label texts to those that carry no message.
 */
using System.Text.RegularExpressions;
using Linguini.Syntax.Ast;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Texts;
using Xunit;

namespace Ringway.Tests.Texts;

/// <summary>
/// The game's message files against the game: every message the scenes and the code name is in English, every
/// English message is in each language with no value English does not give and every plural form its language
/// has, and no label of words the player sees is left without a message.
/// </summary>
public partial class MessageFilesTests
{
    /// <summary>
    /// Static fields initialise in the order they are written, so this must stay above the texts
    /// that are loaded from it.
    /// </summary>
    static readonly string Content = TestPaths.RepoContent();
    static readonly FluentTexts Files = FluentTexts.Load(Content, new DebugLog())!;
    /// <summary>
    /// Taken from the game's own language list, so a language added there is held to both
    /// translation tests at once.
    /// </summary>
    static readonly string[] Translated = LanguageChoice.All.Select(l => l.Tag).Where(t => t != "en").ToArray();

    static SceneFileSource Scenes()
    {
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        return SceneFileSource.Load(Content, ComponentAssemblies.All, clips);
    }

    /// <summary>Every scene, loaded: all the labels the game can show (the game puts every prefab in through the scenes' files).</summary>
    static IEnumerable<(string Where, Component C)> EveryComponent()
    {
        // As an iterator, this loads a scene only when the caller reaches it; a caller that stops
        // early leaves the later scenes unloaded.
        var src = Scenes();
        var rt = new Runtime(src, ProgressStore.InMemory()).WithGameTexts();
        for (int i = 0; i < src.SceneCount; i++)
        {
            var scene = rt.LoadSceneNow(i);
            foreach (var o in scene.AllObjects())
                foreach (var c in o.Components) yield return ($"{src.NameOf(i)}: {o.Path}", c);
        }
    }

    /// <summary>The message ids the code names: the literals of the screens' prefixes in the game's and the window's sources.</summary>
    [GeneratedRegex("\"((?:ad|objective|medal|result|parking|radio|shop|vehicle|caption|settings|controls|action|help|notice|replay|gameplay)-[a-z0-9-]*[a-z0-9])\"")]
    private static partial Regex CodeId();

    static IEnumerable<(string Where, string Id)> IdsTheGameUses()
    {
        var components = EveryComponent().ToList();
        foreach (var (where, c) in components)
        {
            switch (c)
            {
                // A label with an empty message gives no id here; the last test decides whether it
                // should have had one. The cases below without such a guard give their ids as they
                // are, so an empty one would be reported as missing.
                case TextLabel { message.Length: > 0 } l: yield return (where, l.message); break;
                case ShopMessage s:
                    foreach (var id in new[] { s.needCashTitle, s.needCash, s.buyFirstTitle, s.buyFirst }) yield return (where, id);
                    break;
                case VehicleCard v: yield return (where, v.owned); break;
                case VehicleFigures f: yield return (where, f.message); break;
                case ParkingGuide p: yield return (where, p.farTitle); yield return (where, p.inTitle); break;
                case RadioSongLabel r: yield return (where, r.prefix); break;
                case TextWhenAdsOff a: yield return (where, a.adsOff); break;
                // The format message is looked at only when the name itself has a message.
                case ControlName n when n.message.Length > 0: yield return (where, n.message); yield return (where, n.formatMessage); break;
            }
        }
        foreach (var file in Directory.GetFiles(TestPaths.RepoFile("src"), "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output. The separators on both sides make it match a whole folder name,
            // so a folder called "objects" is still read.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            // The pattern needs the closing quote right after a letter or digit, so "medal-next-"
            // (ends in a hyphen) and "ad-{i + 1}-line-{k}" (has braces) don't match; such ids are
            // listed by hand below. It also reads literals inside comments, and any literal with
            // one of the prefixes counts as a message id, even if it is used for something else.
            foreach (Match m in CodeId().Matches(File.ReadAllText(file))) yield return (Path.GetFileName(file), m.Groups[1].Value);
        }
        // the ids the code puts together
        foreach (var medal in new[] { Medals.Gold, Medals.Silver, Medals.Bronze }) yield return ("MedalClock", "medal-next-" + medal);
        foreach (var a in ControlAction.All) yield return ("ControlAction", a.Message);
        foreach (var id in SettingsPages.Messages) yield return ("SettingsPages", id);
        // Two lines for each creative, counted from 1: the first gives ad-1-line-1 and
        // ad-1-line-2.
        for (int i = 0; i < AdOverlayLayout.Creatives.Length; i++)
            for (int k = 1; k <= 2; k++) yield return ("AdOverlayLayout", $"ad-{i + 1}-line-{k}");
        // What the captions hold for a clip is itself treated as a message id, so each one must be
        // in the English file too.
        var captions = GameBoot.LoadCaptions(Content, Clips())!;
        foreach (var clip in captions.Clips) yield return ("captions.json", captions.TextOf(clip)!);
    }

    static ClipLibrary Clips()
    {
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        return clips;
    }

    [Fact]
    public void Every_message_the_scenes_and_the_code_name_is_in_the_English_file()
    {
        var english = Files.Ids("en").ToHashSet(StringComparer.Ordinal);
        // The place is part of the text before duplicates go, so an id missing in two scenes is
        // listed under both, but only once for each.
        var missing = IdsTheGameUses().Where(u => !english.Contains(u.Id)).Select(u => $"{u.Where}: {u.Id}").Distinct().ToList();
        Assert.True(missing.Count == 0, "not in content/lang/en/ringway.ftl:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_help_overlays_messages_read_as_the_content_writes_them_in_English()
    {
        var log = new DebugLog();
        var lines = HostContent.Load(Content, log).HelpLines;
        // Lines pair with messages by index, so inserting a help line in the content shifts every
        // message after it. No language is chosen here; the comparison relies on the freshly
        // loaded texts answering in English.
        for (int i = 0; i < lines.Count; i++) Assert.Equal(lines[i], Files.Get(HelpOverlay.LineMessage(i)));
        foreach (var s in GameSettings.Load(Content, log).Shortcuts.Where(s => s.Description.Length > 0))
            Assert.Equal(s.Description, Files.Get(HelpOverlay.KeyMessage(s.Key)));
    }

    [Fact]
    public void Each_language_has_every_English_message()
    {
        var english = Files.Ids("en").ToList();
        // Without this, an English file that gave no ids would let the loop below pass with
        // nothing to compare.
        Assert.NotEmpty(english);
        foreach (var lang in Translated)
        {
            var lacks = english.Where(id => !Files.HasOwn(lang, id)).ToList();
            Assert.True(lacks.Count == 0, $"content/lang/{lang}/ringway.ftl lacks: {string.Join(", ", lacks)}");
            // The reverse of the check above; together they make the two sets of ids equal, so a
            // message removed from English must go from each translation as well.
            var extra = Files.Ids(lang).Except(english).ToList();
            Assert.True(extra.Count == 0, $"content/lang/{lang}/ringway.ftl has messages English has not: {string.Join(", ", extra)}");
        }
    }

    /// <summary>The values a pattern puts in, and its selections on numbers (selector, variant keys, a default among them).</summary>
    static void Walk(Pattern? p, HashSet<string> values, List<(string On, List<string> Keys, bool Default)> selections)
    {
        // A missing pattern adds nothing, so an absent translation raises no problem here; the
        // test on ids reports it.
        if (p is null) return;
        foreach (var e in p.Elements)
        {
            // Plain text is passed over. A placeable nested in another is wrapped in a pattern of
            // its own further down, so it goes through this same loop.
            if (e is not Placeable { Expression: var x }) continue;
            if (x is VariableReference v) values.Add(v.Id.Name.ToString());
            else if (x is SelectExpression s)
            {
                // A selector that is not a bare variable, such as a function call, is recorded as
                // "?" and its arguments are not looked into.
                var on = s.Selector is VariableReference sv ? sv.Id.Name.ToString() : "?";
                values.Add(on);
                selections.Add((on, s.Variants.Select(k => k.Key.ToString()).ToList(), s.Variants.Any(k => k.IsDefault)));
                // Variants can hold variables and further selections, which land in the same two
                // collections.
                foreach (var k in s.Variants) Walk(k.Value, values, selections);
            }
            else if (x is Placeable inner) Walk(new Pattern([inner]), values, selections);
        }
    }

    [Fact]
    public void A_translation_puts_in_only_the_values_English_gives_and_its_plurals_have_every_form()
    {
        var problems = new List<string>();
        foreach (var id in Files.Ids("en"))
        {
            var englishValues = new HashSet<string>(StringComparer.Ordinal);
            // English's selections are thrown away: only its variables serve as the measure, and
            // its own plural forms are not checked.
            Walk(Files.PatternOf("en", id), englishValues, []);
            foreach (var lang in Translated)
            {
                var values = new HashSet<string>(StringComparer.Ordinal);
                var selections = new List<(string On, List<string> Keys, bool Default)>();
                Walk(Files.PatternOf(lang, id), values, selections);
                // Checked one way only: if English gives $count and $name, a translation using
                // just $count passes, while one using $total is reported.
                foreach (var v in values.Except(englishValues)) problems.Add($"{lang} {id}: ${v} is not one of English's ({string.Join(", ", englishValues)})");
                foreach (var (on, keys, hasDefault) in selections)
                {
                    // all four languages tell one from other; other is the default that catches the rest
                    if (!hasDefault || !keys.Contains("one") || !keys.Contains("other")) problems.Add($"{lang} {id}: the forms of ${on} are [{string.Join(", ", keys)}], not one and a default other");
                    // Every selection in a translation is taken as a plural: keys one, few, other
                    // pass, but a key such as "male" is reported.
                    if (keys.Except(["zero", "one", "two", "few", "many", "other"]).Any()) problems.Add($"{lang} {id}: ${on} has a form that is no plural category");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Letters in a row: the label says words (texts of digits and signs, and key names, do not).</summary>
    [GeneratedRegex(@"\p{L}{2}")]
    private static partial Regex Words();

    /// <summary>
    /// Texts that have two letters in a row yet need no translation. The whole text must match
    /// exactly, so "RB ↑" is let through but "RB" alone is not.
    /// </summary>
    static readonly HashSet<string> NotWords = new(StringComparer.Ordinal) { "Esc", "Shift ↑", "Ctrl ↓", "RB ↑", "LB ↓", "km/h", "II" };

    [Fact]
    public void Every_label_of_words_the_player_sees_has_a_message_or_is_written_by_a_script()
    {
        // Labels marked as scripted are left out because their text is set at run time. A text
        // like "x2" has no two letters together and is not counted as words.
        var bare = EveryComponent()
            .Where(x => x.C is TextLabel { message.Length: 0, scripted: false } l && Words().IsMatch(l.text) && !NotWords.Contains(l.text))
            .Select(x => $"{x.Where}: \"{((TextLabel)x.C).text}\"").ToList();
        Assert.True(bare.Count == 0, "labels of words with no \"message\" (run tools/Ringway.Messages: ringway-messages labels):\n" + string.Join("\n", bare));
    }
}

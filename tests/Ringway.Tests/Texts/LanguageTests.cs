/*
 * Checks how the game chooses its language and serves its messages, from the system locale or the
 * settings file through to the labels of a running scene. Small Fluent sources given as strings
 * cover lookup, fallback to English and caching, while a temporary folder covers files that do not
 * parse. The plural and scene cases read the repository's real content, so a reworded message
 * there needs its expected sentence changed here too. Log lines are collected as they are written,
 * because the number and level of warnings are part of what is checked.
 */
using System.Text.Json;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Desktop;
using Ringway.Tests.Engine;
using Ringway.Texts;
using Xunit;

namespace Ringway.Tests.Texts;

/// <summary>A script that writes words into a label, as the game's scripts do, and writes them again when the language changes.</summary>
public sealed class WordsProbe : Script
{
    /// <summary>
    /// Must be set before OnCreate runs, since both callbacks write through it without a null
    /// check.
    /// </summary>
    public TextLabel? label;
    public int heard;
    public override void OnCreate() => label!.Text = Words.Get("objective-free");
    public override void OnLanguageChanged() { heard++; label!.Text = Words.Get("objective-free"); }
}

public class LanguageTests
{
    /// <summary>
    /// The list is filled by the log's event, so it keeps growing after this returns; read it once
    /// the code under test has run.
    /// </summary>
    static (List<LogEntry> Lines, DebugLog Log) Log()
    {
        var log = new DebugLog();
        var lines = new List<LogEntry>();
        log.Written += lines.Add;
        return (lines, log);
    }

    /// <summary>
    /// Builds texts from strings, English first and then each other language. A source that does
    /// not parse fails the test here with its own problem text, so a typo in a test's messages is
    /// not mistaken for a fallback.
    /// </summary>
    static FluentTexts Texts(DebugLog log, string english, params (string Tag, string Text)[] others)
    {
        var t = FluentTexts.FromText(english, "en.ftl", log, out var problem) ?? throw new InvalidOperationException(problem);
        foreach (var (tag, text) in others) Assert.True(t.AddLanguage(tag, text, tag + ".ftl", out problem), problem);
        return t;
    }

    /// <summary>
    /// Encoding and modifier suffixes do not count, and a region without its own texts takes the
    /// language's: de_AT gives de, and pt_PT gives pt-BR, the one Portuguese on offer. Languages
    /// the game lacks, and the C and POSIX locales, give en.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("es_MX.UTF-8@euro", "es")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("fr_FR.UTF-8", "en")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    public void The_system_locale_gives_the_language_of_the_first_start(string locale, string language) =>
        Assert.Equal(language, LanguageChoice.FromLocaleName(locale));

    [Theory]
    [InlineData("es_ES", "de_DE", "fr_FR", "es")]   // LC_ALL before the others
    [InlineData(null, "de_DE", "es_ES", "de")]      // then LC_MESSAGES
    [InlineData("", null, "pt_BR.UTF-8", "pt-BR")]  // then LANG; an empty one counts as not set
    [InlineData(null, null, null, "en")]
    public void The_locale_is_read_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string language)
    {
        // The indexer throws for a name that is not a key, so reading a variable other than these
        // three fails the test too.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(language, LanguageChoice.FromLocale(n => env[n]));
    }

    /// <summary>
    /// The json column is spliced in raw, so strings carry their own quotes, and 3 and null stand
    /// for values of the wrong type. A match ignores case but is stored in the game's spelling:
    /// PT-br becomes pt-BR.
    /// </summary>
    [Theory]
    [InlineData("\"de\"", "de", false)]
    [InlineData("\"PT-br\"", "pt-BR", false)]
    [InlineData("\"\"", "", false)]
    [InlineData("\"fr\"", "es", true)]
    [InlineData("3", "es", true)]
    [InlineData("null", "es", true)]
    public void The_settings_language_is_one_of_the_games_or_empty_and_a_wrong_one_keeps_what_was_there(string json, string kept, bool warned)
    {
        var (lines, log) = Log();
        // Starting from es shows a refused value being kept out: fr, 3 and null all leave es,
        // while the empty string is accepted and clears it.
        var s = new PlayerSettings { Language = "es" };
        using var doc = JsonDocument.Parse($"{{\"language\": {json}}}");
        s.Read(doc.RootElement, "settings.json", log);
        Assert.Equal(kept, s.Language);
        Assert.Equal(warned, lines.Count == 1);
        if (warned) Assert.Contains("settings.json: 'language' must be one of en, de, es, pt-BR", lines[0].Text);
        // not chosen yet: nothing written, so the next start asks the system again
        Assert.Equal(kept.Length > 0, s.ToJson().Contains("\"language\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_a_language_lacks_is_shown_in_English_with_one_warning_per_message()
    {
        var (lines, log) = Log();
        var t = Texts(log, "a = Alpha\nb = Beta\n", ("de", "a = Anfang\n"));
        Assert.True(t.Use("de"));
        Assert.Equal("Anfang", t.Get("a"));
        Assert.Equal("Beta", t.Get("b"));
        Assert.Equal("Beta", t.Format("b"));
        // b was asked for twice, through Get and through Format, so a single line shows that both
        // share the once-per-message rule.
        Assert.Equal(["message \"b\" is not in de: shown in English"], lines.Select(l => l.Text));
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        // a message in no language is its id, with one error
        Assert.Equal("nope", t.Get("nope"));
        Assert.Equal("nope", t.Get("nope"));
        // The warning for b plus one error for nope, although nope was asked for twice.
        Assert.Equal(2, lines.Count);
        Assert.Equal(LogLevel.Error, lines[1].Level);
    }

    [Theory]
    [InlineData("a = { $n ->\n    [one] x\n}\n", 3)]     // a selection with no default form
    [InlineData("a = ok\nb = {\n", 3)]                   // a brace that is not closed
    [InlineData("a = ok\nb c\n", 2)]                     // a line that is no message
    public void A_file_that_does_not_read_names_itself_and_the_line_and_its_language_falls_back_to_English(string broken, int line)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "lang", "en"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "lang", "de"));
        File.WriteAllText(Path.Combine(dir.Path, "lang", "en", "ringway.ftl"), "a = Alpha\n");
        var de = Path.Combine(dir.Path, "lang", "de", "ringway.ftl");
        File.WriteAllText(de, broken);
        var (lines, log) = Log();
        var t = FluentTexts.Load(dir.Path, log)!;
        var e = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, e.Level);
        Assert.StartsWith($"{de}: line {line}: ", e.Text);
        Assert.EndsWith("; de falls back to English", e.Text);
        Assert.DoesNotContain("\n", e.Text);
        Assert.False(t.Use("de"));
        Assert.Equal("Alpha", t.Get("a"));
        Assert.Equal(File.ReadAllText(de), broken); // the file is left as it is

        // a broken English file stops the game with one message naming it
        File.WriteAllText(Path.Combine(dir.Path, "lang", "en", "ringway.ftl"), broken);
        // The German file is still broken here, yet the exception names the English one. The
        // braces make the lambda an action that drops the result of Load.
        var stop = Assert.Throws<SceneFileException>(() => { FluentTexts.Load(dir.Path, new DebugLog()); });
        Assert.StartsWith(Path.Combine(dir.Path, "lang", "en", "ringway.ftl") + $": line {line}: ", stop.Message);
    }

    [Fact]
    public void A_message_without_values_is_the_same_string_each_time_and_costs_nothing_after_the_first()
    {
        var t = Texts(new DebugLog(), "a = Alpha\nb = { $n } left\n", ("de", "a = Anfang\n"));
        var first = t.Get("a");
        Assert.Same(first, t.Get("a"));
        Assert.Same(first, t.Format("a"));
        // The first Get ran above, so one-time work stays outside the window. The counter covers
        // this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) t.Get("a");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        int version = t.Version;
        Assert.True(t.Use("de"));
        Assert.NotEqual(version, t.Version);
        Assert.Equal("Anfang", t.Get("a"));
        Assert.True(t.Use("de"));              // the same language again: no change
        // Two calls of Use with de raise the version by one in total.
        Assert.Equal(version + 1, t.Version);
        Assert.False(t.Use("fr"));
        Assert.Equal("de", t.Language);
        // German has no b, so the English pattern is filled in even while de is in use.
        Assert.Equal("3 left", t.Format("b", new TextArg("n", 3)));
    }

    [Theory]
    [InlineData("en", 1, "Pick 1 STAR RING to complete the level!")]
    [InlineData("en", 13, "Pick 13 STAR RINGS to complete the level!")]
    [InlineData("de", 1, "Sammle 1 STERNRING, um das Level zu schaffen!")]
    [InlineData("de", 5, "Sammle 5 STERNRINGE, um das Level zu schaffen!")]
    [InlineData("es", 1, "¡Consigue 1 ANILLO ESTRELLA para completar el nivel!")]
    [InlineData("es", 5, "¡Consigue 5 ANILLOS ESTRELLA para completar el nivel!")]
    [InlineData("pt-BR", 1, "Pegue 1 ANEL ESTRELA para concluir a fase!")]
    [InlineData("pt-BR", 0, "Pegue 0 ANEL ESTRELA para concluir a fase!")]   // Portuguese says one for 0 and 1
    [InlineData("pt-BR", 2, "Pegue 2 ANÉIS ESTRELA para concluir a fase!")]
    public void The_objective_takes_the_plural_form_of_its_language(string language, int rings, string sentence)
    {
        var t = FluentTexts.Load(TestPaths.RepoContent(), new DebugLog())!;
        Assert.True(t.Use(language));
        Assert.Equal(sentence, t.Format("objective-rings", new TextArg("rings", rings)));
    }

    [Fact]
    public void Switching_the_language_relabels_the_scene_and_tells_its_scripts_and_a_scripts_words_stay_its_own()
    {
        // The scene builder does nothing, so the scene holds just what is added below. The texts
        // are a copy with a language of its own, so switching here leaves the shared ones alone.
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory()).WithGameTexts();
        var scene = rt.LoadSceneNow(0);
        var shown = scene.AddRoot(new SceneObject("Shown")).AddComponent(new TextLabel { text = "authored", message = "mainmenu-play" });
        var hidden = new SceneObject("Hidden");
        scene.AddRoot(hidden).AddComponent(new TextLabel { text = "authored", message = "mainmenu-play" });
        // Inactive before the first frame and through the switch, so its text has to be resolved
        // on activation, in the language current by then.
        hidden.SetActive(false);
        var written = new SceneObject("Written");
        // This label has a message as well as a script writing to it, so PLAY or SPIELEN appearing
        // here would mean the message had overwritten the script's words.
        var writtenLabel = written.AddComponent(new TextLabel { text = "stand-in", message = "mainmenu-play" });
        var probe = scene.AddRoot(written).AddComponent(new WordsProbe { label = writtenLabel });
        rt.RunFrame(1 / 60f);
        Assert.Equal(("PLAY", "Fly freely and pick up stars!"), (shown.text, writtenLabel.text));

        Assert.True(rt.SetLanguage("de"));
        Assert.Equal(("SPIELEN", 1), (shown.text, probe.heard));
        Assert.Equal(rt.Texts.Get("objective-free"), writtenLabel.text);   // the script's own words, not the label's message
        hidden.SetActive(true);
        Assert.Equal("SPIELEN", hidden.GetComponent<TextLabel>()!.text); // resolved as it becomes live
        Assert.False(rt.SetLanguage("xx"));
        Assert.Equal("de", rt.Texts.Language);
        // True means the language is in use, not that it changed, so the count of notifications is
        // what shows that nothing happened.
        Assert.True(rt.SetLanguage("de"));   // the same again: nothing is told
        Assert.Equal(1, probe.heard);
    }
}

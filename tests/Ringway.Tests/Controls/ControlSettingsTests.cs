/*
 * Checks that changed controls survive a trip through the settings file and that faulty entries
 * cost no more than the action they belong to. Each test puts a file in a temporary folder,
 * through SettingsFile.Save or as raw JSON, and hands its path to Read. Read loads the player's
 * settings and then applies their controls over fresh default bindings, in that order, and returns
 * both with the log lines of both steps. The tests then compare the bindings slot by slot or
 * against the defaults, and match the warnings by their text.
 */
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Desktop;
using Xunit;
using static Ringway.Tests.Controls.ControlRig;

namespace Ringway.Tests.Controls;

public class ControlSettingsTests
{
    /// <summary>
    /// The list is subscribed before the log is handed out, so it holds each line written
    /// afterwards, in order.
    /// </summary>
    static (List<LogEntry> Lines, DebugLog Log) Log()
    {
        var log = new DebugLog();
        var lines = new List<LogEntry>();
        log.Written += lines.Add;
        return (lines, log);
    }

    /// <summary>The settings file as the window reads it: the player's settings, then their controls over the defaults.</summary>
    static (ControlBindings Bindings, PlayerSettings Settings, List<LogEntry> Lines) Read(string path)
    {
        // Loading and applying share one log, so an assertion on the number of lines covers both
        // steps.
        var (lines, log) = Log();
        var settings = new SettingsFile(path, log).Load(new PlayerSettings());
        var bindings = new ControlBindings(BuildShortcuts);
        bindings.Apply(settings.Controls, $"settings file {path}", log);
        return (bindings, settings, lines);
    }

    [Fact]
    public void The_changed_actions_are_written_and_read_back_and_the_others_are_left_out()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var c = new ControlBindings(BuildShortcuts);
        c.Bind(A("Horn"), ControlSlot.Key1, B("J"));
        c.Bind(A("Horn"), ControlSlot.Pad1, B("RightFaceLeft"));   // the hazard lights take LS press
        // Emptying the first key slot while filling the second leaves a gap. It has to be written
        // as a null, or RightShift would come back in Key1 instead of Key2.
        c.Clear(A("Gear"), ControlSlot.Key1);
        c.Bind(A("Gear"), ControlSlot.Key2, B("RightShift"));
        c.Bind(A("Climb"), ControlSlot.Pad2, B("RightStickUp"));
        var s = new PlayerSettings { Controls = c.Changes() };
        Assert.True(new SettingsFile(path, new DebugLog()).Save(s));

        var json = File.ReadAllText(path);
        // The match includes the file's indentation. Carriage returns are stripped so that it
        // holds whichever line ending the platform writes.
        Assert.Contains("\"Horn\": {\n      \"keys\": [\n        \"J\"\n      ],\n      \"pad\": [\n        \"RightFaceLeft\"\n      ]", json.Replace("\r", ""));
        Assert.Contains("\"keys\": [\n        null,\n        \"RightShift\"", json.Replace("\r", ""));
        Assert.DoesNotContain("\"Steer left\"", json);

        var (back, settings, lines) = Read(path);
        Assert.Empty(lines);
        // Comparing all four slots of each action also covers those that changed only because
        // another action took their input, such as the hazard lights.
        foreach (var a in ControlAction.All)
            for (int slot = 0; slot < 4; slot++)
                Assert.Equal(c.Get(a, (ControlSlot)slot), back.Get(a, (ControlSlot)slot));
        Assert.True(settings.SameAs(s));
        Assert.True(settings.Clone().SameAs(s));
    }

    /// <summary>
    /// Each row holds the faulty entry, a fragment of the expected warning and the action that must
    /// stay on its defaults. The last is empty for 'Honk', since no such action exists and looking
    /// it up would throw.
    /// </summary>
    [Theory]
    [InlineData("\"Honk\": { \"keys\": [\"J\"] }", "controls: 'Honk' is not an action", "")]
    [InlineData("\"Horn\": { \"keys\": [\"Jx\"] }", "controls 'Horn': 'Jx' is not a key, mouse button or gamepad input", "Horn")]
    [InlineData("\"Horn\": { \"keys\": [\"J\", \"K\", \"L\"] }", "controls 'Horn': 'keys' must be a list of at most 2 input names", "Horn")]
    [InlineData("\"Horn\": { \"keys\": [7] }", "controls 'Horn': '7' is not a key", "Horn")]
    [InlineData("\"Horn\": { \"buttons\": [\"J\"] }", "controls 'Horn': unknown field 'buttons' (keys, pad)", "Horn")]
    [InlineData("\"Horn\": \"J\"", "controls 'Horn' must be an object", "Horn")]
    [InlineData("\"Horn\": { \"pad\": [\"LeftStickUp\"] }", "controls 'Horn': 'LeftStickUp': Horn is a button", "Horn")]
    [InlineData("\"Horn\": { \"pad\": [\"J\"] }", "controls 'Horn': 'J': Pad 1 takes a gamepad button", "Horn")]
    [InlineData("\"Horn\": { \"keys\": [\"F1\"] }", "controls 'Horn': 'F1': F1 is the window's own key", "Horn")]
    [InlineData("\"Horn\": { \"keys\": [\"M\"] }", "controls 'Horn': 'M': M is the shortcut key for main menu", "Horn")]
    [InlineData("\"Back\": { \"keys\": [\"Backspace\"] }", "controls 'Back': 'Backspace' in place of Escape, which stays on Back", "Back")]
    [InlineData("\"Horn\": { \"keys\": [\"G\"] }", "controls 'Horn': 'G' is also Gear's", "Horn")]
    public void A_bad_entry_gets_one_warning_naming_the_file_the_action_and_the_text_and_that_action_keeps_its_defaults(string entry, string warning, string action)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        // The faulty entry stands between two good ones, so the test shows that neither what
        // precedes it nor what follows it is lost.
        var text = "{ \"showFps\": true, \"controls\": { " + entry + ", \"Camera\": { \"keys\": [\"V\"] } } }";
        File.WriteAllText(path, text);

        var (bindings, settings, lines) = Read(path);
        var w = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, w.Level);
        Assert.Contains(path, w.Text);
        Assert.Contains(warning, w.Text);
        if (action != "")
        {
            Assert.True(bindings.IsDefault(A(action)));
            Assert.EndsWith($"{action} keeps its default inputs", w.Text);
        }
        // the rest of the file is taken, and the file is kept as it was
        Assert.Equal(B("V"), bindings.Get(A("Camera"), ControlSlot.Key1));
        Assert.True(settings.ShowFps);
        // Reading must not rewrite the player's file, even a faulty one, nor leave a second file
        // beside it.
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Controls_that_are_not_an_object_are_one_warning_and_the_defaults()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        // The list is valid JSON of the wrong shape, so the warning concerns 'controls' as a whole
        // and names no action.
        File.WriteAllText(path, "{ \"controls\": [\"Horn\", \"J\"] }");
        var (bindings, _, lines) = Read(path);
        Assert.Contains("'controls' must be an object of actions", Assert.Single(lines).Text);
        Assert.All(ControlAction.All, a => Assert.True(bindings.IsDefault(a)));
    }
}

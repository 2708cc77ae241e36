using Ringway.Desktop;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The help overlay (F1) of the shipped content, laid out for windows of every common shape.</summary>
public class HelpOverlayTests
{
    /// <summary>Text widths of a proportional face (the game's is about 0.55 em a letter on average) and of a
    /// wider one, so the layout holds whatever the font.</summary>
    static float Narrow(string s, float size) => s.Length * size * 0.55f;
    static float Wide(string s, float size) => s.Length * size * 0.72f;

    [Theory]
    [InlineData(1024, 768, false)]    // 4:3
    [InlineData(1280, 720, false)]    // 16:9
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]   // 21:9
    [InlineData(1024, 768, true)]
    [InlineData(1280, 720, true)]
    [InlineData(2560, 1080, true)]
    [InlineData(800, 600, true)]
    public void No_two_rows_of_the_help_overlap_and_none_leaves_the_window(int w, int h, bool wideFace)
    {
        var content = TestPaths.RepoContent();
        var log = new DebugLog();
        var help = HelpOverlay.For(HostContent.Load(content, log).HelpLines, GameSettings.Load(content, log).Shortcuts, tiltWithMouse: true);
        Func<string, float, float> width = wideFace ? Wide : Narrow;
        var canvas = ReferenceScreen.Fit(w, h).Canvas;
        var layout = help.Lay(canvas.X, canvas.Y, canvas.W, canvas.H, width);

        // every word of every entry is drawn, in order
        string Words(IEnumerable<string> texts) => string.Join(" ", texts.SelectMany(t => t.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(Words(help.Entries.SelectMany(e => new[] { e.Key, e.Text })), Words(layout.Rows.Select(r => r.Text)));

        var boxes = layout.Rows.Select(r => (r.Text, X: r.X, Y: r.Y, W: width(r.Text, r.Size), H: r.Size * 1.15f)).ToList();
        foreach (var b in boxes)
        {
            Assert.True(b.X >= canvas.X && b.X + b.W <= canvas.X + canvas.W, $"\"{b.Text}\" leaves the window sideways");
            Assert.True(b.Y >= canvas.Y && b.Y + b.H <= canvas.Y + canvas.H, $"\"{b.Text}\" leaves the window at {b.Y}");
            Assert.True(b.X >= layout.X && b.X + b.W <= layout.X + layout.W && b.Y + b.H <= layout.Y + layout.H, $"\"{b.Text}\" leaves its panel");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"\"{a.Text}\" overlaps \"{b.Text}\" in {w}x{h}");
            }
        Assert.All(layout.Rows, r => Assert.True(r.Size >= 9));
    }

    [Fact]
    public void The_keys_of_the_games_actions_are_the_players_own_and_the_pads_once_it_was_used_last()
    {
        var content = TestPaths.RepoContent();
        var log = new DebugLog();
        var shortcuts = GameSettings.Load(content, log).Shortcuts;
        var help = HelpOverlay.For(HostContent.Load(content, log).HelpLines, shortcuts, tiltWithMouse: true);
        var bindings = new ControlBindings(shortcuts);
        bindings.Bind(ControlAction.Find("Horn")!, ControlSlot.Key1, Binding.Key((int)Raylib_cs.KeyboardKey.J));
        string Key(string text) => help.Entries.Single(e => e.Text == text).Key;

        help.Follow(bindings, pad: false);
        Assert.Equal("J", Key("horn (hold)"));
        Assert.Equal("A   ←", Key("Steer left"));
        // Escape's entry tells of Pause and Back, which share it: the key shows once
        Assert.Equal("Escape", Key("pause / resume, close a popup, back in a menu, exit popup on the main menu"));
        // a shortcut no action gives keeps its key's name
        Assert.Equal("M", Key("main menu (pause or end dialogs)"));

        // the pad was used last: its inputs, in the names of its family
        bindings.Family = PadFamily.Xbox;
        help.Follow(bindings, pad: true);
        Assert.Equal("LS", Key("horn (hold)"));
        Assert.Equal("L stick ←", Key("Steer left"));
        Assert.Equal("-", Key("Screenshot"));   // nothing on the pad
        // the up arrow is the gas pedal too, but the pad's d-pad up only moves a focus: the pad's gas is its trigger
        Assert.Equal("-", Key("accelerator pedal"));
        Assert.Equal("RT", Key("accelerator pedal (also Up)"));
    }
}

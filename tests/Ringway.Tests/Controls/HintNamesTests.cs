/*
 * Checks the words that on-screen hints use for an action's inputs, from the lookup up to the
 * labels of a real scene. HintNames reads a ControlBindings and answers with names, whether an
 * action is still on its defaults, and a version that moves when either the bindings or the pad
 * family change. The first two tests query it directly. The last loads a gameplay scene, wraps
 * HintNames in AllChanged so that labels render from the bindings, and compares the result with
 * the authored text.
 */
using Raylib_cs;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Level;
using Xunit;

namespace Ringway.Tests.Controls;

/// <summary>The names the hints on screen give the player's controls: short, the pad's own, and the authored words on the game's own keys.</summary>
public class HintNamesTests
{
    static ControlAction A(string id) => ControlAction.Find(id)!;

    /// <summary>
    /// Names are joined with '|' because a name can itself hold a space, as "Page Up" does. An
    /// empty result is expected both for an action without a pad input and for an unknown one.
    /// </summary>
    [Theory]
    [InlineData("LIFT up", false, PadFamily.Xbox, "Shift|Page Up")]
    [InlineData("LIFT up", true, PadFamily.Xbox, "RB")]
    [InlineData("LIFT up", true, PadFamily.PlayStation, "R1")]
    [InlineData("Climb", true, PadFamily.Xbox, "LS ↑")]
    [InlineData("Steer right", true, PadFamily.Generic, "LS →")]
    [InlineData("Back", true, PadFamily.PlayStation, "Circle")]
    [InlineData("Gas", true, PadFamily.Xbox, "RT")]
    [InlineData("Screenshot", true, PadFamily.Xbox, "")]
    [InlineData("No such action", false, PadFamily.Xbox, "")]
    public void Each_action_is_named_by_its_inputs_in_slot_order(string action, bool pad, PadFamily family, string names)
    {
        var hints = new HintNames(new ControlBindings { Family = family });
        Assert.Equal(names, string.Join("|", hints.Names(action, pad)));
    }

    [Fact]
    public void A_rebound_key_or_another_kind_of_pad_moves_the_version_and_only_that_action_leaves_its_defaults()
    {
        var bindings = new ControlBindings { Family = PadFamily.Xbox };
        var hints = new HintNames(bindings);
        int v = hints.Version;
        Assert.True(hints.IsDefault("Gas", pad: false) && hints.IsDefault("Gas", pad: true));

        // Keys and pad are judged separately: rebinding the key leaves Gas on its defaults for the
        // pad, and Horn untouched.
        bindings.Bind(A("Gas"), ControlSlot.Key1, Binding.Key((int)KeyboardKey.J));
        Assert.NotEqual(v, hints.Version);
        Assert.False(hints.IsDefault("Gas", pad: false));
        Assert.True(hints.IsDefault("Gas", pad: true));
        Assert.True(hints.IsDefault("Horn", pad: false));
        Assert.Equal(new[] { "J" }, hints.Names("Gas", false));

        // The version is read again first, so that the next check sees the change of family alone
        // and not the earlier rebinding.
        v = hints.Version;
        bindings.Family = PadFamily.PlayStation;
        Assert.NotEqual(v, hints.Version);
        Assert.Equal(new[] { "Cross" }, hints.Names("Air brake", true));
        Assert.False(hints.IsDefault("No such action", pad: false));
    }

    /// <summary>Names that says every action is changed, so each label renders its format.</summary>
    sealed class AllChanged(IControlNames names) : IControlNames
    {
        public int Version => names.Version;
        /// <summary>
        /// Answering false is what makes the comparison below mean something: a label left on its
        /// authored words would match them without rendering anything.
        /// </summary>
        public bool IsDefault(string action, bool pad) => false;
        public IReadOnlyList<string> Names(string action, bool pad) => names.Names(action, pad);
    }

    [Fact]
    public void Every_key_cap_of_the_gameplay_scene_renders_its_authored_words_from_the_games_own_bindings()
    {
        var (rt, scene, log) = GameplaySceneTests.Load(1);
        var labels = new List<ControlName>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(labels);
        var caps = labels.Where(l => l.Owner.Path.Contains("Hints/")).ToList();
        Assert.NotEmpty(caps);
        // The authored words are kept before a frame runs, since rendering writes into the same
        // Text property they are read from.
        var authored = caps.ToDictionary(c => c, c => c.Owner.GetComponent<TextLabel>()!.Text);

        // the pad hints speak for an Xbox-style pad, as they are written
        rt.Input.ControlNames = new AllChanged(new HintNames(new ControlBindings { Family = PadFamily.Xbox }));
        // The hint two levels above each label is switched on, so that labels of hints that start
        // hidden are rendered too.
        foreach (var c in caps) c.Owner.Parent!.Parent!.SetActive(true);
        rt.RunFrame(1 / 60f);
        rt.RunFrame(1 / 60f);
        foreach (var c in caps)
            Assert.True(authored[c] == c.Owner.GetComponent<TextLabel>()!.Text,
                $"{c.Owner.Path}: written \"{authored[c]}\", named \"{c.Owner.GetComponent<TextLabel>()!.Text}\"");
        // Only warnings that mention ControlName fail the test; other log lines from the scene are
        // let through.
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Warning && l.Text.Contains("ControlName"));
    }
}

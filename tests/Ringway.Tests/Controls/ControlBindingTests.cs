/*
 * Checks the rules ControlBindings keeps over the four slots of an action, two for keys and two
 * for the pad. Each test starts from a new set of defaults, changes it through Bind, Clear or
 * Reset, and compares the outcome, the note and the slots' display names. A conflict counts only
 * between actions that can be live at the same time, and most expectations here follow from that.
 * The last tests cover the naming of inputs, by pad family and as text that can be read back.
 */
using Ringway.Desktop;
using Xunit;
using static Ringway.Tests.Controls.ControlRig;

namespace Ringway.Tests.Controls;

public class ControlBindingTests
{
    // the notes as the settings screen shows them: from the game's English messages, which read as the code's own
    static ControlBindings Fresh() => new(BuildShortcuts) { Family = PadFamily.Xbox, Words = GameTexts.English() };

    /// <summary>
    /// Joins the display names in slot order: Key 1, Key 2, Pad 1, Pad 2. An empty slot gives empty
    /// text, so "Space |  | A | " means that Key 2 and Pad 2 hold nothing.
    /// </summary>
    static string Slots(ControlBindings c, string action) =>
        string.Join(" | ", Enum.GetValues<ControlSlot>().Select(s => c.DisplayName(A(action), s)));

    /// <summary>
    /// Compares the slots of two actions only where ConflictsWith says they can be live together.
    /// Sharing elsewhere is allowed: the pad's A is both the air brake's and Accept's by default. A
    /// new default has to pass here against each action it conflicts with.
    /// </summary>
    [Fact]
    public void No_two_actions_live_together_share_an_input_by_default()
    {
        var c = Fresh();
        foreach (var a in ControlAction.All)
            foreach (var o in ControlAction.All)
                if (a.ConflictsWith(o))
                    for (int s = 0; s < 4; s++)
                        for (int t = 0; t < 4; t++)
                            Assert.False(ControlBindings.Overlaps(c.Get(a, (ControlSlot)s), c.Get(o, (ControlSlot)t)),
                                $"{a.Id} and {o.Id} share {c.Get(a, (ControlSlot)s)}");
        Assert.Equal("Shift | Page Up | RB | ", Slots(c, "LIFT up"));
        Assert.Equal("Space |  | A | ", Slots(c, "Air brake"));
        Assert.Equal("Up arrow |  | D-pad up | Left stick up", Slots(c, "Menu up"));
    }

    /// <summary>
    /// The other action receives whatever the bound slot held before. Gear gives up G for H, so the
    /// horn gets G; the horn's Key 2 was empty, so taking G for it leaves gear's Key 1 empty. The
    /// old input is also withheld when the other action could not have it without a new conflict.
    /// </summary>
    [Theory]
    // action, slot, input → what each action then has, and the note
    [InlineData("Gear", ControlSlot.Key1, "H", "Horn", "G | ", "H was Horn's; Horn now has G")]
    [InlineData("Horn", ControlSlot.Key2, "G", "Gear", " | ", "G was Gear's; Gear now has nothing in Key 1")]
    [InlineData("Pause", ControlSlot.Key2, "H", "Horn", " | ", "H was Horn's; Horn now has nothing in Key 1")]
    [InlineData("Screenshot", ControlSlot.Key1, "Enter", "Accept", "F12 | ", "Enter was Accept's; Accept now has F12")]
    // W is the gas's too, and the LIFT is live on the road: it takes nothing in Shift's place
    [InlineData("Climb", ControlSlot.Key1, "LeftShift", "LIFT up", " | Page Up", "Left Shift was LIFT up's; LIFT up now has nothing in Key 1")]
    [InlineData("Horn", ControlSlot.Pad1, "RightFaceLeft", "Hazard lights", "LS press | ", "X was Hazard lights'; Hazard lights now has LS press")]
    // the LIFT stays where it is left, on the road too: a trigger's pull for it is the gas's trigger click
    [InlineData("LIFT up", ControlSlot.Pad2, "RightTriggerAxis", "Gas", " | ", "RT was Gas's; Gas now has nothing in Pad 1")]
    public void Binding_an_input_another_live_action_has_swaps_and_says_so(string action, ControlSlot slot, string input, string other, string otherSlots, string note)
    {
        var c = Fresh();
        var r = c.Bind(A(action), slot, B(input));
        Assert.Equal((BindOutcome.Swapped, note), (r.Outcome, r.Note));
        Assert.Equal(B(input), c.Get(A(action), slot));
        // Only the two slots of the bound slot's kind are compared. Adding 1 to Key1 or Pad1 gives
        // the second slot of that pair, so this relies on the order of ControlSlot.
        var first = ControlAction.IsPadSlot(slot) ? ControlSlot.Pad1 : ControlSlot.Key1;
        Assert.Equal(otherSlots, $"{c.DisplayName(A(other), first)} | {c.DisplayName(A(other), first + 1)}");
    }

    [Fact]
    public void Actions_never_live_together_share_an_input_and_moving_one_within_an_action_changes_places()
    {
        var c = Fresh();
        // the menus and the road are never live at once: Accept may have H as well as the horn
        Assert.Equal(BindOutcome.Bound, c.Bind(A("Accept"), ControlSlot.Key2, B("H")).Outcome);
        // The outcome was Bound, not Swapped, and the horn still has H: sharing without a conflict
        // takes nothing from the other action.
        Assert.Equal("H |  | LS press | ", Slots(c, "Horn"));
        Assert.Equal("Enter | H | A | ", Slots(c, "Accept"));

        // Left was already this action's Key 2, so the two slots trade and A moves to Key 2. No
        // other action loses anything, hence Bound, with Swapped kept for inputs taken from
        // another action.
        var r = c.Bind(A("Steer left"), ControlSlot.Key1, B("Left"));
        Assert.Equal((BindOutcome.Bound, "Left arrow | A | Left stick left | "), (r.Outcome, Slots(c, "Steer left")));
        Assert.Equal(BindOutcome.Unchanged, c.Bind(A("Steer left"), ControlSlot.Key1, B("Left")).Outcome);

        // a steer key taken from one that is climb's and gas's: each takes the old one where it can
        c.Bind(A("Steer left"), ControlSlot.Key1, B("J"));
        // W belongs to two actions that both conflict with steering, so the note names both. Each
        // can take J, the key steering gave up, because Climb and Gas may share a key, as they
        // shared W.
        r = c.Bind(A("Steer left"), ControlSlot.Key1, B("W"));
        Assert.Equal("W was Climb's; Climb now has J; W was Gas's; Gas now has J", r.Note);
    }

    /// <summary>
    /// Each row gives the action, the slot, the input and how the refusal's note begins. The rows
    /// cover the window's own keys, the two mouse buttons in use, shortcut keys, inputs of the
    /// wrong kind for the slot or for the action, and the locked Escape slots.
    /// </summary>
    public static TheoryData<string, ControlSlot, string, string> Refusals => new()
    {
        { "Horn", ControlSlot.Key1, "Escape", "Escape stays on Pause and Back" },
        { "Horn", ControlSlot.Key1, "F1", "F1 is the window's own key (help)" },
        { "Horn", ControlSlot.Key1, "F2", "F2 is the window's own key (settings)" },
        { "Gear", ControlSlot.Key2, "F3", "F3 is the window's own key (frame rate)" },
        { "Gear", ControlSlot.Key2, "F11", "F11 is the window's own key (fullscreen)" },
        { "Gear", ControlSlot.Key2, "Grave", "` is the window's own key (log console)" },
        { "Gas", ControlSlot.Key1, "MouseLeft", "the left mouse button presses the on-screen controls" },
        { "Gas", ControlSlot.Key1, "MouseRight", "the right mouse button tilts the device" },
        { "Camera", ControlSlot.Key1, "M", "M is the shortcut key for main menu (pause or end dialogs)" },
        { "Camera", ControlSlot.Key1, "T", "T is the shortcut key for choose tilt steering" },
        { "Climb", ControlSlot.Key2, "F", "F is the shortcut key for radio: next track; Free on the mode screen" },
        { "Horn", ControlSlot.Pad1, "J", "Pad 1 takes a gamepad button; J goes in Key 1 or Key 2" },
        { "Climb", ControlSlot.Pad2, "MouseMiddle", "Pad 2 takes a gamepad button or stick" },
        { "Horn", ControlSlot.Key2, "RightFaceUp", "Key 2 takes a key or mouse button; Y goes in Pad 1 or Pad 2" },
        { "Horn", ControlSlot.Pad1, "LeftStickUp", "Horn is a button: it takes a gamepad button, not a stick or trigger (Left stick up)" },
        { "Save replay", ControlSlot.Pad2, "RightTriggerAxis", "Save replay is a button: it takes a gamepad button, not a stick or trigger (RT)" },
        { "Back", ControlSlot.Key1, "Backspace", "Escape stays on Back" },
        { "Pause", ControlSlot.Key1, "P", "Escape stays on Pause" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Reserved_inputs_and_inputs_of_the_wrong_kind_are_refused_with_a_note_and_nothing_changes(string action, ControlSlot slot, string input, string note)
    {
        var c = Fresh();
        // Taken before the attempt: a refusal must leave both the list of changes and Version as
        // they were.
        var before = c.Changes().Count;
        int version = c.Version;
        var r = c.Bind(A(action), slot, B(input));
        Assert.Equal(BindOutcome.Refused, r.Outcome);
        // Only the beginning is compared, since a note may go on after it, as F2's does with "; it
        // cannot be bound".
        Assert.StartsWith(note, r.Note);
        Assert.Equal((before, version), (c.Changes().Count, c.Version));
    }

    /// <summary>
    /// The lock is on Key 1 of Pause and Back alone; their Key 2 stays open. Clearing has three
    /// outcomes: Refused for a locked slot, Bound with a note when something was removed, and
    /// Unchanged when the slot was already empty.
    /// </summary>
    [Fact]
    public void Escape_is_locked_on_pause_and_back_and_other_slots_clear()
    {
        var c = Fresh();
        Assert.True(c.IsLocked(A("Back"), ControlSlot.Key1));
        Assert.True(c.IsLocked(A("Pause"), ControlSlot.Key1));
        Assert.False(c.IsLocked(A("Back"), ControlSlot.Key2));
        Assert.False(c.IsLocked(A("Horn"), ControlSlot.Key1));
        Assert.Equal(BindOutcome.Refused, c.Clear(A("Back"), ControlSlot.Key1).Outcome);
        Assert.Equal("Escape", c.DisplayName(A("Back"), ControlSlot.Key1));

        var r = c.Clear(A("Horn"), ControlSlot.Pad1);
        Assert.Equal((BindOutcome.Bound, "Horn: Pad 1 is empty"), (r.Outcome, r.Note));
        Assert.Equal(BindOutcome.Unchanged, c.Clear(A("Horn"), ControlSlot.Pad1).Outcome);
    }

    [Fact]
    public void Reset_gives_one_action_its_defaults_back_and_reset_all_every_action()
    {
        var c = Fresh();
        c.Bind(A("Gear"), ControlSlot.Key1, B("H"));          // the horn takes G
        c.Bind(A("Camera"), ControlSlot.Pad2, B("RightFaceRight"));
        // Counting starts after the two binds, so the total of 2 at the end is one call for Reset
        // and one for ResetAll, however many actions each of them touched.
        int changed = 0;
        c.Changed += () => changed++;

        c.Reset(A("Gear"));
        Assert.Equal("G |  | Y | ", Slots(c, "Gear"));
        // Gear's default G is taken back from the horn, but the horn does not get H again: its Key
        // 1 stays empty. That differs from its defaults, so Changes lists the horn beside the
        // camera and no longer lists gear.
        Assert.Equal(" |  | LS press | ", Slots(c, "Horn")); // G went back to the gear: the horn lost it
        Assert.Equal(new[] { "Camera", "Horn" }, c.Changes().Keys.Order());

        c.ResetAll();
        Assert.Empty(c.Changes());
        Assert.All(ControlAction.All, a => Assert.True(c.IsDefault(a)));
        Assert.Equal(2, changed);
    }

    /// <summary>
    /// Each row gives the pad's reported name, the family it should lead to, and what Pad 1 of the
    /// air brake, LIFT up and gas is then called. The inputs are the same in all rows and only
    /// their names differ. An unknown or empty name falls back to Generic, which numbers the face
    /// buttons.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", PadFamily.Xbox, "A", "RB", "RT (click)")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadFamily.PlayStation, "Cross", "R1", "R2 (click)")]
    [InlineData("PS4 Controller", PadFamily.PlayStation, "Cross", "R1", "R2 (click)")]
    [InlineData("8BitDo SN30 Pro", PadFamily.Generic, "Button 1", "R1", "R2 (click)")]
    [InlineData("", PadFamily.Generic, "Button 1", "R1", "R2 (click)")]
    public void A_pad_is_named_by_its_family_guessed_from_its_name(string name, PadFamily family, string airBrake, string liftUp, string gas)
    {
        Assert.Equal(family, BindingNames.FamilyOf(name));
        var c = new ControlBindings { Family = family };
        Assert.Equal((airBrake, liftUp, gas),
            (c.DisplayName(A("Air brake"), ControlSlot.Pad1), c.DisplayName(A("LIFT up"), ControlSlot.Pad1), c.DisplayName(A("Gas"), ControlSlot.Pad1)));
    }

    /// <summary>
    /// Text written by ToString has to come back through TryParse as an equal input. The inputs
    /// tried are the defaults of all actions; empty slots are skipped, as they hold no input to
    /// name.
    /// </summary>
    [Fact]
    public void Every_input_name_reads_back_as_the_same_input()
    {
        foreach (var a in ControlAction.All)
            foreach (var d in a.Defaults.Where(d => !d.IsNone))
            {
                Assert.True(BindingNames.TryParse(d.ToString(), out var back), d.ToString());
                Assert.Equal(d, back);
            }
        Assert.False(BindingNames.TryParse("Jx", out _));
        // Enum.TryParse in .NET accepts digits as a value, so a parser resting on it alone would
        // let this text through.
        Assert.False(BindingNames.TryParse("65", out _)); // a key's number is not its name
        Assert.False(BindingNames.TryParse("", out _));
    }
}

/*
 * Checks how the rig's Mapper turns a snapshot of keyboard, mouse and pad into what the game
 * reads: held game keys, the Horizontal, Vertical and Lift axes, the Fire1 button, the menus' pad
 * and the right stick's tilt. ControlRig.Frame fills the snapshot and maps it, and the tests then
 * read rig.Input and rig.Mapper. A rig keeps its state between calls, so successive Frame calls
 * stand for consecutive frames, which the tests of presses, device changes and unplugging depend
 * on. Bindings and Sticks are set before the frame they should affect.
 */
using Ringway.Desktop;
using Ringway.Engine;
using Xunit;
using static Ringway.Tests.Controls.ControlRig;

namespace Ringway.Tests.Controls;

public class ControlMapperTests
{
    /// <summary>
    /// Device names go in and game names come out, sorted: Enter becomes Return and One becomes
    /// Alpha1. Two keys for one direction count once, so S with Down gives -1, and A, Left and D
    /// together give 0. Page Up moves Lift without holding a game key, while Shift does both.
    /// </summary>
    [Theory]
    // held keys → the game keys held, Horizontal, Vertical, Lift, Fire1: what the keyboard has always given
    [InlineData("W", "W", 0, 1, 0, false)]
    [InlineData("Up", "UpArrow", 0, 1, 0, false)]
    [InlineData("S Down", "DownArrow S", 0, -1, 0, false)]
    [InlineData("A", "A", -1, 0, 0, false)]
    [InlineData("Right", "RightArrow", 1, 0, 0, false)]
    [InlineData("A D", "A D", 0, 0, 0, false)]
    [InlineData("A Left D", "A D LeftArrow", 0, 0, 0, false)]
    [InlineData("W D", "D W", 1, 1, 0, false)]
    [InlineData("LeftShift", "LeftShift", 0, 0, 1, false)]
    [InlineData("RightShift", "RightShift", 0, 0, 1, false)]
    [InlineData("PageUp", "", 0, 0, 1, false)]
    [InlineData("LeftControl", "LeftControl", 0, 0, -1, false)]
    [InlineData("RightControl", "RightControl", 0, 0, -1, false)]
    [InlineData("LeftShift LeftControl", "LeftControl LeftShift", 0, 0, 0, false)]
    [InlineData("Space", "Space", 0, 0, 0, true)]
    [InlineData("Space W", "Space W", 0, 1, 0, true)]
    [InlineData("Escape", "Escape", 0, 0, 0, false)]
    [InlineData("Enter", "Return", 0, 0, 0, false)]
    [InlineData("G H C Q E X R", "C E G H Q R X", 0, 0, 0, false)]
    // keys no action gives pass through as themselves
    [InlineData("M T F Tab One Backspace", "Alpha1 Backspace F M T Tab", 0, 0, 0, false)]
    [InlineData("F1 F12 F9", "F1 F12 F9", 0, 0, 0, false)]
    [InlineData("LeftAlt Enter", "LeftAlt Return", 0, 0, 0, false)]
    public void The_default_bindings_give_the_input_the_keyboard_always_gave(string held, string keys, float h, float v, float lift, bool fire)
    {
        var rig = new ControlRig();
        rig.Frame(held);
        Assert.Equal(keys, rig.HeldKeys());
        Assert.Equal((h, v, lift, fire), (rig.Axis("Horizontal"), rig.Axis("Vertical"), rig.Axis("Lift"), rig.Input.GetVirtualButton("Fire1")));
        // The arrows and Enter are bound to menu actions too, yet the menus' pad stays empty:
        // keyboard input does not show there.
        Assert.Equal(default, rig.Mapper.Pad);
        // Page Up is the one row that holds no game key, and there the device still reads Pointer
        // although Lift is 1.
        Assert.Equal(keys == "" ? InputDevice.Pointer : InputDevice.Keyboard, rig.Input.Device);
    }

    /// <summary>
    /// Unlike Page Up, which gives the axis alone, Page Down also holds a game key, LeftControl.
    /// </summary>
    [Fact]
    public void Page_down_lowers_the_lift_and_holds_the_control_key_as_ctrl_does()
    {
        var rig = new ControlRig();
        rig.Frame("PageDown");
        Assert.Equal("LeftControl", rig.HeldKeys());
        Assert.Equal(-1, rig.Axis("Lift"));
    }

    [Fact]
    public void A_key_pressed_and_let_go_within_a_frame_holds_its_game_key_for_that_frame_only()
    {
        var rig = new ControlRig();
        // A tapped key went down but is not held when the frame ends. Reading only the held state
        // would lose it. H is bound and M is not, so both ways through the mapper are covered.
        rig.Frame(tapped: "H M");
        Assert.Equal("H M", rig.HeldKeys());
        Assert.True(rig.Mapper.WentDown(A("Horn")));
        rig.Frame();
        Assert.Equal("", rig.HeldKeys());

        // the window's commands go on the frame their key went down, once
        rig.Frame("F12");
        Assert.True(rig.Mapper.ScreenshotPressed);
        // F12 is still down, but the command belongs to the frame of the press; without that,
        // holding the key would take a screenshot in each frame.
        rig.Frame("F12");
        Assert.False(rig.Mapper.ScreenshotPressed);
        rig.Frame(tapped: "F9");
        Assert.True(rig.Mapper.SaveReplayPressed);
    }

    [Fact]
    public void A_rebound_action_answers_its_new_input_only_and_the_new_key_no_longer_passes_through()
    {
        var rig = new ControlRig();
        rig.Bindings.Bind(A("Horn"), ControlSlot.Key1, B("J"));
        rig.Bindings.Bind(A("Screenshot"), ControlSlot.Key1, B("P"));
        rig.Bindings.Bind(A("Steer left"), ControlSlot.Key1, B("Z"));
        rig.Bindings.Bind(A("Gas"), ControlSlot.Key2, B("MouseMiddle"));

        rig.Frame("J");
        // The game key belongs to the action and not to the input: J sounds the horn by holding H.
        // The H key itself then gives nothing, while F12 and A below, equally unbound, are still
        // held as themselves.
        Assert.Equal("H", rig.HeldKeys());
        rig.Frame("H");
        Assert.Equal("", rig.HeldKeys()); // the horn's own key is no longer bound to it
        rig.Frame("P");
        Assert.Equal("", rig.HeldKeys());
        Assert.True(rig.Mapper.ScreenshotPressed);
        rig.Frame("F12");
        Assert.Equal("F12", rig.HeldKeys()); // bound to nothing now: only itself
        Assert.False(rig.Mapper.ScreenshotPressed);
        rig.Frame("Z");
        // Steering moves the axis, and its new key holds no game key of its own.
        Assert.Equal(("", -1f), (rig.HeldKeys(), rig.Axis("Horizontal")));
        rig.Frame("A");
        Assert.Equal(("A", 0f), (rig.HeldKeys(), rig.Axis("Horizontal")));

        rig.Frame();
        // The button is written straight into the snapshot. Frame has already mapped by then, so
        // Map has to be called again for the button to be seen.
        rig.Snap.MouseDown[Code("MouseMiddle")] = true;
        rig.Mapper.Map(rig.Snap, rig.Input, rig.Sticks);
        Assert.Equal("W", rig.HeldKeys());
    }

    /// <summary>
    /// Raw stick travel is negative upwards and Vertical is positive upwards, so ly -0.45 gives
    /// 0.45. Past the dead zone the travel is passed on unscaled. A menu direction needs a longer
    /// push: 0.45 moves the axis but presses nothing, while 0.8 presses Down. Pulling the left
    /// trigger holds LeftControl as well as lowering Lift; pulling the right one only raises Lift.
    /// </summary>
    public static TheoryData<string, Action<DeviceSnapshot>, string, float, float, float, bool, string> PadCases => new()
    {
        // what the pad does → game keys, Horizontal, Vertical, Lift, Fire1, the menus' pad
        { "at rest", Pad(), "", 0, 0, 0, false, "" },
        { "left stick right", Pad(lx: 1), "", 1, 0, 0, false, "Right" },
        { "left stick up, half way", Pad(ly: -0.45f), "", 0, 0.45f, 0, false, "" },
        { "left stick down", Pad(ly: 0.8f), "", 0, -0.8f, 0, false, "Down" },
        { "a tremble inside the dead zone", Pad(lx: 0.1f, ly: -0.12f), "", 0, 0, 0, false, "" },
        { "right trigger pulled", Pad(rt: 1), "", 0, 0, 1, false, "" },
        { "left trigger pulled", Pad(lt: 0.8f), "LeftControl", 0, 0, -0.8f, false, "" },
        { "left trigger touched", Pad(lt: 0.1f), "", 0, 0, 0, false, "" },
        { "A", Pad("RightFaceDown"), "", 0, 0, 0, true, "Accept" },
        { "B", Pad("RightFaceRight"), "", 0, 0, 0, false, "Back" },
        { "d-pad up", Pad("LeftFaceUp"), "", 0, 0, 0, false, "Up" },
        { "the driving buttons", Pad("RightTrigger2 LeftTrigger2 RightFaceUp LeftThumb RightThumb LeftTrigger1 RightTrigger1 RightFaceLeft"), "C E G H Q S W X", 0, 0, 0, false, "" },
        { "start and select", Pad("MiddleRight MiddleLeft"), "Escape R", 0, 0, 0, false, "" },
        { "the right stick tilts, it does not steer", Pad(rx: 1, ry: -1), "", 0, 0, 0, false, "" },
    };

    [Theory, MemberData(nameof(PadCases))]
    public void The_default_pad_gives_the_flying_and_driving_inputs_and_the_menus_pad(string what, Action<DeviceSnapshot> pad, string keys, float h, float v, float lift, bool fire, string menu)
    {
        // The text only labels the row in the test's name; the discard marks it as left unread on
        // purpose.
        _ = what;
        var rig = new ControlRig();
        rig.Frame(pad: pad);
        Assert.Equal(keys, rig.HeldKeys());
        Assert.Equal((h, v, lift, fire), (rig.Axis("Horizontal"), rig.Axis("Vertical"), rig.Axis("Lift"), rig.Input.GetVirtualButton("Fire1")));
        Assert.Equal(menu, MenuText(rig.Mapper.Pad));
    }

    /// <summary>
    /// G is held in the first frame, but by a pad button, so the device must follow where the input
    /// came from and not the mere fact that a game key is held. The second frame lets the pad go
    /// and presses a real key, which switches it back.
    /// </summary>
    [Fact]
    public void A_key_held_by_a_pad_button_makes_the_pad_the_device_in_use_and_a_key_after_it_the_keyboard()
    {
        var rig = new ControlRig();
        rig.Frame(pad: Pad("RightFaceUp"));
        Assert.Equal(("G", InputDevice.Gamepad), (rig.HeldKeys(), rig.Input.Device));
        rig.Frame("H", pad: Pad());
        Assert.Equal(("H", InputDevice.Keyboard), (rig.HeldKeys(), rig.Input.Device));
    }

    [Fact]
    public void The_pad_and_the_keys_give_the_same_flight_and_the_right_stick_tilts()
    {
        // full stick and trigger travel is a key held
        var keys = new ControlRig();
        // Two rigs keep the keyboard's result apart from the pad's, so the axes can be compared
        // one against the other.
        keys.Frame("D Up LeftShift Space");
        var pad = new ControlRig();
        pad.Frame(pad: Pad("RightFaceDown", lx: 1, ly: -1, rt: 1));
        foreach (var axis in new[] { "Horizontal", "Vertical", "Lift" }) Assert.Equal(keys.Axis(axis), pad.Axis(axis));
        Assert.True(pad.Input.GetVirtualButton("Fire1"));
        Assert.Equal(InputDevice.Gamepad, pad.Input.Device);

        pad.Frame(pad: Pad(rx: 0.5f, ry: -0.25f));
        Assert.True(pad.Mapper.RightStickUsed);
        // The tilt's Y is turned to point up like Vertical, so a raw -0.25 reads as 0.25. A travel
        // of 0.1, below, falls inside the default dead zone and does not count as using the stick.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), pad.Mapper.RightStick);
        pad.Frame(pad: Pad(rx: 0.1f));
        Assert.False(pad.Mapper.RightStickUsed);
    }

    /// <summary>
    /// The dead zone cuts and does not rescale: 0.2 past a zone of 0.15 stays 0.2. Sensitivity
    /// multiplies afterwards, and the result is limited to 1, so 0.5 times 3 gives 1 and not 1.5.
    /// The last row shows the order: -0.9 is tested against 0.5 first and only then halved to
    /// -0.45.
    /// </summary>
    [Theory]
    // stick travel, dead zone, sensitivity → Horizontal
    [InlineData(0.2f, 0.15f, 1f, 0.2f)]
    [InlineData(0.2f, 0.3f, 1f, 0f)]
    [InlineData(0.4f, 0.3f, 2f, 0.8f)]
    [InlineData(0.5f, 0f, 3f, 1f)]
    [InlineData(-0.9f, 0.5f, 0.5f, -0.45f)]
    public void The_left_sticks_dead_zone_and_sensitivity_shape_the_steering(float lx, float deadzone, float sensitivity, float h)
    {
        var rig = new ControlRig();
        rig.Sticks.LeftDeadzone = deadzone;
        rig.Sticks.LeftSensitivity = sensitivity;
        rig.Frame(pad: Pad(lx: lx));
        Assert.Equal(h, rig.Axis("Horizontal"), 4);
    }

    [Fact]
    public void The_right_sticks_own_dead_zone_and_sensitivity_shape_the_tilt()
    {
        var rig = new ControlRig();
        rig.Sticks.RightDeadzone = 0.4f;
        rig.Sticks.RightSensitivity = 2;
        // Each axis is held against the dead zone by itself: rx 0.3 is under 0.4 and gives 0,
        // while ry 0.45 passes, doubles and turns to -0.9. Judged by the stick's whole length,
        // about 0.54, rx would have survived. The same 0.3 on the left stick still steers, so the
        // settings are separate.
        rig.Frame(pad: Pad(lx: 0.3f, rx: 0.3f, ry: 0.45f));
        Assert.Equal((0.3f, new System.Numerics.Vector2(0, -0.9f)), (rig.Axis("Horizontal"), rig.Mapper.RightStick));
    }

    /// <summary>
    /// The inversion acts on the axis whichever device moves it, so W and the stick pushed up both
    /// give -1, and S gives 1.
    /// </summary>
    [Fact]
    public void Invert_climb_swaps_the_stick_and_the_keys_alike()
    {
        var rig = new ControlRig();
        rig.Sticks.InvertClimb = true;
        rig.Frame("W");
        Assert.Equal(-1, rig.Axis("Vertical"));
        rig.Frame(pad: Pad(ly: -1));
        Assert.Equal(-1, rig.Axis("Vertical"));
        rig.Frame("S", pad: Pad());
        Assert.Equal(1, rig.Axis("Vertical"));
    }

    [Fact]
    public void A_pad_plugged_in_while_playing_steers_in_its_first_frame_and_one_pulled_out_leaves_nothing_held()
    {
        var rig = new ControlRig();
        rig.Frame();
        // No frame at rest comes before this one: a button and a stick already pushed when the pad
        // appears must count at once.
        rig.Frame(pad: Pad("MiddleRight", lx: -1));
        Assert.Equal(("Escape", -1f), (rig.HeldKeys(), rig.Axis("Horizontal")));
        // Clearing the pad must release what it held. Otherwise Escape and the full left turn
        // would stay on with nobody holding them.
        rig.Frame(pad: s => s.ClearPad());
        Assert.Equal(("", 0f), (rig.HeldKeys(), rig.Axis("Horizontal")));
    }

    [Fact]
    public void Rebound_pad_inputs_drive_their_actions_and_a_button_bound_to_a_menu_direction_presses_it()
    {
        var rig = new ControlRig();
        rig.Bindings.Bind(A("Climb"), ControlSlot.Pad1, B("RightStickUp"));
        rig.Bindings.Bind(A("Horn"), ControlSlot.Pad2, B("LeftFaceUp"));
        rig.Bindings.Bind(A("Menu up"), ControlSlot.Pad2, B("RightFaceUp"));
        // The left stick is pushed all the way and the right one to 0.7. Vertical reads 0.7, which
        // shows that the left stick has lost Climb.
        rig.Frame(pad: Pad(ly: -1, ry: -0.7f));
        Assert.Equal(0.7f, rig.Axis("Vertical"), 4);
        rig.Frame(pad: Pad("LeftFaceUp"));
        // One press serves two actions here. D-pad up is still Menu up's Pad 1 as well as the
        // horn's new Pad 2, which is allowed because menus and road are not live together. Y
        // likewise gives gear's G and, through the last bind, Up.
        Assert.Equal(("H", "Up"), (rig.HeldKeys(), MenuText(rig.Mapper.Pad)));
        rig.Frame(pad: Pad("RightFaceUp"));
        Assert.Equal(("G", "Up"), (rig.HeldKeys(), MenuText(rig.Mapper.Pad)));
    }

    [Fact]
    public void The_mapper_allocates_nothing_in_steady_frames()
    {
        var rig = new ControlRig();
        rig.Bindings.Bind(A("Horn"), ControlSlot.Key1, B("J"));
        var held = new[] { "W", "A", "LeftShift", "J", "Space" };
        var pad = Pad("RightFaceDown", lx: 0.6f, ly: -0.3f, rt: 0.7f);
        // Writes the snapshot directly, so that little beyond the mapping itself is measured. One
        // key is held at a time, taken in turn from five, and its phase runs through up, just
        // pressed and held. With cycles of five and three, each key meets each phase within 15
        // frames.
        void Frames()
        {
            for (int i = 0; i < 200; i++)
            {
                var s = rig.Snap;
                s.BeginFrame(i);
                Array.Clear(s.KeyDown);
                int k = Code(held[i % held.Length]);
                s.KeyDown[k] = i % 3 != 0;
                s.KeyWentDown[k] = i % 3 == 1;
                // The pad goes missing in every seventh frame, so plugging in and pulling out are
                // part of what must not allocate.
                s.PadAvailable = i % 7 != 0;
                s.PadDown[(int)PadButton.RightFaceDown] = i % 2 == 0;
                // Runs through -1, -0.5, 0, 0.5 and 1, which covers both directions and the dead
                // zone.
                s.PadAxes[(int)PadAxis.LeftX] = (i % 5 - 2) / 2f;
                s.EndPad();
                rig.Mapper.Map(s, rig.Input, rig.Sticks);
                rig.Input.BeginFrame();
            }
        }
        rig.Frame(pad: pad);
        // A first round before measuring lets one-time costs fall outside it. Of the two figures
        // Measure returns, only the steady one has to be zero; the first is there for the failure
        // message.
        Frames();
        var (first, steady) = SteadyAllocation.Measure(Frames);
        Assert.True(steady == 0, $"200 mapped frames allocated {first} then {steady} bytes");
    }

    /// <summary>
    /// Writes the pressed flags in a fixed order, parted by spaces, and gives empty text when none
    /// is set. The menu column of PadCases is compared with this exact text.
    /// </summary>
    static string MenuText(MenuPad p) => string.Join(" ", new[]
    {
        p.Up ? "Up" : null, p.Down ? "Down" : null, p.Left ? "Left" : null, p.Right ? "Right" : null,
        p.Accept ? "Accept" : null, p.Back ? "Back" : null,
    }.Where(s => s is not null));
}

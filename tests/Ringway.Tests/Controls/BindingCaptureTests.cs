/*
 * Plays presses into a BindingCapture one frame at a time and checks what it binds, refuses or
 * gives up on. Started builds a rig, starts the capture and polls it once with Enter going down;
 * Step plays one more frame and polls again. The capture reads the rig's snapshot, so each Frame
 * has to come before its Poll. Results show in three places: the state Poll returns, the capture's
 * Note and the rig's Bindings, which the capture writes to directly.
 */
using Ringway.Desktop;
using Xunit;
using static Ringway.Tests.Controls.ControlRig;

namespace Ringway.Tests.Controls;

public class BindingCaptureTests
{
    /// <summary>A capture on a rig, started in a frame where Enter (the press that chose the slot) went down.</summary>
    static (ControlRig Rig, BindingCapture Capture) Started(string action, ControlSlot slot)
    {
        var rig = new ControlRig();
        // Names of pad inputs depend on the family, so it is fixed before any note or display name
        // is compared.
        rig.Bindings.Family = PadFamily.Xbox;
        var capture = new BindingCapture(rig.Bindings);
        capture.Start(A(action), slot);
        // This first poll sees Enter down and the pad at rest. Later polls are judged against it:
        // Enter still held is no new press, and sticks are measured from where they stand here.
        rig.Frame("Enter", pad: Pad());
        Assert.Equal(CaptureState.Waiting, capture.Poll(rig.Snap));
        return (rig, capture);
    }

    /// <summary>
    /// A null pad stands for a pad present and at rest, not for one pulled out. dt is the frame's
    /// length in seconds, and it is what runs the capture's countdown.
    /// </summary>
    static CaptureState Step(ControlRig rig, BindingCapture c, string held = "", Action<Ringway.Desktop.DeviceSnapshot>? pad = null, double dt = 1 / 60.0)
    {
        rig.Frame(held, pad: pad ?? Pad(), dt: dt);
        return c.Poll(rig.Snap);
    }

    [Fact]
    public void The_first_key_pressed_is_bound_and_the_press_that_started_it_is_not()
    {
        var (rig, c) = Started("Horn", ControlSlot.Key1);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, "Enter")); // still held from the start: not a new press
        Assert.Equal(CaptureState.Bound, Step(rig, c, "Enter J"));
        Assert.Equal("Horn: J", c.Note);
        Assert.Equal(B("J"), rig.Bindings.Get(A("Horn"), ControlSlot.Key1));
    }

    [Fact]
    public void A_modifier_is_bound_as_either_side_and_a_taken_key_swaps_with_its_note()
    {
        var (rig, c) = Started("Horn", ControlSlot.Key2);
        // The right key is pressed, but the slot shows plain "Alt": the side is dropped when a
        // modifier is bound.
        Assert.Equal(CaptureState.Bound, Step(rig, c, "RightAlt"));
        Assert.Equal("Alt", rig.Bindings.DisplayName(A("Horn"), ControlSlot.Key2));

        (rig, c) = Started("Gear", ControlSlot.Key1);
        // Started made a new rig, so the horn is back on H and gear on G. Taking H for gear
        // therefore hands G to the horn.
        Assert.Equal(CaptureState.Bound, Step(rig, c, "H"));
        Assert.Equal((BindOutcome.Swapped, "H was Horn's; Horn now has G"), (c.Result.Outcome, c.Note));
    }

    [Fact]
    public void Escape_cancels_and_leaves_the_binding_as_it_was()
    {
        var (rig, c) = Started("Horn", ControlSlot.Key1);
        Assert.Equal(CaptureState.Cancelled, Step(rig, c, "Escape"));
        Assert.Equal("cancelled", c.Note);
        Assert.Equal(B("H"), rig.Bindings.Get(A("Horn"), ControlSlot.Key1));
        Assert.Equal(CaptureState.Cancelled, Step(rig, c, "J")); // over: nothing more is taken
        Assert.Equal(B("H"), rig.Bindings.Get(A("Horn"), ControlSlot.Key1));
    }

    [Fact]
    public void Five_seconds_with_nothing_pressed_cancel_and_the_seconds_left_count_down()
    {
        var (rig, c) = Started("Gas", ControlSlot.Pad2);
        // The poll in Started leaves the countdown whole. From 5 seconds, a frame of 2 leaves 3,
        // one of 2.9 leaves 0.1, and one of 0.2 runs past the end, where SecondsLeft reads 0 and
        // not -0.1.
        Assert.Equal(BindingCapture.Timeout, c.SecondsLeft, 3);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, dt: 2));
        Assert.Equal(3, c.SecondsLeft, 3);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, dt: 2.9));
        Assert.Equal(CaptureState.Cancelled, Step(rig, c, dt: 0.2));
        Assert.Equal(("nothing pressed", 0.0), (c.Note, c.SecondsLeft));
    }

    [Fact]
    public void A_wrong_kind_of_input_leaves_its_note_and_the_capture_waits_for_a_right_one()
    {
        var (rig, c) = Started("Horn", ControlSlot.Pad2);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, "J"));
        Assert.Equal("Pad 2 takes a gamepad button; J goes in Key 1 or Key 2", c.Note);
        // Stick travel upwards is negative, so -0.9 reads as up. The refusal replaces the note J
        // left, and the M after it replaces this one in turn.
        Assert.Equal(CaptureState.Waiting, Step(rig, c, pad: Pad(ly: -0.9f)));
        Assert.Equal("Horn is a button: it takes a gamepad button, not a stick or trigger (Left stick up)", c.Note);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, "M"));
        Assert.StartsWith("Pad 2 takes", c.Note);
        Assert.Equal(CaptureState.Bound, Step(rig, c, pad: Pad("LeftFaceDown")));
        Assert.Equal("D-pad down", rig.Bindings.DisplayName(A("Horn"), ControlSlot.Pad2));

        (rig, c) = Started("Horn", ControlSlot.Key2);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, "F2"));
        Assert.Equal("F2 is the window's own key (settings); it cannot be bound", c.Note);
    }

    [Fact]
    public void A_stick_counts_once_pushed_half_way_from_where_it_rested_and_a_trigger_from_let_go()
    {
        // a worn stick resting off centre: half way from there, not from the centre
        var rig = new ControlRig();
        // Started would poll with the stick centred, so the capture is set up by hand here and its
        // first poll sees the stick resting at 0.3. Then 0.75 is 0.45 away and waits, though it is
        // past half way from the centre; 0.85 is 0.55 away and is bound.
        var c = new BindingCapture(rig.Bindings);
        c.Start(A("Steer left"), ControlSlot.Pad2);
        rig.Frame(pad: Pad(rx: 0.3f));
        c.Poll(rig.Snap);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, pad: Pad(rx: 0.75f)));
        Assert.Equal(CaptureState.Bound, Step(rig, c, pad: Pad(rx: 0.85f)));
        Assert.Equal("Right stick right", rig.Bindings.DisplayName(A("Steer left"), ControlSlot.Pad2));

        // a trigger pulls its button on the way: an axis action takes the pull, a button action the button
        (rig, c) = Started("Climb", ControlSlot.Pad2);
        Assert.Equal(CaptureState.Waiting, Step(rig, c, pad: Pad(rt: 0.4f)));
        // Button and pull arrive in the same frame. Which one is bound depends on the action:
        // Climb is an axis and gets RightTriggerAxis, while the horn below, given the same frame,
        // gets RightTrigger2.
        Assert.Equal(CaptureState.Bound, Step(rig, c, pad: Pad("RightTrigger2", rt: 0.9f)));
        Assert.Equal(B("RightTriggerAxis"), rig.Bindings.Get(A("Climb"), ControlSlot.Pad2));
        (rig, c) = Started("Horn", ControlSlot.Pad2);
        Assert.Equal(CaptureState.Bound, Step(rig, c, pad: Pad("RightTrigger2", rt: 0.9f)));
        Assert.Equal(B("RightTrigger2"), rig.Bindings.Get(A("Horn"), ControlSlot.Pad2));
    }
}

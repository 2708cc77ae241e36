/*
 * Checks how the router confines input to an open Modal and how shortcut keys, arrows, Enter and
 * the gamepad reach buttons. The tests build a screen with the Ui harness, feed it pointer or key
 * frames, then compare the PressJournal's calls or the name of the focused object. Widgets added
 * later lie on top, so the order of construction is part of each set-up. Key state is only acted
 * on when Router.Keys runs, so a change made directly to input, pad or dialog needs a further Keys
 * call before the focus is read.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

// Open dialogs (Modal), shortcut keys and the keyboard focus on the router.
public partial class WidgetRouterTests
{
    /// <summary>
    /// A screen with buttons Under (100..300 x 100..160) and After (900..1100, drawn after the dialog), an image
    /// that lets the pointer through over Veiled (100..300 x 500..560), and a dialog (a Modal covering nothing
    /// itself) whose panel (400..900 x 250..500) holds Inside (500..700 x 300..360).
    /// </summary>
    static (Ui Ui, SceneObject Dialog) DialogOverButtons(bool open)
    {
        var ui = new Ui();
        ui.Widget("Under", new(100, 100), new(200, 60), with: new Button());
        ui.Widget("Veiled", new(100, 500), new(200, 60), with: new Button());
        // Fully opaque to the eye, yet blocksPointer = false lets a press reach Veiled beneath it.
        ui.Widget("Veil", new(0, 450), new(400, 200), with: new Image { color = new Color(0, 0, 0, 255), blocksPointer = false });
        var dialog = new SceneObject("Dialog");
        dialog.AddComponent(new UiRect { stretch = true });
        dialog.AddComponent(new Modal());
        ui.Canvas.Add(dialog);
        ui.Widget("Panel", new(400, 250), new(500, 250), dialog, new Image { color = new Color(20, 20, 40, 230) });
        ui.Widget("Inside", new(500, 300), new(200, 60), dialog, new Button());
        // Added last so that it lies above the dialog: a press on it is refused because of the
        // Modal, not because something covers it.
        ui.Widget("After", new(900, 100), new(200, 60), with: new Button());
        dialog.SetActive(open);
        return (ui, dialog);
    }

    /// <summary>
    /// The points fall in Under (150, 120), Inside (550, 320), After (950, 120) and Veiled (150,
    /// 520). The same four are tried open and closed, so only the dialog's state can explain a
    /// different result.
    /// </summary>
    [Theory]
    // the dialog open: only its own buttons take a press, whatever lies where
    [InlineData(true, 150, 120, null)]
    [InlineData(true, 550, 320, "Inside")]
    [InlineData(true, 950, 120, null)]
    [InlineData(true, 150, 520, null)]
    // closed: everything else takes presses again, also through an image that lets the pointer by
    [InlineData(false, 150, 120, "Under")]
    [InlineData(false, 950, 120, "After")]
    [InlineData(false, 150, 520, "Veiled")]
    [InlineData(false, 550, 320, null)]
    public void An_open_dialog_keeps_every_pointer_press_inside_it(bool open, float x, float y, string? pressed)
    {
        var (ui, _) = DialogOverButtons(open);
        ui.Click(x, y);
        // A null name expects an empty journal; otherwise exactly one press followed by one
        // release.
        Assert.Equal(pressed is null ? Array.Empty<string>() : new[] { "down " + pressed, "up " + pressed }, ui.Journal.Calls);
    }

    [Fact]
    public void An_open_dialog_keeps_shortcut_keys_and_the_reach_of_a_scenario_inside_it_and_the_later_of_two_is_on_top()
    {
        var (ui, dialog) = DialogOverButtons(open: true);
        // Widget binds these buttons to "Down", so the handler name matches them all and the
        // choice rests on the dialog and the stacking order.
        var key = new ShortcutKey(Key.Escape, new[] { "Down" });
        Assert.Equal("Inside", ui.Router.Target(key)!.Owner.Name);
        var under = ui.Scene.FindPath("Canvas/Under")!.GetComponent<Button>()!;
        // The reason names the blocking dialog by its scene path, and the exact wording is
        // checked. A null answer means that the button can be reached.
        Assert.Equal("the dialog Canvas/Dialog is open over it", ui.Router.WhyUnreachable(under));
        Assert.Null(ui.Router.WhyUnreachable(ui.Scene.FindPath("Canvas/Dialog/Inside")!.GetComponent<Button>()!));

        var second = new SceneObject("Second");
        second.AddComponent(new UiRect { stretch = true });
        second.AddComponent(new Modal());
        ui.Canvas.Add(second);
        ui.Widget("Top", new(500, 400), new(200, 60), second, new Button());
        Assert.Equal("Top", ui.Router.Target(key)!.Owner.Name);
        // The point lies in Inside, whose dialog is still open, but the second dialog is above it
        // and keeps the press out.
        ui.Click(550, 320);
        Assert.Empty(ui.Journal.Calls);

        second.SetActive(false);
        dialog.SetActive(false);
        // With both dialogs closed the topmost "Down" button is After, which was added to the
        // canvas later than Under and Veiled.
        Assert.Equal("After", ui.Router.Target(key)!.Owner.Name);
        Assert.Null(ui.Router.WhyUnreachable(under));
    }

    [Fact]
    public void A_shortcut_key_presses_on_going_down_releases_on_going_up_and_the_close_button_presses_and_releases()
    {
        var ui = new Ui();
        ui.Widget("Exit", new(100, 100), new(200, 60), with: new Button());
        ui.Router.SetShortcuts(new[] { new ShortcutKey(Key.Escape, new[] { "Down(Exit)" }) });
        ui.Key(Key.Escape, true);
        // The key is already down, so this frame must not press a second time.
        ui.Key(Key.Escape, true);
        Assert.Equal(new[] { "down Exit" }, ui.Journal.Calls);
        ui.Key(Key.Escape, false);
        Assert.Equal(new[] { "down Exit", "up Exit" }, ui.Journal.Calls);

        // PressFirst skips a handler that no button has, then presses and releases within the one
        // call. It returns false when none of the names finds a button.
        Assert.True(ui.Router.PressFirst(new[] { "Nothing", "Down(Exit)" }));
        Assert.Equal(new[] { "down Exit", "up Exit", "down Exit", "up Exit" }, ui.Journal.Calls);
        Assert.False(ui.Router.PressFirst(new[] { "Nothing" }));
    }

    /// <summary>A menu screen (FocusScreen on the canvas) with two rows of three buttons, 200 x 60 each:
    /// A B C at y 100, D E F at y 300, columns at x 100, 400, 700.</summary>
    static Ui Grid(bool menu = true)
    {
        var ui = new Ui();
        // This marker is what lets the arrows start a focus on the plain screen; with menu false
        // they stay ordinary shortcut keys.
        if (menu) ui.Canvas.AddComponent(new FocusScreen());
        string names = "ABCDEF";
        // The remainder gives the column and the quotient the row: i = 4 is E, at x 100 + 300 * 1
        // = 400 and y 100 + 200 * 1 = 300.
        for (int i = 0; i < 6; i++)
            ui.Widget(names[i].ToString(), new(100 + 300 * (i % 3), 100 + 200 * (i / 3)), new(200, 60), with: new Button());
        return ui;
    }

    /// <summary>
    /// "Down Down Up Right" shows A, then goes to D, back to A and on to B. "Right Right Right
    /// Right Down" reaches C on the third key, stays there on the fourth and drops to F.
    /// </summary>
    [Theory]
    // the first arrow only shows the focus, on the first button
    [InlineData("Right", "A")]
    [InlineData("Right Right", "B")]
    [InlineData("Down Right", "B")]
    [InlineData("Down Down", "D")]
    [InlineData("Down Down Right Right", "F")]
    [InlineData("Right Right Right Right Down", "F")]
    // nothing further that way: the focus stays
    [InlineData("Right Left", "A")]
    [InlineData("Right Up", "A")]
    [InlineData("Down Down Up Right", "B")]
    public void The_arrow_keys_move_the_focus_to_the_nearest_button_that_way(string keys, string focused)
    {
        var ui = Grid();
        // The words are completed to Key names, so "Right" becomes RightArrow; a misspelt word
        // makes Enum.Parse throw.
        foreach (var k in keys.Split(' ')) ui.Tap(Enum.Parse<Key>(k + "Arrow"));
        Assert.Equal(focused, ui.Focused);
        // Moving the focus must not press anything.
        Assert.Empty(ui.Journal.Calls);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_releases_it_on_letting_go_and_without_a_focus_the_return_shortcut_has_it()
    {
        var ui = Grid();
        ui.Router.SetShortcuts(new[] { new ShortcutKey(Key.Return, new[] { "Down(C)" }) });
        // Nothing is focused yet, so Return goes to its shortcut, C, and does not bring up a
        // focus.
        ui.Tap(Key.Return);
        Assert.Equal(new[] { "down C", "up C" }, ui.Journal.Calls);
        Assert.Null(ui.Focused);

        // The first arrow shows the focus on A and the second moves it to B, which then takes
        // Return ahead of the shortcut.
        ui.Tap(Key.RightArrow);
        ui.Tap(Key.RightArrow);
        ui.Journal.Calls.Clear();
        ui.Key(Key.Return, true);
        Assert.Equal(new[] { "down B" }, ui.Journal.Calls);
        ui.Key(Key.Return, true);
        ui.Key(Key.Return, false);
        Assert.Equal(new[] { "down B", "up B" }, ui.Journal.Calls);

        // a mouse press puts the focus away; Enter is the shortcut's again
        ui.Click(1200, 700);
        Assert.Null(ui.Focused);
        ui.Tap(Key.Return);
        Assert.Equal(new[] { "down B", "up B", "down C", "up C" }, ui.Journal.Calls);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_presses_with_A_and_B_is_the_escape_shortcut()
    {
        var ui = Grid();
        ui.Router.SetShortcuts(new[] { new ShortcutKey(Key.Escape, new[] { "Down(F)" }) });
        // Runs one frame with the given pad state and one with an empty state, so each call is a
        // complete press and release. Without the second frame, two Downs in a row would look like
        // one held direction.
        void Pad(MenuPad p) { ui.Router.Pad = p; ui.Router.Keys(1 / 60f); ui.Router.Pad = default; ui.Router.Keys(1 / 60f); }
        Pad(new MenuPad { Down = true });
        Pad(new MenuPad { Down = true });
        Assert.Equal("D", ui.Focused);
        Pad(new MenuPad { Accept = true });
        // Back follows the Escape shortcut to F even though the focus is on D.
        Pad(new MenuPad { Back = true });
        Assert.Equal(new[] { "down D", "up D", "down F", "up F" }, ui.Journal.Calls);
    }

    [Fact]
    public void Holding_an_arrow_moves_the_focus_again_after_the_repeat_delay()
    {
        var ui = Grid();
        // Shows the focus on A and lets the key go, so that the hold below starts as a new press.
        ui.Tap(Key.RightArrow);
        ui.Rt.Input.SetKey(Key.RightArrow, true);
        ui.Router.Keys(0.01f);
        Assert.Equal("B", ui.Focused);
        // The time since the move to B is now RepeatDelay - 0.02 s, just short of a repeat. The
        // next call brings it to RepeatDelay + 0.01 s, which is enough for one more step.
        ui.Router.Keys(WidgetRouter.RepeatDelay - 0.02f);
        Assert.Equal("B", ui.Focused);
        ui.Router.Keys(0.03f);
        Assert.Equal("C", ui.Focused);
    }

    [Fact]
    public void Without_a_menu_marker_the_arrows_are_shortcut_keys_and_a_dialog_keeps_the_focus_inside_until_it_closes()
    {
        var ui = Grid(menu: false);
        ui.Router.SetShortcuts(new[] { new ShortcutKey(Key.UpArrow, new[] { "Down(E)" }) });
        ui.Tap(Key.UpArrow);
        Assert.Equal(new[] { "down E", "up E" }, ui.Journal.Calls);
        Assert.Null(ui.Focused);

        var dialog = new SceneObject("Dialog");
        dialog.AddComponent(new UiRect { stretch = true });
        ui.Canvas.Add(dialog);
        ui.Widget("Yes", new(400, 500), new(200, 60), dialog, new Button());
        var no = ui.Widget("No", new(700, 500), new(200, 60), dialog, new Button());
        // Added after the buttons because first refers to No, which has to exist by then.
        dialog.AddComponent(new Modal { first = no.GetComponent<Button>() });
        ui.Journal.Calls.Clear();
        ui.Tap(Key.UpArrow);
        Assert.Equal("No", ui.Focused);
        Assert.Empty(ui.Journal.Calls); // the pedal is beneath the dialog and the arrow is the focus's here
        ui.Tap(Key.LeftArrow);
        // E lies straight above Yes at x 400, but it is outside the dialog, so the focus stays on
        // Yes.
        ui.Tap(Key.UpArrow);
        Assert.Equal("Yes", ui.Focused);

        dialog.SetActive(false);
        // Closing the dialog alone is not relied on to clear the focus; a frame of keys runs
        // first. The canvas has no FocusScreen, so no focus is left afterwards.
        ui.Router.Keys(1 / 60f);
        Assert.Null(ui.Focused);
    }

    [Fact]
    public void A_dialog_takes_the_focus_and_gives_it_back_to_the_screen_when_it_closes()
    {
        var ui = Grid();
        ui.Tap(Key.DownArrow);
        ui.Tap(Key.RightArrow);
        Assert.Equal("B", ui.Focused);
        var dialog = new SceneObject("Dialog");
        dialog.AddComponent(new UiRect { stretch = true });
        dialog.AddComponent(new Modal());
        ui.Canvas.Add(dialog);
        ui.Widget("Ok", new(500, 500), new(200, 60), dialog, new Button());
        // No key is down here: with a focus already shown, a single frame is enough to move it
        // into the newly opened dialog.
        ui.Router.Keys(1 / 60f);
        Assert.Equal("Ok", ui.Focused);
        // Ok is the dialog's only button, so an arrow has nowhere to go.
        ui.Tap(Key.LeftArrow);
        Assert.Equal("Ok", ui.Focused);
        dialog.SetActive(false);
        ui.Router.Keys(1 / 60f);
        // The focus returns to B, where it was before the dialog, and not to the first button A.
        Assert.Equal("B", ui.Focused);
    }

    [Fact]
    public void Routing_keys_and_pointer_with_a_focus_shown_and_a_dialog_open_allocates_nothing_frame_after_frame()
    {
        var (ui, _) = DialogOverButtons(open: true);
        ui.Router.SetShortcuts(new[] { new ShortcutKey(Key.Escape, new[] { "Up" }), new ShortcutKey(Key.W, new[] { "Down" }) });
        // Brings up the focus first, so that the measured frames include the work of keeping it
        // inside the dialog.
        ui.Tap(Key.RightArrow);
        Assert.Equal("Inside", ui.Focused);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                ui.Rt.Input.SetKey(Key.W, true); // held: pressed once, then kept
                ui.Router.Keys(1 / 60f);
                // Moves through x 300..499 at y 200, above the panel and off the buttons, with no
                // mouse button down.
                ui.Router.Pointer(new Vector2(300 + i % 200, 200), false, false, false);
            }
        }
        // The press from W falls in this warm-up. The journal builds a string for each call, so a
        // press inside the window would be counted as an allocation.
        Frames(30);
        var (first, steady) = SteadyAllocation.Measure(() => Frames(300));
        Assert.True(steady == 0, $"routing with dialogs allocates: {first} B in 300 frames, then {steady} B in the next 300");
    }
}

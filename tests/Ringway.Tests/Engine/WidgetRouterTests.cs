/*
 * Holds the shared harness for the router tests and checks pointer presses, sliders, shortcut
 * targets and the on-screen joystick. Ui builds a runtime with one canvas, Widget places objects
 * on it and binds pressable ones to the PressJournal, and Frame, Click, Key and Tap feed the
 * router one or two frames of input. Tests then read the journal, whose order is the order of the
 * calls, or the router's and joystick's state. Positions are in canvas units with y growing
 * downwards, and a widget added later lies above the earlier ones.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

/// <summary>Handlers that note each call with the object they were given.</summary>
public sealed class PressJournal : Script
{
    /// <summary>
    /// Entries are "down X", "up X" or "close X" in call order; tests compare the whole list, so an
    /// extra call fails them as well as a missing one.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Down(SceneObject o) => Calls.Add("down " + o.Name);
    public void Up(SceneObject o) => Calls.Add("up " + o.Name);
    /// <summary>Closes the dialog that holds the button, as many of the game's handlers do.</summary>
    public void CloseParent(SceneObject o) { Calls.Add("close " + o.Name); o.Parent!.SetActive(false); }
}

public partial class WidgetRouterTests
{
    sealed class Ui
    {
        /// <summary>
        /// Two empty scene builders, so the scene-load tests have a scene to go to with
        /// LoadSceneNow(1).
        /// </summary>
        public readonly Runtime Rt = new(new CodeScenes(_ => { }, _ => { }), ProgressStore.InMemory());
        public readonly Scene Scene;
        public readonly SceneObject Canvas = new("Canvas");
        public readonly PressJournal Journal;
        public WidgetRouter Router => Rt.Widgets;

        public Ui()
        {
            Scene = Rt.NewEmptyScene();
            // The journal hangs on a root object of its own, so hiding a dialog or widget on the
            // canvas does not deactivate it.
            var j = new SceneObject("Journal");
            Journal = j.AddComponent(new PressJournal());
            Scene.AddRoot(j);
            Canvas.AddComponent(new UiRect { stretch = true });
            Scene.AddRoot(Canvas);
        }

        /// <summary>
        /// Places a widget with its top-left corner at pos inside its parent, so a child's
        /// coordinates are relative: (60, 10) in a parent at (800, 100) lands at (860, 110). The
        /// press argument must name a public method of PressJournal that takes the object, because
        /// it is looked up by reflection.
        /// </summary>
        public SceneObject Widget(string name, Vector2 pos, Vector2 size, SceneObject? parent = null, Component? with = null, string press = "Down")
        {
            var o = new SceneObject(name);
            o.AddComponent(new UiRect { anchor = Vector2.Zero, pivot = Vector2.Zero, position = pos, size = size });
            if (with is not null) o.AddComponent(with);
            (parent ?? Canvas).Add(o);
            // Buttons and sliders are Pressable and get bindings; images and labels do not.
            // Release is bound to Up whatever press is, and both bindings pass the widget itself,
            // which is how its name reaches the journal.
            if (with is Pressable p)
            {
                p.onPress.Add(new ButtonBinding(Journal, typeof(PressJournal).GetMethod(press)!, o));
                p.onRelease.Add(new ButtonBinding(Journal, typeof(PressJournal).GetMethod("Up")!, o));
            }
            return o;
        }

        /// <summary>
        /// One pointer frame: wentDown and wentUp are the changes within this frame, isDown is the
        /// state it ends in.
        /// </summary>
        public void Frame(float x, float y, bool wentDown, bool isDown, bool wentUp)
        {
            Router.Pointer(new Vector2(x, y), wentDown, isDown, wentUp);
        }

        /// <summary>
        /// Two frames, the press with the button down and then the release at the same point.
        /// </summary>
        public void Click(float x, float y) { Frame(x, y, true, true, false); Frame(x, y, false, false, true); }

        /// <summary>A key held or let go, then one frame of the router's keys.</summary>
        public void Key(Key k, bool down) { Rt.Input.SetKey(k, down); Router.Keys(1 / 60f); }

        public void Tap(Key k) { Key(k, true); Key(k, false); }

        /// <summary>
        /// Null when no focus is shown.
        /// </summary>
        public string? Focused => Router.Focus?.Owner.Name;
    }

    [Fact]
    public void Press_then_release_call_the_bindings_and_a_release_off_the_button_still_releases_it()
    {
        var ui = new Ui();
        var b = ui.Widget("Play", new(100, 100), new(200, 60), with: new Button());

        ui.Frame(150, 120, wentDown: true, isDown: true, wentUp: false);
        Assert.True(b.GetComponent<Button>()!.IsPressed);
        ui.Frame(900, 600, false, true, false);   // slid off while held: nothing yet
        Assert.Equal(new[] { "down Play" }, ui.Journal.Calls);
        // The pointer is far from Play, yet the release goes to the button that took the press,
        // not to what lies under the pointer.
        ui.Frame(900, 600, false, false, true);
        Assert.Equal(new[] { "down Play", "up Play" }, ui.Journal.Calls);
        Assert.False(b.GetComponent<Button>()!.IsPressed);

        ui.Frame(150, 120, true, false, true);   // a click over within one frame
        Assert.Equal(new[] { "down Play", "up Play", "down Play", "up Play" }, ui.Journal.Calls);
    }

    [Fact]
    public void A_missed_mouse_up_releases_the_button_on_the_next_frame_without_the_button_down()
    {
        var ui = new Ui();
        ui.Widget("Play", new(100, 100), new(200, 60), with: new Button());
        ui.Frame(150, 120, true, true, false);
        // wentUp is false here; seeing the button not down is enough for the router to release
        // what it holds.
        ui.Frame(150, 120, false, false, false);
        Assert.Equal(new[] { "down Play", "up Play" }, ui.Journal.Calls);
    }

    /// <summary>
    /// Points worth tracing: (260, 120) lies in both Back (100..300) and Front (250..450), while
    /// (120, 120) lies in Back alone. (520, 420) is in Under and also in Panel, which was added
    /// later. (870, 130) falls on the icon at 860..900 x 110..150, and the press goes to its parent
    /// button.
    /// </summary>
    public static TheoryData<string, float, float, string[]> Hits => new()
    {
        // the later of two overlapping buttons is on top
        { "overlap", 260, 120, new[] { "down Front", "up Front" } },
        { "overlap-left", 120, 120, new[] { "down Back", "up Back" } },
        // a dialog panel drawn over a button takes the click away from it
        { "panel", 520, 420, Array.Empty<string>() },
        // text over a button lets the click through; an icon inside a button belongs to it
        { "label", 530, 130, new[] { "down Labelled", "up Labelled" } },
        { "icon", 870, 130, new[] { "down WithIcon", "up WithIcon" } },
        // not interactable, inactive, and disabled buttons take no press
        { "locked", 120, 320, Array.Empty<string>() },
        { "hidden", 320, 320, Array.Empty<string>() },
        { "disabled", 520, 320, Array.Empty<string>() },
        { "nothing", 1200, 700, Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(Hits))]
    public void The_topmost_live_widget_under_the_pointer_takes_the_press(string what, float x, float y, string[] expected)
    {
        // Only labels the row in the test output; the discard marks the parameter as deliberately
        // unused.
        _ = what;
        var ui = new Ui();
        ui.Widget("Back", new(100, 100), new(200, 60), with: new Button());
        ui.Widget("Front", new(250, 100), new(200, 60), with: new Button());
        var labelled = ui.Widget("Labelled", new(500, 100), new(200, 60), with: new Button());
        ui.Widget("Text", new(0, 0), new(200, 60), labelled, new TextLabel { text = "Play" });
        var withIcon = ui.Widget("WithIcon", new(800, 100), new(200, 60), with: new Button());
        ui.Widget("Icon", new(60, 10), new(40, 40), withIcon, new Image());
        ui.Widget("Locked", new(100, 300), new(150, 60), with: new Button { interactable = false });
        ui.Widget("Hidden", new(300, 300), new(150, 60), with: new Button()).SetActive(false);
        var disabled = ui.Widget("Disabled", new(500, 300), new(150, 60), with: new Button());
        // Switches off the component while its object stays active, unlike Hidden above, where the
        // whole object is inactive.
        disabled.GetComponent<Button>()!.Enabled = false;
        ui.Widget("Under", new(500, 400), new(100, 60), with: new Button());
        // Translucent, but it still takes the pointer: alpha plays no part in whether the press
        // gets through.
        ui.Widget("Panel", new(450, 380), new(300, 200), with: new Image { color = new Color(0, 0, 0, 160) });

        ui.Click(x, y);
        Assert.Equal(expected, ui.Journal.Calls);
    }

    [Fact]
    public void A_button_scaled_down_by_its_press_feedback_is_hit_in_its_scaled_rectangle()
    {
        var ui = new Ui();
        var b = ui.Widget("Small", new(100, 100), new(200, 100), with: new Button());
        b.LocalScale = new Vector3(0.5f, 0.5f, 1);  // pivot at the top-left corner: now 100 x 50
        // Inside the unscaled width (100..300) but outside the scaled one (100..200), so it
        // misses. The second point, (190, 140), is inside the scaled 100..200 x 100..150.
        ui.Click(250, 120);
        Assert.Empty(ui.Journal.Calls);
        ui.Click(190, 140);
        Assert.Equal(new[] { "down Small", "up Small" }, ui.Journal.Calls);
    }

    [Fact]
    public void A_button_whose_press_closes_its_dialog_is_still_released_when_the_mouse_goes_up()
    {
        var ui = new Ui();
        var dialog = new SceneObject("Dialog");
        dialog.AddComponent(new UiRect { stretch = true });
        ui.Canvas.Add(dialog);
        // CloseParent deactivates the dialog during the press, so the button is already inactive
        // when its release is due. The release must arrive all the same, or the button would stay
        // pressed.
        var ok = ui.Widget("OK", new(100, 100), new(200, 60), dialog, new Button(), press: "CloseParent");

        ui.Click(150, 120);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(new[] { "close OK", "up OK" }, ui.Journal.Calls);
        Assert.False(ok.GetComponent<Button>()!.IsPressed);
    }

    [Fact]
    public void A_scene_load_while_a_button_is_held_drops_it_without_calling_into_the_old_scene()
    {
        var ui = new Ui();
        ui.Widget("Play", new(100, 100), new(200, 60), with: new Button());
        ui.Frame(150, 120, true, true, false);
        // Loads between press and release, so the router still holds a button of the scene being
        // left. The later mouse-up must add no "up Play".
        ui.Rt.LoadSceneNow(1);
        ui.Frame(150, 120, false, false, true);
        Assert.Equal(new[] { "down Play" }, ui.Journal.Calls);
        Assert.Null(ui.Router.Held);
    }

    /// <summary>
    /// Horizontal: (200 - 100) / 400 = 0.25 and (400 - 100) / 400 = 0.75. Vertical counts up from
    /// the bottom: (700 - 600) / 400 = 0.25. Positions beyond the ends are clamped, so 5000 gives 1
    /// and -500 gives 0.
    /// </summary>
    [Theory]
    // horizontal: x 100..500; vertical: y 300..700 with the minimum at the bottom; positions along the slider's axis
    [InlineData(false, 200f, 400f, 400f, 0.25f, 0.75f, 0.75f)]
    [InlineData(false, 120f, 5000f, -500f, 0.05f, 1f, 0f)]
    [InlineData(true, 600f, 400f, 300f, 0.25f, 0.75f, 1f)]
    public void A_slider_follows_the_pointer_while_held_and_fires_press_at_the_start_and_release_at_the_end(
        bool vertical, float pressAt, float dragTo, float releaseAt, float pressed, float dragged, float released)
    {
        var ui = new Ui();
        var slider = new Slider { vertical = vertical, minValue = 0, maxValue = 1 };
        ui.Widget("Throttle", vertical ? new(180, 300) : new(100, 100), vertical ? new(40, 400) : new(400, 40), with: slider);
        // Keeps the other coordinate inside the slider, x 200 in 180..220 or y 120 in 100..140, so
        // that only the position along the axis varies.
        void At(float along, bool down, bool isDown, bool up) =>
            ui.Frame(vertical ? 200 : along, vertical ? along : 120, down, isDown, up);

        At(pressAt, true, true, false);
        Assert.Equal(pressed, slider.Value, 3);
        Assert.Equal(new[] { "down Throttle" }, ui.Journal.Calls);
        At(dragTo, false, true, false);
        Assert.Equal(dragged, slider.Value, 3);
        // The release frame also moves the slider before letting go: its position differs from the
        // last drag, and the value follows it.
        At(releaseAt, false, false, true);
        Assert.Equal(released, slider.Value, 3);
        Assert.Equal(new[] { "down Throttle", "up Throttle" }, ui.Journal.Calls);
    }

    [Fact]
    public void A_shortcut_presses_the_topmost_live_button_of_its_first_handler_that_has_one()
    {
        var ui = new Ui();
        var pause = ui.Widget("Pause", new(0, 0), new(50, 50), with: new Button(), press: "Down");
        var resume = ui.Widget("Resume", new(100, 0), new(50, 50), with: new Button(), press: "Up");
        resume.SetActive(false);
        // Handlers are tried in the order given, so "Down" is reached only when "Up" finds no live
        // button.
        var esc = new ShortcutKey(Key.Escape, new[] { "Up", "Down" });

        // the resume button is hidden, so the pause button (bound to "Down") takes the key
        Assert.Same(pause.GetComponent<Button>(), ui.Router.Target(esc));
        resume.SetActive(true);
        Assert.Same(resume.GetComponent<Button>(), ui.Router.Target(esc));
        // A handler that no button has gives null, not some other button.
        Assert.Null(ui.Router.Target(new ShortcutKey(Key.Return, new[] { "objectiveok" })));
    }

    [Fact]
    public void A_shortcut_handler_with_an_argument_presses_the_button_bound_with_that_argument_only()
    {
        var ui = new Ui();
        var first = ui.Widget("Level1", new(0, 0), new(50, 50), with: new Button());
        ui.Widget("Level2", new(100, 0), new(50, 50), with: new Button()); // topmost: the plain name would take it

        // The text in brackets is matched with the bound argument's name; Widget binds the widget
        // itself, so Level1 selects the first button although Level2 lies above it.
        Assert.Same(first.GetComponent<Button>(), ui.Router.Target(new ShortcutKey(Key.Return, new[] { "Down(Level1)" })));
        Assert.Equal("Level2", ui.Router.Target(new ShortcutKey(Key.Return, new[] { "Down" }))!.Owner.Name);
        // An argument that matches nothing does not fall back to the plain handler name.
        Assert.Null(ui.Router.Target(new ShortcutKey(Key.Return, new[] { "Down(Level3)" })));
    }

    /// <summary>A joystick pad at 50..250 x 330..530 (centre 150, 430) with a button under its right half and one over its left edge.</summary>
    static (Ui Ui, Joystick Stick) StickOverButtons()
    {
        var ui = new Ui();
        // The order of the three widgets matters: Under is below the pad, Over above it. Under
        // spans 150..350 x 400..460 and so reaches beyond the pad's right edge at 250.
        ui.Widget("Under", new(150, 400), new(200, 60), with: new Button());
        var stick = new Joystick();
        var o = ui.Widget("Stick", new(50, 330), new(200, 200), with: stick);
        // The image is a component of its own and still takes the pointer when only the Joystick
        // component is disabled.
        o.AddComponent(new Image { color = new Color(255, 255, 255, 48), roundness = 1 });
        ui.Widget("Over", new(40, 410), new(40, 40), with: new Button());
        return (ui, stick);
    }

    [Fact]
    public void A_press_on_the_joystick_pad_holds_it_drives_the_axes_and_presses_no_button_beneath()
    {
        var (ui, stick) = StickOverButtons();
        var input = ui.Rt.Input;
        input.SetAxis("Horizontal", -0.5f);   // the keyboard's value, shown again once the joystick lets go

        // The pad's half-width is 100, so 50 right of the centre at x 150 gives 0.5, which
        // replaces the keyboard's -0.5 for as long as the stick is held.
        ui.Frame(200, 430, true, true, false);   // over the "Under" button too
        Assert.Same(stick, ui.Router.HeldJoystick);
        Assert.Null(ui.Router.Held);
        Assert.Equal(0.5f, input.GetVirtualAxis("Horizontal"), 3);

        // 100 above the centre gives the full 1: up is positive on the axis although y grows
        // downwards on the screen.
        ui.Frame(150, 330, false, true, false);  // dragged to the top edge
        Assert.Equal(0f, input.GetVirtualAxis("Horizontal"), 3);
        Assert.Equal(1f, input.GetVirtualAxis("Vertical"), 3);
        Assert.Equal(new Vector2(0, 1), stick.Knob);

        ui.Frame(260, 420, false, true, false);  // over the button, still held: the button stays unpressed
        ui.Frame(260, 420, false, false, true);
        Assert.Empty(ui.Journal.Calls);
        Assert.False(stick.Held);
        Assert.Null(ui.Router.HeldJoystick);
        // The keyboard's value was kept underneath and shows again. Vertical had no such value, so
        // it returns to 0.
        Assert.Equal(-0.5f, input.GetVirtualAxis("Horizontal"));
        Assert.Equal(0f, input.GetVirtualAxis("Vertical"));
    }

    [Fact]
    public void A_press_on_a_button_drawn_over_the_joystick_goes_to_the_button_and_dragging_it_onto_the_pad_moves_no_knob()
    {
        var (ui, stick) = StickOverButtons();
        // The point lies in Over (40..80 x 410..450) and in the pad as well; the button is on top
        // and keeps the pointer until release. Were the stick to take the drag to (150, 350),
        // Vertical would read 0.8.
        ui.Frame(60, 430, true, true, false);
        ui.Frame(150, 350, false, true, false);
        ui.Frame(150, 350, false, false, true);
        Assert.Equal(new[] { "down Over", "up Over" }, ui.Journal.Calls);
        Assert.False(stick.Held);
        Assert.Equal(0f, ui.Rt.Input.GetVirtualAxis("Vertical"));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    public void A_joystick_that_takes_no_part_lets_the_press_through_to_the_button_beneath(string how)
    {
        var (ui, stick) = StickOverButtons();
        if (how == "hidden") stick.Owner.SetActive(false); else stick.Enabled = false;
        ui.Click(200, 430);
        // Hiding the object removes its image too, so Under gets the press. Disabling only the
        // Joystick leaves the image in place, which takes the press, and the journal stays empty.
        Assert.Equal(how == "hidden" ? new[] { "down Under", "up Under" } : Array.Empty<string>(), ui.Journal.Calls);
        Assert.False(stick.Held);
    }

    [Fact]
    public void A_joystick_hidden_while_held_lets_go_and_the_next_press_goes_where_it_lands()
    {
        var (ui, stick) = StickOverButtons();
        ui.Frame(150, 330, true, true, false);
        Assert.Equal(1f, ui.Rt.Input.GetVirtualAxis("Vertical"), 3);
        stick.Owner.SetActive(false);
        // The axis is back at 0 as soon as the object is hidden, before another pointer frame
        // runs.
        Assert.Equal(0f, ui.Rt.Input.GetVirtualAxis("Vertical"));
        // The mouse is still down from the old press. That must not count as a new one, so nothing
        // is held until the next press.
        ui.Frame(150, 330, false, true, false);
        Assert.Null(ui.Router.HeldJoystick);
        ui.Frame(150, 330, false, false, true);
        ui.Click(200, 430);
        Assert.Equal(new[] { "down Under", "up Under" }, ui.Journal.Calls);
    }

    [Fact]
    public void A_scene_load_while_the_joystick_is_held_clears_its_axes_for_the_next_scene()
    {
        var (ui, _) = StickOverButtons();
        // The right edge of the pad, 100 from the centre, gives the full 1.
        ui.Frame(250, 430, true, true, false);
        Assert.Equal(1f, ui.Rt.Input.GetVirtualAxis("Horizontal"), 3);
        ui.Rt.LoadSceneNow(1);
        // The mouse stays down across the load; this frame must neither bring the axis back nor
        // press anything in the new scene.
        ui.Frame(250, 430, false, true, false);
        Assert.Null(ui.Router.HeldJoystick);
        Assert.Equal(0f, ui.Rt.Input.GetVirtualAxis("Horizontal"));
        Assert.Empty(ui.Journal.Calls);
    }

    [Fact]
    public void Letting_go_of_everything_when_an_overlay_opens_also_lets_go_of_the_joystick()
    {
        var (ui, stick) = StickOverButtons();
        ui.Frame(250, 430, true, true, false);
        // Takes effect at once, without a pointer frame in between.
        ui.Router.CancelAll();
        Assert.False(stick.Held);
        Assert.Equal(0f, ui.Rt.Input.GetVirtualAxis("Horizontal"));
    }

    [Fact]
    public void Holding_and_dragging_the_joystick_allocates_nothing_frame_after_frame()
    {
        var (ui, stick) = StickOverButtons();
        void Drag(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                float a = i * 0.1f;
                // Circles at 90 from the centre, inside the pad's half-width of 100. Only the
                // first frame reports wentDown, so the rest are one continuous drag.
                ui.Frame(150 + 90 * MathF.Cos(a), 430 + 90 * MathF.Sin(a), i == 0, true, false);
            }
        }
        Drag(30);
        // Lets go after the warm-up so that the measured window opens with a fresh press. The
        // window ends with the same release, so it can be repeated from the same state.
        ui.Frame(150, 430, false, false, true);
        var (first, steady) = SteadyAllocation.Measure(() => { Drag(300); ui.Frame(150, 430, false, false, true); });
        Assert.True(steady == 0, $"routing allocates: {first} B in a window, then {steady} B in the next");
        Assert.False(stick.Held);
    }
}

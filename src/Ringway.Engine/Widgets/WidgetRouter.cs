using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// A key that presses a live button, held as long as the key is: the topmost button of the first of its
/// <see cref="Roles"/> that one has (<see cref="Button.role"/>), else the one bound to the first of its
/// handlers that has one.
/// </summary>
public sealed record ShortcutKey(Key Key, IReadOnlyList<string> Handlers)
{
    public IReadOnlyList<string> Roles { get; init; } = Array.Empty<string>();
}

/// <summary>A gamepad as the menus read it: held states, written by the host before each frame.</summary>
public struct MenuPad
{
    public bool Up, Down, Left, Right, Accept, Back;
}

/// <summary>
/// The one way of pressing the widgets of the current scene, for the window and for headless runs
/// alike: the pointer (<see cref="Pointer"/>), the shortcut keys and the keyboard or gamepad focus
/// (<see cref="Keys"/>), the window's close button (<see cref="PressFirst"/>) and a scenario's click
/// (<see cref="WhyUnreachable"/>, <see cref="Click"/>). Whatever presses, an open dialog
/// (<see cref="Modal"/>) keeps every press inside it. A host calls <see cref="Pointer"/> and
/// <see cref="Keys"/> once per frame, after reading its devices and before <see cref="Runtime.RunFrame"/>;
/// handlers run then, on the engine's thread, before the frame's scripts.
/// </summary>
public sealed partial class WidgetRouter
{
    readonly Runtime rt;
    Scene? scene;

    // the pointer: what a press took, until it goes up
    Pressable? held;
    Joystick? stick;

    // shortcut keys: the button each one holds pressed, and whether its key was down at the last look
    ShortcutKey[] shortcuts = Array.Empty<ShortcutKey>();
    Pressable?[] shortcutHeld = Array.Empty<Pressable?>();
    bool[] shortcutWasDown = Array.Empty<bool>();

    internal WidgetRouter(Runtime rt) => this.rt = rt;

    /// <summary>The widgets of the current scene in drawing order.</summary>
    public WidgetList Widgets { get; } = new();

    /// <summary>A scene button asked for one of the host's own screens (<see cref="HostScreens"/>).</summary>
    public event Action<HostScreen>? HostScreenRequested;

    internal void RequestHostScreen(HostScreen s) => HostScreenRequested?.Invoke(s);

    public Pressable? Held => held;
    public Joystick? HeldJoystick => stick;
    public IReadOnlyList<ShortcutKey> Shortcuts => shortcuts;

    /// <summary>The open dialog on top, or null.</summary>
    public Modal? OpenDialog { get { Prepare(); return Widgets.TopModal(); } }

    public void SetShortcuts(IEnumerable<ShortcutKey> list)
    {
        ReleaseShortcuts();
        shortcuts = list.ToArray();
        shortcutHeld = new Pressable?[shortcuts.Length];
        shortcutWasDown = new bool[shortcuts.Length];
    }

    /// <summary>Brings the widget list up to date with the current scene; a new scene drops what the old one held.</summary>
    public void Prepare()
    {
        var current = rt.Current;
        if (current is null) return;
        if (current != scene) SceneChanged(current);
        Widgets.Prepare(current);
    }

    /// <summary>The scene load discarded what was held with its scene: nothing is released into it, but the
    /// joystick's axes live on in the input and must not steer the next scene.</summary>
    void SceneChanged(Scene current)
    {
        scene = current;
        held = null;
        if (stick is { } j)
        {
            stick = null;
            rt.Input.SetVirtualAxis(j.horizontalAxis, null);
            rt.Input.SetVirtualAxis(j.verticalAxis, null);
        }
        Array.Clear(shortcutHeld);
        focused = null;
        lastScreenFocus = null;
        focusHeld = null;
    }

    // ---- the pointer ----

    /// <summary>
    /// The mouse (or a touch) on the widgets: a press on a button presses it, letting go releases it
    /// wherever the pointer is then (also when the press hid it), a slider follows the pointer while
    /// held, and a press on an on-screen joystick's pad holds the joystick, whose knob follows the
    /// pointer until the button goes up. One press goes to one widget: what the joystick took presses
    /// no button beneath it.
    /// </summary>
    /// <param name="p">pointer position on the reference screen</param>
    /// <param name="wentDown">the button went down since the last frame</param>
    /// <param name="isDown">the button is down now</param>
    /// <param name="wentUp">the button went up since the last frame (both may be true for a quick click)</param>
    public void Pointer(Vector2 p, bool wentDown, bool isDown, bool wentUp)
    {
        Prepare();
        // the joystick let go by itself (hidden or disabled while held)
        if (stick is { Held: false }) stick = null;
        if (wentDown)
        {
            keyboardFocus = false; // the mouse is in use: the focus ring goes
            rt.Input.Device = InputDevice.Pointer;
        }

        if (wentDown && held is null && stick is null)
        {
            switch (Widgets.PointerTarget(p))
            {
                case Joystick j when j.PointerDown(p):
                    stick = j;
                    break;
                case Pressable target:
                    held = target;
                    if (target is Slider s) Drag(s, p);
                    target.Press();
                    break;
            }
        }
        else if (isDown)
        {
            if (held is Slider s) Drag(s, p);
            stick?.PointerMove(p);
        }

        if (wentUp || (!isDown && !wentDown))
        {
            if (stick is { } j) { stick = null; j.PointerUp(); }
            if (held is { } h)
            {
                held = null;
                if (h is Slider s2 && h.Owner.ActiveInHierarchy) Drag(s2, p);
                h.Release();
            }
        }
    }

    /// <summary>Lets go of everything held by the pointer, the keys and the focus (the window lost focus, a host screen opened).</summary>
    public void CancelAll()
    {
        Prepare();
        if (stick is { } j) { stick = null; j.PointerUp(); }
        if (held is { } h) { held = null; h.Release(); }
        ReleaseShortcuts();
        if (focusHeld is { } f) { focusHeld = null; f.Release(); }
    }

    void ReleaseShortcuts()
    {
        for (int i = 0; i < shortcutHeld.Length; i++)
            if (shortcutHeld[i] is { } h) { shortcutHeld[i] = null; h.Release(); }
    }

    internal static void Drag(Slider s, Vector2 p)
    {
        var (x, y, w, h) = s.Owner.GetComponent<UiRect>()!.ScreenRect();
        float t = s.vertical ? (h > 0 ? (y + h - p.Y) / h : 0) : (w > 0 ? (p.X - x) / w : 0);
        s.Value = s.minValue + Math.Clamp(t, 0, 1) * (s.maxValue - s.minValue);
    }

    // ---- keys ----

    /// <summary>
    /// The shortcut keys and the focus, from the keys held in the runtime's input and from <see cref="Pad"/>:
    /// a key going down presses the button of its shortcut (<see cref="Target"/>) and letting it go releases
    /// it; while a focus can move (<see cref="NavigationActive"/>) the arrow keys, the d-pad and the stick
    /// move it instead, and Enter or gamepad A presses the focused button; gamepad B is Escape. With
    /// <paramref name="blocked"/> (a host screen is open) nothing is pressed and what was held is let go,
    /// but keys are still watched, so that a key held across a host screen does not press when it closes.
    /// </summary>
    public void Keys(float unscaledDelta, bool blocked = false)
    {
        Prepare();
        var input = rt.Input;
        if (Pad.Up || Pad.Down || Pad.Left || Pad.Right || Pad.Accept || Pad.Back) input.Device = InputDevice.Gamepad;
        bool nav = !blocked && NavigationActive;
        bool consumedReturn = StepFocus(input, unscaledDelta, nav, blocked);
        if (blocked) { ReleaseShortcuts(); }

        for (int i = 0; i < shortcuts.Length; i++)
        {
            var k = shortcuts[i].Key;
            bool down = input.GetKey(k);
            if (k == Key.Escape) down |= Pad.Back;
            else if (k == Key.Return) down |= nav && Pad.Accept;
            else if (nav && IsArrow(k)) down = false; // the arrows move the focus here
            bool edge = down && !shortcutWasDown[i];
            shortcutWasDown[i] = down;
            if (shortcutHeld[i] is { } h)
            {
                if (!down) { shortcutHeld[i] = null; h.Release(); }
                continue;
            }
            if (!edge || blocked || (k == Key.Return && consumedReturn)) continue;
            if (Target(shortcuts[i]) is not { } p) continue;
            p.Press();
            shortcutHeld[i] = p;
        }
    }

    static bool IsArrow(Key k) => k is Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow;

    /// <summary>
    /// The button a shortcut presses now (inside an open dialog): the topmost live one of its first role that
    /// has one, else the topmost live one bound to its first handler that has one.
    /// </summary>
    public Pressable? Target(ShortcutKey s)
    {
        Prepare();
        var roles = s.Roles;
        for (int i = 0; i < roles.Count; i++)
            if (FindByRole(roles[i]) is { } b) return b;
        foreach (var h in s.Handlers)
            if (Widgets.FindByHandler(h) is { } p) return p;
        return null;
    }

    /// <summary>The topmost live interactable button of this role, inside the open dialog when one is open (as a handler's is found).</summary>
    public Button? FindByRole(string role)
    {
        Prepare();
        var modal = Widgets.TopModal()?.Owner;
        var list = Widgets.Entries;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Button is not { IsLive: true, interactable: true } b || b.role != role || !list[i].Rect.IsLive) continue;
            if (modal is not null && !WidgetList.Under(b.Owner, modal)) continue;
            return b;
        }
        return null;
    }

    /// <summary>
    /// Presses and releases the live button bound to the first of these handlers that has one (the
    /// window's close button asks the game so); false when none has, and nothing was pressed.
    /// </summary>
    public bool PressFirst(IReadOnlyList<string> handlers)
    {
        Prepare();
        foreach (var h in handlers)
            if (Widgets.FindByHandler(h) is { } p)
            {
                p.Press();
                p.Release();
                return true;
            }
        return false;
    }

    // ---- what a player can reach ----

    /// <summary>
    /// Why a player could not press this button or slider now, or null when a press at the centre of its
    /// rectangle lands on it: the same hit test as the pointer's, so an open dialog or a panel over it
    /// keeps it from being pressed. A widget without a <see cref="UiRect"/> is on no screen: only an
    /// open dialog keeps it from a press then. Whether it is live and interactable is the caller's test.
    /// </summary>
    public string? WhyUnreachable(Pressable p)
    {
        Prepare();
        if (Widgets.TopModal() is { } modal && !WidgetList.Under(p.Owner, modal.Owner))
            return $"the dialog {modal.Owner.Path} is open over it";
        if (p.Owner.GetComponent<UiRect>() is not { } rect) return null;
        var c = Centre(rect);
        var hit = Widgets.PointerTarget(c);
        if (hit == p) return null;
        var over = hit?.Owner ?? TopAt(c);
        string at = $"({c.X:0.#}, {c.Y:0.#})";
        return over is null || over == p.Owner ? $"a press at its centre {at} reaches nothing"
            : $"{over.Path} lies over its centre {at}";
    }

    /// <summary>The topmost live object at a point that takes or blocks the pointer (for messages).</summary>
    SceneObject? TopAt(Vector2 p)
    {
        var modal = Widgets.TopModal()?.Owner;
        var list = Widgets.Entries;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.Rect.IsLive) continue;
            bool takes = e.Joystick is { IsLive: true } || e.Pressable is { IsLive: true }
                || e.Image is { IsLive: true, blocksPointer: true } img && img.color.A > 0;
            if (!takes || (modal is not null && !WidgetList.Under(e.Rect.Owner, modal))) continue;
            if (e.Rect.Contains(p)) return e.Rect.Owner;
        }
        return null;
    }

    /// <summary>A click as the pointer gives one: press, then release, whatever the press did to the button.</summary>
    public void Click(Pressable p)
    {
        p.Press();
        p.Release();
    }

    internal static Vector2 Centre(UiRect r)
    {
        var (x, y, w, h) = r.ScreenRect();
        return new Vector2(x + w / 2, y + h / 2);
    }
}

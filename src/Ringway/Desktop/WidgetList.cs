using System.Numerics;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The widget objects of a scene in hierarchy (= drawing) order, each with the widget components
/// it carries, collected once when a scene loads and again when objects are added.
/// </summary>
public sealed class WidgetList
{
    public sealed class Entry
    {
        public required UiRect Rect;
        public Image? Image;
        public Button? Button;
        public Slider? Slider;
        public TextLabel? Label;
        public Joystick? Joystick;
        public Pressable? Pressable => (Pressable?)Button ?? Slider;
    }

    readonly List<Entry> entries = new();
    Scene? scene;
    int componentCount = -1;

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Brings the list up to date with the scene; cheap when nothing changed.</summary>
    public void Prepare(Scene current)
    {
        if (current == scene && current.AllComponents.Count == componentCount) return;
        scene = current;
        componentCount = current.AllComponents.Count;
        entries.Clear();
        foreach (var o in current.AllObjects())
        {
            var rect = o.GetComponent<UiRect>();
            if (rect is null) continue;
            entries.Add(new Entry
            {
                Rect = rect,
                Image = o.GetComponent<Image>(),
                Button = o.GetComponent<Button>(),
                Slider = o.GetComponent<Slider>(),
                Label = o.GetComponent<TextLabel>(),
                Joystick = o.GetComponent<Joystick>(),
            });
        }
    }

    /// <summary>
    /// What a pointer at a reference-screen point would press: the topmost live widget under it that
    /// takes the pointer. An on-screen joystick takes it on its pad; a button (or slider) takes it when
    /// interactable; a visible image over a button belongs to that button when it is a part of it (an
    /// icon), and otherwise blocks what lies beneath (a dialog panel). Text never takes the pointer.
    /// The result is a <see cref="Joystick"/>, a <see cref="Pressable"/> or null.
    /// </summary>
    public Component? PointerTarget(Vector2 p)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Rect.IsLive) continue;
            var stick = e.Joystick is { IsLive: true } j ? j : null;
            var pressable = e.Pressable is { IsLive: true } pr ? pr : null;
            bool image = e.Image is { IsLive: true } img && img.color.A > 0;
            if (stick is null && pressable is null && !image) continue;
            if (!e.Rect.Contains(p)) continue;
            if (stick is not null) return stick;
            if (pressable is not null) return pressable.interactable ? pressable : null;
            var parent = e.Rect.Owner.Parent?.GetComponentInParent<Pressable>();
            return parent is { IsLive: true, interactable: true } && parent.Owner.GetComponent<UiRect>() is { } pr2 && pr2.Contains(p) ? parent : null;
        }
        return null;
    }

    /// <summary>The button or slider a press at this point would press (null over a joystick, a panel or nothing).</summary>
    public Pressable? HitTest(Vector2 p) => PointerTarget(p) as Pressable;

    /// <summary>The topmost live interactable button bound (on press or release) to a handler of this name.</summary>
    public Pressable? FindByHandler(string handler)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var p = entries[i].Pressable;
            if (p is not { IsLive: true, interactable: true } || !entries[i].Rect.IsLive) continue;
            if (Bound(p.onPress, handler) || Bound(p.onRelease, handler)) return p;
        }
        return null;
    }

    /// <summary>Whether a binding calls the handler; "Name(ARG)" also asks for that argument (a number, a text or an
    /// object's name), so a key can press one of several buttons that share a handler.</summary>
    static bool Bound(List<ButtonBinding> list, string handler)
    {
        var name = handler.AsSpan();
        var arg = ReadOnlySpan<char>.Empty;
        bool withArg = false;
        int open = handler.IndexOf('(');
        if (open > 0 && handler[^1] == ')')
        {
            name = handler.AsSpan(0, open);
            arg = handler.AsSpan(open + 1, handler.Length - open - 2);
            withArg = true;
        }
        foreach (var b in list)
        {
            if (!name.SequenceEqual(b.Handler)) continue;
            if (!withArg) return true;
            bool same = b.Argument switch
            {
                int i => int.TryParse(arg, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n) && n == i,
                string t => arg.SequenceEqual(t),
                SceneObject o => arg.SequenceEqual(o.Name),
                Component c => c.Owner is { } co && arg.SequenceEqual(co.Name),
                _ => false,
            };
            if (same) return true;
        }
        return false;
    }
}

/// <summary>
/// The mouse (or a touch) on the widgets: a press on a button presses it, letting go releases it
/// wherever the pointer is then, a slider follows the pointer while held, and a press on an
/// on-screen joystick's pad holds the joystick, whose knob follows the pointer until the button
/// goes up. One press goes to one widget: what the joystick took presses no button beneath it.
/// </summary>
public sealed class WidgetPointer
{
    Pressable? held;
    Joystick? stick;
    Scene? heldScene;

    public Pressable? Held => held;
    public Joystick? HeldJoystick => stick;

    /// <param name="p">pointer position on the reference screen</param>
    /// <param name="wentDown">the button went down since the last frame</param>
    /// <param name="wentUp">the button went up since the last frame (both may be true for a quick click)</param>
    public void Update(WidgetList widgets, Scene scene, Vector2 p, bool wentDown, bool isDown, bool wentUp)
    {
        // a scene load discarded the held widget with its scene: there is nothing left to release,
        // but the joystick's axes live on in the input and must not keep steering the next scene
        if (heldScene != scene) DropOld(scene);
        // the joystick let go by itself (hidden or disabled while held)
        if (stick is { Held: false }) stick = null;

        if (wentDown && held is null && stick is null)
        {
            switch (widgets.PointerTarget(p))
            {
                case Joystick j when j.PointerDown(p):
                    stick = j;
                    heldScene = scene;
                    break;
                case Pressable target:
                    held = target;
                    heldScene = scene;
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

    /// <summary>Lets go of whatever is held (the window lost focus, an overlay opened).</summary>
    public void Cancel(Scene scene)
    {
        if (heldScene != scene) { DropOld(scene); return; }
        if (stick is { } j) { stick = null; j.PointerUp(); }
        if (held is { } h) { held = null; h.Release(); }
    }

    void DropOld(Scene current)
    {
        held = null;
        if (stick is { } j)
        {
            stick = null;
            current.Runtime.Input.SetVirtualAxis(j.horizontalAxis, null);
            current.Runtime.Input.SetVirtualAxis(j.verticalAxis, null);
        }
        heldScene = current;
    }

    internal static void Drag(Slider s, Vector2 p)
    {
        var (x, y, w, h) = s.Owner.GetComponent<UiRect>()!.ScreenRect();
        float t = s.vertical ? (h > 0 ? (y + h - p.Y) / h : 0) : (w > 0 ? (p.X - x) / w : 0);
        s.Value = s.minValue + Math.Clamp(t, 0, 1) * (s.maxValue - s.minValue);
    }
}

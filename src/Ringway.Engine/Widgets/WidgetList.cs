using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// The widget objects of a scene in hierarchy (= drawing) order, each with the widget components
/// it carries, collected once when a scene loads and again whenever objects or components join or leave it
/// (<see cref="Scene.StructureVersion"/>). The host's renderer draws from it and <see cref="WidgetRouter"/> presses through it.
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
        /// <summary>The object is a dialog's root: the renderer draws its dimming backdrop before the object.</summary>
        public Modal? Modal;
        public Pressable? Pressable => (Pressable?)Button ?? Slider;
    }

    readonly List<Entry> entries = new();
    readonly List<Modal> modals = new();
    readonly List<FocusScreen> screens = new();
    Scene? scene;
    int structureVersion = -1;

    public IReadOnlyList<Entry> Entries => entries;
    public Scene? Scene => scene;

    /// <summary>Brings the list up to date with the scene; cheap when nothing changed.</summary>
    public void Prepare(Scene current)
    {
        if (current == scene && current.StructureVersion == structureVersion) return;
        scene = current;
        structureVersion = current.StructureVersion;
        entries.Clear();
        modals.Clear();
        screens.Clear();
        foreach (var o in current.AllObjects())
        {
            if (o.GetComponent<Modal>() is { } m) modals.Add(m);
            if (o.GetComponent<FocusScreen>() is { } f) screens.Add(f);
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
                Modal = o.GetComponent<Modal>(),
            });
        }
    }

    /// <summary>The open dialog on top (the last live one in drawing order), or null when none is open.</summary>
    public Modal? TopModal()
    {
        for (int i = modals.Count - 1; i >= 0; i--)
            if (modals[i].IsLive) return modals[i];
        return null;
    }

    /// <summary>The live menu screen marker on top, or null (no keyboard focus outside dialogs then).</summary>
    public FocusScreen? TopFocusScreen()
    {
        for (int i = screens.Count - 1; i >= 0; i--)
            if (screens[i].IsLive) return screens[i];
        return null;
    }

    /// <summary>Whether the object is the given root or lies beneath it.</summary>
    public static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// What a pointer at a reference-screen point would press: the topmost live widget under it that
    /// takes the pointer. While a dialog is open (<see cref="TopModal"/>), only widgets inside it take
    /// part. An on-screen joystick takes it on its pad; a button (or slider) takes it when interactable;
    /// a visible image over a button belongs to that button when it is a part of it (an icon), and
    /// otherwise blocks what lies beneath (a dialog panel) unless it lets the pointer through
    /// (<see cref="Image.blocksPointer"/>). Text never takes the pointer.
    /// The result is a <see cref="Joystick"/>, a <see cref="Pressable"/> or null.
    /// </summary>
    public Component? PointerTarget(Vector2 p)
    {
        var modal = TopModal()?.Owner;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Rect.IsLive) continue;
            var stick = e.Joystick is { IsLive: true } j ? j : null;
            var pressable = e.Pressable is { IsLive: true } pr ? pr : null;
            bool image = e.Image is { IsLive: true, blocksPointer: true } img && img.color.A > 0;
            if (stick is null && pressable is null && !image) continue;
            if (modal is not null && !Under(e.Rect.Owner, modal)) continue;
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

    /// <summary>
    /// The topmost live interactable button bound (on press or release) to a handler of this name,
    /// inside the open dialog when one is open.
    /// </summary>
    public Pressable? FindByHandler(string handler)
    {
        var modal = TopModal()?.Owner;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var p = entries[i].Pressable;
            if (p is not { IsLive: true, interactable: true } || !entries[i].Rect.IsLive) continue;
            if (modal is not null && !Under(p.Owner, modal)) continue;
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

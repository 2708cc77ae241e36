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
            });
        }
    }

    /// <summary>
    /// What a pointer at a reference-screen point would press: the topmost live widget under it that
    /// takes the pointer. A button (or slider) takes it when interactable; a visible image over a
    /// button belongs to that button when it is a part of it (an icon), and otherwise blocks what
    /// lies beneath (a dialog panel). Text never takes the pointer.
    /// </summary>
    public Pressable? HitTest(Vector2 p)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Rect.IsLive) continue;
            var pressable = e.Pressable is { IsLive: true } pr ? pr : null;
            bool image = e.Image is { IsLive: true } img && img.color.A > 0;
            if (pressable is null && !image) continue;
            if (!e.Rect.Contains(p)) continue;
            if (pressable is not null) return pressable.interactable ? pressable : null;
            var parent = e.Rect.Owner.Parent?.GetComponentInParent<Pressable>();
            return parent is { IsLive: true, interactable: true } && parent.Owner.GetComponent<UiRect>() is { } pr2 && pr2.Contains(p) ? parent : null;
        }
        return null;
    }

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

    static bool Bound(List<ButtonBinding> list, string handler)
    {
        foreach (var b in list)
            if (b.Handler == handler) return true;
        return false;
    }
}

/// <summary>
/// The mouse (or a touch) on the widgets: a press on a button presses it, letting go releases it
/// wherever the pointer is then, and a slider follows the pointer while held.
/// </summary>
public sealed class WidgetPointer
{
    Pressable? held;
    Scene? heldScene;

    public Pressable? Held => held;

    /// <param name="p">pointer position on the reference screen</param>
    /// <param name="wentDown">the button went down since the last frame</param>
    /// <param name="wentUp">the button went up since the last frame (both may be true for a quick click)</param>
    public void Update(WidgetList widgets, Scene scene, Vector2 p, bool wentDown, bool isDown, bool wentUp)
    {
        // a scene load discarded the held widget with its scene: there is nothing left to release
        if (held is not null && heldScene != scene) held = null;

        if (wentDown && held is null && widgets.HitTest(p) is { } target)
        {
            held = target;
            heldScene = scene;
            if (target is Slider s) Drag(s, p);
            target.Press();
        }
        else if (held is Slider s && isDown) Drag(s, p);

        if ((wentUp || (!isDown && !wentDown)) && held is { } h)
        {
            held = null;
            if (h is Slider s2 && h.Owner.ActiveInHierarchy) Drag(s2, p);
            h.Release();
        }
    }

    /// <summary>Lets go of whatever is held (the window lost focus, an overlay opened).</summary>
    public void Cancel(Scene scene)
    {
        if (held is { } h && heldScene == scene) { held = null; h.Release(); }
        held = null;
    }

    internal static void Drag(Slider s, Vector2 p)
    {
        var (x, y, w, h) = s.Owner.GetComponent<UiRect>()!.ScreenRect();
        float t = s.vertical ? (h > 0 ? (y + h - p.Y) / h : 0) : (w > 0 ? (p.X - x) / w : 0);
        s.Value = s.minValue + Math.Clamp(t, 0, 1) * (s.maxValue - s.minValue);
    }
}

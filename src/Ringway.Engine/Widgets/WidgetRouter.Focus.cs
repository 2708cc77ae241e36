using System.Numerics;

namespace Ringway.Engine;

// The keyboard and gamepad focus: which button Enter or gamepad A presses, moved by the arrow keys, the
// d-pad or the left stick to the nearest button in that direction. It shows only once such a key is used
// and goes when the mouse presses; it stays inside an open dialog, and on a screen without a dialog it
// exists only where a FocusScreen marks the screen as a menu (in a level the arrows steer).
public sealed partial class WidgetRouter
{
    /// <summary>A held direction moves the focus again after this long, then at every interval (seconds of real time).</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.14f;

    enum Direction { None, Up, Down, Left, Right }

    Pressable? focused;
    /// <summary>The focus on the screen beneath the dialogs, given back when the dialog over it closes.</summary>
    Pressable? lastScreenFocus;
    /// <summary>The focused button that Enter (or A) holds pressed until it goes up.</summary>
    Pressable? focusHeld;
    bool keyboardFocus;
    bool returnWasDown;
    Direction lastDirection;
    float repeatIn;

    /// <summary>The gamepad, for the menus; the host writes it before <see cref="Keys"/>.</summary>
    public MenuPad Pad;

    /// <summary>The focused button while the focus shows (a key or the gamepad moved it), else null; the host draws its ring.</summary>
    public Pressable? Focus => keyboardFocus ? focused : null;

    /// <summary>Whether the arrows move a focus now: a dialog is open, or the screen is marked as a menu.</summary>
    public bool NavigationActive { get { Prepare(); return ScopeRoot() is not null; } }

    SceneObject? ScopeRoot() => Widgets.TopModal()?.Owner ?? Widgets.TopFocusScreen()?.Owner;

    /// <summary>One frame of the focus; true when Enter (or A) went to the focused button, so the Return shortcut keeps out.</summary>
    bool StepFocus(InputState input, float dt, bool nav, bool blocked)
    {
        bool returnDown = input.GetKey(Key.Return) || (nav && Pad.Accept);
        bool returnEdge = returnDown && !returnWasDown;
        returnWasDown = returnDown;
        if (focusHeld is { } fh && (!returnDown || blocked)) { focusHeld = null; fh.Release(); }

        var dir = Direction.None;
        if (nav)
        {
            if (input.GetKey(Key.UpArrow) || Pad.Up) dir = Direction.Up;
            else if (input.GetKey(Key.DownArrow) || Pad.Down) dir = Direction.Down;
            else if (input.GetKey(Key.LeftArrow) || Pad.Left) dir = Direction.Left;
            else if (input.GetKey(Key.RightArrow) || Pad.Right) dir = Direction.Right;
        }
        bool step = false;
        if (dir != lastDirection) { step = dir != Direction.None; repeatIn = RepeatDelay; }
        else if (dir != Direction.None && (repeatIn -= dt) <= 0) { step = true; repeatIn += RepeatInterval; }
        lastDirection = dir;

        if (!nav)
        {
            if (!blocked) focused = null;
            return false;
        }
        if (keyboardFocus && !IsCandidate(focused)) focused = DefaultFocus();
        if (step)
        {
            if (!keyboardFocus || focused is null) { keyboardFocus = true; focused = DefaultFocus(); }
            else focused = Nearest(focused, dir) ?? focused;
        }
        if (focused is not null && Widgets.TopModal() is null) lastScreenFocus = focused;

        if (returnEdge && keyboardFocus && focusHeld is null && focused is not null)
        {
            focusHeld = focused;
            focused.Press();
            return true;
        }
        return false;
    }

    /// <summary>A live interactable button inside the scope that a press at its centre would reach.</summary>
    bool IsCandidate(Pressable? p)
    {
        if (p is not Button { IsLive: true, interactable: true }) return false;
        if (ScopeRoot() is not { } root || !WidgetList.Under(p.Owner, root)) return false;
        if (p.Owner.GetComponent<UiRect>() is not { IsLive: true } rect) return false;
        return Widgets.HitTest(Centre(rect)) == p;
    }

    /// <summary>Where the focus lands when it first shows or its button went: the dialog's or screen's first button, else the first in drawing order.</summary>
    Pressable? DefaultFocus()
    {
        if (Widgets.TopModal() is { } modal)
        {
            if (IsCandidate(modal.first)) return modal.first;
        }
        else
        {
            if (IsCandidate(lastScreenFocus)) return lastScreenFocus;
            if (Widgets.TopFocusScreen() is { } screen && IsCandidate(screen.first)) return screen.first;
        }
        var list = Widgets.Entries;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Button is { } b && IsCandidate(b)) return b;
        return null;
    }

    /// <summary>The candidate nearest in the direction: ahead of the focused button's centre, weighing the sideways offset double.</summary>
    Pressable? Nearest(Pressable from, Direction dir)
    {
        if (from.Owner.GetComponent<UiRect>() is not { } fr) return null;
        var c = Centre(fr);
        var d = dir switch { Direction.Up => new Vector2(0, -1), Direction.Down => new Vector2(0, 1), Direction.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        Pressable? best = null;
        float bestScore = float.MaxValue;
        var list = Widgets.Entries;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Button is not { } b || b == from || !IsCandidate(b)) continue;
            var v = Centre(list[i].Rect) - c;
            float along = Vector2.Dot(v, d);
            if (along < 1) continue;
            float side = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + 2 * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}

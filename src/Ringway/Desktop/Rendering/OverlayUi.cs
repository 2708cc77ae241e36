using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// A few immediate-mode controls for the host's own screens (settings, help), laid out on the
/// reference screen like the game's widgets and drawn over them.
/// </summary>
sealed class OverlayUi(TextDrawer text)
{
    public static readonly RlColor PanelColor = new(20, 24, 36, 255);
    public static readonly RlColor Accent = new(230, 180, 40, 255);

    /// <summary>How far Left and Right move a focused slider.</summary>
    public const float SliderStep = 0.05f;

    ReferenceScreen screen;
    Vector2 mouse;
    bool wentDown, down, wentUp;
    int activeSlider = -1;
    // keyboard and gamepad: the focused control by its place in the screen's order (-1: none shown),
    // the number of controls the screen drew last frame, and this frame's moves
    int focus = -1, drawn, lastDrawn;
    int step;
    bool activate;

    public void Begin(ReferenceScreen s, Vector2 windowMouse, bool mouseWentDown, bool mouseDown, bool mouseWentUp)
    {
        screen = s;
        mouse = s.ToReference(windowMouse);
        wentDown = mouseWentDown; down = mouseDown; wentUp = mouseWentUp;
        if (mouseWentDown) focus = -1; // the mouse takes over: the focus hides until a key moves it again
        lastDrawn = Math.Max(lastDrawn, drawn);
        drawn = 0;
        step = 0; activate = false;
    }

    /// <summary>
    /// This frame's keys or gamepad for an open host screen: Up and Down move the focus between its controls
    /// (the first press shows it on the first control), Left and Right move a slider or flip a switch, Enter
    /// flips a switch or presses a button.
    /// </summary>
    public void Navigate(bool up, bool down, bool left, bool right, bool enter)
    {
        int count = Math.Max(lastDrawn, 1);
        if (up || down)
            focus = focus < 0 ? 0 : (focus + (down ? 1 : count - 1)) % count;
        if (focus < 0) return;
        step = right ? 1 : left ? -1 : 0;
        activate = enter;
    }

    /// <summary>Forgets the focus (a host screen closed).</summary>
    public void ResetFocus() { focus = -1; lastDrawn = drawn = 0; }

    /// <summary>Takes the next control's place in the order; true when it has the focus, whose ring is drawn round it.</summary>
    bool Focused(float x, float y, float w, float h)
    {
        bool f = drawn++ == focus;
        if (f) DrawRectangleRoundedLinesEx(ToWindow(x - 6, y - 3, w + 12, h + 6), 0.3f, 8, 3 * screen.Scale, Accent);
        return f;
    }

    /// <summary>Forgets this frame's mouse press.</summary>
    public void Swallow() => wentDown = false;

    public Rectangle ToWindow(float x, float y, float w, float h) =>
        new(screen.OffsetX + x * screen.Scale, screen.OffsetY + y * screen.Scale, w * screen.Scale, h * screen.Scale);

    bool Over(float x, float y, float w, float h) => mouse.X >= x && mouse.X <= x + w && mouse.Y >= y && mouse.Y <= y + h;

    /// <summary>Darkens the whole window behind a host screen.</summary>
    public void Dim(int windowWidth, int windowHeight) => DrawRectangle(0, 0, windowWidth, windowHeight, new RlColor(0, 0, 0, 110));

    public void Panel(float x, float y, float w, float h, RlColor? color = null) =>
        DrawRectangleRounded(ToWindow(x, y, w, h), 0.06f, 8, color ?? PanelColor);

    public void Label(ReadOnlySpan<char> s, float x, float y, float w, float h, float size, float align = 0, RlColor? color = null)
    {
        var r = ToWindow(x, y, w, h);
        text.DrawIn(s, r.X, r.Y, r.Width, r.Height, size * screen.Scale, align, color ?? RlColor.RayWhite);
    }

    /// <summary>A push button; true in the frame it is clicked.</summary>
    public bool Button(ReadOnlySpan<char> label, float x, float y, float w, float h)
    {
        bool focused = Focused(x, y, w, h);
        bool over = Over(x, y, w, h);
        var c = focused && activate ? new RlColor(40, 80, 160, 255) : over && down ? new RlColor(40, 80, 160, 255) : over ? new RlColor(80, 130, 220, 255) : new RlColor(60, 110, 200, 255);
        DrawRectangleRounded(ToWindow(x, y, w, h), 0.3f, 8, c);
        Label(label, x, y, w, h, 26, 0.5f);
        return over && wentDown || focused && activate;
    }

    /// <summary>An on/off switch with its label; true when it was flipped.</summary>
    public bool Toggle(ReadOnlySpan<char> label, ref bool value, float x, float y, float w, float h)
    {
        bool focused = Focused(x, y, w, h);
        Label(label, x, y, w - 120, h, 26);
        float bx = x + w - 100;
        bool clicked = Over(bx, y + 6, 100, h - 12) && wentDown || focused && (activate || step != 0);
        if (clicked) value = !value;
        DrawRectangleRounded(ToWindow(bx, y + 6, 100, h - 12), 1, 8, value ? Accent : new RlColor(70, 70, 80, 255));
        Label(value ? "on" : "off", bx, y + 6, 100, h - 12, 24, 0.5f, value ? RlColor.Black : RlColor.RayWhite);
        return clicked;
    }

    /// <summary>A 0..1 slider with its label; returns 1 while dragged, 2 when let go after a change.</summary>
    public int Slider(int id, ReadOnlySpan<char> label, ref float value, float x, float y, float w, float h)
    {
        bool focused = Focused(x, y, w, h);
        Label(label, x, y, 300, h, 26);
        float tx = x + 320, tw = w - 320 - 95;
        if (wentDown && Over(tx - 10, y, tw + 20, h)) activeSlider = id;
        int result = 0;
        if (focused && step != 0 && activeSlider != id)
        {
            // a key's step is a whole change at once: followed and saved like a drag let go
            float v = Math.Clamp(MathF.Round((value + step * SliderStep) / SliderStep) * SliderStep, 0, 1);
            if (v != value) { value = v; result = 2; }
        }
        if (activeSlider == id)
        {
            float v = Math.Clamp((mouse.X - tx) / tw, 0, 1);
            if (v != value) { value = v; result = 1; }
            if (wentUp || !down) { activeSlider = -1; result = 2; }
        }
        DrawRectangleRounded(ToWindow(tx, y + h / 2 - 5, tw, 10), 1, 8, new RlColor(70, 70, 80, 255));
        DrawRectangleRounded(ToWindow(tx, y + h / 2 - 5, tw * value, 10), 1, 8, Accent);
        var hp = screen.ToWindow(new Vector2(tx + tw * value, y + h / 2));
        DrawCircleV(hp, 14 * screen.Scale, RlColor.RayWhite);
        Span<char> pct = stackalloc char[8];
        ((int)MathF.Round(value * 100)).TryFormat(pct, out int n);
        pct[n++] = '%';
        Label(pct[..n], x + w - 60, y, 60, h, 24, 1);
        return result;
    }
}

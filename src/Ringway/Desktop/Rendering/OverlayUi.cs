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

    /// <summary>The words of the controls' own texts (a switch's on and off), in the language in use.</summary>
    public Ringway.Engine.ITextSource Words { get; set; } = Ringway.Engine.NoTexts.Instance;

    string Word(string id, string english) => Words.Has(id) ? Words.Get(id) : english;

    /// <summary>How far Left and Right move a focused slider.</summary>
    public const float SliderStep = 0.05f;

    ReferenceScreen screen;
    Vector2 mouse;
    bool wentDown, down, wentUp;
    int activeSlider = -1;
    // keyboard and gamepad: the focused control by its place in the screen's drawing order (-1: none shown),
    // the controls drawn so far this frame, and this frame's moves
    int focus = -1, drawn;
    int step;
    bool activate;
    // where the mouse may press (a scrolled list's window); everywhere when empty
    float clipX, clipY, clipW, clipH;
    bool clipped;

    public void Begin(ReferenceScreen s, Vector2 windowMouse, bool mouseWentDown, bool mouseDown, bool mouseWentUp)
    {
        screen = s;
        mouse = s.ToReference(windowMouse);
        wentDown = mouseWentDown; down = mouseDown; wentUp = mouseWentUp;
        MouseTookOver = mouseWentDown;
        drawn = 0;
        step = 0; activate = false;
    }

    /// <summary>The mouse pressed this frame: a screen hides its keyboard focus until a key moves it again.</summary>
    public bool MouseTookOver { get; private set; }

    /// <summary>The pointer in reference units.</summary>
    public Vector2 Mouse => mouse;

    /// <summary>
    /// This frame's keys or gamepad for an open host screen: which control has the focus (its place in the drawing
    /// order, -1 for none), the step Left or Right gives it (a slider moves, a switch flips) and whether Enter or A
    /// presses it. Where the focus goes is the screen's own (<see cref="SettingsPages"/>).
    /// </summary>
    public void Navigate(int focused, int by, bool enter)
    {
        focus = focused;
        step = focused < 0 ? 0 : by;
        activate = focused >= 0 && enter;
    }

    /// <summary>Forgets the focus (a host screen closed).</summary>
    public void ResetFocus() { focus = -1; drawn = 0; }

    /// <summary>Takes the next control's place in the order; true when it has the focus, whose ring is drawn round it.</summary>
    bool Focused(float x, float y, float w, float h)
    {
        bool f = drawn++ == focus;
        if (f) DrawRectangleRoundedLinesEx(ToWindow(x - 6, y - 3, w + 12, h + 6), 0.3f, 8, 3 * screen.Scale, Accent);
        return f;
    }

    /// <summary>Takes the places of controls that are not drawn this frame (scrolled out of sight).</summary>
    public void Skip(int controls) => drawn += controls;

    /// <summary>Takes the next control's place for a control drawn by the screen itself; true when it has the focus (and its ring).</summary>
    public bool Place(float x, float y, float w, float h) => Focused(x, y, w, h);

    /// <summary>Whether this frame's Enter or A presses the focused control.</summary>
    public bool Activated => activate;

    /// <summary>Keeps the mouse's presses and the drawing inside a window of the screen (a scrolled list), until <see cref="Unclip"/>.</summary>
    public void Clip(float x, float y, float w, float h)
    {
        clipX = x; clipY = y; clipW = w; clipH = h; clipped = true;
        var r = ToWindow(x, y, w, h);
        BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void Unclip()
    {
        if (!clipped) return;
        clipped = false;
        EndScissorMode();
    }

    /// <summary>The mouse pressed on this spot this frame (inside the clip, when one is set).</summary>
    public bool Clicked(float x, float y, float w, float h) => wentDown && Over(x, y, w, h);

    /// <summary>Forgets this frame's mouse press.</summary>
    public void Swallow() => wentDown = false;

    public Rectangle ToWindow(float x, float y, float w, float h) =>
        new(screen.OffsetX + x * screen.Scale, screen.OffsetY + y * screen.Scale, w * screen.Scale, h * screen.Scale);

    /// <summary>A point of the reference screen in the window.</summary>
    public Vector2 Point(float x, float y) => screen.ToWindow(new Vector2(x, y));

    /// <summary>Window pixels to a reference unit.</summary>
    public float Scale => screen.Scale;

    /// <summary>The width of a text in reference units at a size in reference units.</summary>
    public float MeasureReference(TextDrawer drawer, ReadOnlySpan<char> s, float size) => drawer.Measure(s, size * screen.Scale).X / screen.Scale;

    public bool Over(float x, float y, float w, float h) =>
        mouse.X >= x && mouse.X <= x + w && mouse.Y >= y && mouse.Y <= y + h
        && (!clipped || mouse.X >= clipX && mouse.X <= clipX + clipW && mouse.Y >= clipY && mouse.Y <= clipY + clipH);

    /// <summary>Darkens the whole window behind a host screen.</summary>
    public void Dim(int windowWidth, int windowHeight) => DrawRectangle(0, 0, windowWidth, windowHeight, new RlColor(0, 0, 0, 110));

    public void Panel(float x, float y, float w, float h, RlColor? color = null) =>
        DrawRectangleRounded(ToWindow(x, y, w, h), 0.06f, 8, color ?? PanelColor);

    /// <summary>A text in a box of the reference screen, at a size in reference pixels (smaller or wrapped when it would not fit).</summary>
    public void Label(ReadOnlySpan<char> s, float x, float y, float w, float h, float size, float align = 0, RlColor? color = null)
    {
        var r = ToWindow(x, y, w, h);
        // wrapped where the box has room for the lines, else smaller, as the game's labels (never below their least size)
        float fitted = text.Fit(s, r.Width, r.Height, size * screen.Scale, WidgetRenderer.MinTextSize * screen.Scale);
        text.DrawIn(s, r.X, r.Y, r.Width, r.Height, fitted, align, color ?? RlColor.RayWhite);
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
        Label(value ? Word("settings-on", "on") : Word("settings-off", "off"), bx, y + 6, 100, h - 12, 24, 0.5f, value ? RlColor.Black : RlColor.RayWhite);
        return clicked;
    }

    /// <summary>
    /// A row that picks one of several: its label, and the value between arrows; Left and Right step it, as does a
    /// click on an arrow, Accept or a click on the value steps it on. Returns the step asked (-1, 0 or 1).
    /// </summary>
    public int Choice(ReadOnlySpan<char> label, ReadOnlySpan<char> value, float x, float y, float w, float h)
    {
        bool focused = Focused(x, y, w, h);
        const float boxW = 300, arrow = 44;
        Label(label, x, y, w - boxW - 20, h, 26);
        float bx = x + w - boxW;
        int by = 0;
        if (wentDown && Over(bx, y + 6, arrow, h - 12)) by = -1;
        else if (wentDown && Over(bx + arrow, y + 6, boxW - arrow, h - 12)) by = 1;
        else if (focused) by = step != 0 ? Math.Sign(step) : activate ? 1 : 0;
        DrawRectangleRounded(ToWindow(bx, y + 6, boxW, h - 12), 0.5f, 8, new RlColor(70, 70, 80, 255));
        Label("<", bx, y + 6, arrow, h - 12, 24, 0.5f, Accent);
        Label(">", bx + boxW - arrow, y + 6, arrow, h - 12, 24, 0.5f, Accent);
        Label(value, bx + arrow, y + 6, boxW - 2 * arrow, h - 12, 24, 0.5f);
        return by;
    }

    /// <summary>How a slider shows its value beside its track.</summary>
    public enum Shown { Percent, Degrees, Times }

    /// <summary>A 0..1 slider with its label, its value shown as a percentage; returns 1 while dragged, 2 when let go after a change.</summary>
    public int Slider(int id, ReadOnlySpan<char> label, ref float value, float x, float y, float w, float h) =>
        Slider(id, label, ref value, 0, 1, SliderStep, Shown.Percent, x, y, w, h, snapDrag: false);

    /// <summary>
    /// A slider from <paramref name="min"/> to <paramref name="max"/> with its label and its value shown; Left and Right
    /// move it a step, a drag sets it (on the steps when <paramref name="snapDrag"/>). Returns 1 while dragged, 2 when
    /// let go after a change (a key's step is both at once).
    /// </summary>
    public int Slider(int id, ReadOnlySpan<char> label, ref float value, float min, float max, float stepSize, Shown shown,
                      float x, float y, float w, float h, bool snapDrag = true)
    {
        bool focused = Focused(x, y, w, h);
        Label(label, x, y, 300, h, 26);
        float tx = x + 320, tw = w - 320 - 95;
        if (wentDown && Over(tx - 10, y, tw + 20, h)) activeSlider = id;
        int result = 0;
        if (focused && step != 0 && activeSlider != id)
        {
            // a key's step is a whole change at once: followed and saved like a drag let go
            float v = Snap(value + step * stepSize, min, max, stepSize);
            if (v != value) { value = v; result = 2; }
        }
        if (activeSlider == id)
        {
            float v = min + Math.Clamp((mouse.X - tx) / tw, 0, 1) * (max - min);
            if (snapDrag) v = Snap(v, min, max, stepSize);
            if (v != value) { value = v; result = 1; }
            if (wentUp || !down) { activeSlider = -1; result = 2; }
        }
        float t = max > min ? Math.Clamp((value - min) / (max - min), 0, 1) : 0;
        DrawRectangleRounded(ToWindow(tx, y + h / 2 - 5, tw, 10), 1, 8, new RlColor(70, 70, 80, 255));
        DrawRectangleRounded(ToWindow(tx, y + h / 2 - 5, tw * t, 10), 1, 8, Accent);
        var hp = screen.ToWindow(new Vector2(tx + tw * t, y + h / 2));
        DrawCircleV(hp, 14 * screen.Scale, RlColor.RayWhite);
        Span<char> shownText = stackalloc char[12];
        Label(shownText[..Format(value, shown, shownText)], x + w - 80, y, 80, h, 24, 1);
        return result;
    }

    /// <summary>A value on the slider's steps from its least, within its range.</summary>
    public static float Snap(float v, float min, float max, float stepSize) =>
        Math.Clamp(min + MathF.Round((v - min) / stepSize) * stepSize, min, max);

    /// <summary>A slider's value as shown: "75%", "60°", "1.25x".</summary>
    public static int Format(float value, Shown shown, Span<char> into)
    {
        int n;
        switch (shown)
        {
            case Shown.Degrees:
                ((int)MathF.Round(value)).TryFormat(into, out n, provider: System.Globalization.CultureInfo.InvariantCulture);
                into[n++] = '\u00b0';
                break;
            case Shown.Times:
                value.TryFormat(into, out n, "0.00", System.Globalization.CultureInfo.InvariantCulture);
                into[n++] = 'x';
                break;
            default:
                ((int)MathF.Round(value * 100)).TryFormat(into, out n, provider: System.Globalization.CultureInfo.InvariantCulture);
                into[n++] = '%';
                break;
        }
        return n;
    }

    /// <summary>
    /// The row of a screen's page names, one control in the focus order: the current page's tab lit, a click on
    /// another returns its number (else -1).
    /// </summary>
    public int Tabs(ReadOnlySpan<string> names, int current, float x, float y, float w, float h)
    {
        Focused(x, y, w, h);
        float tw = w / names.Length;
        int clicked = -1;
        for (int i = 0; i < names.Length; i++)
        {
            float tx = x + i * tw + 4;
            bool on = i == current, over = Over(tx, y, tw - 8, h);
            if (over && wentDown) clicked = i;
            DrawRectangleRounded(ToWindow(tx, y, tw - 8, h), 0.3f, 8, on ? Accent : over ? new RlColor(80, 90, 120, 255) : new RlColor(50, 56, 76, 255));
            Label(names[i], tx, y, tw - 8, h, 24, 0.5f, on ? RlColor.Black : RlColor.RayWhite);
        }
        return clicked;
    }
}

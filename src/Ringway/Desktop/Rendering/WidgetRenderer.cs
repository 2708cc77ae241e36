using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Ringway.Engine.Color;
using Image = Ringway.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// Draws the widgets of a scene over the 3D view, in hierarchy order, on the reference screen
/// scaled into the window.
/// </summary>
sealed class WidgetRenderer(TextDrawer text, DebugLog log)
{
    const int Segments = 8;
    readonly HashSet<string> unknownIcons = new(StringComparer.Ordinal);

    readonly List<HighContrast.Part> contrast = new();
    HighContrast.TextBlock? block;

    public void Draw(WidgetList widgets, ReferenceScreen screen)
    {
        var list = widgets.Entries;
        bool high = widgets.Scene?.Runtime.Comfort.HighContrast ?? false;
        var (_, _, cw, ch) = screen.Canvas;
        float canvasArea = cw * ch * screen.Scale * screen.Scale;
        block ??= (t, w, size) => text.BlockSize(t, w, size);
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Rect.IsLive) continue;
            if (e.Modal is not null) RouterDrawing.ModalBackdrop(e.Modal, screen);
            var (rx, ry, rw, rh) = e.Rect.ScreenRect(out float uiScale);
            if (rw <= 0 || rh <= 0) continue;
            var r = new Rectangle(screen.OffsetX + rx * screen.Scale, screen.OffsetY + ry * screen.Scale, rw * screen.Scale, rh * screen.Scale);

            var button = e.Button is { IsLive: true } b ? b : null;
            float dim = button is null ? 1 : !button.interactable ? 0.55f : button.IsPressed ? 0.75f : 1;
            bool stick = e.Joystick is { IsLive: true };
            if (e.Image is { IsLive: true } img) DrawImage(img, e.Rect, Backdrop(img, rx, ry, rw, rh, screen) ? Window(screen) : r, dim);
            else if (stick) DrawCircleV(Centre(r), Radius(r), SceneRenderer.ToRl(e.Joystick!.padColor));
            else if (button is not null)
                Panel(r, 0.3f, Tint(button.IsPressed ? button.pressedColor : button.color, button.interactable ? 1 : 0.55f));
            if (stick) DrawKnob(e.Joystick!, r);
            if (e.Slider is { IsLive: true } s) DrawSlider(s, r);
            var l = e.Label is { IsLive: true } live && live.text.Length > 0 ? live : null;
            float size = l is null ? 0 : LabelSize(l, uiScale, screen.Scale);
            // a text wider than its box is wrapped where the box has room for its lines, else drawn smaller to fit
            if (size > 0) size = text.Fit(l!.text, r.Width, r.Height, size, MinTextSize * screen.Scale);
            if (high)
            {
                HighContrast.Parts(e, r, canvasArea, size, screen.Scale, block, contrast);
                foreach (var part in contrast)
                {
                    if (part.Kind == HighContrast.Kind.Outline)
                        DrawRectangleLinesEx(part.Rect, HighContrast.OutlineWidth * screen.Scale, HighContrast.Faded(HighContrast.Outline, part.Alpha));
                    else
                    {
                        DrawRectangleRec(part.Rect, HighContrast.Faded(HighContrast.Plate, part.Alpha));
                        DrawRectangleLinesEx(part.Rect, HighContrast.EdgeWidth * screen.Scale, HighContrast.Faded(HighContrast.Edge, part.Alpha));
                    }
                }
            }
            if (l is not null && size > 0)
                DrawLabel(l, r, size, high ? HighContrast.Faded(HighContrast.Text, l.color.A / 255f) : SceneRenderer.ToRl(l.color));
        }
    }

    /// <summary>The smallest text the widgets draw, in reference pixels: 12 pixels in a 1280x800 window, at any UI size.</summary>
    public const float MinTextSize = 12;

    /// <summary>
    /// A label's text size in window pixels: its font size at the player's UI size, never below
    /// <see cref="MinTextSize"/>, then shrunk with its object's own scale (a button's press feedback, a badge
    /// popping in) as the rest of the widget is; 0 when the object is scaled to nothing.
    /// </summary>
    public static float TextSize(float fontSize, float uiScale, float own, float screenScale) =>
        own <= 0 ? 0 : MathF.Max(1, MathF.Max(MinTextSize, fontSize * uiScale) * own * screenScale);

    /// <param name="uiScale">The UI size the label's rectangle is drawn at (its object's own <see cref="UiRect"/>).</param>
    static float LabelSize(TextLabel l, float uiScale, float screenScale)
    {
        var ls = l.Owner.LossyScale;
        return TextSize(l.fontSize, uiScale, MathF.Min(MathF.Abs(ls.X), MathF.Abs(ls.Y)), screenScale);
    }

    /// <summary>
    /// A spot of the window for a small box of the window's own (the frame rate) that covers no widget
    /// one can see: searched along the edges, up the right edge from the bottom right corner, then along
    /// the top from the right, along the bottom from the right and up the left edge; the bottom right
    /// corner when the edges are full. In window pixels.
    /// </summary>
    public static Rectangle FreeSpot(WidgetList widgets, ReferenceScreen screen, float width, float height, float margin = 8)
    {
        var (cx, cy, cw, ch) = screen.Canvas;
        float w = width / screen.Scale, h = height / screen.Scale, m = margin / screen.Scale, area = cw * ch;
        float left = cx + m, right = cx + cw - m - w, top = cy + m, bottom = cy + ch - m - h;
        Rectangle At(float x, float y) => new(screen.OffsetX + x * screen.Scale, screen.OffsetY + y * screen.Scale, width, height);
        float stepY = h / 2, stepX = w / 2;
        for (float y = bottom; y >= top; y -= stepY) if (!Covers(widgets, right, y, w, h, area)) return At(right, y);
        for (float x = right; x >= left; x -= stepX) if (!Covers(widgets, x, top, w, h, area)) return At(x, top);
        for (float x = right; x >= left; x -= stepX) if (!Covers(widgets, x, bottom, w, h, area)) return At(x, bottom);
        for (float y = bottom; y >= top; y -= stepY) if (!Covers(widgets, left, y, w, h, area)) return At(left, y);
        return At(right, bottom);
    }

    /// <summary>Whether a widget that shows something (not a backdrop over half the screen or more) meets the rectangle.</summary>
    static bool Covers(WidgetList widgets, float x, float y, float w, float h, float canvasArea)
    {
        var list = widgets.Entries;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Rect.IsLive) continue;
            bool shows = e.Image is { IsLive: true } || e.Button is { IsLive: true } || e.Slider is { IsLive: true }
                || e.Joystick is { IsLive: true } || e.Label is { IsLive: true, text.Length: > 0 };
            if (!shows) continue;
            var (rx, ry, rw, rh) = e.Rect.ScreenRect();
            if (rw <= 0 || rh <= 0 || rw * rh >= canvasArea / 2) continue;
            // a slider's knob stands out past the ends of its track by its radius; and a little gap round everything
            float grow = 4 + (e.Slider is { IsLive: true } ? MathF.Min(rw, rh) / 2 : 0);
            rx -= grow; ry -= grow; rw += 2 * grow; rh += 2 * grow;
            if (rx < x + w && x < rx + rw && ry < y + h && y < ry + rh) return true;
        }
        return false;
    }

    /// <summary>
    /// A plain image covering the whole reference screen (a dialog's dimming backdrop) covers the whole
    /// window, also the bands beside the reference screen where the 3D view shows when the window's
    /// shape differs from 16:9.
    /// </summary>
    internal static bool Backdrop(Image img, float rx, float ry, float rw, float rh, ReferenceScreen screen) =>
        (screen.OffsetX > 0 || screen.OffsetY > 0) && img.icon.Length == 0 && img.fillMethod == FillMethod.None
        && rx <= 0 && ry <= 0 && rx + rw >= UiRect.ReferenceWidth && ry + rh >= UiRect.ReferenceHeight
        && ScreenAngle(img.Owner.LocalRotation) == 0;

    static Rectangle Window(ReferenceScreen s) =>
        new(0, 0, 2 * s.OffsetX + UiRect.ReferenceWidth * s.Scale, 2 * s.OffsetY + UiRect.ReferenceHeight * s.Scale);

    static void Panel(Rectangle r, float roundness, RlColor c)
    {
        if (c.A == 0) return;
        if (roundness <= 0) DrawRectangleRec(r, c);
        else DrawRectangleRounded(r, Math.Clamp(roundness, 0, 1), Segments, c);
    }

    /// <summary>
    /// The angle of a widget's turn in the screen's plane, in degrees (−180..180], counter-clockwise
    /// positive: the twist of its local rotation about Z (a gauge needle turned by −speed sweeps clockwise).
    /// </summary>
    public static float ScreenAngle(Quaternion q)
    {
        if (q.Z == 0 && q.W == 0) return 0;
        float deg = 2 * MathF.Atan2(q.Z, q.W) * (180 / MathF.PI);
        if (deg > 180) deg -= 360;
        else if (deg <= -180) deg += 360;
        return deg;
    }

    void DrawImage(Image img, UiRect rect, Rectangle r, float dim)
    {
        var c = Tint(img.color, dim);
        if (img.icon.Length > 0)
        {
            if (Icons.Draw(img.icon, r, c)) return;
            if (unknownIcons.Add(img.icon))
                log.Warning($"{img.Owner.Path}: Image.icon '{img.icon}' is not one of the window's icons ({string.Join(", ", Icons.Names)}); drawn as a plain image");
        }
        // the window's y runs down, so a turn counter-clockwise on screen is a negative angle for raylib
        float angle = -ScreenAngle(img.Owner.LocalRotation);
        if (MathF.Abs(angle) < 0.01f) angle = 0;
        var pivot = new Vector2(r.X + rect.pivot.X * r.Width, r.Y + rect.pivot.Y * r.Height);
        float f = img.fillAmount;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                if (f > 0) Part(new Rectangle(r.X, r.Y, r.Width * f, r.Height), pivot, angle, img.roundness, c);
                break;
            case FillMethod.Vertical:
                if (f > 0) Part(new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f), pivot, angle, img.roundness, c);
                break;
            case FillMethod.Radial:
                // clockwise from the top, like a gauge needle sweeping (a turned image turns its start)
                if (f > 0)
                {
                    var centre = Rotate(Centre(r), pivot, angle);
                    DrawCircleSector(centre, Radius(r), angle - 90, angle - 90 + 360 * f, 48, c);
                }
                break;
            default:
                Part(r, pivot, angle, img.roundness, c);
                break;
        }
    }

    /// <summary>A rectangle turned about a pivot (window pixels, raylib's clockwise degrees); rounded only when upright.</summary>
    static void Part(Rectangle part, Vector2 pivot, float angle, float roundness, RlColor c)
    {
        if (angle == 0) { Panel(part, roundness, c); return; }
        if (c.A == 0) return;
        DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, part.Width, part.Height), new Vector2(pivot.X - part.X, pivot.Y - part.Y), angle, c);
    }

    static Vector2 Rotate(Vector2 p, Vector2 about, float angle)
    {
        if (angle == 0) return p;
        float a = angle * (MathF.PI / 180), cos = MathF.Cos(a), sin = MathF.Sin(a);
        var d = p - about;
        return about + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
    static float Radius(Rectangle r) => MathF.Min(r.Width, r.Height) / 2;

    /// <summary>The joystick's knob: a disc offset from the pad's centre by the knob position, staying within the pad.</summary>
    static void DrawKnob(Joystick j, Rectangle r)
    {
        float radius = Radius(r), knob = radius * 0.42f;
        var k = j.Knob;
        var at = Centre(r) + new Vector2(k.X, -k.Y) * (radius - knob);
        DrawCircleV(at, knob, SceneRenderer.ToRl(j.knobColor));
        if (j.Held) DrawCircleLinesV(at, knob, new RlColor(0, 0, 0, 90));
    }

    static void DrawSlider(Slider s, Rectangle r)
    {
        float span = s.maxValue - s.minValue;
        float t = span > 0 ? (s.Value - s.minValue) / span : 0;
        var track = new RlColor(30, 30, 40, 200);
        var fill = SceneRenderer.ToRl(s.color);
        if (!s.interactable) fill = Tint(s.color, 0.55f);
        Vector2 handle;
        float radius;
        if (s.vertical)
        {
            float tw = MathF.Max(4, r.Width * 0.35f);
            var tr = new Rectangle(r.X + (r.Width - tw) / 2, r.Y, tw, r.Height);
            DrawRectangleRounded(tr, 1, Segments, track);
            DrawRectangleRounded(new Rectangle(tr.X, tr.Y + tr.Height * (1 - t), tw, tr.Height * t), 1, Segments, fill);
            handle = new Vector2(r.X + r.Width / 2, r.Y + r.Height * (1 - t));
            radius = MathF.Min(r.Width * 0.5f, 0.5f * r.Height);
        }
        else
        {
            float th = MathF.Max(4, r.Height * 0.35f);
            var tr = new Rectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
            DrawRectangleRounded(tr, 1, Segments, track);
            DrawRectangleRounded(new Rectangle(tr.X, tr.Y, tr.Width * t, th), 1, Segments, fill);
            handle = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
            radius = MathF.Min(r.Height * 0.5f, 0.5f * r.Width);
        }
        DrawCircleV(handle, radius, s.IsPressed ? new RlColor(220, 220, 220, 255) : RlColor.White);
        DrawCircleLinesV(handle, radius, new RlColor(0, 0, 0, 120));
    }

    void DrawLabel(TextLabel l, Rectangle r, float size, RlColor color)
    {
        float align = l.align switch { TextAlign.Left => 0, TextAlign.Right => 1, _ => 0.5f };
        text.DrawIn(l.text, r.X, r.Y, r.Width, r.Height, size, align, color);
    }

    static RlColor Tint(EngineColor c, float k) =>
        k == 1 ? new RlColor(c.R, c.G, c.B, c.A) : new RlColor((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}

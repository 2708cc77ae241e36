using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// How the widgets look while the player has high contrast on (<see cref="PlayerComfort.HighContrast"/>): every
/// text white on a solid dark plate with a bright edge, just round the words; every image, button, slider and stick
/// with a bright outline, except a backdrop (a panel over half the screen or more) and what is not drawn at all. A
/// widget the game fades (a control of the road while flying) fades its plate and outline the same.
/// In window pixels; <see cref="WidgetRenderer"/> draws the parts, each under or over its own widget.
/// </summary>
static class HighContrast
{
    public static readonly RlColor Text = new(255, 255, 255, 255);
    public static readonly RlColor Plate = new(12, 12, 16, 235);
    public static readonly RlColor Edge = new(255, 255, 255, 255);
    public static readonly RlColor Outline = new(255, 214, 0, 255);
    /// <summary>Line widths and the plate's room round the words, in reference pixels.</summary>
    public const float EdgeWidth = 2, OutlineWidth = 3, PlatePadding = 6;

    public enum Kind { Outline, Plate }

    /// <summary>A plate or an outline, and how opaque (0 to 1) it is drawn.</summary>
    public readonly record struct Part(Kind Kind, Rectangle Rect, float Alpha);

    /// <summary>A colour of the high contrast parts at a part's opacity.</summary>
    public static RlColor Faded(RlColor c, float alpha) => alpha >= 1 ? c : new RlColor(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0, 1)));

    /// <summary>The width of the widest line and the height of a text drawn in a box of the given width.</summary>
    public delegate Vector2 TextBlock(string text, float width, float size);

    /// <summary>
    /// The parts for one widget drawn in <paramref name="r"/> (window pixels; <paramref name="canvasArea"/> is the
    /// whole canvas in the same): its outline, then the plate behind its text, whose size is
    /// <paramref name="textSize"/> pixels (0: no text).
    /// </summary>
    public static void Parts(WidgetList.Entry e, Rectangle r, float canvasArea, float textSize, float pixel, TextBlock block, List<Part> into)
    {
        into.Clear();
        bool shows = e.Image is { IsLive: true } img && (img.color.A > 0 || img.icon.Length > 0)
            || e.Button is { IsLive: true } || e.Slider is { IsLive: true } || e.Joystick is { IsLive: true };
        if (shows && r.Width * r.Height < canvasArea / 2)
        {
            float g = OutlineWidth * pixel / 2;
            byte a = e.Button is { IsLive: true } b ? b.color.A : e.Image is { IsLive: true } i ? i.color.A : (byte)255;
            if (e.Image is { IsLive: true, icon.Length: > 0 }) a = 255;
            into.Add(new Part(Kind.Outline, new Rectangle(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g), a / 255f));
        }
        if (textSize > 0 && e.Label is { IsLive: true, text.Length: > 0 } l)
        {
            var size = block(l.text, r.Width, textSize);
            float align = l.align switch { TextAlign.Left => 0, TextAlign.Right => 1, _ => 0.5f };
            float pad = PlatePadding * pixel;
            float x = r.X + (r.Width - size.X) * align, y = r.Y + (r.Height - size.Y) / 2;
            into.Add(new Part(Kind.Plate, new Rectangle(x - pad, y - pad / 2, size.X + 2 * pad, size.Y + pad), l.color.A / 255f));
        }
    }
}

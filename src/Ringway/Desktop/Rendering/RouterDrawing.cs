using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>What the window draws for the widget router: the focus ring and the backdrop beneath an open dialog.</summary>
static class RouterDrawing
{
    static readonly RlColor Ring = new(255, 210, 60, 255), RingShade = new(20, 20, 30, 200);

    /// <summary>A ring around the focused button (drawn over the widgets; the button's own scale is in its rectangle).</summary>
    public static void FocusRing(Pressable? focus, ReferenceScreen screen)
    {
        if (focus?.Owner.GetComponent<UiRect>() is not { IsLive: true } rect) return;
        var (x, y, w, h) = rect.ScreenRect();
        float pad = 6 * screen.Scale, thick = MathF.Max(2, 4 * screen.Scale);
        var r = new Rectangle(screen.OffsetX + x * screen.Scale - pad, screen.OffsetY + y * screen.Scale - pad, w * screen.Scale + 2 * pad, h * screen.Scale + 2 * pad);
        DrawRectangleRoundedLinesEx(new Rectangle(r.X - thick, r.Y - thick, r.Width + 2 * thick, r.Height + 2 * thick), 0.3f, 8, thick, RingShade);
        DrawRectangleRoundedLinesEx(r, 0.3f, 8, thick, Ring);
    }

    /// <summary>An open dialog's dimming backdrop over the whole window, drawn just before the dialog.</summary>
    public static void ModalBackdrop(Modal? modal, ReferenceScreen screen)
    {
        if (modal is not { IsLive: true } m || m.dim.A == 0) return;
        var w = 2 * screen.OffsetX + UiRect.ReferenceWidth * screen.Scale;
        var h = 2 * screen.OffsetY + UiRect.ReferenceHeight * screen.Scale;
        DrawRectangleRec(new Rectangle(0, 0, w, h), new RlColor(m.dim.R, m.dim.G, m.dim.B, m.dim.A));
    }
}

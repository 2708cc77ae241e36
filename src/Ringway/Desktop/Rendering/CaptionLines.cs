using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// The captions of the sounds (<see cref="Captions"/>) in the window: at the bottom centre over the HUD, each line
/// white on a dark plate, the newest at the bottom, fading out in its last half second. Each new caption is also
/// noted in the log ("caption shown: ...").
/// </summary>
sealed class CaptionLines(TextDrawer text)
{
    /// <summary>Reference pixels: the text size, the gap between the plates and the bottom of the lowest above the canvas's bottom edge.</summary>
    public const float TextSize = 26, Gap = 6, Bottom = 150, Padding = 12;
    static readonly RlColor Plate = new(0, 0, 0, 200);

    long noted;

    public void Draw(Runtime rt, ReferenceScreen screen)
    {
        if (rt.Audio.Captions is not { } captions) return;
        if (captions.GivenCount != noted)
        {
            noted = captions.GivenCount;
            if (captions.Count > 0) rt.Log.Info($"caption shown: {captions.Line(captions.Count - 1)}");
        }
        if (!rt.Comfort.Captions || captions.Count == 0) return;
        float k = rt.Comfort.UiScale, s = screen.Scale;
        float size = TextSize * k * s, pad = Padding * k * s, gap = Gap * k * s;
        var (cx, cy, cw, ch) = screen.Canvas;
        float middle = screen.OffsetX + (cx + cw / 2) * s;
        float bottom = screen.OffsetY + (cy + ch - Bottom * k) * s;
        double now = rt.Clock.UnscaledTime;
        for (int i = captions.Count - 1; i >= 0; i--)
        {
            var line = captions.Line(i);
            var m = text.Measure(line, size);
            float w = m.X + 2 * pad, h = size + pad;
            var plate = new Rectangle(middle - w / 2, bottom - h, w, h);
            float fade = Math.Clamp(captions.Left(i, now) * 2, 0, 1);
            DrawRectangleRounded(plate, 0.3f, 6, Fade(Plate, fade));
            text.Draw(line, new Vector2(MathF.Round(plate.X + pad), MathF.Round(plate.Y + pad / 2)), size, Fade(RlColor.White, fade));
            bottom -= h + gap;
        }
    }

    static RlColor Fade(RlColor c, float f) => f >= 1 ? c : new RlColor(c.R, c.G, c.B, (byte)(c.A * f));
}

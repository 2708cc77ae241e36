using System.Numerics;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>How an input's face is drawn: a keycap, a mouse, a round face button of the pad, or a short label.</summary>
public enum GlyphLook { Blank, Keycap, Mouse, FaceButton, Short }

/// <summary>What a round face button carries: a letter or number in it, or one of the shapes of a PlayStation-style pad.</summary>
public enum FaceMark { Text, Cross, Circle, Square, Triangle }

/// <summary>One input's face: its look, the words in or beside it, the mark and colour of a face button (0xRRGGBB).</summary>
public readonly record struct Glyph(GlyphLook Look, string Text, FaceMark Mark = FaceMark.Text, int Colour = 0);

/// <summary>
/// The faces of inputs (<see cref="For"/>) and their drawing (<see cref="Draw"/>), for the rebinding page and the
/// help: a keyboard key as a keycap with its name, a mouse button as a mouse with the button's name, the pad's
/// face buttons round in the look of the pad's family (Xbox-style letters A, B, X, Y in their colours,
/// PlayStation-style cross, circle, square and triangle drawn as shapes, others numbered 1 to 4) and the pad's
/// other inputs (d-pad, shoulders, triggers, sticks, the middle buttons) as short labels.
/// </summary>
static class BindingGlyphs
{
    // the face buttons from the bottom round: bottom, right, left, top
    static readonly string[] XboxLetters = ["A", "B", "X", "Y"];
    static readonly int[] XboxColours = [0x5cb82e, 0xd8352f, 0x2f6fd8, 0xe6b820];
    static readonly FaceMark[] PlayStationMarks = [FaceMark.Cross, FaceMark.Circle, FaceMark.Square, FaceMark.Triangle];
    static readonly int[] PlayStationColours = [0x7ea4e8, 0xe6505e, 0xdc82c8, 0x3cc8a0];
    static readonly string[] GenericNumbers = ["1", "2", "3", "4"];
    const int GenericColour = 0x8a8f9c;

    static readonly string[] MouseNames = ["Left", "Right", "Middle", "Side", "Extra", "Forward", "Back"];

    /// <summary>The face of an input on a pad of the given family (the family matters for the pad's inputs only).</summary>
    public static Glyph For(Binding b, PadFamily family)
    {
        switch (b.Kind)
        {
            case BindingKind.None: return new Glyph(GlyphLook.Blank, "");
            case BindingKind.Key: return new Glyph(GlyphLook.Keycap, KeyCap(b));
            case BindingKind.Mouse:
                return new Glyph(GlyphLook.Mouse, b.Code >= 0 && b.Code < MouseNames.Length ? MouseNames[b.Code] : (b.Code + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            case BindingKind.PadButton: return PadButtonFace((PadButton)b.Code, family);
            default: return new Glyph(GlyphLook.Short, AxisLabel((PadAxis)b.Code, b.Sign, family));
        }
    }

    static string KeyCap(Binding b) => b.Code switch
    {
        (int)Raylib_cs.KeyboardKey.Up => "↑",
        (int)Raylib_cs.KeyboardKey.Down => "↓",
        (int)Raylib_cs.KeyboardKey.Left => "←",
        (int)Raylib_cs.KeyboardKey.Right => "→",
        _ => BindingNames.Display(b, PadFamily.Generic),
    };

    static Glyph PadButtonFace(PadButton button, PadFamily family)
    {
        int face = button switch
        {
            PadButton.RightFaceDown => 0,
            PadButton.RightFaceRight => 1,
            PadButton.RightFaceLeft => 2,
            PadButton.RightFaceUp => 3,
            _ => -1,
        };
        if (face >= 0)
            return family switch
            {
                PadFamily.Xbox => new Glyph(GlyphLook.FaceButton, XboxLetters[face], FaceMark.Text, XboxColours[face]),
                PadFamily.PlayStation => new Glyph(GlyphLook.FaceButton, "", PlayStationMarks[face], PlayStationColours[face]),
                _ => new Glyph(GlyphLook.FaceButton, GenericNumbers[face], FaceMark.Text, GenericColour),
            };
        bool xbox = family == PadFamily.Xbox, ps = family == PadFamily.PlayStation;
        string text = button switch
        {
            PadButton.LeftFaceUp => "D-pad ↑",
            PadButton.LeftFaceDown => "D-pad ↓",
            PadButton.LeftFaceLeft => "D-pad ←",
            PadButton.LeftFaceRight => "D-pad →",
            PadButton.LeftTrigger1 => xbox ? "LB" : "L1",
            PadButton.RightTrigger1 => xbox ? "RB" : "R1",
            PadButton.LeftTrigger2 => xbox ? "LT" : "L2",
            PadButton.RightTrigger2 => xbox ? "RT" : "R2",
            PadButton.MiddleLeft => xbox ? "View" : ps ? "Share" : "Select",
            PadButton.Middle => xbox ? "Guide" : ps ? "PS" : "Home",
            PadButton.MiddleRight => xbox ? "Menu" : ps ? "Options" : "Start",
            PadButton.LeftThumb => xbox ? "LS" : "L3",
            PadButton.RightThumb => xbox ? "RS" : "R3",
            _ => "?",
        };
        return new Glyph(GlyphLook.Short, text);
    }

    static string AxisLabel(PadAxis axis, int sign, PadFamily family)
    {
        bool xbox = family == PadFamily.Xbox;
        return (axis, sign < 0) switch
        {
            (PadAxis.LeftTrigger, _) => xbox ? "LT" : "L2",
            (PadAxis.RightTrigger, _) => xbox ? "RT" : "R2",
            (PadAxis.LeftX, true) => "L stick ←",
            (PadAxis.LeftX, false) => "L stick →",
            (PadAxis.LeftY, true) => "L stick ↑",
            (PadAxis.LeftY, false) => "L stick ↓",
            (PadAxis.RightX, true) => "R stick ←",
            (PadAxis.RightX, false) => "R stick →",
            (PadAxis.RightY, true) => "R stick ↑",
            _ => "R stick ↓",
        };
    }

    static readonly RlColor CapFace = new(226, 228, 234, 255), CapEdge = new(150, 154, 166, 255), CapText = new(24, 26, 34, 255);
    static readonly RlColor ShortFace = new(64, 70, 92, 255);

    /// <summary>
    /// Draws a face at (x, y) on the reference screen, <paramref name="h"/> tall, and returns the width it took;
    /// dimmed for an input that cannot be changed. Draws nothing for a blank.
    /// </summary>
    public static float Draw(OverlayUi ui, TextDrawer text, in Glyph g, float x, float y, float h, bool dimmed = false)
    {
        byte a = dimmed ? (byte)120 : (byte)255;
        float size = h * 0.62f;
        switch (g.Look)
        {
            case GlyphLook.Keycap:
            {
                float w = MathF.Max(h, ui.MeasureReference(text, g.Text, size) + h * 0.5f);
                DrawRectangleRounded(ui.ToWindow(x, y + h * 0.06f, w, h * 0.94f), 0.3f, 6, Fade(CapEdge, a));
                DrawRectangleRounded(ui.ToWindow(x, y, w, h * 0.86f), 0.3f, 6, Fade(CapFace, a));
                ui.Label(g.Text, x, y, w, h * 0.86f, size, 0.5f, Fade(CapText, a));
                return w;
            }
            case GlyphLook.Mouse:
            {
                float mw = h * 0.62f;
                var body = ui.ToWindow(x, y, mw, h);
                DrawRectangleRounded(body, 0.9f, 8, Fade(CapFace, a));
                // the button the binding means lit: left, right or (any other) the wheel between
                var lit = g.Text switch { "Left" => ui.ToWindow(x, y, mw / 2, h * 0.42f), "Right" => ui.ToWindow(x + mw / 2, y, mw / 2, h * 0.42f), _ => ui.ToWindow(x + mw * 0.4f, y + h * 0.1f, mw * 0.2f, h * 0.3f) };
                DrawRectangleRec(lit, Fade(OverlayUi.Accent, a));
                DrawLineEx(ui.Point(x, y + h * 0.42f), ui.Point(x + mw, y + h * 0.42f), 2, Fade(CapText, a));
                float tw = ui.MeasureReference(text, g.Text, size);
                ui.Label(g.Text, x + mw + 6, y, tw + 4, h, size, 0, Fade(RlColor.RayWhite, a));
                return mw + 10 + tw;
            }
            case GlyphLook.FaceButton:
            {
                var c = new RlColor((byte)(g.Colour >> 16), (byte)(g.Colour >> 8), (byte)g.Colour, a);
                var centre = ui.Point(x + h / 2, y + h / 2);
                float r = ui.Scale * h / 2;
                DrawCircleV(centre, r, Fade(new RlColor(30, 32, 40, 255), a));
                DrawCircleLinesV(centre, r, c);
                if (g.Mark == FaceMark.Text) ui.Label(g.Text, x, y, h, h, size * 1.1f, 0.5f, c);
                else Mark(g.Mark, centre, r * 0.5f, MathF.Max(2, r * 0.14f), c);
                return h;
            }
            case GlyphLook.Short:
            {
                float w = ui.MeasureReference(text, g.Text, size) + h * 0.6f;
                DrawRectangleRounded(ui.ToWindow(x, y, w, h), 1, 8, Fade(ShortFace, a));
                ui.Label(g.Text, x, y, w, h, size, 0.5f, Fade(RlColor.RayWhite, a));
                return w;
            }
            default: return 0;
        }
    }

    /// <summary>The shapes of a PlayStation-style pad's face buttons, drawn in lines round the centre.</summary>
    static void Mark(FaceMark m, Vector2 c, float r, float thick, RlColor colour)
    {
        switch (m)
        {
            case FaceMark.Cross:
                DrawLineEx(c + new Vector2(-r, -r), c + new Vector2(r, r), thick, colour);
                DrawLineEx(c + new Vector2(-r, r), c + new Vector2(r, -r), thick, colour);
                break;
            case FaceMark.Circle:
                DrawRing(c, r - thick / 2, r + thick / 2, 0, 360, 24, colour);
                break;
            case FaceMark.Square:
                DrawRectangleLinesEx(new Raylib_cs.Rectangle(c.X - r * 0.85f, c.Y - r * 0.85f, r * 1.7f, r * 1.7f), thick, colour);
                break;
            case FaceMark.Triangle:
                var top = c + new Vector2(0, -r);
                var left = c + new Vector2(-r * 0.95f, r * 0.7f);
                var right = c + new Vector2(r * 0.95f, r * 0.7f);
                DrawLineEx(top, left, thick, colour);
                DrawLineEx(left, right, thick, colour);
                DrawLineEx(right, top, thick, colour);
                break;
        }
    }

    static RlColor Fade(RlColor c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));
}

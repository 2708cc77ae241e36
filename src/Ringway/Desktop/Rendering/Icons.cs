/*
 * Draws small named pictures with raylib's shape calls and keeps no state between calls. Draw fits
 * a square into the rectangle, and its local P turns coordinates from 0 to 1 within that square
 * into pixels, so each picture is written once and scales to any size. Triangles go through Tri,
 * which puts their corners in the order raylib fills. Known answers from the Names list alone,
 * while Draw answers from its switch, so the two have to be kept in step.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>
/// The host's icon set: small pictures drawn from shapes in an image's colour, fitted into the
/// largest square of the image's rectangle. Scene files name them in Image.icon.
/// </summary>
static class Icons
{
    /// <summary>
    /// A new icon needs its name here and a case in Draw: with only the name, Known accepts it but
    /// Draw returns false. Matching is exact, so "Play" is not "play".
    /// </summary>
    public static readonly string[] Names =
    {
        "pause", "play", "left", "right", "up", "down", "restart", "home", "settings", "close", "check",
        "star", "lock", "horn", "camera", "music",
    };

    public static bool Known(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Draws the icon; false for a name not in the set.</summary>
    public static bool Draw(string name, Rectangle r, RlColor c)
    {
        // The shorter side sets the scale and the spare room is split evenly. A 100 by 60
        // rectangle at (0, 0) gives s = 60 and o = (20, 0), so P(0.5, 0.5) is (50, 30), its
        // centre.
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2);
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        // Strokes are a tenth of the square but at least 1.5 pixels, a floor that takes over when
        // s is under 15.
        float line = MathF.Max(1.5f, s * 0.1f);
        switch (name)
        {
            case "pause":
                DrawRectangleRec(new Rectangle(P(0.22f, 0.15f), s * 0.2f, s * 0.7f), c);
                DrawRectangleRec(new Rectangle(P(0.58f, 0.15f), s * 0.2f, s * 0.7f), c);
                return true;
            case "play": case "right": Tri(P(0.25f, 0.15f), P(0.25f, 0.85f), P(0.85f, 0.5f), c); return true;
            case "left": Tri(P(0.75f, 0.15f), P(0.75f, 0.85f), P(0.15f, 0.5f), c); return true;
            case "up": Tri(P(0.15f, 0.75f), P(0.85f, 0.75f), P(0.5f, 0.15f), c); return true;
            case "down": Tri(P(0.15f, 0.25f), P(0.85f, 0.25f), P(0.5f, 0.85f), c); return true;
            case "restart":
                // Angles run clockwise from the right because y grows downwards, so 30 to 330
                // leaves a 60 degree gap on the right, with the arrowhead by its upper end.
                DrawRing(P(0.5f, 0.5f), s * 0.26f, s * 0.36f, 30, 330, 32, c);
                Tri(P(0.62f, 0.08f), P(0.62f, 0.42f), P(0.88f, 0.25f), c);
                return true;
            case "home":
                Tri(P(0.1f, 0.5f), P(0.9f, 0.5f), P(0.5f, 0.12f), c);
                DrawRectangleRec(new Rectangle(P(0.22f, 0.48f), s * 0.56f, s * 0.38f), c);
                return true;
            case "settings":
                for (int i = 0; i < 8; i++)
                    DrawCircleV(P(0.5f + 0.34f * MathF.Cos(i * MathF.PI / 4), 0.5f + 0.34f * MathF.Sin(i * MathF.PI / 4)), s * 0.09f, c);
                DrawCircleV(P(0.5f, 0.5f), s * 0.3f, c);
                // The hub is translucent black whatever c is, and has to come after the disc it
                // darkens.
                DrawCircleV(P(0.5f, 0.5f), s * 0.12f, new RlColor(0, 0, 0, 150));
                return true;
            case "close":
                DrawLineEx(P(0.2f, 0.2f), P(0.8f, 0.8f), line * 1.4f, c);
                DrawLineEx(P(0.8f, 0.2f), P(0.2f, 0.8f), line * 1.4f, c);
                return true;
            case "check":
                DrawLineEx(P(0.15f, 0.52f), P(0.4f, 0.78f), line * 1.4f, c);
                DrawLineEx(P(0.38f, 0.8f), P(0.85f, 0.22f), line * 1.4f, c);
                return true;
            case "star":
                for (int i = 0; i < 5; i++)
                {
                    // Points are 72 degrees apart, starting straight up: for i = 0 the tip is
                    // (0.5, 0.08). The inner corners lie 36 degrees to either side and are shared
                    // with the neighbouring points, so the five tip and centre pairs fill the star
                    // without gaps.
                    float a0 = -MathF.PI / 2 + i * 2 * MathF.PI / 5, a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
                    var tip = P(0.5f + 0.45f * MathF.Cos(a0), 0.53f + 0.45f * MathF.Sin(a0));
                    var inner1 = P(0.5f + 0.19f * MathF.Cos(a1), 0.53f + 0.19f * MathF.Sin(a1));
                    var inner0 = P(0.5f + 0.19f * MathF.Cos(am), 0.53f + 0.19f * MathF.Sin(am));
                    Tri(tip, inner1, inner0, c);
                    Tri(P(0.5f, 0.53f), inner0, inner1, c);
                }
                return true;
            case "lock":
                // 180 to 360 degrees is the upper half of the ring. The two short bars continue
                // its ends from 0.42 to 0.5, just into the body that starts at 0.48.
                DrawRing(P(0.5f, 0.42f), s * 0.16f, s * 0.25f, 180, 360, 24, c);
                DrawRectangleRec(new Rectangle(P(0.25f, 0.42f), s * 0.09f, s * 0.08f), c);
                DrawRectangleRec(new Rectangle(P(0.66f, 0.42f), s * 0.09f, s * 0.08f), c);
                DrawRectangleRounded(new Rectangle(P(0.18f, 0.48f), s * 0.64f, s * 0.42f), 0.2f, 6, c);
                return true;
            case "horn":
                DrawRectangleRec(new Rectangle(P(0.12f, 0.4f), s * 0.3f, s * 0.2f), c);
                Tri(P(0.4f, 0.5f), P(0.88f, 0.15f), P(0.88f, 0.85f), c);
                return true;
            case "camera":
                DrawRectangleRounded(new Rectangle(P(0.1f, 0.3f), s * 0.8f, s * 0.52f), 0.2f, 6, c);
                DrawRectangleRec(new Rectangle(P(0.35f, 0.2f), s * 0.3f, s * 0.12f), c);
                DrawCircleV(P(0.5f, 0.56f), s * 0.16f, new RlColor(0, 0, 0, 150));
                return true;
            case "music":
                DrawCircleV(P(0.35f, 0.75f), s * 0.13f, c);
                DrawLineEx(P(0.46f, 0.75f), P(0.46f, 0.15f), line, c);
                DrawLineEx(P(0.46f, 0.17f), P(0.78f, 0.3f), line * 1.3f, c);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A filled triangle whatever the order of its corners (raylib draws only one winding).</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // A positive cross product means the corners run clockwise on screen, which raylib would
        // not draw, so b and c are swapped. The "down" corners give 0.7 * 0.6 = 0.42 times s
        // squared and are swapped; "play" gives -0.42 and is drawn as passed.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, color); else DrawTriangle(a, b, c, color);
    }
}

using System.Numerics;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// Where the 1280x720 reference screen sits in a window of any size: scaled uniformly to fit and
/// centred, so nothing is stretched and nothing leaves the window. The widgets' canvas
/// (<see cref="UiCanvas.ForWindow"/>) fills the rest of the window round it in the same units, so one
/// mapping serves the widgets, the window's own screens and the pointer.
/// </summary>
public readonly record struct ReferenceScreen(float Scale, float OffsetX, float OffsetY)
{
    public static ReferenceScreen Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ReferenceScreen(1, 0, 0);
        float s = MathF.Min(windowWidth / UiRect.ReferenceWidth, windowHeight / UiRect.ReferenceHeight);
        return new ReferenceScreen(s, (windowWidth - UiRect.ReferenceWidth * s) / 2, (windowHeight - UiRect.ReferenceHeight * s) / 2);
    }

    /// <summary>The whole window in reference units: the widgets' canvas (the reference screen with the bands beside it).</summary>
    public (float X, float Y, float W, float H) Canvas =>
        (-OffsetX / Scale, -OffsetY / Scale, UiRect.ReferenceWidth + 2 * OffsetX / Scale, UiRect.ReferenceHeight + 2 * OffsetY / Scale);

    public Vector2 ToWindow(Vector2 reference) => new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);
    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}

using System.Numerics;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// Where the 1280x720 reference screen of the widgets sits in a window of any size: scaled
/// uniformly to fit and centred, so nothing is stretched and nothing leaves the window.
/// </summary>
public readonly record struct ReferenceScreen(float Scale, float OffsetX, float OffsetY)
{
    public static ReferenceScreen Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ReferenceScreen(1, 0, 0);
        float s = MathF.Min(windowWidth / UiRect.ReferenceWidth, windowHeight / UiRect.ReferenceHeight);
        return new ReferenceScreen(s, (windowWidth - UiRect.ReferenceWidth * s) / 2, (windowHeight - UiRect.ReferenceHeight * s) / 2);
    }

    public Vector2 ToWindow(Vector2 reference) => new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);
    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}

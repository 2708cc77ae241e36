namespace Ringway.Engine;

/// <summary>
/// The rectangle the top widgets of a scene are laid out in, in reference units: the 1280x720 reference
/// screen widened (or heightened) to the window's shape, so that a widget anchored to a corner or an edge
/// sits at the window's corner or edge at any aspect ratio, while one anchored to the middle stays there.
/// The reference screen keeps its coordinates inside it: at 21:9 the canvas runs from about x −213 to 1493;
/// at 4:3 from y −120 to 840. The window sets it each frame; without a window it is the reference screen.
/// </summary>
public sealed class UiCanvas
{
    public static readonly (float X, float Y, float W, float H) Reference = (0, 0, UiRect.ReferenceWidth, UiRect.ReferenceHeight);

    public (float X, float Y, float W, float H) Rect = Reference;

    /// <summary>The canvas of a runtime, made on first use.</summary>
    public static UiCanvas For(Runtime rt)
    {
        var c = rt.GetService<UiCanvas>();
        if (c is null) rt.AddService(c = new UiCanvas());
        return c;
    }

    /// <summary>The canvas an object's top widget is laid out in: its runtime's, or the reference screen.</summary>
    public static (float X, float Y, float W, float H) Of(SceneObject o) =>
        o.Scene?.Runtime.GetService<UiCanvas>() is { } c ? c.Rect : Reference;

    /// <summary>
    /// The canvas for a window of this size: its height 720 when the window is at least as wide as 16:9,
    /// else its width 1280, centred on the reference screen.
    /// </summary>
    public static (float X, float Y, float W, float H) ForWindow(int width, int height)
    {
        if (width <= 0 || height <= 0) return Reference;
        float s = MathF.Min(width / UiRect.ReferenceWidth, height / UiRect.ReferenceHeight);
        float w = width / s, h = height / s;
        return ((UiRect.ReferenceWidth - w) / 2, (UiRect.ReferenceHeight - h) / 2, w, h);
    }
}

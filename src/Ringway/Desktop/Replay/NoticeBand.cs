using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// Where the window writes its one-line notices (the replay being watched, the run saved with F9): a slim band
/// centred at the bottom edge of the window, whatever its shape, below every button, label and panel of every
/// screen (the menus' buttons and the drive's pedals and indicators, lit, keep clear of the last 14 units), so it
/// hides no title, no ring and no control.
/// </summary>
static class NoticeBand
{
    public const float Width = 620, Height = 14, TextSize = 12, Padding = 10;

    /// <summary>The band in the widgets' units (the reference screen's), from the window's bottom edge up.</summary>
    public static (float X, float Y, float W, float H) In(ReferenceScreen screen)
    {
        var c = screen.Canvas;
        return ((UiRect.ReferenceWidth - Width) / 2, c.Y + c.H - Height, Width, Height);
    }
}

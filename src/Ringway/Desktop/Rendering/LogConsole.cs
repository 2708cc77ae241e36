using System.Numerics;
using Ringway.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>The in-game console: the latest lines of the developer log, drawn each frame from the log's own ring.</summary>
sealed class LogConsole(TextDrawer text)
{
    public const int VisibleLines = 20;
    const float LineHeight = 17, TextSize = 15;
    const int MaxChars = 180;

    public bool Visible;
    /// <summary>How many lines the view is scrolled back from the newest (0 follows the log).</summary>
    public int Back;

    public void Scroll(int lines, DebugLog log) =>
        Back = Math.Clamp(Back + lines, 0, Math.Max(0, log.RecentCount - VisibleLines));

    public void Draw(DebugLog log, int windowWidth)
    {
        if (!Visible) return;
        Scroll(0, log);
        int n = Math.Min(VisibleLines, log.RecentCount);
        float h = VisibleLines * LineHeight + 12;
        DrawRectangle(0, 0, windowWidth, (int)h, new RlColor(0, 0, 0, 200));
        int first = log.RecentCount - n - Back;
        for (int i = 0; i < n; i++)
        {
            var e = log.Recent(first + i);
            var c = e.Level switch { LogLevel.Error => new RlColor(255, 110, 100, 255), LogLevel.Warning => new RlColor(255, 210, 90, 255), _ => new RlColor(220, 220, 220, 255) };
            var span = e.Text.AsSpan();
            if (span.Length > MaxChars) span = span[..MaxChars];
            text.Draw(span, new Vector2(8, 6 + i * LineHeight), TextSize, c);
        }
    }
}

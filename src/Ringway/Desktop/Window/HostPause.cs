using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The window's own screens (help, settings) stop the game while they are open: the first to open
/// keeps the time scale and sets it to 0, the last to close puts back exactly what it kept, so a
/// level paused before stays paused.
/// </summary>
sealed class HostPause(GameClock clock)
{
    float saved;
    int holds;

    public bool Holding => holds > 0;

    public void Hold()
    {
        if (holds++ == 0) { saved = clock.TimeScale; clock.TimeScale = 0; }
    }

    public void Release()
    {
        if (holds == 0) return;
        if (--holds == 0) clock.TimeScale = saved;
    }
}

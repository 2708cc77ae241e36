using Ringway.Engine;

namespace Ringway.Desktop;

public sealed class DesktopOptions
{
    public BootOptions Boot = new();
    /// <summary>Window size for this run; null keeps the player's saved size (1280x720 at first).</summary>
    public int? Width, Height;
    /// <summary>True or false overrides the saved fullscreen choice for this run.</summary>
    public bool? Fullscreen;
    public int StartScene;
    /// <summary>Ends the run after this many seconds of real time (for tests and demos).</summary>
    public double? QuitAfter;
    /// <summary>Writes a screenshot to this file once <see cref="ScreenshotAfter"/> seconds have passed.</summary>
    public string? ScreenshotFile;
    public double ScreenshotAfter = 1;
    /// <summary>Folder for F12 screenshots; null: the player's pictures folder.</summary>
    public string? ScreenshotDir;
    public bool NoAudio;
    /// <summary>Uncapped frame rate, and the frame times and draw counts of the run logged at the end.</summary>
    public bool FrameStats;
    /// <summary>A scenario to play in the window (a saved replay, say) instead of reading the devices, until the player takes over.</summary>
    public string? ReplayFile;
    /// <summary>A recorded gamepad (a JSON file of timed frames, see <see cref="RecordedPad"/>) played in place of the real pad.</summary>
    public string? PadFile;
    /// <summary>Writes each frame's time, draw calls and triangles to this file (one line a frame).</summary>
    public string? FrameLog;
    /// <summary>Called once the first frame is drawn (the bench times the start-up with it).</summary>
    public Action? FirstFrameDrawn;
    /// <summary>Makes the runtime instead of <see cref="GameBoot.Create"/> (tools that show scenes built in code).</summary>
    public Func<Runtime>? RuntimeFactory;
}

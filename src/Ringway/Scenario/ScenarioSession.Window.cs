using System.Globalization;
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;

namespace Ringway.Scenario;

// Frames as the window runs them, for runs recorded in the window (replays). After "window" each frame
// is the window's own frame (HostFrame) with what the lines read for the devices: the pointer (as
// "pointer" last set it) goes through the widget router after the keys; while one of the window's own
// screens is open (help, settings) the game takes no presses and its time stands still; a full-screen ad
// takes the pointer and, as in the window, holds the game's time still until it closes (the runtime asks
// the networks, the same rule in both); the ad networks load on frame time as they do in the window. A window
// that plays a scenario (ringway --replay) runs the frames itself: Advance runs the lines up to the next
// frame, OneDueFrame runs it.
internal sealed partial class ScenarioSession
{
    bool windowFrames;
    HostFrame? hostFrame;
    bool blockFrame, adCloseDue;
    Vector2 pointer;
    bool pointerDown, pointerWentDown, pointerWentUp;
    MenuPad pad;
    HostContent? hostContent;
    List<ShortcutKey> shortcutTable = new();
    long framesDue;
    string[] drivenLines = Array.Empty<string>();

    // ---- a window running the frames ----

    /// <summary>The scenario has ended (passed, failed or could not go on); see <see cref="Status"/> and <see cref="Message"/>.</summary>
    public bool Ended { get; private set; }
    public int Status { get; private set; } = ScenarioRunner.Passed;
    public string? Message { get; private set; }
    /// <summary>The line being played (1 from the first), for a window's banner.</summary>
    public int Line => line;
    public int LineCount => drivenLines.Length;
    /// <summary>The length of the frame that is due.</summary>
    public float FrameLength => frameLength;
    public bool HostHelpOpen => hostFrame?.HelpOpen ?? false;
    public bool HostSettingsOpen => hostFrame?.SettingsOpen ?? false;
    public Vector2 PointerPosition => pointer;
    public bool PointerHeld => pointerDown;

    public void Start(string[] lines)
    {
        drivenLines = lines;
        line = 0;
    }

    /// <summary>Runs lines until a frame is due: true when one is, false once the scenario has ended.</summary>
    public bool Advance()
    {
        if (Ended) return false;
        try
        {
            while (framesDue == 0)
            {
                if (line >= drivenLines.Length)
                {
                    CheckComplete(drivenLines.Length);
                    End(ScenarioRunner.Passed, null);
                    return false;
                }
                line++;
                RunLine(drivenLines[line - 1]);
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            End(Stopped(CutLine(e, drivenLines), out var message), message);
            return false;
        }
    }

    /// <summary>Runs the frame that <see cref="Advance"/> found due.</summary>
    public void OneDueFrame()
    {
        if (Ended || framesDue == 0) return;
        try
        {
            OneFrame();
            framesDue--;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            End(Stopped(e, out var message), message);
        }
    }

    /// <summary>The player takes over: the scenario ends where it is and lets go of the window's screens it held.</summary>
    public void Stop()
    {
        hostFrame?.CloseAll();
        // the window's runtime lives on under the player: this scenario hears no more of it
        hostFrame?.Detach();
        hostFrame = null;
        if (runtime is not null) runtime.Log.Written -= Heard;
        logSinceDump.Clear();
        logSinceExpect.Clear();
        if (!Ended) End(ScenarioRunner.Passed, null);
    }

    void End(int status, string? message)
    {
        Ended = true;
        Status = status;
        Message = message;
        framesDue = 0;
    }

    // ---- the commands ----

    [ScenarioCommand("window", "window")]
    void Window(CommandArgs a)
    {
        a.Arity(0, 0);
        if (windowFrames) return;
        var rt = Runtime;
        windowFrames = true;
        hostContent = HostContent.Load(boot.ContentDir, rt.Log);
        if (adNetworks is not null) adNetworks.Headless = false;
        // a scene button that asks for one of the window's screens opens it, as in the window
        hostFrame = new HostFrame(rt, ads: adNetworks is null ? null : new HouseAdCover(adNetworks));
    }

    void NeedWindow(CommandArgs a)
    {
        if (!windowFrames) throw a.Bad("write \"window\" first: this is a command of runs recorded in the window");
    }

    /// <summary>The pointer on the reference screen (1280x720), whether its button is down now, and what it did since the last frame.</summary>
    [ScenarioCommand("pointer", "pointer X Y down|up [pressed] [released]")]
    void Pointer(CommandArgs a)
    {
        a.Arity(3, 5);
        NeedWindow(a);
        pointer = new Vector2(a.Float(0, "X"), a.Float(1, "Y"));
        pointerDown = a.Choice(2, "the button state", "down", "up") == 0;
        pointerWentDown = pointerWentUp = false;
        for (int i = 3; i < a.Count; i++)
        {
            if (a.Choice(i, "what the button did", "pressed", "released") == 0) pointerWentDown = true;
            else pointerWentUp = true;
        }
    }

    [ScenarioCommand("pad", "pad up|down|left|right|accept|back down|up")]
    void Pad(CommandArgs a)
    {
        a.Arity(2, 2);
        int which = a.Choice(0, "the gamepad button", "up", "down", "left", "right", "accept", "back");
        bool down = a.Choice(1, "the button state", "down", "up") == 0;
        switch (which)
        {
            case 0: pad.Up = down; break;
            case 1: pad.Down = down; break;
            case 2: pad.Left = down; break;
            case 3: pad.Right = down; break;
            case 4: pad.Accept = down; break;
            default: pad.Back = down; break;
        }
        if (!windowFrames) Runtime.Widgets.Pad = pad;
    }

    /// <summary>The window's help or settings screen opened or closed (by its key, its button, or a click).</summary>
    [ScenarioCommand("screen", "screen help|settings open|closed")]
    void Screen(CommandArgs a)
    {
        a.Arity(2, 2);
        NeedWindow(a);
        var screen = a.Choice(0, "the window's screen", "help", "settings") == 0 ? HostScreen.Help : HostScreen.Settings;
        bool open = a.Choice(1, "open or closed", "open", "closed") == 0;
        if (open) hostFrame!.Open(screen); else hostFrame!.Close(screen);
    }

    /// <summary>The window keeps the next frame's presses from the game (the key or click that closed one of its screens).</summary>
    [ScenarioCommand("block", "block")]
    void Block(CommandArgs a)
    {
        a.Arity(0, 0);
        NeedWindow(a);
        blockFrame = true;
    }

    /// <summary>The window's close button: it lets go of everything and presses the game's close button (the exit popup), as the window does.</summary>
    [ScenarioCommand("closebutton", "closebutton")]
    void CloseButton(CommandArgs a)
    {
        a.Arity(0, 0);
        NeedWindow(a);
        hostFrame!.CloseButton(hostContent!.CloseHandlers);
    }

    /// <summary>
    /// <c>shortcut KEY [role:ROLE]... HANDLER...</c> sets a key's shortcut: the buttons' roles it looks for first, then
    /// its handlers (a new key goes last); <c>shortcut clear</c> empties the table.
    /// </summary>
    [ScenarioCommand("shortcut", "shortcut KEY [role:ROLE]... HANDLER... | shortcut clear")]
    void Shortcut(CommandArgs a)
    {
        if (a.Count == 1 && a.Text(0) == "clear") shortcutTable.Clear();
        else
        {
            if (a.Count < 2) throw Broken($"usage: {a.Usage}");
            var key = ParseKey(a.Text(0)) ?? throw a.Bad($"unknown key \"{a.Text(0)}\"");
            var words = Enumerable.Range(1, a.Count - 1).Select(a.Text).ToArray();
            var roles = words.Where(w => w.StartsWith(RoleWord, StringComparison.Ordinal)).Select(w => w[RoleWord.Length..]).ToArray();
            if (roles.Any(r => r.Length == 0)) throw a.Bad($"write a button's role after \"{RoleWord}\", like {RoleWord}back");
            var entry = new ShortcutKey(key, words.Where(w => !w.StartsWith(RoleWord, StringComparison.Ordinal)).ToArray()) { Roles = roles };
            int at = shortcutTable.FindIndex(s => s.Key == key);
            if (at >= 0) shortcutTable[at] = entry;
            else shortcutTable.Add(entry);
        }
        Runtime.Widgets.SetShortcuts(shortcutTable);
    }

    /// <summary>
    /// The widgets' canvas in reference units, as a window of another shape than 16:9 lays them out (the
    /// reference screen 0 0 1280 720 widened or heightened round it): widgets anchored to an edge move with it.
    /// </summary>
    [ScenarioCommand("canvas", "canvas X Y WIDTH HEIGHT")]
    void Canvas(CommandArgs a)
    {
        a.Arity(4, 4);
        float w = a.Float(2, "the width"), h = a.Float(3, "the height");
        if (w < UiRect.ReferenceWidth - 0.5f || h < UiRect.ReferenceHeight - 0.5f || w > 100_000 || h > 100_000)
            throw a.Bad($"the canvas holds the 1280x720 reference screen: at least that wide and high, not {a.Text(2)} x {a.Text(3)}");
        UiCanvas.For(Runtime).Rect = (a.Float(0, "X"), a.Float(1, "Y"), w, h);
    }

    /// <summary>In a window, a screenshot NAME.png into the folder its command line gave; headless nothing.</summary>
    [ScenarioCommand("screenshot", "screenshot NAME")]
    void Screenshot(CommandArgs a)
    {
        a.Arity(1, 1);
        var name = a.Text(0);
        if (name.Length == 0 || name.Length > 80 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw a.Bad($"the screenshot name may have letters, digits, - and _ only, not \"{name}\"");
        options.Driven?.Screenshot?.Invoke(name);
    }

    /// <summary>One frame as the window runs it (<see cref="HostFrame"/>), with the devices as the lines before set them.</summary>
    void WindowFrame(Runtime rt)
    {
        rt.Widgets.Pad = pad;
        hostFrame!.Frame(new HostFrameInput
        {
            Dt = frameLength, Pointer = pointer, PointerWentDown = pointerWentDown, PointerDown = pointerDown, PointerWentUp = pointerWentUp,
            HostUsedInput = blockFrame, BackWent = adCloseDue,
        });
        pointerWentDown = pointerWentUp = blockFrame = adCloseDue = false;
    }

    /// <summary>A word of a "shortcut" line that names a button role rather than a handler.</summary>
    internal const string RoleWord = "role:";

    static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

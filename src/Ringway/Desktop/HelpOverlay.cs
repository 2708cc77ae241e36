/*
 * Builds the help text as plain lines and draws them on a dimmed panel. Lines produces the array
 * that Draw takes, and the two share one convention: element 0 is the title, which Draw shows
 * larger and in the accent colour.
 */
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>The help overlay (F1): the game's lines from its content, the window's own keys, then the shortcut keys.</summary>
static class HelpOverlay
{
    public static string[] Lines(IReadOnlyList<string> gameLines, IReadOnlyList<Shortcut> shortcuts, bool tiltWithMouse)
    {
        var l = new List<string>(gameLines);
        // With no game lines, the tilt line would land at index 0 and be drawn as the title.
        if (l.Count == 0) l.Add("Controls");
        l.Add(tiltWithMouse ? "Tilt steering: hold the right mouse button and move the mouse, or use the right stick"
                            : "Tilt steering: the right stick (right-mouse tilt is off in Settings)");
        l.Add("Menus: arrow keys, d-pad or left stick move the focus; Enter or gamepad A presses; gamepad B is Escape");
        l.Add("F1 this help    F2 settings    F3 frame rate    F12 screenshot    ` log console (Page Up / Page Down)");
        foreach (var s in shortcuts)
            l.Add($"{KeyName(s.Key)}: {(s.Description.Length > 0 ? s.Description : string.Join(", ", s.Handlers))}");
        return l.ToArray();
    }

    /// <summary>
    /// Digit keys are offset from Alpha0, so Alpha3 gives '0' + 3, "3".
    /// </summary>
    static string KeyName(Key k) => k switch
    {
        Key.Return => "Enter",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        _ => k.ToString(),
    };

    public static void Draw(OverlayUi ui, string[] lines, int windowWidth, int windowHeight)
    {
        const float x = 140, w = 1000, row = 26;
        float h = 30 + lines.Length * row;
        // Twenty lines give h = 30 + 20 * 26 = 550; a panel too tall to centre starts at 10 and
        // runs off the bottom.
        float y = MathF.Max(10, (UiRect.ReferenceHeight - h) / 2);
        ui.Dim(windowWidth, windowHeight);
        ui.Panel(x, y, w, h);
        for (int i = 0; i < lines.Length; i++)
            ui.Label(lines[i], x + 30, y + 15 + i * row, w - 60, row, i == 0 ? 28 : 20, 0, i == 0 ? OverlayUi.Accent : null);
    }
}

/*
 * Pairs is built once, when the type is first used, from a hand-written list and three counted
 * runs. ToWindow searches it from game key to window key; other code can walk the same public
 * table.
 */
using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>The game's key codes and the window's keys, for every key the game knows.</summary>
public static class KeyMap
{
    public static readonly (Key Game, KeyboardKey Window)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var l = new List<(Key, KeyboardKey)>
        {
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Return, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Delete, KeyboardKey.Delete),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.RightArrow, KeyboardKey.Right), (Key.LeftArrow, KeyboardKey.Left),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightAlt, KeyboardKey.RightAlt), (Key.LeftAlt, KeyboardKey.LeftAlt),
        };
        // Adding i to an enum value works only while both enums number their digits consecutively:
        // i = 3 pairs Alpha0 + 3 with Zero + 3. The letter and function-key runs below rely on the
        // same.
        for (int i = 0; i <= 9; i++) l.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) l.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) l.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return l.ToArray();
    }

    public static KeyboardKey ToWindow(Key k)
    {
        foreach (var (g, w) in Pairs)
            if (g == k) return w;
        // A key absent from the table gives Null, not an exception.
        return KeyboardKey.Null;
    }
}

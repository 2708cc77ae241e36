using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// Keys that press on-screen buttons: a key going down presses the live button bound to the first
/// of its handlers that has one (topmost first), and letting the key go releases that button.
/// </summary>
sealed class ShortcutKeys
{
    readonly Shortcut[] list;
    readonly KeyboardKey[] keys;
    readonly Pressable?[] held;
    Scene? heldScene;

    public ShortcutKeys(IReadOnlyList<Shortcut> shortcuts)
    {
        list = shortcuts.ToArray();
        keys = list.Select(s => KeyMap.ToWindow(s.Key)).ToArray();
        held = new Pressable?[list.Length];
    }

    public IReadOnlyList<Shortcut> List => list;

    public void Update(DeviceInput devices, WidgetList widgets, Scene scene)
    {
        if (heldScene != scene) { Array.Clear(held); heldScene = scene; }
        for (int i = 0; i < list.Length; i++)
        {
            var k = keys[i];
            if (held[i] is { } h)
            {
                if (!IsKeyDown(k)) { held[i] = null; h.Release(); }
                continue;
            }
            if (!devices.Pressed(k)) continue;
            if (Target(widgets, list[i]) is not { } p) continue;
            p.Press();
            if (IsKeyDown(k)) held[i] = p;
            else p.Release(); // a tap shorter than a frame
        }
    }

    /// <summary>The button a shortcut presses now: the topmost live one bound to its first handler that has one.</summary>
    public static Pressable? Target(WidgetList widgets, Shortcut s)
    {
        foreach (var h in s.Handlers)
            if (widgets.FindByHandler(h) is { } p) return p;
        return null;
    }

    /// <summary>Lets go of every held shortcut (an overlay opened).</summary>
    public void ReleaseAll(Scene scene)
    {
        for (int i = 0; i < held.Length; i++)
            if (held[i] is { } h) { held[i] = null; if (heldScene == scene) h.Release(); }
    }
}

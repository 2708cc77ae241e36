using System.Text;
using Raylib_cs;

namespace Ringway.Desktop;

/// <summary>
/// The names of inputs: in the settings file (one word each: "J", "Shift", "PageUp", "MouseMiddle", the gamepad's
/// "RightFaceDown" or "LeftStickUp") and on screen, where a gamepad button reads as the pad's own label
/// ("A" on an Xbox-style pad, "Cross" on a PlayStation-style one, "Button 1" on another).
/// </summary>
public static class BindingNames
{
    static readonly Dictionary<string, Binding> ByName = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<Binding, string> FileNames = new();
    static readonly Dictionary<int, string> KeyLabels = new();

    static readonly string[] MouseNames = ["MouseLeft", "MouseRight", "MouseMiddle", "MouseSide", "MouseExtra", "MouseForward", "MouseBack"];
    static readonly string[] MouseLabels = ["Left mouse button", "Right mouse button", "Middle mouse button", "Mouse side button", "Mouse extra button", "Mouse forward button", "Mouse back button"];

    static readonly (PadAxis Axis, int Sign, string Name, string Label)[] Halves =
    [
        (PadAxis.LeftX, -1, "LeftStickLeft", "Left stick left"), (PadAxis.LeftX, 1, "LeftStickRight", "Left stick right"),
        (PadAxis.LeftY, -1, "LeftStickUp", "Left stick up"), (PadAxis.LeftY, 1, "LeftStickDown", "Left stick down"),
        (PadAxis.RightX, -1, "RightStickLeft", "Right stick left"), (PadAxis.RightX, 1, "RightStickRight", "Right stick right"),
        (PadAxis.RightY, -1, "RightStickUp", "Right stick up"), (PadAxis.RightY, 1, "RightStickDown", "Right stick down"),
        (PadAxis.LeftTrigger, 1, "LeftTriggerAxis", ""), (PadAxis.RightTrigger, 1, "RightTriggerAxis", ""),
    ];

    // the pad's labels by button, for each family: Generic, Xbox, PlayStation
    static readonly string[][] PadLabels =
    [
        // Unknown, d-pad up, right, down, left, face top, right, bottom, left, L1, L2, R1, R2, select, home, start, L3, R3
        ["Button ?", "D-pad up", "D-pad right", "D-pad down", "D-pad left", "Button 4", "Button 2", "Button 1", "Button 3",
         "L1", "L2 (click)", "R1", "R2 (click)", "Select", "Home", "Start", "Left stick press", "Right stick press"],
        ["Button ?", "D-pad up", "D-pad right", "D-pad down", "D-pad left", "Y", "B", "A", "X",
         "LB", "LT (click)", "RB", "RT (click)", "View", "Guide", "Menu", "LS press", "RS press"],
        ["Button ?", "D-pad up", "D-pad right", "D-pad down", "D-pad left", "Triangle", "Circle", "Cross", "Square",
         "L1", "L2 (click)", "R1", "R2 (click)", "Share", "PS", "Options", "L3", "R3"],
    ];
    static readonly string[][] TriggerLabels = [["L2", "R2"], ["LT", "RT"], ["L2", "R2"]];

    static BindingNames()
    {
        foreach (KeyboardKey k in Enum.GetValues<KeyboardKey>())
        {
            if (k == KeyboardKey.Null) continue;
            var name = k.ToString();
            Add(Binding.Key((int)k), name);
            KeyLabels[(int)k] = KeyLabel(k, name);
        }
        Add(Binding.Key(Binding.AnyShift), "Shift"); KeyLabels[Binding.AnyShift] = "Shift";
        Add(Binding.Key(Binding.AnyCtrl), "Ctrl"); KeyLabels[Binding.AnyCtrl] = "Ctrl";
        Add(Binding.Key(Binding.AnyAlt), "Alt"); KeyLabels[Binding.AnyAlt] = "Alt";
        for (int i = 0; i < MouseNames.Length; i++) Add(Binding.Mouse(i), MouseNames[i]);
        foreach (PadButton b in Enum.GetValues<PadButton>())
            if (b != PadButton.Unknown) Add(Binding.Pad(b), b.ToString());
        foreach (var h in Halves) Add(Binding.Axis(h.Axis, h.Sign), h.Name);
    }

    static void Add(Binding b, string name)
    {
        ByName[name] = b;
        FileNames[b] = name;
    }

    static string KeyLabel(KeyboardKey k, string name)
    {
        if (k >= KeyboardKey.Zero && k <= KeyboardKey.Nine) return ((char)('0' + (k - KeyboardKey.Zero))).ToString();
        if (k >= KeyboardKey.Kp0 && k <= KeyboardKey.Kp9) return "Keypad " + (char)('0' + (k - KeyboardKey.Kp0));
        switch (k)
        {
            case KeyboardKey.Up: return "Up arrow";
            case KeyboardKey.Down: return "Down arrow";
            case KeyboardKey.Left: return "Left arrow";
            case KeyboardKey.Right: return "Right arrow";
            case KeyboardKey.Grave: return "`";
            case KeyboardKey.LeftControl: return "Left Ctrl";
            case KeyboardKey.RightControl: return "Right Ctrl";
        }
        if (name.StartsWith("Kp", StringComparison.Ordinal)) name = "Keypad" + name[2..];
        // "PageUp" → "Page Up", "LeftShift" → "Left Shift"
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>The input a settings-file name stands for; false for a name that is none.</summary>
    public static bool TryParse(string? name, out Binding binding)
    {
        binding = default;
        if (string.IsNullOrWhiteSpace(name) || char.IsDigit(name[0])) return false;
        return ByName.TryGetValue(name.Trim(), out binding);
    }

    /// <summary>The one-word name of an input as the settings file keeps it.</summary>
    public static string FileName(Binding b) =>
        b.IsNone ? "" : FileNames.TryGetValue(b, out var n) ? n : $"{b.Kind}{b.Code}{(b.Sign < 0 ? "-" : b.Sign > 0 ? "+" : "")}";

    /// <summary>The input as the player reads it, with the pad's own button names.</summary>
    public static string Display(Binding b, PadFamily family)
    {
        switch (b.Kind)
        {
            case BindingKind.None: return "";
            case BindingKind.Key: return KeyLabels.TryGetValue(b.Code, out var k) ? k : $"Key {b.Code}";
            case BindingKind.Mouse: return b.Code >= 0 && b.Code < MouseLabels.Length ? MouseLabels[b.Code] : $"Mouse button {b.Code + 1}";
            case BindingKind.PadButton:
                var labels = PadLabels[(int)family];
                return b.Code > 0 && b.Code < labels.Length ? labels[b.Code] : $"Pad button {b.Code}";
            default:
                if (b.Code == (int)PadAxis.LeftTrigger) return TriggerLabels[(int)family][0];
                if (b.Code == (int)PadAxis.RightTrigger) return TriggerLabels[(int)family][1];
                foreach (var h in Halves)
                    if ((int)h.Axis == b.Code && h.Sign == b.Sign) return h.Label;
                return $"Pad axis {b.Code}";
        }
    }

    /// <summary>The kind of pad from its name (as the system reports it): Xbox-style, PlayStation-style or another.</summary>
    public static PadFamily FamilyOf(string? padName)
    {
        if (string.IsNullOrEmpty(padName)) return PadFamily.Generic;
        var n = padName.ToLowerInvariant();
        if (n.Contains("xbox") || n.Contains("x-box") || n.Contains("xinput") || n.Contains("x360") || n.Contains("microsoft"))
            return PadFamily.Xbox;
        if (n.Contains("playstation") || n.Contains("dualshock") || n.Contains("dualsense") || n.Contains("sony")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5"))
            return PadFamily.PlayStation;
        return PadFamily.Generic;
    }
}

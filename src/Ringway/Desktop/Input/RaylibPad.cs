using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// The first gamepad as the window library sees it. Whether one is there is asked every frame, so a pad
/// plugged in while playing works at once; its name (and so its family) is read when it appears.
/// </summary>
public sealed class RaylibPad : IPadSource
{
    bool had;
    string name = "";
    PadFamily family;

    public void Read(DeviceSnapshot snap, double time)
    {
        if (!IsGamepadAvailable(0))
        {
            had = false;
            snap.ClearPad();
            snap.PadName = "";
            snap.PadFamily = PadFamily.Generic;
            return;
        }
        if (!had)
        {
            had = true;
            name = GetGamepadName_(0) ?? "";
            family = BindingNames.FamilyOf(name);
        }
        snap.PadAvailable = true;
        snap.PadName = name;
        snap.PadFamily = family;
        for (int b = 1; b < DeviceSnapshot.PadButtonCount; b++) snap.PadDown[b] = IsGamepadButtonDown(0, (GamepadButton)b);
        for (int a = 0; a < DeviceSnapshot.PadAxisCount; a++) snap.PadAxes[a] = GetGamepadAxisMovement(0, (GamepadAxis)a);
    }
}

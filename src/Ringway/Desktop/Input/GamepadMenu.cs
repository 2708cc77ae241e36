using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>The first gamepad as the menus read it: d-pad or left stick, A (bottom face button) and B (right face button).</summary>
static class GamepadMenu
{
    const float StickPush = 0.5f;

    public static MenuPad Read()
    {
        if (!IsGamepadAvailable(0)) return default;
        float x = GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        return new MenuPad
        {
            Up = IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || y < -StickPush,
            Down = IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || y > StickPush,
            Left = IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || x < -StickPush,
            Right = IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || x > StickPush,
            Accept = IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            Back = IsGamepadButtonDown(0, GamepadButton.RightFaceRight),
        };
    }
}

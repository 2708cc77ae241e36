using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// Reads keyboard, mouse and gamepad once per frame and writes them into the game's input state:
/// keys, the "Horizontal", "Vertical" and "Lift" axes, the "Fire1" button and the emulated device tilt.
/// "Lift" raises (+) and lowers (−) the LIFT slider: Shift or Page Up and Ctrl or Page Down, or the
/// gamepad's right and left triggers.
/// </summary>
sealed class DeviceInput
{
    public const float StickDeadZone = 0.15f;
    public const string LiftAxis = "Lift";
    /// <summary>Pointer travel (window pixels) for a full tilt of 1 g with the right mouse button held.</summary>
    public const float TiltTravel = 250f;

    readonly bool[] wentDown = new bool[400];
    readonly List<Key> releaseNextFrame = new();
    bool mouseWasDown;
    bool hookTried;

    /// <summary>Why the window's own mouse button events could not be heard (null when they are, or before the first frame).</summary>
    public string? MouseHookProblem { get; private set; }
    /// <summary>Where the device reading says how it hears the mouse buttons, once.</summary>
    public DebugLog? Log { get; set; }
    Vector2 tiltStart;
    bool tilting;

    public bool MouseWentDown { get; private set; }
    public bool MouseWentUp { get; private set; }
    public bool MouseDown { get; private set; }
    public Vector2 Mouse { get; private set; }
    public bool TiltEmulationByMouse { get; set; } = true;
    /// <summary>The right mouse button is tilting the device: where the drag began (window pixels).</summary>
    public bool Tilting => tilting;
    public Vector2 TiltStart => tiltStart;

    /// <summary>Whether a window key went down since the last frame (held key repeats do not count).</summary>
    public bool Pressed(KeyboardKey k) => (int)k >= 0 && (int)k < wentDown.Length && wentDown[(int)k];

    /// <summary>A key that went down, or is held long enough for the system's key repeat (for moving a focus).</summary>
    public bool PressedOrRepeated(KeyboardKey k) => Pressed(k) || IsKeyPressedRepeat(k);

    public void Poll(InputState input)
    {
        Array.Clear(wentDown);
        // the queue keeps presses that were over before the frame looked (a quick tap)
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (k > 0 && k < wentDown.Length) wentDown[k] = true;

        foreach (var key in releaseNextFrame) input.SetKey(key, false);
        releaseNextFrame.Clear();
        foreach (var (g, w) in KeyMap.Pairs)
        {
            bool down = IsKeyDown(w);
            if (!down && wentDown[(int)w])
            {
                input.SetKey(g, true);
                releaseNextFrame.Add(g);
            }
            else input.SetKey(g, down);
        }

        bool pad = IsGamepadAvailable(0);
        float lx = pad ? Dead(GetGamepadAxisMovement(0, GamepadAxis.LeftX)) : 0;
        float ly = pad ? Dead(GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : 0;
        float h = Keys(KeyboardKey.D, KeyboardKey.Right) - Keys(KeyboardKey.A, KeyboardKey.Left) + lx;
        float v = Keys(KeyboardKey.W, KeyboardKey.Up) - Keys(KeyboardKey.S, KeyboardKey.Down) - ly;
        input.SetAxis("Horizontal", h);
        input.SetAxis("Vertical", v);
        float lift = Keys(KeyboardKey.LeftShift, KeyboardKey.RightShift) + Keys(KeyboardKey.PageUp, KeyboardKey.PageUp)
                   - Keys(KeyboardKey.LeftControl, KeyboardKey.RightControl) - Keys(KeyboardKey.PageDown, KeyboardKey.PageDown);
        if (pad) lift += Trigger(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)) - Trigger(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        input.SetAxis(LiftAxis, lift);
        if (pad && (lx != 0 || ly != 0 || Trigger(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)) != 0
                    || Trigger(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)) != 0 || IsGamepadButtonDown(0, GamepadButton.RightFaceDown)))
            input.Device = InputDevice.Gamepad;
        input.SetVirtualButton("Fire1", IsKeyDown(KeyboardKey.Space) || (pad && IsGamepadButtonDown(0, GamepadButton.RightFaceDown)));

        if (!hookTried)
        {
            // the window is open by the first frame: from now on the left button comes as the window's own events
            hookTried = true;
            MouseHookProblem = GlfwMouseButtons.Install();
            Log?.Info(MouseHookProblem is null
                ? "mouse buttons: the window's own events (a click shorter than a frame still presses)"
                : $"mouse buttons: raylib's per-frame state ({MouseHookProblem}); a click shorter than a frame may be lost");
        }
        bool mdown;
        if (GlfwMouseButtons.Installed)
        {
            (MouseWentDown, mdown, MouseWentUp) = GlfwMouseButtons.Queue.NextFrame();
        }
        else
        {
            // edges from our own record too, since a press and release inside one frame shows no down state
            mdown = IsMouseButtonDown(MouseButton.Left);
            bool pressed = IsMouseButtonPressed(MouseButton.Left), released = IsMouseButtonReleased(MouseButton.Left);
            MouseWentDown = pressed || (mdown && !mouseWasDown);
            MouseWentUp = released || (!mdown && mouseWasDown) || (pressed && !mdown);
        }
        MouseDown = mdown;
        mouseWasDown = mdown;
        var raw = GetMousePosition();

        // device tilt: right mouse button held and dragged, or the right stick; otherwise level.
        // The drag moves the tilt only: the pointer the widgets see stays where the drag began, so a
        // slider or the joystick held with the left button keeps its place, and when the drag ends with
        // the left button still held the cursor is put back there, so nothing held jumps.
        Vector2 tilt = Vector2.Zero;
        if (TiltEmulationByMouse && IsMouseButtonDown(MouseButton.Right))
        {
            if (!tilting) { tilting = true; tiltStart = raw; }
            tilt = new Vector2((raw.X - tiltStart.X) / TiltTravel, (tiltStart.Y - raw.Y) / TiltTravel);
            Mouse = tiltStart;
        }
        else
        {
            if (tilting && mdown)
            {
                SetMousePosition((int)MathF.Round(tiltStart.X), (int)MathF.Round(tiltStart.Y));
                raw = tiltStart;
            }
            tilting = false;
            // the mouse moved on purpose (not a tremble of the desk): the pointer is in use again
            if (Vector2.DistanceSquared(raw, Mouse) > PointerInUse * PointerInUse) input.Device = InputDevice.Pointer;
            Mouse = raw;
        }
        if (pad)
        {
            float rx = Dead(GetGamepadAxisMovement(0, GamepadAxis.RightX)), ry = Dead(GetGamepadAxisMovement(0, GamepadAxis.RightY));
            if (rx != 0 || ry != 0) tilt = new Vector2(rx, -ry);
        }
        input.Acceleration = TiltToAcceleration(tilt);
    }

    /// <summary>A tilt of −1..1 on each screen axis as the accelerometer would read it (in g; z takes the rest of gravity).</summary>
    public static Vector3 TiltToAcceleration(Vector2 tilt)
    {
        float x = Math.Clamp(tilt.X, -1, 1), y = Math.Clamp(tilt.Y, -1, 1);
        float rest = 1 - x * x - y * y;
        return new Vector3(x, y, rest > 0 ? -MathF.Sqrt(rest) : 0);
    }

    /// <summary>Pixels the mouse must move in one frame to count as in use.</summary>
    const float PointerInUse = 6;

    static float Keys(KeyboardKey a, KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b) ? 1 : 0;
    static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0 : v;
    /// <summary>A trigger reads −1 let go and +1 pulled fully: 0..1, with the stick's dead zone at rest.</summary>
    public static float Trigger(float axis) => Dead(Math.Clamp((axis + 1) / 2, 0, 1));
}

using System.Numerics;
using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// Reads keyboard, mouse and gamepad once per frame into the <see cref="Snapshot"/> (the devices as they are,
/// before any binding) and has the <see cref="Mapper"/> turn it into the game's input state through the
/// player's bindings: keys, the "Horizontal", "Vertical" and "Lift" axes, the "Fire1" button, the menus'
/// gamepad and the window's commands. The left mouse button (the pointer's) and the emulated device tilt
/// (right mouse button dragged, or the right stick) are read here too.
/// </summary>
sealed class DeviceInput
{
    public const string LiftAxis = ControlMapper.LiftAxis;
    /// <summary>Pointer travel (window pixels) for a full tilt of 1 g with the right mouse button held.</summary>
    public const float TiltTravel = 250f;

    /// <summary>Every key the window library names: the keys the snapshot reads each frame.</summary>
    static readonly int[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Select(k => (int)k).Distinct().ToArray();

    bool mouseWasDown;
    bool hookTried;
    double clockStart = double.NaN;

    public DeviceInput(ControlBindings bindings)
    {
        Mapper = new ControlMapper(bindings);
    }

    /// <summary>The devices this frame, before any binding (the settings screen's press-to-bind reads it).</summary>
    public DeviceSnapshot Snapshot { get; } = new();
    public ControlMapper Mapper { get; }
    /// <summary>Where the gamepad comes from: the real first pad, or a recorded one (--pad FILE).</summary>
    public IPadSource PadSource { get; set; } = new RaylibPad();
    /// <summary>Dead zones, sensitivities and climb inversion, from the player's settings.</summary>
    public StickSettings Sticks = StickSettings.Default;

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
    public bool Pressed(KeyboardKey k) => Snapshot.KeyWent((int)k);

    public void Poll(InputState input)
    {
        double now = GetTime();
        if (double.IsNaN(clockStart)) clockStart = now;
        var snap = Snapshot;
        snap.BeginFrame(now);
        // the queue keeps presses that were over before the frame looked (a quick tap)
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (k > 0 && k < DeviceSnapshot.KeyCount) snap.KeyWentDown[k] = true;
        foreach (int k in AllKeys)
        {
            if (k >= DeviceSnapshot.KeyCount) continue;
            snap.KeyDown[k] = IsKeyDown((KeyboardKey)k);
            snap.KeyRepeated[k] = snap.KeyDown[k] && IsKeyPressedRepeat((KeyboardKey)k);
        }
        for (int b = 0; b < DeviceSnapshot.MouseButtonCount; b++)
        {
            snap.MouseDown[b] = IsMouseButtonDown((MouseButton)b);
            snap.MouseWentDown[b] = IsMouseButtonPressed((MouseButton)b);
        }
        PadSource.Read(snap, now - clockStart);
        snap.EndPad();
        Mapper.Bindings.Family = snap.PadFamily;
        Mapper.Map(snap, input, Sticks);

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
        if (Mapper.RightStickUsed) tilt = Mapper.RightStick;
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
}

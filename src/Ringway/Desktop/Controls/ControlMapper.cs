using System.Numerics;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>How the gamepad's sticks are read: a dead zone (travel below it reads 0) and a sensitivity multiplying what is past it (clamped to ±1).</summary>
public struct StickSettings
{
    public float LeftDeadzone, LeftSensitivity, RightDeadzone, RightSensitivity;
    /// <summary>Climb and dive swap.</summary>
    public bool InvertClimb;

    public static StickSettings From(PlayerSettings s) => new()
    {
        LeftDeadzone = s.LeftDeadzone, LeftSensitivity = s.LeftSensitivity,
        RightDeadzone = s.RightDeadzone, RightSensitivity = s.RightSensitivity, InvertClimb = s.InvertClimb,
    };

    public static readonly StickSettings Default = From(new PlayerSettings());
}

/// <summary>
/// Turns one frame's devices (<see cref="DeviceSnapshot"/>) and the player's bindings into what the game reads:
/// the keys, the "Horizontal", "Vertical" and "Lift" axes and "Fire1" of the input state, the menus' gamepad
/// (<see cref="MenuPad"/>), and the window's own commands (screenshot, save replay). Each action gives its fixed
/// output from whichever of its inputs is used; a key that is no action's output passes through as itself
/// unless the player put it on an action (M, T, F, Tab, digits...), and an action's output key pressed but no
/// longer bound to it gives nothing. A key pressed and let go within one frame is held for that frame and let
/// go at the next, as before. Knows nothing of the window library, and makes nothing per frame.
/// </summary>
public sealed class ControlMapper
{
    public const string LiftAxis = "Lift";
    /// <summary>A trigger's pull below this reads as let go.</summary>
    public const float TriggerDeadZone = 0.15f;
    /// <summary>How far a stick or trigger half must go to count as pressed (a menu direction, a button action).</summary>
    public const float Push = 0.5f;

    readonly ControlBindings bindings;
    readonly (Key Game, int Code)[] keys;
    readonly bool[] passThrough, releaseNext;
    readonly int[] ctrlKeys;
    int tableVersion = -1;

    // an array, so the frame's loops enumerate without allocating
    readonly ControlAction[] actions = [.. ControlAction.All];
    readonly int n = ControlAction.All.Count;
    readonly bool[] keyDown, keyTap, keyWent, keyRepeat, padDown, padWent, padButtonDown;
    readonly float[] analog;
    bool ctrlLeft, ctrlRight;
    readonly ControlAction liftDown = ControlAction.Find("LIFT down")!;

    public ControlMapper(ControlBindings bindings)
    {
        this.bindings = bindings;
        keys = new (Key, int)[KeyMap.Pairs.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = (KeyMap.Pairs[i].Game, (int)KeyMap.Pairs[i].Window);
        passThrough = new bool[keys.Length];
        releaseNext = new bool[keys.Length];
        ctrlKeys = [CodeOf(Key.LeftControl), CodeOf(Key.RightControl)];
        keyDown = new bool[n]; keyTap = new bool[n]; keyWent = new bool[n]; keyRepeat = new bool[n];
        padDown = new bool[n]; padWent = new bool[n]; padButtonDown = new bool[n];
        analog = new float[n];
    }

    public ControlBindings Bindings => bindings;

    /// <summary>The menus' gamepad this frame.</summary>
    public MenuPad Pad { get; private set; }
    /// <summary>The right stick past its dead zone (x right, y up), and whether it is off centre: it tilts the device.</summary>
    public Vector2 RightStick { get; private set; }
    public bool RightStickUsed { get; private set; }
    /// <summary>The Screenshot and Save replay actions went down this frame.</summary>
    public bool ScreenshotPressed { get; private set; }
    public bool SaveReplayPressed { get; private set; }

    /// <summary>Whether the action is held this frame (by any of its inputs; a stick half past halfway).</summary>
    public bool IsDown(ControlAction a) => keyDown[a.Index] || keyTap[a.Index] || padDown[a.Index];
    /// <summary>Whether the action went down this frame.</summary>
    public bool WentDown(ControlAction a) => keyWent[a.Index] || padWent[a.Index];
    /// <summary>Whether a key of the action went down or repeats as it is held (for moving a focus), or its gamepad input went down.</summary>
    public bool WentDownOrRepeated(ControlAction a) => keyWent[a.Index] || keyRepeat[a.Index] || padWent[a.Index];

    int CodeOf(Key k)
    {
        foreach (var (g, c) in keys)
            if (g == k) return c;
        return 0;
    }

    void Rebuild()
    {
        tableVersion = bindings.Version;
        for (int i = 0; i < keys.Length; i++)
        {
            var (game, code) = keys[i];
            bool through = !ControlBindings.IsActionOutput(game);
            // a key the player put on an action does that action only (one an action has by default still passes, as it always did)
            if (through)
                foreach (var a in actions)
                    for (int s = 0; s < 2; s++)
                    {
                        var b = bindings.Get(a, (ControlSlot)s);
                        if (b.Kind == BindingKind.Key && ControlBindings.Overlaps(b, Binding.Key(code)) && !IsDefault(a, b)) through = false;
                    }
            passThrough[i] = through;
        }
    }

    static bool IsDefault(ControlAction a, Binding b)
    {
        foreach (var d in a.Defaults)
            if (d == b) return true;
        return false;
    }

    /// <summary>One frame: the devices through the bindings into the game's input state; <see cref="Pad"/> and the commands are set too.</summary>
    public void Map(DeviceSnapshot snap, InputState input, in StickSettings sticks)
    {
        if (tableVersion != bindings.Version) Rebuild();
        bool pad = snap.PadAvailable;
        ctrlLeft = ctrlRight = false;
        bool padUsed = false;

        foreach (var a in actions)
        {
            int i = a.Index;
            bool kd = false, kw = false, kr = false, pd = false, pw = false, pb = false;
            float sum = 0;
            for (int s = 0; s < ControlAction.SlotCount; s++)
            {
                var b = bindings.Get(a, (ControlSlot)s);
                switch (b.Kind)
                {
                    case BindingKind.Key:
                        bool d = KeyDown(snap, b.Code), w = KeyWent(snap, b.Code);
                        if (a == liftDown && ControlBindings.AnyOf(b.Code) == Binding.AnyCtrl)
                        {
                            // the Ctrl keys give themselves, left or right, as they always did
                            if (b.Code != ctrlKeys[1] && snap.Key(ctrlKeys[0])) ctrlLeft = true;
                            if (b.Code != ctrlKeys[0] && snap.Key(ctrlKeys[1])) ctrlRight = true;
                        }
                        kd |= d; kw |= w; kr |= Repeated(snap, b.Code);
                        break;
                    case BindingKind.Mouse:
                        kd |= snap.MouseDown[b.Code]; kw |= snap.MouseWentDown[b.Code];
                        break;
                    case BindingKind.PadButton when pad:
                        pb |= snap.PadDown[b.Code]; pw |= snap.PadWentDown[b.Code];
                        break;
                    case BindingKind.PadAxis when pad:
                        float v = MathF.Max(0, b.Sign * AxisValue(snap, (PadAxis)b.Code, sticks));
                        sum += v;
                        if (v > Push) pd = true;
                        break;
                }
            }
            // a stick half went past halfway this frame
            pw |= pd && !padDown[i] && !padButtonDown[i];
            keyTap[i] = kw && !kd;
            keyDown[i] = kd; keyWent[i] = kw; keyRepeat[i] = kr;
            padButtonDown[i] = pb;
            padDown[i] = pd || pb; padWent[i] = pw;
            analog[i] = (kd || pb ? 1 : 0) + sum;
            padUsed |= pb || sum != 0;
        }

        // the game's keys
        for (int k = 0; k < keys.Length; k++)
            if (releaseNext[k]) { input.SetKey(keys[k].Game, false); releaseNext[k] = false; }
        for (int k = 0; k < keys.Length; k++)
        {
            var (game, code) = keys[k];
            bool down = false, tap = false, byKey = false;
            if (passThrough[k])
            {
                byKey = down = snap.Key(code);
                tap = !down && snap.KeyWent(code);
            }
            else
            {
                foreach (var a in actions)
                {
                    if (a.KeyOutput != game || game == Key.None) continue;
                    int i = a.Index;
                    bool viaPad = a.PadOutput == MenuPadOutput.None && padDown[i];
                    if (a == liftDown)
                    {
                        // Ctrl gives the side held; the other inputs of LIFT down give the left one
                        bool other = OtherThanCtrlDown(a, snap);
                        byKey |= ctrlLeft || other;
                        down |= ctrlLeft || other || viaPad;
                        continue;
                    }
                    byKey |= keyDown[i] || keyTap[i];
                    down |= keyDown[i] || viaPad;
                    tap |= keyTap[i];
                }
                if (game == Key.RightControl) byKey = down = ctrlRight;
            }
            // a key held by a gamepad input makes the gamepad the device in use
            var from = down && !byKey ? InputDevice.Gamepad : InputDevice.Keyboard;
            if (!down && tap) { input.SetKey(game, true); releaseNext[k] = true; }
            else input.SetKey(game, down, from);
        }

        // the axes and the air brake
        float h = 0, v2 = 0, lift = 0;
        bool fire = false;
        ScreenshotPressed = SaveReplayPressed = false;
        var mp = new MenuPad();
        foreach (var a in actions)
        {
            int i = a.Index;
            float value = analog[i];
            switch (a.Axis)
            {
                case AxisOutput.Horizontal: h += a.AxisSign * value; break;
                case AxisOutput.Vertical: v2 += a.AxisSign * value; break;
                case AxisOutput.Lift: lift += a.AxisSign * value; break;
            }
            if (a.Fire1) fire |= keyDown[i] || padDown[i];
            bool pd = padDown[i];
            switch (a.PadOutput)
            {
                case MenuPadOutput.Up: mp.Up = pd; break;
                case MenuPadOutput.Down: mp.Down = pd; break;
                case MenuPadOutput.Left: mp.Left = pd; break;
                case MenuPadOutput.Right: mp.Right = pd; break;
                case MenuPadOutput.Accept: mp.Accept = pd; break;
                case MenuPadOutput.Back: mp.Back = pd; break;
            }
            if (a.Command == HostCommand.Screenshot) ScreenshotPressed |= WentDown(a);
            else if (a.Command == HostCommand.SaveReplay) SaveReplayPressed |= WentDown(a);
        }
        if (sticks.InvertClimb) v2 = -v2;
        input.SetAxis("Horizontal", h);
        input.SetAxis("Vertical", v2);
        input.SetAxis(LiftAxis, lift);
        input.SetVirtualButton("Fire1", fire);
        Pad = mp;

        float rx = 0, ry = 0;
        if (pad)
        {
            rx = AxisValue(snap, PadAxis.RightX, sticks);
            ry = AxisValue(snap, PadAxis.RightY, sticks);
            float lx = AxisValue(snap, PadAxis.LeftX, sticks), ly = AxisValue(snap, PadAxis.LeftY, sticks);
            float lt = AxisValue(snap, PadAxis.LeftTrigger, sticks), rt = AxisValue(snap, PadAxis.RightTrigger, sticks);
            if (padUsed || lx != 0 || ly != 0 || lt != 0 || rt != 0) input.Device = InputDevice.Gamepad;
        }
        RightStick = new Vector2(rx, -ry);
        RightStickUsed = rx != 0 || ry != 0;
    }

    bool OtherThanCtrlDown(ControlAction a, DeviceSnapshot snap)
    {
        for (int s = 0; s < 2; s++)
        {
            var b = bindings.Get(a, (ControlSlot)s);
            if (b.Kind == BindingKind.Key && ControlBindings.AnyOf(b.Code) != Binding.AnyCtrl && KeyDown(snap, b.Code)) return true;
            if (b.Kind == BindingKind.Mouse && snap.MouseDown[b.Code]) return true;
        }
        return false;
    }

    /// <summary>A stick axis past its dead zone times its sensitivity (−1..1), or a trigger's pull past its dead zone (0..1).</summary>
    public static float AxisValue(DeviceSnapshot snap, PadAxis axis, in StickSettings sticks)
    {
        float raw = snap.PadAxes[(int)axis];
        switch (axis)
        {
            case PadAxis.LeftTrigger or PadAxis.RightTrigger:
                return Trigger(raw);
            case PadAxis.LeftX or PadAxis.LeftY:
                return Stick(raw, sticks.LeftDeadzone, sticks.LeftSensitivity);
            default:
                return Stick(raw, sticks.RightDeadzone, sticks.RightSensitivity);
        }
    }

    /// <summary>A trigger reads −1 let go and +1 pulled fully: 0..1, with a dead zone at rest.</summary>
    public static float Trigger(float axis)
    {
        float pull = Math.Clamp((axis + 1) / 2, 0, 1);
        return pull < TriggerDeadZone ? 0 : pull;
    }

    static float Stick(float v, float deadzone, float sensitivity) =>
        MathF.Abs(v) < deadzone ? 0 : Math.Clamp(v * sensitivity, -1, 1);

    static bool KeyDown(DeviceSnapshot s, int code) => code switch
    {
        Binding.AnyShift => s.Key(340) || s.Key(344),
        Binding.AnyCtrl => s.Key(341) || s.Key(345),
        Binding.AnyAlt => s.Key(342) || s.Key(346),
        _ => s.Key(code),
    };

    static bool KeyWent(DeviceSnapshot s, int code) => code switch
    {
        Binding.AnyShift => s.KeyWent(340) || s.KeyWent(344),
        Binding.AnyCtrl => s.KeyWent(341) || s.KeyWent(345),
        Binding.AnyAlt => s.KeyWent(342) || s.KeyWent(346),
        _ => s.KeyWent(code),
    };

    static bool Repeated(DeviceSnapshot s, int code) => code is >= 0 and < DeviceSnapshot.KeyCount && s.KeyRepeated[code];
}

using System.Numerics;

namespace Ringway.Engine;

/// <summary>Key codes; the numbers follow ASCII where there is one (Return is 13).</summary>
public enum Key
{
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
}

public enum Platform { Desktop, Android, IPhone }

/// <summary>The kind of device the player used last: the pointer (mouse or touch), the keyboard or a gamepad.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// What the player is doing with the devices, as the scripts read it. A host (window or scenario)
/// writes the raw state; <see cref="BeginFrame"/> turns presses since the last frame into
/// "went down this frame".
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    HashSet<Key> downSinceLastFrame = new();
    HashSet<Key> downThisFrame = new();
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> virtualButtons = new(StringComparer.Ordinal);

    public Platform Platform { get; set; } = Platform.Desktop;

    /// <summary>The device the player used last, for showing the controls that fit it: a key going down makes it
    /// the keyboard, a press of the pointer the pointer (the widget router), a gamepad's buttons or sticks the
    /// gamepad (the host). The pointer until anything else is used.</summary>
    public InputDevice Device { get; set; }

    /// <summary>The device acceleration in g (x to the right of the screen, y up it, z out of it); 0 until a device or the emulation reports one.</summary>
    public Vector3 Acceleration { get; set; }

    // ---- host side ----

    public void SetKey(Key key, bool down) => SetKey(key, down, InputDevice.Keyboard);

    /// <summary>A key the host sets from another device (a gamepad button bound to it): going down makes that the device in use.</summary>
    public void SetKey(Key key, bool down, InputDevice from)
    {
        if (down) { if (held.Add(key)) { downSinceLastFrame.Add(key); Device = from; } }
        else held.Remove(key);
    }

    /// <summary>What the player's controls are called now, for hints on screen; null where they cannot be changed (headless).</summary>
    public IControlNames? ControlNames { get; set; }

    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>The on-screen joystick's value for an axis, or null when the joystick does not provide it.</summary>
    public void SetVirtualAxis(string name, float? value)
    {
        if (value is { } v) virtualAxes[name] = Math.Clamp(v, -1f, 1f); else virtualAxes.Remove(name);
    }

    public void SetVirtualButton(string name, bool down) => virtualButtons[name] = down;

    public void BeginFrame()
    {
        (downThisFrame, downSinceLastFrame) = (downSinceLastFrame, downThisFrame);
        downSinceLastFrame.Clear();
    }

    // ---- script side ----

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    /// <summary>A named input axis (keyboard or gamepad), −1..+1; 0 for an axis nobody drives.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>A named virtual axis from the on-screen joystick, falling back to the input axis of the same name.</summary>
    public float GetVirtualAxis(string name) => virtualAxes.TryGetValue(name, out var v) ? v : GetAxis(name);

    /// <summary>A named virtual button, true while held.</summary>
    public bool GetVirtualButton(string name) => virtualButtons.TryGetValue(name, out var v) && v;
}

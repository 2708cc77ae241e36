namespace Ringway.Desktop;

/// <summary>What a binding is pressed with.</summary>
public enum BindingKind : byte { None, Key, Mouse, PadButton, PadAxis }

/// <summary>The gamepad's buttons, numbered as the window library numbers them.</summary>
public enum PadButton
{
    Unknown = 0, LeftFaceUp, LeftFaceRight, LeftFaceDown, LeftFaceLeft,
    RightFaceUp, RightFaceRight, RightFaceDown, RightFaceLeft,
    LeftTrigger1, LeftTrigger2, RightTrigger1, RightTrigger2,
    MiddleLeft, Middle, MiddleRight, LeftThumb, RightThumb,
}

/// <summary>The gamepad's axes, numbered as the window library numbers them (a trigger reads −1 let go, +1 pulled).</summary>
public enum PadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The kind of gamepad, guessed from its name, for the names its buttons carry.</summary>
public enum PadFamily { Generic, Xbox, PlayStation }

/// <summary>
/// One physical input an action can be bound to: a keyboard key (the window's key code; the three modifier
/// codes <see cref="AnyShift"/>, <see cref="AnyCtrl"/> and <see cref="AnyAlt"/> mean either side), a mouse
/// button, a gamepad button, or one half of a gamepad stick or trigger (<see cref="Sign"/> −1 or +1).
/// </summary>
public readonly record struct Binding(BindingKind Kind, int Code, sbyte Sign = 0)
{
    public static readonly Binding None;
    /// <summary>Key codes for a modifier on either side of the keyboard (no key of the window has them).</summary>
    public const int AnyShift = 1001, AnyCtrl = 1002, AnyAlt = 1003;

    public bool IsNone => Kind == BindingKind.None;
    /// <summary>A stick or trigger half: it gives a value from 0 to 1, not a press.</summary>
    public bool IsAxis => Kind == BindingKind.PadAxis;
    /// <summary>From the gamepad (a Pad slot's kind), not the keyboard or mouse (a Key slot's).</summary>
    public bool IsPad => Kind is BindingKind.PadButton or BindingKind.PadAxis;

    public static Binding Key(int code) => new(BindingKind.Key, code);
    public static Binding Mouse(int button) => new(BindingKind.Mouse, button);
    public static Binding Pad(PadButton b) => new(BindingKind.PadButton, (int)b);
    public static Binding Axis(PadAxis a, int sign) => new(BindingKind.PadAxis, (int)a, (sbyte)Math.Sign(sign));

    /// <summary>The name written in the settings file ("J", "Shift", "MouseMiddle", "RightFaceLeft", "LeftStickUp").</summary>
    public override string ToString() => BindingNames.FileName(this);
}

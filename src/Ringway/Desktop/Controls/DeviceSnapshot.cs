namespace Ringway.Desktop;

/// <summary>
/// The devices as they stand in one frame, before any binding: keys down and gone down (by the window's key
/// codes), mouse buttons, and the first gamepad (there or not, its name, buttons, axes). The window fills it
/// from the window library each frame (or a recorded pad fills the gamepad part); the
/// <see cref="ControlMapper"/> and a <see cref="BindingCapture"/> read it. Nothing in it is made anew per frame.
/// </summary>
public sealed class DeviceSnapshot
{
    public const int KeyCount = 400, MouseButtonCount = 7, PadButtonCount = 18, PadAxisCount = 6;

    /// <summary>Seconds of real time (the capture's timeout counts on it).</summary>
    public double Time;

    public readonly bool[] KeyDown = new bool[KeyCount];
    /// <summary>The key went down since the last frame (also a press already over by the time the frame looked).</summary>
    public readonly bool[] KeyWentDown = new bool[KeyCount];
    /// <summary>The key is held long enough for the system's key repeat (for moving a focus).</summary>
    public readonly bool[] KeyRepeated = new bool[KeyCount];

    public readonly bool[] MouseDown = new bool[MouseButtonCount];
    public readonly bool[] MouseWentDown = new bool[MouseButtonCount];

    public bool PadAvailable;
    /// <summary>The pad's name as the system reports it ("" with no pad); read when a pad appears, not every frame.</summary>
    public string PadName = "";
    public PadFamily PadFamily;
    public readonly bool[] PadDown = new bool[PadButtonCount];
    public readonly bool[] PadWentDown = new bool[PadButtonCount];
    /// <summary>The pad's axes as the window library reads them: sticks −1..1 (y down), triggers −1 let go to +1 pulled.</summary>
    public readonly float[] PadAxes = new float[PadAxisCount];

    readonly bool[] padWas = new bool[PadButtonCount];

    public bool Key(int code) => code >= 0 && code < KeyCount && KeyDown[code];
    public bool KeyWent(int code) => code >= 0 && code < KeyCount && KeyWentDown[code];

    /// <summary>Starts a frame: what went down last frame is over (the filler sets this frame's).</summary>
    public void BeginFrame(double time)
    {
        Time = time;
        Array.Clear(KeyWentDown);
        Array.Clear(KeyRepeated);
        Array.Clear(MouseWentDown);
    }

    /// <summary>After the pad's buttons are filled: which of them went down since the last frame.</summary>
    public void EndPad()
    {
        for (int i = 0; i < PadButtonCount; i++)
        {
            bool d = PadAvailable && PadDown[i];
            PadWentDown[i] = d && !padWas[i];
            padWas[i] = d;
        }
    }

    /// <summary>No pad: every button up, every axis at rest (the triggers let go).</summary>
    public void ClearPad()
    {
        PadAvailable = false;
        Array.Clear(PadDown);
        Array.Clear(PadAxes);
        PadAxes[(int)PadAxis.LeftTrigger] = -1;
        PadAxes[(int)PadAxis.RightTrigger] = -1;
    }
}

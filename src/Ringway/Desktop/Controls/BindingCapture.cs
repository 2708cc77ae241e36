using Raylib_cs;

namespace Ringway.Desktop;

public enum CaptureState { Idle, Waiting, Bound, Cancelled }

/// <summary>
/// Press-to-bind: started for an action's slot, it looks at each frame's devices for the first key, mouse
/// button or gamepad button that went down, or stick or trigger half pushed past half its travel from where it
/// rested at the start, and binds it (<see cref="ControlBindings.Bind"/>). Escape cancels, and so do
/// <see cref="Timeout"/> seconds with nothing pressed. An input of the wrong kind for the slot (a key for a Pad
/// slot, a stick for a button action) or a reserved one leaves its note and the capture waits on.
/// </summary>
public sealed class BindingCapture
{
    public const double Timeout = 5;
    const float Push = 0.5f;

    readonly ControlBindings bindings;
    readonly float[] rest = new float[DeviceSnapshot.PadAxisCount];
    readonly float[] last = new float[DeviceSnapshot.PadAxisCount];
    double startedAt, now;
    bool looked;

    public BindingCapture(ControlBindings bindings) => this.bindings = bindings;

    /// <summary>The words of its notes, in the language in use (English as written here where they have none).</summary>
    public Ringway.Engine.ITextSource Words { get; set; } = Ringway.Engine.NoTexts.Instance;

    string Say(string id, string english, ControlAction? action = null)
    {
        if (!Words.Has(id)) return english;
        return action is null ? Words.Get(id) : Words.Format(id, new Ringway.Engine.TextArg("action", action.LabelIn(Words)));
    }

    public CaptureState State { get; private set; }
    public ControlAction? Action { get; private set; }
    public ControlSlot Slot { get; private set; }
    /// <summary>The words for the screen: what to press, why an input was not taken, what was bound or that it was cancelled.</summary>
    public string Note { get; private set; } = "";
    /// <summary>The bind once <see cref="State"/> is <see cref="CaptureState.Bound"/>.</summary>
    public BindResult Result { get; private set; }
    /// <summary>Seconds until the capture gives up.</summary>
    public double SecondsLeft => State == CaptureState.Waiting ? Math.Max(0, Timeout - (looked ? now - startedAt : 0)) : 0;

    public bool Waiting => State == CaptureState.Waiting;

    /// <summary>Starts waiting for an input for the slot; the frame this is called in (the press that chose the slot) is not looked at.</summary>
    public void Start(ControlAction action, ControlSlot slot)
    {
        Action = action;
        Slot = slot;
        State = CaptureState.Waiting;
        looked = false;
        Result = default;
        Note = !ControlAction.IsPadSlot(slot) ? Say("controls-capture-key", $"Press a key or mouse button for {action.Label} (Escape cancels)", action)
            : action.IsAxis ? Say("controls-capture-pad-axis", $"Press a gamepad button or push a stick or trigger for {action.Label} (Escape cancels)", action)
            : Say("controls-capture-pad", $"Press a gamepad button for {action.Label} (Escape cancels)", action);
    }

    /// <summary>Stops waiting; <paramref name="why"/> is the note (the player's cancel by default).</summary>
    public void Cancel(string? why = null)
    {
        if (State != CaptureState.Waiting) return;
        State = CaptureState.Cancelled;
        Note = why ?? Say("controls-capture-cancelled", "cancelled");
    }

    /// <summary>One frame of the devices; the state after it.</summary>
    public CaptureState Poll(DeviceSnapshot snap)
    {
        if (State != CaptureState.Waiting || Action is not { } action) return State;
        now = snap.Time;
        if (!looked)
        {
            looked = true;
            startedAt = snap.Time;
            Array.Copy(snap.PadAxes, rest, rest.Length);
            Array.Copy(snap.PadAxes, last, last.Length);
            if (!snap.PadAvailable) Rest(rest);
            return State;
        }
        if (snap.KeyWent((int)KeyboardKey.Escape)) { Cancel(); return State; }
        if (now - startedAt >= Timeout) { Cancel(Say("controls-capture-timeout", "nothing pressed")); return State; }

        // what went down this frame: the first key, mouse button, pad button, stick or trigger half
        Binding key = default, button = default, half = default;
        for (int k = 1; k < DeviceSnapshot.KeyCount && key.IsNone; k++)
            if (snap.KeyWentDown[k]) key = Binding.Key(ControlBindings.AnyOf(k) is var any and not 0 ? any : k);
        for (int m = 0; m < DeviceSnapshot.MouseButtonCount && key.IsNone; m++)
            if (snap.MouseWentDown[m]) key = Binding.Mouse(m);
        if (snap.PadAvailable)
        {
            for (int b = 1; b < DeviceSnapshot.PadButtonCount && button.IsNone; b++)
                if (snap.PadWentDown[b]) button = Binding.Pad((PadButton)b);
            for (int a = 0; a < DeviceSnapshot.PadAxisCount; a++)
            {
                float before = last[a], v = snap.PadAxes[a];
                last[a] = v;
                if (!half.IsNone) continue;
                bool trigger = a >= (int)PadAxis.LeftTrigger;
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    if (trigger && sign < 0) continue;
                    float scale = trigger ? 0.5f : 1f; // a trigger's travel is −1..1 for a pull of 0..1
                    float was = sign * (before - rest[a]) * scale, is_ = sign * (v - rest[a]) * scale;
                    if (is_ > Push && was <= Push) { half = Binding.Axis((PadAxis)a, sign); break; }
                }
            }
        }
        // a trigger often presses its button as it moves: an axis action takes the pull, a button action the button
        Binding pad = action.IsAxis && ControlAction.IsPadSlot(Slot) ? (half.IsNone ? button : half) : (button.IsNone ? half : button);
        Binding got = ControlAction.IsPadSlot(Slot) ? (pad.IsNone ? key : pad) : (key.IsNone ? pad : key);
        if (got.IsNone) return State;
        if (bindings.WhyRefused(action, Slot, got, Words) is { } why) { Note = why; return State; }
        var r = bindings.Bind(action, Slot, got);
        if (r.Outcome == BindOutcome.Refused) { Note = r.Note; return State; }
        Result = r;
        Note = r.Note;
        State = CaptureState.Bound;
        return State;
    }

    static void Rest(float[] axes)
    {
        Array.Clear(axes);
        axes[(int)PadAxis.LeftTrigger] = -1;
        axes[(int)PadAxis.RightTrigger] = -1;
    }
}

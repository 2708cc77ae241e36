using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// An on-screen joystick: a round pad (the <see cref="UiRect"/> of its object) with a knob. The host hands
/// it the pointer in reference-screen pixels (1280x720, y down): <see cref="PointerDown"/> takes hold when
/// the press lands on the pad, <see cref="PointerMove"/> drags the knob while held, <see cref="PointerUp"/>
/// lets go. While held it writes the virtual axes <see cref="horizontalAxis"/> (right +) and
/// <see cref="verticalAxis"/> (up +), −1..+1, measured from the pad's centre over its radius (half the
/// smaller side) and limited to the unit circle; a small dead zone reads 0. On release, or when the
/// joystick stops taking part (hidden, disabled), both axes are cleared so that the engine's input axes of
/// the same names take over again.
/// </summary>
public sealed class Joystick : Component
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>Fraction of the radius around the centre that reads 0.</summary>
    public float deadZone = 0.08f;
    public Color padColor = new(255, 255, 255, 70);
    public Color knobColor = new(255, 255, 255, 170);

    /// <summary>True between a press on the pad and its release.</summary>
    public bool Held { get; private set; }

    Vector2 pointerKnob;

    /// <summary>
    /// The knob's offset from the centre, −1..+1 on each axis (right +, up +), for drawing: where the pointer
    /// holds it, and otherwise where the input axes of the same names (keys, a gamepad's stick) push it.
    /// </summary>
    public Vector2 Knob
    {
        get
        {
            if (Held || Owner?.Scene is null) return pointerKnob;
            var k = new Vector2(Runtime.Input.GetAxis(horizontalAxis), Runtime.Input.GetAxis(verticalAxis));
            float len = k.Length();
            return len > 1 ? k / len : k;
        }
        private set => pointerKnob = value;
    }

    /// <summary>Takes hold when the point is on the pad; returns whether it did.</summary>
    public bool PointerDown(Vector2 refPos)
    {
        if (!IsLive || Owner.GetComponent<UiRect>() is not { } rect || !rect.Contains(refPos)) return false;
        Held = true;
        Track(rect, refPos);
        return true;
    }

    public void PointerMove(Vector2 refPos)
    {
        if (!Held) return;
        if (!IsLive || Owner.GetComponent<UiRect>() is not { } rect) { PointerUp(); return; }
        Track(rect, refPos);
    }

    public void PointerUp()
    {
        bool was = Held;
        Held = false;
        Knob = Vector2.Zero;
        if (was && Owner?.Scene is not null)
        {
            Runtime.Input.SetVirtualAxis(horizontalAxis, null);
            Runtime.Input.SetVirtualAxis(verticalAxis, null);
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (!live) PointerUp();
    }

    void Track(UiRect rect, Vector2 p)
    {
        var (x, y, w, h) = rect.ScreenRect();
        float radius = MathF.Max(1f, MathF.Min(w, h) / 2);
        var d = new Vector2((p.X - (x + w / 2)) / radius, ((y + h / 2) - p.Y) / radius);
        if (float.IsNaN(d.X) || float.IsNaN(d.Y)) d = Vector2.Zero;
        float len = d.Length();
        if (len > 1) d /= len;
        Knob = d;
        var value = len < deadZone ? Vector2.Zero : d;
        Runtime.Input.SetVirtualAxis(horizontalAxis, value.X);
        Runtime.Input.SetVirtualAxis(verticalAxis, value.Y);
    }
}

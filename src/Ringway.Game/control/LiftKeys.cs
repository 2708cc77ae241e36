using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The LIFT slider from the keyboard or the gamepad's triggers: the input axis <see cref="liftAxis"/> (+1 raises,
/// −1 lowers) moves the slider's own value, so its knob moves on screen and the flight input reads it as the
/// slider it is. At a full axis the knob crosses the whole range in 1 / <see cref="speed"/> seconds of game time
/// (it stands still while the game is paused); let go, the value stays where it is. While the pointer holds the
/// slider the pointer has it; what its release does is the slider's own release handler's (on a phone it drops
/// the lift to 0, on the desktop the lift stays where the pointer left it).
/// </summary>
public sealed class LiftKeys : Script
{
    /// <summary>The slider moved; the one on this object when the scene binds none.</summary>
    public Slider? slider;
    public string liftAxis = "Lift";
    /// <summary>Slider ranges per second at a full axis.</summary>
    public float speed = 1.25f;

    public override void OnCreate()
    {
        slider ??= Owner.GetComponent<Slider>();
        if (slider is null) Log.Warning($"LiftKeys on '{Owner.Path}': no slider bound or on the object; the lift keys do nothing");
    }

    public override void OnFrame()
    {
        if (slider is not { IsLive: true, interactable: true, IsPressed: false } s) return;
        float axis = Input.GetAxis(liftAxis);
        if (axis == 0) return;
        s.Value += axis * speed * (s.maxValue - s.minValue) * Time.DeltaTime;
    }
}

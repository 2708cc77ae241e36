using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// The flying input of the bus. The stick (or the tilt) asks for a bank and a pitch and the throttle slider
/// for an engine setting between one half (slider at 0, idle) and full (slider at 1); each physics step the
/// flight model gets the remaining difference to what it has now, limited to ±1. Yaw is never used.
/// </summary>
public sealed class FlightInput : Script
{
    public float maxRollAngle = 80f;
    public float maxPitchAngle = 80f;
    AeroplaneController? m_Aeroplane;
    public Slider? ThrotleInput;
    float roll;
    float pitch;
    bool airBrakes;

    bool warnedNoSlider;

    public override void OnCreate()
    {
        m_Aeroplane = Owner.GetComponent<AeroplaneController>();
        if (m_Aeroplane is null) Log.Warning($"FlightInput on '{Owner.Path}': no AeroplaneController on the same object; the bus will not fly");
    }

    public override void OnPhysicsStep()
    {
        if (m_Aeroplane is null) return;
        float throttle = 0;
        if (Constants.tiltcontrol)
        {
            roll = Input.Acceleration.X;
            pitch = Input.Acceleration.Y * 2;
        }
        else
        {
            roll = Input.GetVirtualAxis("Horizontal") / 1.5f;
            pitch = Input.GetVirtualAxis("Vertical") * 0.5f;
        }
        airBrakes = Input.GetVirtualButton("Fire1");
        if (ThrotleInput is not null) throttle = ThrotleInput.Value;
        else if (!warnedNoSlider)
        {
            // the engine then asks for idle: the bus drives but never takes off
            warnedNoSlider = true;
            Log.Warning($"FlightInput on '{Owner.Path}': ThrotleInput is not bound; the throttle reads 0");
        }
        AdjustInputForMobileControls(ref roll, ref pitch, ref throttle);
        m_Aeroplane.Move(roll, pitch, 0, throttle, airBrakes);
    }

    void AdjustInputForMobileControls(ref float roll, ref float pitch, ref float throttle)
    {
        float wantedRoll = roll * maxRollAngle * 0.017453292f;
        float wantedPitch = pitch * maxPitchAngle * 0.017453292f;
        roll = Math.Clamp(wantedRoll - m_Aeroplane!.RollAngle, -1f, 1f);
        pitch = Math.Clamp(wantedPitch - m_Aeroplane.PitchAngle, -1f, 1f);
        float wantedThrottle = throttle * 0.5f + 0.5f;
        throttle = Math.Clamp(wantedThrottle - m_Aeroplane.Throttle, -1f, 1f);
    }
}

using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// The driving input of a vehicle: the on-screen controls write steer, forward and reverse here, and each
/// physics step this turns them into the vehicle model's throttle and brake from the vehicle's speed. In tilt
/// mode the steer value is the device's sideways tilt, passed on as it comes (beyond ±1 on a hard tilt).
/// On a desktop the keyboard's steering axis wins over the buttons while it is off centre; back at the centre it
/// lets go once (steering straight) and the on-screen buttons steer again, so a player with only a mouse can
/// steer. In tilt mode the desktop has no tilt to read, so the buttons' value stays and the log says so at
/// every step. The brake pedal (<see cref="brakeInput"/>) brakes on top of what the accelerator asks.
/// </summary>
public sealed class DriveInput : Script
{
    public CarController? target;
    public bool continuousForwardAndReverse = true;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string handbrakeAxis = "Jump";
    public Key resetVehicleKey = Key.Return;
    bool m_doReset;
    bool axisSteered;
    public float steerInput;
    public float forwardInput;
    public float reverseInput;
    public float handbrakeInput;
    /// <summary>The brake pedal, 0 to 1: the model brakes at least this much whatever the speed and the other pedals.</summary>
    public float brakeInput;

    const float Threshold = 0.1f;

    public override void OnActivate()
    {
        if (target is null) target = Owner.GetComponent<CarController>();
    }

    public override void OnFrame()
    {
        if (target is null) return;
        if (Constants.tiltcontrol) steerInput = Input.Acceleration.X;
        if (Input.GetKeyDown(resetVehicleKey)) m_doReset = true;
    }

    public override void OnPhysicsStep()
    {
        if (target is null) return;

        var platform = Input.Platform;
        if (platform != Platform.Android && platform != Platform.IPhone)
        {
            if (Constants.tiltcontrol) Log.Info("tilt controls");
            else
            {
                float axis = Input.GetAxis(steerAxis);
                if (axis != 0 || axisSteered) steerInput = Math.Clamp(axis, -1f, 1f);
                axisSteered = axis != 0;
            }
        }

        float v = target.ForwardSpeed;
        float throttle, brake;
        if (continuousForwardAndReverse)
        {
            if (v > Threshold) { throttle = forwardInput; brake = reverseInput; }
            else if (reverseInput > Threshold) { throttle = -reverseInput; brake = 0; }
            else if (forwardInput > Threshold && v < -Threshold) { throttle = 0; brake = forwardInput; }
            else if (forwardInput > Threshold) { throttle = forwardInput; brake = 0; }
            else { throttle = 0; brake = 0; }
        }
        else if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))
        {
            throttle = -reverseInput; brake = 0;
        }
        else
        {
            throttle = forwardInput; brake = reverseInput;
        }

        brake = MathF.Max(brake, brakeInput);

        target.SteerInput = steerInput;
        target.ThrottleInput = throttle;
        target.BrakeInput = brake;
        target.HandbrakeInput = handbrakeInput;

        if (m_doReset)
        {
            target.Reset();
            m_doReset = false;
        }
    }
}

using System.Numerics;

namespace Ringway.Packages.Vehicles;

/// <summary>
/// An arcade road vehicle (tuned for a bus) on the rigid body of its own object.
///
/// Inputs, written once per physics step by whoever drives it and applied at this model's next step:
/// <list type="bullet">
/// <item><see cref="SteerInput"/> −1..+1: front wheel lock to the left (−) or right (+). The lock narrows
///   from <see cref="lowSpeedSteerAngle"/> at a standstill to <see cref="highSpeedSteerAngle"/> at top speed;
///   the vehicle only turns while it rolls, and backing up turns it the other way round.</item>
/// <item><see cref="ThrottleInput"/> −1..+1: positive drives forwards up to <see cref="topSpeed"/>, negative
///   backs up to <see cref="reverseTopSpeed"/>. From a standstill it first creeps (<see cref="creepSpeed"/>), so a
///   tap moves the vehicle a little and a hold more; the drive is gentle at low speed and weaker near the top speed.</item>
/// <item><see cref="BrakeInput"/> 0..1: slows the vehicle toward a stop in whichever way it rolls; it never
///   pushes it the other way, and a vehicle it stops stands a moment before a throttle the other way moves it.</item>
/// <item><see cref="HandbrakeInput"/> 0..1: like the brake, at half its strength.</item>
/// </list>
/// With no throttle the vehicle coasts to a stop (rolling resistance plus air drag; firmer at low speed).
/// <see cref="ForwardSpeed"/> is the signed speed along the vehicle's forward (−Z) in m/s, negative backing up.
/// <see cref="Reset"/> puts it upright and still on the road where it stands, keeping its heading.
///
/// The model drives the body by setting its velocity and angular velocity every step; the wheels have
/// no colliders. The road is flat at <see cref="groundHeight"/> (the object's origin is where the wheels
/// touch it), and the model keeps the body on it and falls it back onto it with its own gravity, so the
/// body should not use the world's gravity (it is switched off on creation).
///
/// While the body is kinematic (the vehicle is frozen in place) the model does nothing; let go, it drives on
/// from rest.
///
/// Sharing the body: while an <see cref="AeroplaneController"/> on the same object is in control (airborne,
/// or on a take-off run with its engine above idle) this model leaves the body alone; it takes over again
/// from whatever speed the body has, so a landing rolls on into ordinary driving.
/// </summary>
public sealed class CarController : Script
{
    public float topSpeed = 25f;
    public float reverseTopSpeed = 8f;
    /// <summary>m/s² at full throttle from a standstill.</summary>
    public float acceleration = 5f;
    public float reverseAcceleration = 3f;
    /// <summary>m/s² at full brake.</summary>
    public float brakeDeceleration = 12f;
    public float handbrakeDeceleration = 6f;
    /// <summary>m/s² of slowing while coasting, on top of the air drag.</summary>
    public float rollingDeceleration = 1.2f;
    /// <summary>Air drag: m/s² per (m/s)².</summary>
    public float dragCoefficient = 0.0003f;
    /// <summary>Distance between the axles, metres; with the lock it sets the turning circle.</summary>
    public float wheelBase = 6f;
    public float lowSpeedSteerAngle = 35f;
    public float highSpeedSteerAngle = 8f;
    /// <summary>m/s: from a standstill the throttle first takes the vehicle briskly up to this creep (a tap of the
    /// pedal moves a bus a step of well under a metre); above it the drive builds up gently.</summary>
    public float creepSpeed = 1.5f;
    /// <summary>m/s² at full throttle below <see cref="creepSpeed"/>, either way.</summary>
    public float creepAcceleration = 12f;
    /// <summary>Share of the full forward drive at <see cref="creepSpeed"/>; it grows to all of it at <see cref="fullDriveSpeed"/>.</summary>
    public float creepDrive = 0.2f;
    /// <summary>m/s: the speed from which the drive is at full strength and coasting no firmer than on the open road.</summary>
    public float fullDriveSpeed = 6f;
    /// <summary>m/s² of extra slowing while coasting at a standstill, fading out at <see cref="fullDriveSpeed"/>: let go at
    /// a parking pace, the bus stops within about a metre.</summary>
    public float lowSpeedRolling = 1.5f;
    /// <summary>Seconds a bus braked to a stop stands before the throttle can take it back the other way (the reverse
    /// pedal, which brakes while rolling forwards, held a moment past the stop).</summary>
    public float stopHold = 0.3f;
    /// <summary>Height of the road under the vehicle (world y).</summary>
    public float groundHeight;
    /// <summary>Per second: how fast a tilted vehicle is brought back level on the road.</summary>
    public float uprightRate = 6f;

    float steer, throttle, brake, handbrake;
    float holdLeft;       // seconds the stop hold has still to run
    int holdAgainst;      // the way (+1 forwards, −1 backwards) a brake stopped the vehicle from; 0 none
    RigidBody? body;
    AeroplaneController? flight;

    // Kept as handed over (a hard tilt may pass ±1); limited to their ranges where the step uses them.
    public float SteerInput { get => steer; set => steer = float.IsNaN(value) ? 0 : value; }
    public float ThrottleInput { get => throttle; set => throttle = float.IsNaN(value) ? 0 : value; }
    public float BrakeInput { get => brake; set => brake = float.IsNaN(value) ? 0 : value; }
    public float HandbrakeInput { get => handbrake; set => handbrake = float.IsNaN(value) ? 0 : value; }

    public float ForwardSpeed => Body is { } b ? Vector3.Dot(b.Velocity, Owner.Forward) : 0f;

    /// <summary>Whether the wheels are on the road (within a few centimetres of it).</summary>
    public bool IsGrounded => Owner.Position.Y - groundHeight <= GroundContact;

    const float GroundContact = 0.05f;
    /// <summary>m/s: slower than this a braked vehicle counts as stopped (where the drive input turns a brake into a throttle).</summary>
    const float StopSpeed = 0.1f;

    RigidBody? Body => body ??= Owner.GetComponent<RigidBody>();

    public override void OnCreate()
    {
        flight = Owner.GetComponent<AeroplaneController>();
        if (Body is { } b) b.useGravity = false;
    }

    public override void OnPhysicsStep()
    {
        if (Body is not { } b || b.IsKinematic) return; // frozen (boarding): nothing moves it, nothing builds up
        if (flight is { InControl: true }) return;
        var (v, w) = Step(Owner.Position, Owner.Rotation, b.Velocity, Time.FixedDeltaTime);
        b.Velocity = v;
        b.AngularVelocity = w;
    }

    /// <summary>Upright, still, on the road at the same place, with the same heading.</summary>
    public void Reset()
    {
        var p = Owner.Position;
        var a = VehicleMath.AttitudeOf(Owner.Rotation);
        Owner.Position = new Vector3(p.X, groundHeight, p.Z);
        Owner.Rotation = VehicleMath.RotationOf(new Attitude(a.Heading, 0, 0));
        if (Body is { } b) { b.Velocity = Vector3.Zero; b.AngularVelocity = Vector3.Zero; }
        holdLeft = 0;
        flight?.Settle();
    }

    /// <summary>
    /// The speed along the heading after one step of throttle, brakes and coasting on the road. From a
    /// standstill the throttle takes the vehicle quickly to <see cref="creepSpeed"/> and then pulls gently,
    /// with the full drive (weaker near the top speed) from <see cref="fullDriveSpeed"/>; coasting slows it
    /// more firmly at low speed. A brake that stops the vehicle holds it for <see cref="stopHold"/> against a
    /// throttle the other way, so it does not run straight back past where it stopped.
    /// </summary>
    float DriveAlong(float s, float throttle, float brake, float handbrake, float dt)
    {
        int way = throttle > 0.01f ? 1 : throttle < -0.01f ? -1 : 0;
        if (way == 0) holdLeft = 0;                       // the pedal let go: a fresh press drives at once
        bool held = holdLeft > 0 && way == -holdAgainst;
        if (held) holdLeft -= dt;

        float before = s;
        if (way != 0 && !held)
        {
            float t = MathF.Abs(throttle), top = way > 0 ? topSpeed : reverseTopSpeed;
            float along = s * way;                        // the speed the way the throttle asks
            if (along < top)
            {
                float full = (way > 0 ? acceleration : reverseAcceleration) * (1 - MathF.Max(0, along) / top);
                // backing up is gentle as it is: it pulls fully from the creep on
                float share = way < 0 ? 1 : creepDrive + (1 - creepDrive) * Math.Clamp((along - creepSpeed) / (fullDriveSpeed - creepSpeed), 0, 1);
                float pulled = along + t * full * share * dt;
                // below the creep the quick start, which takes it up to the creep and no further; a brake held
                // with the throttle wins over the drive
                float crept = brake + handbrake > 0.01f ? pulled : MathF.Min(creepSpeed * t, along + t * creepAcceleration * dt);
                s = MathF.Max(pulled, crept) * way;
            }
        }

        float slowing = brake * brakeDeceleration + handbrake * handbrakeDeceleration + dragCoefficient * s * s;
        if (held) slowing += brakeDeceleration;
        else if (way == 0) slowing += rollingDeceleration + lowSpeedRolling * Math.Clamp(1 - MathF.Abs(s) / fullDriveSpeed, 0, 1);
        s = VehicleMath.TowardZero(s, slowing * dt);

        if (brake + handbrake > 0.01f && before != 0 && MathF.Abs(s) <= StopSpeed)
        {
            holdLeft = stopHold;
            holdAgainst = before > 0 ? 1 : -1;
        }
        return s;
    }

    /// <summary>The body's velocity and angular velocity for one step of dt seconds from this pose.</summary>
    public (Vector3 Velocity, Vector3 AngularVelocity) Step(Vector3 position, Quaternion rotation, Vector3 velocity, float dt)
    {
        float steer = Math.Clamp(this.steer, -1, 1), throttle = Math.Clamp(this.throttle, -1, 1);
        float brake = Math.Clamp(this.brake, 0, 1), handbrake = Math.Clamp(this.handbrake, 0, 1);
        var att = VehicleMath.AttitudeOf(rotation);
        var ahead = VehicleMath.HeadingVector(att.Heading);
        float s = Vector3.Dot(velocity, ahead);
        float height = position.Y - groundHeight;
        bool grounded = height <= GroundContact;

        float yawRate = 0;
        if (grounded)
        {
            s = DriveAlong(s, throttle, brake, handbrake, dt);

            float t = Math.Clamp(MathF.Abs(s) / topSpeed, 0, 1);
            float wheelLock = (lowSpeedSteerAngle + (highSpeedSteerAngle - lowSpeedSteerAngle) * t) * MathUtil.Deg2Rad;
            // positive heading turns left, so steering right lowers it
            yawRate = -steer * s * MathF.Tan(wheelLock) / wheelBase;
        }
        else
        {
            s = VehicleMath.TowardZero(s, dragCoefficient * s * s * dt);
        }

        float vy;
        if (grounded) vy = Math.Clamp(-height * 0.5f / dt, -5f, 5f); // settle onto the road, or out of it
        else vy = velocity.Y - VehicleMath.Gravity * dt;

        var v = ahead * s + new Vector3(0, vy, 0);
        float level = grounded ? MathF.Max(0, 1 - uprightRate * dt) : 1;
        var next = new Attitude(att.Heading + yawRate * dt, att.Pitch * level, att.Bank * level);
        return (v, VehicleMath.AngularVelocityToward(rotation, VehicleMath.RotationOf(next), dt));
    }
}

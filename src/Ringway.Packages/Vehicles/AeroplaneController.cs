using System.Numerics;

namespace Ringway.Packages.Vehicles;

/// <summary>
/// An arcade flight model for a vehicle that also drives on the road (it shares the rigid body with a
/// <see cref="CarController"/> on the same object).
///
/// <see cref="Move"/>, once per physics step, takes:
/// <list type="bullet">
/// <item>roll −1..+1: banks the body to the right (+) or left (−) at up to <see cref="rollRate"/> rad/s. In the
///   air a banked vehicle turns toward its low side, tighter the slower it flies. On the road it steers the
///   wheels instead (the body stays level).</item>
/// <item>pitch −1..+1: raises (+) or lowers (−) the nose at up to <see cref="pitchRate"/> rad/s. The vehicle
///   flies where its nose points: nose up climbs (and costs speed), nose down dives (and gains it). On the
///   road the nose can only come up close to the take-off speed.</item>
/// <item>yaw −1..+1: turns the nose right (+) or left (−) at up to <see cref="yawRate"/> rad/s, without banking.</item>
/// <item>throttle −1..+1: moves the engine setting <see cref="Throttle"/> up or down at up to
///   <see cref="throttleChangeSpeed"/> per second (0 leaves it where it is).</item>
/// <item>airBrakes: adds <see cref="airBrakeDeceleration"/> of slowing, in the air and on the road.</item>
/// </list>
/// It reports <see cref="RollAngle"/> and <see cref="PitchAngle"/> in radians (same signs as the inputs) and
/// <see cref="Throttle"/> 0..1.
///
/// The engine: up to <see cref="takeOffThrottle"/> it idles and gives no thrust; above it thrust grows to
/// <see cref="thrustAcceleration"/> at full throttle. Lift: at <see cref="takeOffSpeed"/> and above the wings
/// carry the vehicle; below it lift falls off with the square of the speed and the vehicle sinks, at most at
/// <see cref="maxSinkRate"/> and more gently in the last metres above the road (a soft touchdown). On the road
/// it leaves the ground once it passes the take-off speed. It lands when it comes down onto the road
/// (<see cref="groundHeight"/>, the same flat road the car model drives on).
///
/// Climb-out: a vehicle that leaves the road with its engine above idle climbs away by itself, at up to
/// <see cref="climbOutRate"/> on top of where its nose points, easing off to level flight at
/// <see cref="climbOutHeight"/> (clear of the town's roofs). With the stick left alone (a level nose) the
/// LIFT alone thus takes the vehicle off the road and up to a safe height; before, it skimmed the road at
/// 0.3 m until it met the first building. The climb-out ends for good, until the next landing, at that
/// height, when the engine goes back to idle, or when the nose is put down by more than
/// <see cref="climbOutYield"/> degrees (the pilot has taken the vehicle down); it then fades out.
///
/// Near the road the body turns about its middle, so a raised nose lowers the tail: the pitch is kept
/// within what the body's solid box leaves between its ends and the road (measured from the object's
/// first solid <see cref="BoxCollider"/> on creation), growing as it climbs. Without that limit a nose
/// pulled up on the take-off run dragged the tail along the road and held the vehicle below the
/// take-off speed for good.
///
/// Who moves the body: this model is <see cref="InControl"/> while the vehicle is airborne or while the
/// engine is above idle (the take-off run); it then sets the body's velocity and angular velocity each step.
/// Otherwise the car model drives, so an idling engine leaves a standing vehicle standing on the road.
/// While the body is kinematic (the vehicle is frozen in place) <see cref="Move"/> changes nothing.
/// </summary>
public sealed class AeroplaneController : Script
{
    public float takeOffThrottle = 0.55f;
    public float takeOffSpeed = 20f;
    /// <summary>m/s² of thrust at full throttle.</summary>
    public float thrustAcceleration = 10f;
    /// <summary>Air drag, m/s² per (m/s)²; with full thrust the level top speed is about 40 m/s.</summary>
    public float dragCoefficient = 0.00625f;
    public float airBrakeDeceleration = 8f;
    public float rollingDeceleration = 1.2f;
    public float rollRate = 2f;
    public float pitchRate = 1.5f;
    public float yawRate = 0.6f;
    /// <summary>Fastest heading change from banking, rad/s.</summary>
    public float maxTurnRate = 1.2f;
    /// <summary>Throttle setting change per second at a full throttle input.</summary>
    public float throttleChangeSpeed = 1f;
    /// <summary>Fastest sink with no lift at all, m/s; a quarter of it at the road.</summary>
    public float maxSinkRate = 8f;
    /// <summary>Climb speed with which the wheels leave the road at take-off, m/s.</summary>
    public float liftOffClimb = 2.5f;
    /// <summary>Height above the road at which the climb-out levels off, metres (0: no climb-out).</summary>
    public float climbOutHeight = 75f;
    /// <summary>Climb speed of the climb-out, m/s.</summary>
    public float climbOutRate = 5f;
    /// <summary>Nose-down pitch, degrees, that ends the climb-out.</summary>
    public float climbOutYield = 3f;
    public float groundHeight;

    const float MaxAngle = 85f * MathUtil.Deg2Rad;
    const float AirborneHeight = 0.3f, Touchdown = 0.05f;
    /// <summary>Metres below <see cref="climbOutHeight"/> over which the climb-out eases off; its climb changes by at most ClimbChange m/s².</summary>
    const float ClimbOutEase = 12f, ClimbChange = 2.5f;
    /// <summary>So close to <see cref="climbOutHeight"/> (metres) the eased climb-out counts as arrived.</summary>
    const float ClimbOutDone = 0.25f;
    /// <summary>Highest point at which leaving the road counts as a take-off (a vehicle put in the air higher up does not climb out).</summary>
    const float LiftOffHeight = 1f;

    RigidBody? body;
    // the solid box's underside above the origin and its ends' distance from it, metres (0: no limit)
    float underside, halfLength;
    float sink; // vertical speed from missing lift, m/s (≤ 0)
    float climb; // vertical speed of the climb-out, m/s (≥ 0)

    // working state as plain fields, so that headless runs can inspect and check it
    float throttle;
    bool airborne, inControl, climbingOut;

    /// <summary>The engine setting, 0..1.</summary>
    public float Throttle { get => throttle; internal set => throttle = value; }
    public float RollAngle => VehicleMath.AttitudeOf(Owner.Rotation).Bank;
    public float PitchAngle => VehicleMath.AttitudeOf(Owner.Rotation).Pitch;

    /// <summary>Off the road since the last take-off.</summary>
    public bool Airborne => airborne;
    /// <summary>Climbing away by itself after a take-off (see the class comment).</summary>
    public bool ClimbingOut => climbingOut;
    /// <summary>This model moves the body (see the class comment).</summary>
    public bool InControl => inControl;
    public float ForwardSpeed => body is { } b ? Vector3.Dot(b.Velocity, Owner.Forward) : 0f;
    public float Altitude => Owner.Position.Y - groundHeight;

    public override void OnCreate()
    {
        body = Owner.GetComponent<RigidBody>();
        if (body is { } b) b.useGravity = false;
        foreach (var component in Owner.Components)
        {
            if (component is not BoxCollider { isTrigger: false } c) continue;
            var scale = Owner.LocalScale;
            underside = (c.center.Y - c.size.Y / 2) * scale.Y;
            halfLength = (MathF.Abs(c.center.Z) + c.size.Z / 2) * scale.Z;
            break;
        }
    }

    /// <summary>Clearance kept between the body's ends and the road, metres.</summary>
    const float EndClearance = 0.1f;

    /// <summary>The steepest pitch (either way, radians) at which neither end of the body reaches the road at this height.</summary>
    public float PitchLimitAt(float height)
    {
        if (halfLength <= 0) return MaxAngle;
        float room = (height + underside - EndClearance) / halfLength;
        return room >= 1 ? MaxAngle : room <= 0 ? 0 : MathF.Min(MaxAngle, MathF.Asin(room));
    }

    public override void OnDeactivate() => inControl = false;

    /// <summary>Forgets a fall in progress (after the vehicle was put back on the road).</summary>
    public void Settle()
    {
        sink = 0;
        climb = 0;
        airborne = false;
        climbingOut = false;
        inControl = throttle > takeOffThrottle;
    }

    /// <summary>The inputs of the latest <see cref="Move"/> (for instruments and checks).</summary>
    public (float Roll, float Pitch, float Yaw, float Throttle, bool AirBrakes) LastMove { get; private set; }

    public void Move(float roll, float pitch, float yaw, float throttle, bool airBrakes)
    {
        LastMove = (roll, pitch, yaw, throttle, airBrakes);
        body ??= Owner.GetComponent<RigidBody>();
        // frozen in place (kinematic): the engine setting, the sink and who is in control all stay as they were
        if (body is not { } b || b.IsKinematic) return;
        bool had = InControl;
        var (v, w) = Fly(Owner.Position, Owner.Rotation, b.Velocity, roll, pitch, yaw, throttle, airBrakes, Time.FixedDeltaTime);
        if (!InControl && !had) return; // in the step that gives the body back, still set it: the car model has already stepped
        b.Velocity = v;
        b.AngularVelocity = w;
    }

    /// <summary>
    /// One step of dt seconds from this pose: updates the throttle setting, the airborne state and who is in
    /// control, and returns the body's velocity and angular velocity (meaningful while <see cref="InControl"/>).
    /// </summary>
    public (Vector3 Velocity, Vector3 AngularVelocity) Fly(Vector3 position, Quaternion rotation, Vector3 velocity,
        float roll, float pitch, float yaw, float throttleInput, bool airBrakes, float dt)
    {
        roll = Clean(roll); pitch = Clean(pitch); yaw = Clean(yaw); throttleInput = Clean(throttleInput);
        throttle = Math.Clamp(throttle + throttleInput * throttleChangeSpeed * dt, 0f, 1f);
        float thrust = MathF.Max(0, (throttle - takeOffThrottle) / (1 - takeOffThrottle)) * thrustAcceleration;

        float height = position.Y - groundHeight;
        if (!airborne && height > AirborneHeight)
        {
            airborne = true;
            // leaving the road under power: climb on from the lift-off's own climb
            climbingOut = thrust > 0 && height < LiftOffHeight && climbOutHeight > 0;
            climb = climbingOut ? MathF.Max(0, velocity.Y) : 0;
        }
        else if (airborne && height <= Touchdown && velocity.Y <= 0.01f) { airborne = false; sink = 0; climb = 0; climbingOut = false; }
        inControl = airborne || throttle > takeOffThrottle;

        var att = VehicleMath.AttitudeOf(rotation);
        float brakes = airBrakes ? airBrakeDeceleration : 0;
        Vector3 v;
        Attitude next;
        if (airborne)
        {
            var nose = Vector3.Transform(-Vector3.UnitZ, rotation);
            // the speed along the nose, less the climb-out's own climb (which would otherwise feed a raised nose)
            float s = MathF.Max(0, Vector3.Dot(velocity - new Vector3(0, climb, 0), nose));

            if (climbingOut && (height >= climbOutHeight - ClimbOutDone || thrust <= 0 || att.Pitch < -climbOutYield * MathUtil.Deg2Rad)) climbingOut = false;
            float wantedClimb = climbingOut ? climbOutRate * Math.Clamp((climbOutHeight - height) / ClimbOutEase, 0, 1) : 0;
            climb = climb < wantedClimb ? MathF.Min(wantedClimb, climb + ClimbChange * dt) : MathF.Max(wantedClimb, climb - ClimbChange * dt);

            // the climb-out's climb costs speed as a raised nose does
            float accel = thrust - dragCoefficient * s * s - brakes - VehicleMath.Gravity * 0.6f * (MathF.Sin(att.Pitch) + climb / MathF.Max(s, 10f));
            s = MathF.Max(0, s + accel * dt);

            // short of lift it sinks, at most maxSinkRate with no lift at all, and softer close to the road
            float lift = MathF.Min(1, s * s / (takeOffSpeed * takeOffSpeed));
            float cushion = MathF.Min(1, 0.25f + height / 8f);
            float wantedSink = -maxSinkRate * (1 - lift) * cushion;
            sink = sink > wantedSink
                ? MathF.Max(wantedSink, sink - VehicleMath.Gravity * dt)
                : MathF.Min(wantedSink, sink + VehicleMath.Gravity * dt);

            float bank = Math.Clamp(att.Bank + roll * rollRate * dt, -MaxAngle, MaxAngle);
            float pitchLimit = PitchLimitAt(height);
            float nosePitch = Math.Clamp(att.Pitch + pitch * pitchRate * dt, -pitchLimit, pitchLimit);
            float turn = Math.Clamp(-VehicleMath.Gravity * MathF.Tan(bank) / MathF.Max(s, 10f), -maxTurnRate, maxTurnRate);
            float heading = att.Heading + (turn - yaw * yawRate) * dt;
            next = new Attitude(heading, nosePitch, bank);

            var newNose = Vector3.Transform(-Vector3.UnitZ, VehicleMath.RotationOf(next));
            v = newNose * s + new Vector3(0, sink + climb, 0);
            if (position.Y + v.Y * dt < groundHeight) v.Y = (groundHeight - position.Y) / dt; // touching down, not through the road
        }
        else
        {
            // take-off run (or idling on the road, when the car model drives and this result is unused)
            var ahead = VehicleMath.HeadingVector(att.Heading);
            float s = Vector3.Dot(velocity, ahead);
            s += thrust * dt;
            float slowing = dragCoefficient * s * s + brakes + (thrust <= 0 ? rollingDeceleration : 0);
            s = VehicleMath.TowardZero(s, slowing * dt);

            float steerRate = -roll * yawRate * Math.Clamp(MathF.Abs(s) / 5f, 0, 1) * MathF.Sign(s);
            float nosePitch = s >= 0.85f * takeOffSpeed ? Math.Clamp(att.Pitch + pitch * pitchRate * dt, 0, PitchLimitAt(height)) : att.Pitch * 0.8f;
            next = new Attitude(att.Heading + (steerRate - yaw * yawRate) * dt, nosePitch, att.Bank * 0.8f);

            float vy = Math.Clamp(-height * 0.5f / dt, -5f, 5f);
            if (s >= takeOffSpeed) vy = MathF.Max(liftOffClimb, s * MathF.Sin(nosePitch));
            v = ahead * s + new Vector3(0, vy, 0);
        }
        return (v, VehicleMath.AngularVelocityToward(rotation, VehicleMath.RotationOf(next), dt));
    }

    static float Clean(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, -1f, 1f);
}

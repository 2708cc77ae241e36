using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;
using Ringway.Game;
using Ringway.Tests.Engine;

namespace Ringway.Tests.Control;

/// <summary>
/// The flying bus on an empty flat road: body, both models and both input scripts, with the throttle slider.
/// Frames are one physics step long (0.02 s), and the scene's physics world moves the bus by the velocities
/// the models set. Should a frame leave the pose untouched (a world that does not move bodies), the pose is
/// carried on here from the body's velocities instead.
/// </summary>
sealed class BusSim
{
    public readonly Runtime Rt;
    public readonly SceneObject Bus;
    public readonly RigidBody Body;
    public readonly CarController Car;
    public readonly AeroplaneController Plane;
    public readonly DriveInput Drive;
    public readonly FlightInput Flight;
    public readonly Slider Slider;
    public const float Dt = 0.02f;

    public BusSim(Vector3? start = null, float headingDeg = 0)
    {
        Rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        Rt.Input.Platform = Platform.Android; // steering comes from the input values alone
        var scene = Rt.NewEmptyScene();
        Slider = scene.AddRoot(new SceneObject("Throttle")).AddComponent(new Slider());
        Bus = new SceneObject("Bus") { Tag = "Player", Position = start ?? Vector3.Zero };
        Bus.EulerAngles = new Vector3(0, headingDeg, 0);
        Body = Bus.AddComponent(new RigidBody());
        Bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 3, 11), center = new Vector3(0, 2, 0) });
        Car = Bus.AddComponent(new CarController());
        Plane = Bus.AddComponent(new AeroplaneController());
        Drive = Bus.AddComponent(new DriveInput());
        Flight = Bus.AddComponent(new FlightInput { ThrotleInput = Slider });
        scene.AddRoot(Bus);
    }

    public float Speed => Car.ForwardSpeed;
    public float Height => Bus.Position.Y;
    public float HeadingDeg => VehicleMath.AttitudeOf(Bus.Rotation).Heading * MathUtil.Rad2Deg;

    public void Stick(float x, float y)
    {
        Rt.Input.SetVirtualAxis("Horizontal", x);
        Rt.Input.SetVirtualAxis("Vertical", y);
    }

    public void Frame()
    {
        var p = Bus.Position;
        var q = Bus.Rotation;
        Rt.RunFrame(Dt);
        if (Bus.Position != p || Bus.Rotation != q) return; // moved by the world or by a reset
        Bus.Position = p + Body.Velocity * Dt;
        Bus.Rotation = VehicleMath.Integrate(q, Body.AngularVelocity, Dt);
    }

    public void Run(float seconds, Action? each = null)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) { Frame(); each?.Invoke(); }
    }

    /// <summary>Runs until the condition holds, at most the given seconds; returns the seconds it took, or NaN.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds)
    {
        int n = (int)MathF.Round(maxSeconds / Dt);
        for (int i = 1; i <= n; i++)
        {
            Frame();
            if (done()) return i * Dt;
        }
        return float.NaN;
    }
}

using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// A chase camera: trails its target at a distance behind and a height above, swinging round to the target's
/// heading and climbing to its height with damping, and always looking at it. The camera button moves it on
/// to the next of its alternative targets (in the next frame step, however often it was pressed). <see cref="Shake"/>
/// jolts it for a moment about the place it trails at (a knock), dying away over frame time.
/// As the play camera it follows how the player wants it (<see cref="PlayerComfort"/>): the player's field of view,
/// the distance and height scaled by the chase distance, and with reduced motion no jolt and half the damping rates.
/// </summary>
public sealed class SmoothFollow1 : Script, IFollowsVehicle
{
    /// <summary>Follows the vehicle the player chose in place of the bus: the target and the views on it.</summary>
    public void FollowVehicle(SceneObject vehicle, SceneObject previous)
    {
        target = VehicleParts.Counterpart(target, previous, vehicle);
        for (int i = 0; i < cameraSwitchView.Length; i++)
            cameraSwitchView[i] = VehicleParts.Counterpart(cameraSwitchView[i], previous, vehicle)!;
    }

    public SceneObject? target;
    public float distance = 15f;
    public float height = 5f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;
    public bool cameraSwitch;
    SceneObject? vehicle;
    public SceneObject[] cameraSwitchView = Array.Empty<SceneObject>();
    int Switch;

    public void CamBtn() => cameraSwitch = true;

    CameraJolt jolt;

    /// <summary>The offset the jolt gives the camera this frame (zero when it is still).</summary>
    public Vector3 ShakeOffset => jolt.Offset;

    /// <summary>Jolts the camera by up to <paramref name="metres"/> for <paramref name="seconds"/> of frame time, dying away.</summary>
    public void Shake(float metres, float seconds)
    {
        if (!Runtime.Comfort.ReducedMotion) jolt.Start(metres, seconds);
    }

    Camera? camera;

    public override void OnCreate() => camera = Owner.GetComponent<Camera>();

    public override void OnFrame()
    {
        var comfort = Runtime.Comfort;
        if (camera is not null) camera.fieldOfView = comfort.FieldOfView;
        if (target is null) return;
        float steady = comfort.ReducedMotion ? FollowCameraRig.ReducedMotionDamping : 1f;
        float reach = Math.Clamp(comfort.ChaseDistance, 0.25f, 4f);
        if (comfort.ReducedMotion) jolt = default;
        if (cameraSwitch)
        {
            cameraSwitch = false;
            if (cameraSwitchView.Length == 0)
            {
                Log.Warning($"SmoothFollow1 on '{Owner.Path}': the camera button has no views to switch to (cameraSwitchView is empty)");
                return;
            }
            Switch++;
            if (Switch > cameraSwitchView.Length - 1) Switch = 0;
            target = cameraSwitchView[Switch];
            if (target is null) return;
        }

        float wantedRotationAngle = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + height * reach;
        float currentRotationAngle = Owner.EulerAngles.Y;
        float currentHeight = Owner.Position.Y - jolt.Offset.Y;

        float dt = Time.DeltaTime;
        currentRotationAngle = MathUtil.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * steady * dt);
        currentHeight = MathUtil.Lerp(currentHeight, wantedHeight, heightDamping * steady * dt);

        var offset = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, currentRotationAngle * MathUtil.Deg2Rad)) * (distance * reach);
        var tp = target.Position;
        Owner.Position = new Vector3(tp.X - offset.X, currentHeight, tp.Z - offset.Z) + jolt.Step(dt);
        Owner.LookAt(tp, Vector3.UnitY);
    }
}

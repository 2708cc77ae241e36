using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// A chase camera: trails its target at a distance behind and a height above, swinging round to the target's
/// heading and climbing to its height with damping, and always looking at it. The camera button moves it on
/// to the next of its alternative targets (in the next frame step, however often it was pressed). <see cref="Shake"/>
/// jolts it for a moment about the place it trails at (a knock), dying away over frame time.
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
    public void Shake(float metres, float seconds) => jolt.Start(metres, seconds);

    public override void OnFrame()
    {
        if (target is null) return;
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
        float wantedHeight = target.Position.Y + height;
        float currentRotationAngle = Owner.EulerAngles.Y;
        float currentHeight = Owner.Position.Y - jolt.Offset.Y;

        float dt = Time.DeltaTime;
        currentRotationAngle = MathUtil.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = MathUtil.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        var offset = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, currentRotationAngle * MathUtil.Deg2Rad)) * distance;
        var tp = target.Position;
        Owner.Position = new Vector3(tp.X - offset.X, currentHeight, tp.Z - offset.Z) + jolt.Step(dt);
        Owner.LookAt(tp, Vector3.UnitY);
    }
}

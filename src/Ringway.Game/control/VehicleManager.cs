using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// Shows the vehicle of the gameplay scene (one of its children; with a draw from 0 to 1 it is always
/// child 0) and points the follow camera rig at it. GameControl finds the shown vehicle by its "Player" tag.
/// </summary>
public sealed class VehicleManager : Script
{
    float rand;
    public SceneObject? vehiclePos;
    public SceneObject? levelmanager;
    public CameraController? campos;
    SceneObject? selectedVehicle;
    public GameControl? controls;
    public SceneObject? buspos;
    int vehiclenum;
    public FollowCameraRig cam = null!;
    int rand1 = 1;

    public override void OnCreate()
    {
        rand1 = Random.Range(0, 1);
        if (rand1 >= Owner.ChildCount)
        {
            Log.Error($"VehicleManager on '{Owner.Path}': it has no child {rand1} to show as the vehicle");
            return;
        }
        var shown = Owner.GetChild(rand1);
        shown.SetActive(true);
        if (cam is null) Log.Error($"VehicleManager on '{Owner.Path}': cam (the follow camera rig) is not bound");
        else cam.target = shown;
    }

    public void NextVehicle() { }
}

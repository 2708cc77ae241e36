using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// Shows the vehicle of the gameplay scene and points the follow camera rig at it. Its children are the
/// vehicles in the shop's order (child N is vehicle N, child 0 the bus, the one the scene authors shown and
/// binds everywhere). The vehicle shown is the one the shop last had on show (the <c>vehicle</c> key) when the
/// player owns it, and the bus otherwise. When that is not the bus, the bus is hidden, the chosen vehicle shown,
/// and the chosen one handed to the camera rig, to every <see cref="IFollowsVehicle"/> on the objects of
/// <see cref="followers"/>, and to the parking bays (their corners fitted to its body), all on creation.
/// GameControl finds the shown vehicle by its "Player" tag.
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
    /// <summary>Objects whose scripts hold the bus: each <see cref="IFollowsVehicle"/> on them gets the chosen vehicle.</summary>
    public SceneObject[] followers = Array.Empty<SceneObject>();
    /// <summary>The group of parking bays, fitted to the chosen vehicle.</summary>
    public SceneObject? bays;

    /// <summary>The vehicle shown: the one the shop had on show if owned, else 0.</summary>
    public SceneObject? Shown => selectedVehicle;

    /// <summary>The vehicle to drive: <paramref name="chosen"/> when it is one of the <paramref name="count"/> and
    /// owned (its lock key reads 1), vehicle 0 otherwise.</summary>
    public static int Pick(int chosen, int count, Func<int, bool> owned) =>
        chosen > 0 && chosen < count && owned(chosen) ? chosen : 0;

    public override void OnCreate()
    {
        // the scene's draw of old, from 0 to 1: always 0, kept so that the random sequence stays as it was
        rand1 = Random.Range(0, 1);
        if (rand1 >= Owner.ChildCount)
        {
            Log.Error($"VehicleManager on '{Owner.Path}': it has no child {rand1} to show as the vehicle");
            return;
        }
        vehiclenum = Pick(Store.GetInt(StoreKeys.vehicle), Owner.ChildCount, n => Store.GetInt(StoreKeys.VehicleLock(n)) == 1);
        var bus = Owner.GetChild(rand1);
        var shown = Owner.GetChild(vehiclenum);
        for (int i = 0; i < Owner.ChildCount; i++)
            if (i != vehiclenum) Owner.GetChild(i).SetActive(false);
        shown.SetActive(true);
        selectedVehicle = shown;
        if (cam is null) Log.Error($"VehicleManager on '{Owner.Path}': cam (the follow camera rig) is not bound");
        else
        {
            cam.target = shown;
            for (int i = 0; i < cam.places.Length; i++)
                cam.places[i] = VehicleParts.Counterpart(cam.places[i], bus, shown)!;
        }
        if (shown == bus) return;
        Log.Info($"VehicleManager: vehicle {vehiclenum} ({shown.Name}) is driven");
        foreach (var o in followers)
        {
            if (o is null) continue;
            foreach (var c in o.Components)
                if (c is IFollowsVehicle f) f.FollowVehicle(shown, bus);
        }
        if (bays is not null) BayFit.FitAll(bays, shown);
    }

    public void NextVehicle() { }
}

using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The camera places of the vehicle (its "campos" child). Once <see cref="RotateCam"/> was called, the first
/// place turns about the vertical at 35 degrees per second of game time for the rest of the scene, so a
/// camera mounted on it circles the vehicle; with the player's reduced motion on it stands still. Parking hands the
/// player's vehicle over through SetDefaultCam.
/// </summary>
public sealed class CameraController : Script
{
    int camnum;
    SceneObject? campositions;
    bool rotatecam;

    public void SetDefaultCam(SceneObject obj) => campositions = Places(obj);

    public void RotateCam(SceneObject obj)
    {
        campositions = Places(obj);
        rotatecam = true;
    }

    SceneObject? Places(SceneObject vehicle)
    {
        var places = vehicle.FindChild("campos");
        if (places is null || places.ChildCount == 0)
            Log.Warning($"CameraController on '{Owner.Path}': '{vehicle.Path}' has no \"campos\" child with camera places; no camera place turns");
        return places;
    }

    public override void OnFrame()
    {
        if (!rotatecam || campositions is null || campositions.ChildCount == 0 || Runtime.Comfort.ReducedMotion) return;
        var mount = campositions.GetChild(0);
        mount.RotateAround(mount.Position, Vector3.UnitY, 35f * Time.DeltaTime);
    }

    public void cambtnpressed(SceneObject obj) => obj.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
    public void cambtnUnpressed(SceneObject obj) => obj.LocalScale = Vector3.One;

    public void CamBtnClick()
    {
        // counts over the vehicle's camera places; before a vehicle was handed over there are none to count
        int places = campositions?.ChildCount ?? 0;
        if (camnum < places - 1) camnum++;
        else camnum = 0;
    }
}

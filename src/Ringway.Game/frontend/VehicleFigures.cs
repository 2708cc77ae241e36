using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// What the shop's card says of one vehicle on the stage: its name, its top speed in km/h, and its lift and
/// handling in points (a full bar is <see cref="VehicleCard.fullPoints"/>). Plain data, set in the scene on
/// each child of the shop's vehicles.
/// </summary>
public sealed class VehicleFigures : Component
{
    public string title = "";
    public int topSpeed;
    public int lift;
    public int handling;

    /// <summary>The number of the vehicle on show: the first active child of the shop's vehicles, or -1.</summary>
    public static int Shown(SceneObject vehicles)
    {
        for (int i = 0; i < vehicles.ChildCount; i++)
            if (vehicles.GetChild(i).ActiveSelf) return i;
        return -1;
    }

    /// <summary>The vehicle's name for the shop's texts: its title, or the object's name when the scene gave none.</summary>
    public static string TitleOf(SceneObject vehicle) =>
        vehicle.GetComponent<VehicleFigures>() is { title.Length: > 0 } f ? f.title : vehicle.Name.ToUpperInvariant();
}

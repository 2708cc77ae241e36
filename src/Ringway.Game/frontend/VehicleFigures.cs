using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// What the shop's card says of one vehicle on the stage: its name, its top speed in km/h, and its lift and
/// handling in points (a full bar is <see cref="VehicleCard.fullPoints"/>). Plain data, set in the scene on
/// each child of the shop's vehicles, and the same as <see cref="Of"/> works out from the drive and flight models
/// of the gameplay vehicle it shows.
/// </summary>
public sealed class VehicleFigures : Component
{
    public string title = "";
    /// <summary>The message of the vehicle's name in the shop; <see cref="title"/> stands in when it has none.</summary>
    public string message = "";
    public int topSpeed;
    public int lift;
    public int handling;

    /// <summary>Climb-out rate, m/s, of one point of lift: the bus's 5 m/s are its 3 points.</summary>
    public const float LiftPerPoint = 5f / 3f;
    /// <summary>Turn rate in the air, rad/s, of one point of handling: the bus's 1.2 rad/s are its 2 points.</summary>
    public const float TurnPerPoint = 0.6f;

    /// <summary>
    /// The figures of a vehicle with these models: its top speed on the road in km/h, its lift from the rate at
    /// which it climbs out after a take-off, and its handling from how fast it can turn in the air; the points
    /// are rounded and kept within 1 to 5.
    /// </summary>
    public static (int TopSpeed, int Lift, int Handling) Of(CarController car, AeroplaneController air) => (
        (int)MathF.Round(car.topSpeed * 3.6f),
        Points(air.climbOutRate / LiftPerPoint),
        Points(air.maxTurnRate / TurnPerPoint));

    static int Points(float p) => Math.Clamp((int)MathF.Round(p), 1, 5);

    /// <summary>The number of the vehicle on show: the first active child of the shop's vehicles, or -1.</summary>
    public static int Shown(SceneObject vehicles)
    {
        for (int i = 0; i < vehicles.ChildCount; i++)
            if (vehicles.GetChild(i).ActiveSelf) return i;
        return -1;
    }

    /// <summary>The vehicle's name for the shop's texts: its title, or the object's name when the scene gave none.</summary>
    public static string TitleOf(ITextSource words, SceneObject vehicle) =>
        vehicle.GetComponent<VehicleFigures>() is not { } f ? vehicle.Name.ToUpperInvariant()
        : f.message.Length > 0 && words.Has(f.message) ? words.Get(f.message)
        : f.title.Length > 0 ? f.title : vehicle.Name.ToUpperInvariant();
}

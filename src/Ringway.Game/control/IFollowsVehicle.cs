using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// A script of the gameplay scene that holds the player's vehicle. The scene binds the bus (child 0 of the
/// VehicleManager); when the player chose another vehicle in the shop, the VehicleManager hands that one to
/// every follower it lists, on creation, before the first frame.
/// </summary>
public interface IFollowsVehicle
{
    /// <summary>Takes <paramref name="vehicle"/> in place of <paramref name="previous"/> (the vehicle the scene bound).</summary>
    void FollowVehicle(SceneObject vehicle, SceneObject previous);
}

/// <summary>Finding a vehicle's part in another vehicle.</summary>
public static class VehicleParts
{
    /// <summary>
    /// The object at the same path under <paramref name="to"/> as <paramref name="part"/> has under
    /// <paramref name="from"/> (<paramref name="to"/> itself for <paramref name="from"/>); <paramref name="part"/>
    /// itself when it is not a part of <paramref name="from"/>, or null when <paramref name="to"/> lacks it.
    /// </summary>
    public static SceneObject? Counterpart(SceneObject? part, SceneObject from, SceneObject to)
    {
        if (part is null) return null;
        if (part == from) return to;
        var names = new List<string>();
        for (var o = part; o != from; o = o.Parent)
        {
            if (o is null) return part;
            names.Add(o.Name);
        }
        var at = to;
        for (int i = names.Count - 1; i >= 0 && at is not null; i--) at = at.FindChild(names[i]);
        return at;
    }
}

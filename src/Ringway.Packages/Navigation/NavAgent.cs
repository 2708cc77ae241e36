namespace Ringway.Packages.Navigation;

/// <summary>
/// The navigation agent of a traffic car: its travel speed. The <see cref="WaypointFollower"/> on the same
/// object reads it every physics step, so a new value takes effect in the next step; set it through
/// <see cref="WaypointFollower.ChangeSpeed"/>.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Travel speed in m/s of scaled game time: authored as the car's cruising speed, afterwards the
    /// value last set. 0 (or anything not above 0) halts the car where it is.</summary>
    public float speed = 8f;
}

namespace Ringway.Packages.Navigation;

// STUB: to be filled in.

/// <summary>The navigation agent of a traffic car: its travel speed, set through the path follower.</summary>
public sealed class NavAgent : Component
{
    /// <summary>Travel speed in m/s: authored as the car's cruising speed, then the value last set. 0 halts the car.</summary>
    public float speed = 8f;
}

namespace Ringway.Packages.Navigation;

// STUB: to be filled in.

/// <summary>Drives a traffic car along a loop of waypoints at its <see cref="NavAgent"/>'s speed.</summary>
public sealed class WaypointFollower : Script
{
    /// <summary>The route: its children, in order, are the waypoints of a closed loop.</summary>
    public SceneObject? route;

    /// <summary>Sets the agent's speed; it takes effect for the car's travel at once (0 halts it at once).</summary>
    public void ChangeSpeed(float value)
    {
        if (Owner.GetComponent<NavAgent>() is { } agent) agent.speed = value;
    }
}

using System.Numerics;

namespace Ringway.Engine;

/// <summary>The physics of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Scene scene;
    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal void Step(float dt) { }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}

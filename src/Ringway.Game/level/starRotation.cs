using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>Spins a star ring about its own z axis at a steady rate of game time; with the player's reduced motion
/// on it stands still, facing as placed.</summary>
public sealed class starRotation : Script
{
    /// <summary>Degrees per second of game time.</summary>
    public float speed = 20f;

    Quaternion placed;

    public override void OnCreate() => placed = Owner.LocalRotation;

    public override void OnFrame()
    {
        if (Runtime.Comfort.ReducedMotion) { if (Owner.LocalRotation != placed) Owner.LocalRotation = placed; }
        else Owner.RotateLocal(new Vector3(0, 0, speed * Time.DeltaTime));
    }
}

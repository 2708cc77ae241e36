using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>Spins a star ring about its own z axis at a steady rate of game time.</summary>
public sealed class starRotation : Script
{
    /// <summary>Degrees per second of game time.</summary>
    public float speed = 20f;

    public override void OnFrame() => Owner.RotateLocal(new Vector3(0, 0, speed * Time.DeltaTime));
}

using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>Spins a collectible about its own z axis by a fixed angle per frame, so it turns faster at higher
/// frame rates; it stands still while the game is frozen (time scale 0, or an ad covering the game), and, facing as
/// placed, while the player has reduced motion on.</summary>
public sealed class RotateCoin : Script
{
    /// <summary>Degrees per frame at game time scale 1.</summary>
    public float rotationvalue;

    Quaternion placed;

    public override void OnCreate() => placed = Owner.LocalRotation;

    public override void OnFrame()
    {
        if (Runtime.Comfort.ReducedMotion) { if (Owner.LocalRotation != placed) Owner.LocalRotation = placed; }
        else if (!Time.Covered) Owner.RotateLocal(new Vector3(0, 0, rotationvalue * Time.TimeScale));
    }
}

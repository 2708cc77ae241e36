using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Spins a wheel about its own x axis by <see cref="speed"/> degrees every frame, whatever the vehicle does:
/// the spin follows the frame rate and goes on while the game is paused, as the game always had it.
/// </summary>
public sealed class rotateTyres : Script
{
    public float speed = 50f;

    public override void OnFrame() => Owner.RotateLocal(new Vector3(speed, 0, 0));
}

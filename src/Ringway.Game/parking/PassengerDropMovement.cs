using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The drop walker: faces the drop point (child 2 of <see cref="lastparking"/>) and walks to it 0.06 units a
/// frame, frame rate and not game time; at the drop point it stays.
/// </summary>
public sealed class PassengerDropMovement : Script
{
    const float StepPerFrame = 0.06f;

    public SceneObject? lastparking;

    public override void OnFrame()
    {
        var target = lastparking!.GetChild(2).Position;
        Owner.LookAt(target); // standing on the point it keeps its heading
        Position = MathUtil.MoveTowards(Position, target, StepPerFrame);
    }
}

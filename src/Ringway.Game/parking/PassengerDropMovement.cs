using Ringway.Engine;

namespace Ringway.Game;

// STUB: fields only; the behaviour is still to come.
public sealed class PassengerDropMovement : Script
{
    public SceneObject? lastparking;
}

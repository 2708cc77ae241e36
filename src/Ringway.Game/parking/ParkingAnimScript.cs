using Ringway.Engine;

namespace Ringway.Game;

// STUB: the behaviour is still to come.
public sealed class ParkingAnimScript : Script
{
}

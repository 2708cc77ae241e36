using Ringway.Engine;

namespace Ringway.Game;

// STUB: fields only; the behaviour is still to come.
public sealed class ChowkSignalManager : Script
{
    public int signalChowkType = 3;
    public float greenLightDelay;
    public float YellowLightDelay;
    public float RedLightDelay;
}

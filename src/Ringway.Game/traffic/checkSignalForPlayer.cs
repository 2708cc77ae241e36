using Ringway.Engine;

namespace Ringway.Game;

// STUB: fields only; the behaviour is still to come.
public sealed class checkSignalForPlayer : Script
{
    public float distance;
    public float distance1;
    bool detctSignal;
    bool detctSignal1;
}

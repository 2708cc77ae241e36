using Ringway.Engine;

namespace Ringway.Game;

// STUB: fields only; the behaviour is still to come.
public sealed class DetectPlayerAhead : Script
{
    public SceneObject? left;
    public SceneObject? right;
    public SceneObject? center;
    float prevspeed;
    bool playerdetected;
}

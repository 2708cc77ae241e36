using Ringway.Engine;

namespace Ringway.Game;

// STUB: fields only; the behaviour is still to come.
public sealed class characterMovement : Script
{
    SceneObject? temp;
    bool done;
    public SceneObject? dollar;
    public TextLabel? cashtext;
    SoundManager? sound;
}

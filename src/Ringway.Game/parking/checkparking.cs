using Ringway.Engine;

namespace Ringway.Game;

// STUB: fields only; the behaviour is still to come.
public sealed class checkparking : Script
{
    bool park1, park2, park3, park4;
    float traficspeed;
    public SceneObject? parkingbar;
    public SceneObject? controls;
    bool parkingcomplete;
    public SoundManager? sound;
    SceneObject? parkingobj;
    public GameCompleteScript? gamecond;
    SceneObject? passenger;
    public static bool parksucces;
    bool done;
    public CameraController? campos;
    bool done1;
    public SceneObject? heliSound;
    int count;
}

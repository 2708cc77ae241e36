using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// On the player's vehicle: two forward probes from the vehicle's origin, of <see cref="distance"/> and
/// <see cref="distance1"/>, that look for a signal post's stop-line volume (tagged "sigstop", a child of the
/// post) and write to the debug log which lamp of the post is lit. It does nothing else. Each probe reports
/// a volume once per approach: its flag clears only when the probe sees nothing (the second's only while the
/// first's is clear). The vehicle's own colliders are passed through.
/// </summary>
public sealed class checkSignalForPlayer : Script
{
    RayHit hit;
    public float distance;
    public float distance1;
    bool detctSignal;
    bool detctSignal1;

    public override void OnFrame()
    {
        var from = Position;
        var ahead = Owner.Forward;

        if (!Probe(from, ahead, distance))
        {
            Log.Info("chalta reh");
            detctSignal = false;
        }
        else if (hit.Tag == "sigstop" && !detctSignal)
        {
            detctSignal = true;
            Log.Info("stop now");
            var post = hit.Parent!;
            if (post.GetChild(0).ActiveSelf) Log.Info("ruk jao");
            else if (post.GetChild(1).ActiveSelf) Log.Info("ready to go");
            else Log.Info("gooooooooo");
        }

        if (!Probe(from, ahead, distance1))
        {
            if (!detctSignal)
            {
                Log.Info("chalta reh");
                detctSignal1 = false;
            }
        }
        else if (hit.Tag == "sigstop" && !detctSignal1)
        {
            detctSignal1 = true;
            Log.Info(hit.Parent!.GetChild(0).ActiveSelf ? "gameover" : "gameover not");
        }
    }

    bool Probe(Vector3 from, Vector3 ahead, float reach) => Physics.Raycast(from, ahead, reach, Owner, out hit);
}

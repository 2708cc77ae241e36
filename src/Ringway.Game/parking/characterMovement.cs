using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The passenger walker: starts disabled; once the boarding enables it, the passenger walks straight to the
/// door of the player's vehicle, 0.06 units a frame (frame rate, not game time, so also while the game is
/// frozen) without turning. When its forward probe meets the vehicle it cheers, vanishes and pays 500.
/// </summary>
public sealed class characterMovement : Script
{
    const float StepPerFrame = 0.06f;
    const float ProbeReach = 1f;
    const int Fare = 500;

    SceneObject? temp;
    bool done;
    public SceneObject? dollar;
    public TextLabel? cashtext;
    RayHit hit;
    SoundManager? sound;

    public override void OnCreate() => sound = Find("SoundManager")!.GetComponent<SoundManager>();

    public override void OnFrame()
    {
        temp = FindWithTag("door");
        Position = MathUtil.MoveTowards(Position, temp!.Position, StepPerFrame);

        if (!Physics.Raycast(Position, Owner.Forward, ProbeReach, out hit) || hit.Body.Tag != "Player") return;
        if (!done)
        {
            done = true;
            sound!.ChildHurrah();
        }
        Owner.SetActive(false);
        // a payment still showing from the previous passenger is not started again
        var pay = dollar!.GetComponent<Animation>()!;
        if (!pay.IsPlaying) pay.Play();
        Store.SetInt(StoreKeys.cash, Store.GetInt(StoreKeys.cash) + Fare);
        cashtext!.Text = Store.GetInt(StoreKeys.cash).ToString(CultureInfo.InvariantCulture);
    }
}

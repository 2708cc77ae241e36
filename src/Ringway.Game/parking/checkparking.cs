using Ringway.Engine;
using Ringway.Packages.Navigation;

namespace Ringway.Game;

/// <summary>
/// On the player's vehicle: notices the vehicle standing in a parking bay (all four corner volumes of the
/// bay overlapping it at once, or a solid touch of a bay part tagged "parking"), fills the parking bar one
/// step a frame and, when it is full, starts the boarding: the camera takes the vehicle's places, the
/// controls go, the vehicle is frozen and the bay's passengers walk aboard. Traffic cars inside the
/// vehicle's traffic zone are halted until they leave it, and touching a building on the road is a crash
/// that opens the crashed dialog (in flight it is the flight rules' crash instead, see AirCraftWorking).
///
/// The boarding routine is started again in every frame of the boarding phase, and each copy that
/// resumes with a passenger left starts one more, all sharing <c>count</c>. That is how the boarding
/// goes in the game: passenger 0 sets off at once, 1 and 2 a second later one frame apart, and the
/// phase ends 3.5 s after that. The copies die out only some twenty seconds later, and a parking in
/// that time shares their count; this is intended and kept.
/// </summary>
public sealed class checkparking : Script
{
    const float BarStep = 0.05f;

    bool park1, park2, park3, park4;
    float traficspeed;
    public SceneObject? parkingbar;
    public SceneObject? controls;
    bool parkingcomplete;
    public SoundManager? sound;
    SceneObject? parkingobj;
    public GameCompleteScript? gamecond;
    SceneObject? passenger;
    /// <summary>The level's parking is done (kept in the run's <see cref="GameState"/>).</summary>
    public static bool parksucces
    {
        get => GameState.Current.parksucces;
        set => GameState.Current.parksucces = value;
    }
    bool done;
    public CameraController? campos;
    bool done1;
    public SceneObject? heliSound;
    int count;

    /// <summary>All four corner volumes overlap the vehicle at this moment: what the four-corner test asks. The
    /// parking guide reads it to show the bus in the bay; nothing here depends on it.</summary>
    public bool CornersIn => park1 && park2 && park3 && park4;

    public override void OnCreate() => parksucces = false;

    public override void OnFrame()
    {
        if (park1 && park2 && park3 && park4 && !done)
        {
            done = true;
            parkingcomplete = true;
        }

        if (parkingcomplete)
        {
            // per frame, not per second: the bar also fills while the game is frozen
            var bar = parkingbar!.GetComponent<Image>()!;
            float fill = bar.fillAmount;
            if (fill < 1)
            {
                // the widget clamps: the twentieth step stores exactly 1, and the next frame succeeds
                bar.fillAmount = fill + BarStep;
            }
            else if (fill == 1)
            {
                parkingcomplete = false;
                park1 = park2 = park3 = park4 = false;
                bar.fillAmount = 0;
                campos!.SetDefaultCam(Owner);
                parksucces = true;
                done1 = true;
            }
        }

        if (parksucces)
        {
            characterDelay();
            parkingobj!.GetChild(0).SetActive(false);
            parkingobj.GetChild(1).SetActive(false);
            controls!.SetActive(false);
            Owner.GetComponent<RigidBody>()!.IsKinematic = true;
            done = false;
        }
        else if (done1)
        {
            done1 = false;
            controls!.SetActive(true);
            Owner.GetComponent<RigidBody>()!.IsKinematic = false;
        }
    }

    public override void OnContact(Contact contact)
    {
        var o = contact.Other;
        if (o.Tag == "parking")
        {
            o.Tag = SceneObject.Untagged; // a second touch of the same part does nothing
            parkingobj = o.Parent;
            parkingcomplete = true;
        }
        if (o.Tag == "building" && !AirCraftWorking.IsFlying(Owner))
        {
            o.Tag = SceneObject.Untagged;
            heliSound!.SetActive(false);
            sound!.CrashSound();
            gamecond!.Crashed();
        }
    }

    public override void OnOverlapBegin(Collider other)
    {
        var o = other.Owner;
        if (o.Tag != "trafic") return;
        // one remembered speed for every car: the last one in sets it for all
        traficspeed = o.GetComponent<NavAgent>()!.speed;
        o.GetComponent<WaypointFollower>()!.ChangeSpeed(0);
    }

    public override void OnOverlapStay(Collider other)
    {
        var o = other.Owner;
        // the corner volumes sit in a group under the bay
        if (o.Tag == "park1") { park1 = true; parkingobj = o.Parent?.Parent; }
        if (o.Tag == "park2") { park2 = true; parkingobj = o.Parent?.Parent; }
        if (o.Tag == "park3") { park3 = true; parkingobj = o.Parent?.Parent; }
        if (o.Tag == "park4") { park4 = true; parkingobj = o.Parent?.Parent; }
    }

    public override void OnOverlapEnd(Collider other)
    {
        var o = other.Owner;
        if (o.Tag == "trafic") o.GetComponent<WaypointFollower>()!.ChangeSpeed(traficspeed);
        if (o.Tag == "park1") { park1 = false; LeaveBay(); }
        if (o.Tag == "park2") { park2 = false; LeaveBay(); }
        if (o.Tag == "park3") { park3 = false; LeaveBay(); }
        if (o.Tag == "park4") { park4 = false; LeaveBay(); }
    }

    void LeaveBay()
    {
        done = false;
        parkingcomplete = false;
        parkingbar!.GetComponent<Image>()!.fillAmount = 0;
    }

    void characterDelay() => StartRoutine(BoardingRoutine());

    IEnumerator<Wait> BoardingRoutine()
    {
        passenger = parkingobj!.FindChild("passenger");
        var walker = passenger!.GetChild(count);
        walker.GetComponent<characterMovement>()!.Enabled = true;
        walker.GetComponent<Animator>()!.SetBool("iswalk", true);
        yield return Wait.Seconds(1);
        if (count < 2)
        {
            // the fresh copy runs its first step now, on the same count
            characterDelay();
            count++;
        }
        else
        {
            parkaccessfalse();
            count = 0;
        }
    }

    void parkaccessfalse() => StartRoutine(ClearingRoutine());

    IEnumerator<Wait> ClearingRoutine()
    {
        yield return Wait.Seconds(3.5f);
        parksucces = false;
    }
}

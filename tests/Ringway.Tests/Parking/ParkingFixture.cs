using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Level;

namespace Ringway.Tests.Parking;

/// <summary>
/// The level fixture's gameplay scene (its flying vehicle put away) with the driven bus as the game has it:
/// tagged "Player", nose along -Z, its door marker on the right, a dynamic body without gravity and the
/// parking detector; the parking bar, the camera controller, the engine sound object and the payment
/// effect. Bays are added with <see cref="AddBay"/>. The bus has no "campos" child, so the camera controller
/// names the vehicle it was handed in a warning.
/// </summary>
sealed class ParkingFixture
{
    public const float Frame = LevelFixture.Frame;

    public readonly LevelFixture L;
    public readonly SceneObject Bus, Door, Bar, HeliSound, Dollar;
    public readonly Image BarImage;
    public readonly RigidBody Body;
    public readonly checkparking Parking;
    public readonly CameraController Cams;

    /// <summary>The payment effect: shrinks from full size to nothing in 1.5 s, once.</summary>
    public static readonly AnimationClip Pay = new("dollar-pay", 1.5f, false, AnimationTrack.Scale("", (0, Vector3.One), (1.5f, Vector3.Zero)));
    static readonly AnimationClip Idle = new("passenger-idle", 2, true, AnimationTrack.Rotation("ArmL", (0, Vector3.Zero), (2, new Vector3(5, 0, 0))));
    static readonly AnimationClip Walk = new("passenger-walk", 1, true, AnimationTrack.Rotation("ArmL", (0, new Vector3(30, 0, 0)), (1, new Vector3(-30, 0, 0))));

    public Runtime Rt => L.Rt;
    public GameState State => L.State;
    public Scene Scene => L.Scene;
    public SceneObject Controls => L.Controls;

    /// <param name="zone">Gives the bus a traffic zone: a trigger volume 8 wide reaching 20 ahead of its nose.</param>
    public ParkingFixture(Vector3 busAt, bool zone = false)
    {
        L = new LevelFixture(levelno: 1);
        State.parksucces = true;   // left over from an earlier scene: the creation step clears it
        L.Vehicle.SetActive(false);

        Bar = L.Scene.FindPath("Canvas")!.Add(new SceneObject("ParkingBar"));
        BarImage = Bar.AddComponent(new Image { fillMethod = FillMethod.Horizontal, fillAmount = 0 });   // authored empty: a full bar succeeds at once
        Dollar = L.Scene.FindPath("Canvas")!.Add(new SceneObject("Dollar"));
        Dollar.AddComponent(new Animation { clip = Pay });
        HeliSound = L.Scene.AddRoot(new SceneObject("EngineSound"));
        Cams = L.Scene.AddRoot(new SceneObject("Cameras")).AddComponent(new CameraController());

        Bus = new SceneObject("Bus") { Tag = "Player", LocalPosition = busAt };
        Body = Bus.AddComponent(new RigidBody { mass = 6000, useGravity = false });
        Bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.7f, 11.2f), center = new Vector3(0, 1.95f, 0) });
        Parking = Bus.AddComponent(new checkparking
        {
            parkingbar = Bar, controls = L.Controls, sound = L.Sound, gamecond = L.Outcome, campos = Cams, heliSound = HeliSound,
        });
        Door = Bus.Add(new SceneObject("door") { Tag = "door", LocalPosition = new Vector3(1.28f, 1.6f, -4.2f) });
        if (zone)
            Bus.Add(new SceneObject("TrafficZone")).AddComponent(new BoxCollider
            {
                isTrigger = true, size = new Vector3(8, 3, 31.2f), center = new Vector3(0, 1.5f, -10),
            });
        L.Scene.AddRoot(Bus);
        RunFrames(1);
    }

    public void RunFrames(int n) => L.RunFrames(n);

    /// <summary>A bay as the game lays it out: child 0 the group of the four corner volumes, child 1 its blinking
    /// marker, child 2 the drop point, child 3 "passenger" with three passengers on the pavement to the right
    /// of the bus's door, facing the bus, their walkers disabled; with <paramref name="kerb"/> a solid part
    /// tagged "parking" as child 4, just ahead of a bus standing in the bay.</summary>
    /// <param name="corners">Which corners lie where a bus in the bay overlaps them; the others lie 60 units off.</param>
    public Bay AddBay(Vector3 at, string corners = "1234", bool kerb = false, string name = "Bay")
    {
        var bay = new SceneObject(name) { LocalPosition = at };
        var group = bay.Add(new SceneObject("Corners"));
        var cornerAt = new[] { new Vector3(-0.8f, 1, -4.5f), new Vector3(0.8f, 1, -4.5f), new Vector3(-0.8f, 1, 4.5f), new Vector3(0.8f, 1, 4.5f) };
        var volumes = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var inside = corners.Contains((char)('1' + i));
            volumes[i] = group.Add(new SceneObject("Corner" + (i + 1))
            {
                Tag = "park" + (i + 1), LocalPosition = inside ? cornerAt[i] : cornerAt[i] + new Vector3(60, 0, 0),
            });
            volumes[i].AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.5f, 1, 0.5f) });
        }
        var marker = bay.Add(new SceneObject("Marker"));
        for (int i = 0; i < 3; i++) marker.Add(new SceneObject("Arrow" + i));
        bay.Add(new SceneObject("Drop") { LocalPosition = new Vector3(6, 1.6f, 0) });
        var group2 = bay.Add(new SceneObject("passenger"));
        var walkers = new characterMovement[3];
        for (int i = 0; i < 3; i++)
        {
            var p = group2.Add(new SceneObject("Passenger" + i)
            {
                LocalPosition = new Vector3(4 + i, 1.6f, -4.2f),
                LocalEulerAngles = new Vector3(0, 90, 0),   // forward (-Z) turned to -X, towards the bus
            });
            walkers[i] = p.AddComponent(new characterMovement { Enabled = false, dollar = Dollar, cashtext = L.Cash });
            p.Add(new SceneObject("ArmL"));
            p.AddComponent(new Animator { defaultClip = Idle, parameters = new[] { "iswalk" }, clips = new[] { Walk } });
        }
        SceneObject? part = null;
        if (kerb)
        {
            part = bay.Add(new SceneObject("Kerb") { Tag = "parking", LocalPosition = new Vector3(0, 1, -8) });
            part.AddComponent(new BoxCollider { size = new Vector3(4, 2, 1) });
        }
        L.Scene.AddRoot(bay);
        return new Bay(bay, volumes, walkers, part);
    }

    /// <summary>Puts the bus at rest where a bay has it parked.</summary>
    public void ParkIn(Bay bay)
    {
        Bus.Position = bay.Root.Position;
        Body.Velocity = Vector3.Zero;
    }

    /// <summary>Runs frames until the bar starts (at most 30); returns how many ran, the starting one included.</summary>
    public int RunUntilBarStarts()
    {
        for (int n = 1; n <= 30; n++)
        {
            RunFrames(1);
            if (BarImage.fillAmount > 0) return n;
        }
        throw new Xunit.Sdk.XunitException("the parking bar did not start within 30 frames");
    }

    public string CamWarning => $"CameraController on 'Cameras': '{Bus.Path}' has no \"campos\" child with camera places; no camera place turns";
}

sealed record Bay(SceneObject Root, SceneObject[] Corners, characterMovement[] Walkers, SceneObject? Kerb)
{
    /// <summary>Per passenger: 1 sent (its walker enabled and its animator walking), 0 not, ? only one of the two.</summary>
    public string Started => string.Concat(Walkers.Select(w =>
        (w.Enabled, w.Owner.GetComponent<Animator>()!.GetBool("iswalk")) switch { (true, true) => '1', (false, false) => '0', _ => '?' }));
}

using System.Numerics;
using Ringway.Engine;
using Ringway.Game;

namespace Ringway.Bench;

/// <summary>
/// A fixed drive through the traffic: level 3 under way (the objective accepted, button steering chosen), the
/// pedal held through the drive input, so the bus drives north in its lane of the main road through both
/// crossings and the cars of its lane and of the cross streets. It is put back at its start short of the T
/// junction at the north end (about every 13 s), when it has stood 2 s behind a car that halted for it, or
/// when a car knocked it out of its lane (it would go on into a building, and the crash dialog would freeze
/// the game). The level clock is topped up before its last minute, so no time-out ever ends the drive.
/// </summary>
public sealed class BusDrive
{
    const float TurnBackZ = -80f;
    const int StuckFrames = 120;
    const float StrayX = 1.5f;

    readonly Runtime rt;
    readonly TimeerScript clock;
    readonly SceneObject bus;
    readonly RigidBody busBody;
    readonly Vector3 busStart;
    readonly Quaternion busStartRotation;
    readonly bool driving;
    int standing;

    public Scene Scene { get; }

    /// <summary>Loads the gameplay scene into the runtime at level 3; with <paramref name="drive"/> false the bus stands at its start.</summary>
    public BusDrive(Runtime rt, bool drive = true)
    {
        this.rt = rt;
        rt.Store.SetInt(StoreKeys.Mode, 0);
        rt.Store.SetInt(StoreKeys.levelno, 3);
        Scene = rt.LoadSceneNow(4);
        rt.RunFrame(GameClock.FixedStep);
        Press(Scene, "Canvas/ObjectiveDialog/Ok");
        Press(Scene, "Canvas/Controls/ControlDialog/Panel/Buttons");
        clock = Scene.AllObjects().SelectMany(o => o.Components.OfType<TimeerScript>()).Single();
        bus = Scene.FindPath("VehicleManager/Bus") ?? throw new InvalidOperationException("no bus in the gameplay scene");
        busBody = bus.GetComponent<RigidBody>()!;
        busStart = bus.Position;
        busStartRotation = bus.Rotation;
        driving = drive;
        if (drive) bus.GetComponent<DriveInput>()!.forwardInput = 1;
    }

    /// <summary>Runs frames until every intersection has begun its second signal cycle (at least 30 s).</summary>
    public void WarmUp()
    {
        // each intersection's first post turns green at the start of every cycle: wait for its second green
        var firstGreens = Scene.AllObjects()
            .SelectMany(o => o.Components.OfType<ChowkSignalManager>())
            .Select(c => c.Owner.GetChild(0).GetChild(2))
            .ToList();
        var greens = new int[firstGreens.Count];
        var lit = new bool[firstGreens.Count];
        for (int frames = 0; frames < 30 * 50 || greens.Any(n => n < 2); frames++)
        {
            if (frames > 120 * 50) throw new InvalidOperationException("an intersection never began its second cycle");
            Frame();
            for (int i = 0; i < firstGreens.Count; i++)
            {
                if (firstGreens[i].ActiveSelf && !lit[i]) greens[i]++;
                lit[i] = firstGreens[i].ActiveSelf;
            }
        }
        if (!Running) throw new InvalidOperationException("the warmed-up level is not running (a dialog froze it)");
    }

    /// <summary>False once a dialog froze the level.</summary>
    public bool Running => rt.Clock.TimeScale == 1;

    /// <summary>Gives this frame's inputs (and puts the bus back when due) before the frame runs.</summary>
    public void Prepare()
    {
        if (clock.min < 1) clock.min = 2;
        if (!driving) return;
        standing = busBody.Velocity.LengthSquared() < 1 ? standing + 1 : 0;
        var at = bus.Position;
        if (at.Z < TurnBackZ || standing > StuckFrames || MathF.Abs(at.X - busStart.X) > StrayX)
        {
            bus.Position = busStart;
            bus.Rotation = busStartRotation;
            busBody.Velocity = Vector3.Zero;
            busBody.AngularVelocity = Vector3.Zero;
            standing = 0;
        }
    }

    /// <summary>One headless frame of one physics step.</summary>
    public void Frame()
    {
        Prepare();
        rt.RunFrame(GameClock.FixedStep);
    }

    static void Press(Scene scene, string path) =>
        (scene.FindPath(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<Button>()!.Press();
}

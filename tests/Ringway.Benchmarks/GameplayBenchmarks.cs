using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringway.Engine;
using Ringway.Game;

namespace Ringway.Benchmarks;

/// <summary>
/// The whole headless frame of the shipped gameplay scene (scripts, physics, routines, audio bookkeeping; no
/// drawing) with level 3 under way: the objective accepted and button steering chosen, so the clock runs, the
/// traffic drives its loops, the lamps cycle and the bay markers blink. Warmed up until every intersection has
/// begun its second cycle. The level clock is topped up whenever it reaches its last minute, so no time-out
/// freezes the game however many frames a run takes. Also a load of that scene, which a restart or next level pays.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    const float Frame = 1 / 60f;
    /// <summary>Where the driven bus is put back, short of the T junction at the north end of the main road.</summary>
    const float TurnBackZ = -80f;
    /// <summary>Frames the driven bus may stand before it is put back: stuck behind a car that halted in its
    /// traffic zone, which waits for the bus to go.</summary>
    const int StuckFrames = 120;
    /// <summary>Metres the driven bus may stray sideways from its lane before it is put back: knocked aside by a
    /// car at a crossing, it would go on into a building and the crashed dialog would freeze the game.</summary>
    const float StrayX = 1.5f;

    Runtime rt = null!;
    string dataDir = null!;
    TimeerScript clock = null!;
    SceneObject bus = null!;
    RigidBody busBody = null!;
    Vector3 busStart;
    Quaternion busStartRotation;
    bool driving;
    int standing;

    [GlobalSetup(Targets = [nameof(GameplayFrame), nameof(LoadGameplayScene)])]
    public void Setup() => Start(drive: false);

    /// <summary>The pedal held through the drive input: the bus drives north in its lane of the main road, through
    /// both crossings and the cars of its lane and of the cross streets, and is put back at its start before the
    /// T junction (about every 13 s), when it has stood 2 s behind a car, or when a car has knocked it out of its lane.</summary>
    [GlobalSetup(Target = nameof(DrivingFrame))]
    public void SetupDriving() => Start(drive: true);

    void Start(bool drive)
    {
        dataDir = Directory.CreateTempSubdirectory("ringway-bench-").FullName;
        rt = GameBoot.Create(new BootOptions { DataDir = dataDir });
        rt.Store.SetInt(StoreKeys.levelno, 3);
        var scene = rt.LoadSceneNow(4);
        rt.RunFrame(Frame);
        Press(scene, "Canvas/ObjectiveDialog/Ok");
        Press(scene, "Canvas/Controls/ControlDialog/Panel/Buttons");
        clock = scene.AllObjects().SelectMany(o => o.Components.OfType<TimeerScript>()).Single();
        bus = scene.FindPath("VehicleManager/Bus") ?? throw new InvalidOperationException("no bus in the gameplay scene");
        busBody = bus.GetComponent<RigidBody>()!;
        busStart = bus.Position;
        busStartRotation = bus.Rotation;
        driving = drive;
        if (drive) bus.GetComponent<DriveInput>()!.forwardInput = 1;

        // each intersection's first post turns green at the start of every cycle: wait for its second green
        var firstGreens = scene.AllObjects()
            .SelectMany(o => o.Components.OfType<ChowkSignalManager>())
            .Select(c => c.Owner.GetChild(0).GetChild(2))
            .ToList();
        var greens = new int[firstGreens.Count];
        var lit = new bool[firstGreens.Count];
        for (int frames = 0; frames < 30 * 60 || greens.Any(n => n < 2); frames++)
        {
            if (frames > 120 * 60) throw new InvalidOperationException("an intersection never began its second cycle");
            Step();
            for (int i = 0; i < firstGreens.Count; i++)
            {
                if (firstGreens[i].ActiveSelf && !lit[i]) greens[i]++;
                lit[i] = firstGreens[i].ActiveSelf;
            }
        }
        if (rt.Clock.TimeScale != 1) throw new InvalidOperationException("the warmed-up level is not running (a dialog froze it)");
    }

    static void Press(Scene scene, string path) =>
        (scene.FindPath(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<Button>()!.Press();

    void Step()
    {
        if (clock.min < 1) clock.min = 2;
        if (driving)
        {
            standing = busBody.Velocity.LengthSquared() < 1 ? standing + 1 : 0;
            var at = bus.Position;
            if (at.Z < TurnBackZ || standing > StuckFrames || MathF.Abs(at.X - busStart.X) > StrayX) PutBusBack();
        }
        rt.RunFrame(Frame);
    }

    void PutBusBack()
    {
        bus.Position = busStart;
        bus.Rotation = busStartRotation;
        busBody.Velocity = Vector3.Zero;
        busBody.AngularVelocity = Vector3.Zero;
        standing = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (rt.Current is { } scene && scene.Index == 4 && rt.Clock.TimeScale != 1)
            Console.WriteLine("// the level froze during the run (a dialog opened): some frames measured were frozen ones");
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void GameplayFrame() => Step();

    [Benchmark]
    public void DrivingFrame() => Step();

    [Benchmark]
    public void LoadGameplayScene() => rt.LoadSceneNow(4);
}

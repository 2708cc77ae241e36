using BenchmarkDotNet.Attributes;
using Ringway.Bench;
using Ringway.Engine;

namespace Ringway.Benchmarks;

/// <summary>
/// The headless frame of the shipped gameplay scene (scripts, physics, routines, audio bookkeeping; no drawing),
/// each beside its floor: the same bodies in a bare Jitter2 world (<see cref="BareWorld"/>) doing what the game
/// did to its physics in that frame (the moving bodies' poses and speeds, one step, the same ray probes, one
/// query per trigger). Each figure is per frame, over a fixed window of frames that a setup replays up to
/// before every iteration (one frame is one physics step of 20 ms):
/// - Frame: the game's whole frame; Floor: the bare world's frame.
/// - PhysicsStep: only the engine's physics step fed the recorded poses and speeds (its events reach the
///   scripts, which collect the rings); StepFloor: the bare world's step with its trigger queries.
/// - Probes: the ray probes of the last frame of the window, in the engine and in the bare world.
/// </summary>
[MemoryDiagnoser]
public abstract class FrameBenchmarks
{
    protected const float Dt = GameClock.FixedStep;
    /// <summary>Frames measured per iteration; the figures are per frame.</summary>
    protected const int Span = 2500;
    public const int Frames = Span;
    Runtime rt = null!, replay = null!;
    string dataDir = null!;
    PhysicsRecording rec = null!;
    PhysicsRecording.Bound bound = null!, recorded = null!;
    BareWorld floor = null!, probeFloor = null!;
    int lives;

    /// <summary>Loads the scene and plays up to the first measured frame.</summary>
    protected abstract void Begin(Runtime rt);
    /// <summary>Frame f of the measured window.</summary>
    protected abstract void Frame(Runtime rt, int f);

    /// <summary>The seed the runtime starts with.</summary>
    protected virtual int Seed => 0;

    /// <summary>A runtime as a new player starts it (a fresh data folder: no hint seen, no level played), as the scenarios do.</summary>
    Runtime Boot()
    {
        var dir = Directory.CreateDirectory(Path.Combine(dataDir, $"run{runs++}")).FullName;
        Furnish(dir);
        return GameBoot.Create(new BootOptions { DataDir = dir, Seed = Seed });
    }

    /// <summary>Puts what a run starts with into its fresh data folder (a kept best run, for its ghost); nothing here.</summary>
    protected virtual void Furnish(string dir) { }

    int runs;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("ringway-bench-").FullName;
        rt = Boot();
        Begin(rt);
        rec = PhysicsRecording.Record(rt, Span, f => Frame(rt, f));
        probeFloor = new BareWorld(WorldSpec.Of(rt.Current!));
        recorded = rec.Bind(rt.Current!);
        replay = Boot();
        Console.WriteLine($"// {GetType().Name}: {rec.Spec.Bodies.Count} bodies ({rec.Movers.Length} moving, {rec.Spec.TriggerCount} triggers), " +
                          $"{rec.ProbesPerFrame} probes a frame, {rec.Probes.Count} in all, {rec.ProbeStart[Span] - rec.ProbeStart[Span - 1]} in the last");
    }

    [IterationSetup(Targets = [nameof(Frame)])]
    public void RestartGame()
    {
        rt.Current?.Physics.Dispose();
        rt = Boot();
        Begin(rt);
    }

    [IterationSetup(Targets = [nameof(PhysicsStep)])]
    public void RestartReplay()
    {
        replay.Current?.Physics.Dispose();
        replay = Boot();
        Begin(replay);
        bound = rec.Bind(replay.Current!);
    }

    [IterationSetup(Targets = [nameof(Floor), nameof(StepFloor)])]
    public void RestartFloor()
    {
        floor?.Dispose();
        floor = new BareWorld(rec.Spec);
        lives = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (!Running(rt)) Console.WriteLine("// the level froze during the run (a dialog opened): some frames measured were frozen ones");
        floor?.Dispose();
        probeFloor.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    static bool Running(Runtime r) => r.Clock.TimeScale == 1;

    [Benchmark(Description = "Frame", OperationsPerInvoke = Span)]
    public void Frame()
    {
        for (int f = 0; f < Span; f++) Frame(rt, f);
    }

    /// <summary>False once a dialog froze the level (the flight crashed, or the level ended).</summary>
    public bool GameRunning => Running(rt);

    [Benchmark(Description = "Frame floor", OperationsPerInvoke = Span)]
    public int Floor()
    {
        int n = 0;
        for (int f = 0; f < Span; f++)
        {
            rec.Pose(floor, f, ref lives);
            floor.Step(Dt);
            n += floor.Overlaps() + rec.Rays(floor, f);
        }
        return n;
    }

    [Benchmark(Description = "PhysicsStep", OperationsPerInvoke = Span)]
    public void PhysicsStep()
    {
        var physics = bound.Physics;
        for (int f = 0; f < Span; f++)
        {
            rec.Pose(bound, f);
            physics.Step(Dt);
        }
    }

    [Benchmark(Description = "PhysicsStep floor", OperationsPerInvoke = Span)]
    public int StepFloor()
    {
        int n = 0;
        for (int f = 0; f < Span; f++)
        {
            rec.Pose(floor, f, ref lives);
            floor.Step(Dt);
            n += floor.Overlaps();
        }
        return n;
    }

    [Benchmark(Description = "Probes of one frame")]
    public int Probes() => rec.Rays(recorded, Span - 1);

    [Benchmark(Description = "Probes of one frame floor")]
    public int ProbesFloor() => rec.Rays(probeFloor, Span - 1);
}

/// <summary>The free flight through the 55 star rings (the shipped pilot), frames 300 to 2800: airborne from take-off
/// through the first rings, the traffic driving its loops below.</summary>
public class FlightBenchmarks : FrameBenchmarks
{
    const int From = 300;
    readonly InputProgram flight = InputProgram.FreeFlight();

    protected override int Seed => flight.Seed;

    protected override void Begin(Runtime rt)
    {
        rt.Clock.TimeScale = 1; // a level that ended (or crashed) in the run before leaves the game frozen
        flight.Start(rt);
        for (int f = 0; f < From; f++) Play(rt, f);
    }

    void Play(Runtime rt, int f)
    {
        flight.Apply(rt, f);
        rt.RunFrame(flight.FrameLength);
    }

    protected override void Frame(Runtime rt, int f) => Play(rt, From + f);
}

/// <summary>The drive through the traffic of level 3 (<see cref="BusDrive"/>), 2500 frames after the warm-up.</summary>
public class DriveBenchmarks : FrameBenchmarks
{
    BusDrive? drive;
    Runtime? driving;

    protected override void Begin(Runtime rt)
    {
        rt.Clock.TimeScale = 1; // a level that ended (or crashed) in the run before leaves the game frozen
        drive = new BusDrive(rt);
        driving = rt;
        drive.WarmUp();
    }

    protected override void Frame(Runtime rt, int f)
    {
        if (rt != driving) throw new InvalidOperationException("the drive runs in another runtime");
        drive!.Frame();
    }
}

/// <summary>
/// The free flight of <see cref="FlightBenchmarks"/> beside its own ghost: every run starts with the flight's
/// best run kept (made once in the setup by flying the whole course), so a translucent copy of the bus follows
/// the same path by level time. Beside <see cref="FlightBenchmarks"/>'s Frame, the cost of a ghost in play.
/// </summary>
public class GhostFlightBenchmarks : FlightBenchmarks
{
    byte[]? kept;

    protected override void Furnish(string dir)
    {
        kept ??= KeptFreeRun();
        var replays = Directory.CreateDirectory(Path.Combine(dir, "replays")).FullName;
        File.WriteAllBytes(Path.Combine(replays, GhostFiles.NameOf(1, 0) + ".ghost"), kept);
    }

    /// <summary>The whole free flight flown once, to its 55th ring: the ghost file it keeps.</summary>
    static byte[] KeptFreeRun()
    {
        var dir = Directory.CreateTempSubdirectory("ringway-bench-ghost-").FullName;
        try
        {
            var flight = InputProgram.FreeFlight();
            var rt = GameBoot.Create(new BootOptions { DataDir = dir, Seed = flight.Seed });
            flight.Start(rt);
            for (int f = 0; f < flight.Frames && rt.Clock.TimeScale == 1; f++)
            {
                flight.Apply(rt, f);
                rt.RunFrame(flight.FrameLength);
            }
            for (int f = 0; f < 3; f++) rt.RunFrame(flight.FrameLength);
            var path = Path.Combine(dir, "replays", GhostFiles.NameOf(1, 0) + ".ghost");
            if (!File.Exists(path)) throw new InvalidOperationException("the free flight kept no best run: it did not reach its last ring");
            rt.Current?.Physics.Dispose();
            return File.ReadAllBytes(path);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    protected override void Frame(Runtime rt, int f)
    {
        base.Frame(rt, f);
        // the last frame of the window: the ghost must have been there, or this measured a flight without one
        if (f == Span - 1 && rt.Current?.Find("Ghost")?.GetComponent<Ringway.Game.Ghost>() is not { Visible: true })
            throw new InvalidOperationException("no ghost was shown in the measured frames");
    }
}

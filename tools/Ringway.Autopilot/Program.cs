using System.Globalization;
using System.Numerics;
using System.Text;
using Ringway;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Ringway.Scenario;

// Flies the star route with the player's own inputs (the LIFT slider and the stick axes), steering from
// the state it reads each frame, and writes what it did as a plain scenario file that replays the same
// flight frame for frame. Then it plays the file through the scenario runner to prove the replay holds.
//
//   ringway-autopilot level N OUT.scenario [--verbose]
//   ringway-autopilot free OUT.scenario [--verbose]
// --verbose prints the time of each ring. It flies on the content copied beside it at the build, as the
// test suite does. Run it again whenever the route, the flight model or the flight input changes.

//   ringway-autopilot park OUT.scenario [--verbose]
// drives level 1's bus into Bay1 at the keyboard instead (tests/Ringway.Tests/scenarios/parking-pilot.scenario,
// see ParkingPilot); --verbose prints when the parking guide first shows the bay.

//   ringway-autopilot authors DIR [--table FILE.md] [--verbose]
// flies every Career level and Free with several tunings and keeps the fastest of each as the level's author run
// (DIR/level01.scenario .. DIR/free.scenario; see Authors), printing the table of author times (--table writes it).

var inv = CultureInfo.InvariantCulture;
if (args.Length >= 2 && args[0] == "authors")
{
    int t = Array.IndexOf(args, "--table");
    return Authors.Run(args[1], t > 0 && t + 1 < args.Length ? args[t + 1] : null, args.Contains("--verbose"));
}
if (args.Length < 2 || (args[0] != "level" && args[0] != "free" && args[0] != "park") || (args[0] == "level" && args.Length < 3))
{
    Console.Error.WriteLine("usage: ringway-autopilot level N OUT.scenario [--verbose] | free OUT.scenario [--verbose] | park OUT.scenario [--verbose] | authors DIR [--table FILE.md] [--verbose]");
    return 2;
}
bool free = args[0] == "free", park = args[0] == "park";
int level = free || park ? 0 : int.Parse(args[1], inv);
string outFile = args[free || park ? 1 : 2];
string? flight;
if (park) flight = new ParkingPilot(args.Contains("--verbose")).Drive();
else
{
    var flown = new Pilot(level, free, args.Contains("--verbose")).Fly();
    flight = flown?.File;
    if (flown is not null) Console.WriteLine($"{(free ? "free" : "level " + level)}: {flown.Seconds:0.00} s on the level's tally, {flown.Flown:0.00} s flown");
}
if (flight is null) return 1;
File.WriteAllText(outFile, flight);
Console.WriteLine($"wrote {outFile}: {flight.Split('\n').Length} lines");

// the file must pass on its own, as the test suite plays it
var stdout = new StringWriter();
var stderr = new StringWriter();
int status = ScenarioRunner.Run(outFile, null, stdout, stderr);
Console.WriteLine($"replay: status {status} {stderr}");
foreach (var l in stdout.ToString().Split('\n')) if (l.Contains("\"widget\"")) Console.WriteLine(l);
return status;

/// <summary>How hard the pilot flies: the speed it holds on a straight and into a bend, the bend (radians, the
/// turn at the ring ahead) from which it slows, how sharply it turns for the heading it wants, and from how far
/// (metres) before a ring it starts turning for the one after.</summary>
/// Cut (metres) aims that far off a ring's middle toward the line on to the next one, inside the ring's catch
/// (8.5 m); Grip, when above 0, sets the speed into a bend from the turn it needs instead of Bend (the speed at
/// which a full bank just makes the turn over the leg after the ring, times Grip); Brake holds the air brake
/// (space) while the bus is well above the speed it wants; Climb is how steeply it points its nose at the ring ahead
/// (times the angle to it).
sealed record Tuning(float Cruise = 38f, float Bend = 27f, float BendFrom = 0.3f, float TurnGain = 2.2f, float TurnFor = 14f, float AimAfter = 0.25f,
    float Cut = 0f, float Grip = 0f, bool Brake = false, float Climb = 1.3f)
{
    public override string ToString() => FormattableString.Invariant($"cruise {Cruise}, ")
        + (Grip > 0 ? FormattableString.Invariant($"bends at {Grip} of the turn's speed") : FormattableString.Invariant($"bends {Bend} from {BendFrom}"))
        + FormattableString.Invariant($", turn gain {TurnGain}, turn {TurnFor} m early by {AimAfter}")
        + (Cut > 0 ? FormattableString.Invariant($", {Cut} m inside the rings") : "") + (Brake ? ", air brake" : "")
        + (Climb != 1.3f ? FormattableString.Invariant($", climb {Climb}") : "");
}

/// <summary>A flight: the scenario that replays it, the time the level's tally measured (the result dialog's time)
/// and the seconds flown from the LIFT on.</summary>
sealed record Flight(string File, float Seconds, float Flown);

sealed class Pilot(int level, bool free, bool verbose, Tuning? tuning = null)
{
    readonly Tuning tune = tuning ?? new Tuning();
    const float Dt = 0.02f;
    const string Bus = "VehicleManager/Bus", Throttle = "Canvas/Controls/Throttle";
    const float MaxBank = 80f / 1.5f * MathF.PI / 180f;   // what a full stick asks for
    const float MaxPitch = 80f * 0.5f * MathF.PI / 180f;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    readonly StringBuilder file = new();
    Runtime rt = null!;
    int pendingFrames;
    float axisH, axisV, slider;
    bool braking;

    static string F(float v) => (v == 0 ? 0f : v).ToString("0.##", Inv);

    void Line(string s)
    {
        if (pendingFrames > 0) { file.Append("frames ").Append(pendingFrames).Append('\n'); pendingFrames = 0; }
        file.Append(s).Append('\n');
    }

    void Frame() { rt.RunFrame(Dt); pendingFrames++; }

    SceneObject At(string path) => rt.Current!.FindPath(path) ?? throw new InvalidOperationException("no object at " + path);

    void Click(string path)
    {
        var p = At(path).GetComponent<Pressable>()!;
        p.Press();
        if (p.Owner.ActiveInHierarchy && p.Enabled && p.interactable) p.Release();
        Line("click " + path);
    }

    void Axis(string name, float v, ref float held)
    {
        // the stick in twentieths, moved only by a tenth or more (or back to the centre): fewer lines to replay
        v = MathF.Round(v * 20) / 20;
        if (v == held || (MathF.Abs(v - held) < 0.099f && v != 0)) return;
        held = v;
        rt.Input.SetAxis(name, v);
        Line($"axis {name} {F(v)}");
    }

    void AirBrake(bool on)
    {
        if (on == braking) return;
        braking = on;
        rt.Input.SetVirtualButton("Fire1", on);
        Line($"button Fire1 {(on ? "down" : "up")}");
    }

    void Slider(float v)
    {
        v = MathF.Round(v * 10) / 10;
        if (v == slider) return;
        slider = v;
        At(Throttle).GetComponent<Slider>()!.Value = v;
        Line($"slider {Throttle} {F(v)}");
    }

    public Flight? Fly()
    {
        var data = Directory.CreateTempSubdirectory("ringway-autopilot-").FullName;
        try { return FlyIn(data); }
        finally { Directory.Delete(data, recursive: true); }
    }

    Flight? FlyIn(string data)
    {
        // set up as the scenario runner does (its headless ad networks aside: they never touch the flight)
        var boot = new BootOptions { DataDir = data, Seed = 1 };
        rt = GameBoot.Create(boot, new DebugLog());
        rt.Audio.Output = null;
        rt.Input.Platform = boot.Platform;
        rt.Random.Seed(boot.Seed);
        rt.Store.SetInt("Mode", free ? 1 : 0);
        rt.Store.SetInt("levelno", level);
        if (!free) rt.Store.SetInt("unlocklevelno", level);
        rt.LoadSceneNow(4);
        Line("seed 1");
        Line("dt 0.02");
        Line($"store Mode {(free ? 1 : 0)}");
        Line($"store levelno {level}");
        if (!free) Line($"store unlocklevelno {level}");
        Line("load 4");
        Frame();
        if (!free)
        {
            Click("Canvas/ObjectiveDialog/Ok");
            Click("Canvas/Controls/ControlDialog/Panel/Buttons");
            // a first flight: the controls hint shows and holds the clock; taking the LIFT closes it, as a player would
            Frame();
        }
        var bus = At(Bus);
        var plane = bus.GetComponent<AeroplaneController>()!;
        var rings = Enumerable.Range(1, 55).Select(i => At($"Rings/StarRing{i}")).ToArray();
        var complete = At("Canvas/LevelCompleteDialog");
        var crash = At(Bus + "/CrashEffect");
        At(Throttle).GetComponent<Pressable>()!.Press();
        Line("press " + Throttle);
        Slider(1);
        int collected = 0;
        int goal = free ? LevelTable.Of(rt).FreeRings : LevelManager.TotalRings;
        int frames = 0, maxFrames = (int)(600 / Dt);
        while (!complete.ActiveSelf)
        {
            if (++frames > maxFrames)
            {
                Console.Error.WriteLine($"the flight did not end in 600 s: at {bus.Position}, next ring {rings.FirstOrDefault(r => r.ActiveSelf)?.Name}");
                return null;
            }
            if (crash.ActiveSelf) { Console.Error.WriteLine($"crashed at {bus.Position} after {frames * Dt:0.0} s"); return null; }
            int taken = rings.Count(r => !r.ActiveSelf);
            if (taken > collected) { collected = taken; if (verbose) Console.WriteLine($"ring {taken} after {frames * Dt:0.0} s"); }
            var next = rings.FirstOrDefault(r => r.ActiveSelf);
            if (next is null) break;
            if (Environment.GetEnvironmentVariable("RINGWAY_PILOT_TRACE") is not null && frames % 25 == 0)
                Console.WriteLine(FormattableString.Invariant($"t {frames * Dt:0.0} pos {bus.Position} v {plane.ForwardSpeed:0.0} thr {plane.Throttle:0.00} air {plane.Airborne} climbout {plane.ClimbingOut} next {next.Name}"));
            // the ring after the next one, unless the next one ends the level
            var after = taken + 1 < goal ? rings.SkipWhile(r => r != next).Skip(1).FirstOrDefault(r => r.ActiveSelf)?.Position : null;
            Steer(bus, plane, next.Position, after);
            Frame();
        }
        float flown = frames * Dt;
        // the time the result dialog shows, as the level's tally measured it
        var tally = At("LevelTally").GetComponent<LevelTally>()!;
        float seconds = tally.SecondsUsed;
        if (verbose) Console.WriteLine($"{(free ? "free" : "level " + level)}: done after {flown:0.00} s of flight, {seconds:0.00} s on the tally");
        string counter = At("Canvas/HUD/RingPanel/RingCounter").GetComponent<TextLabel>()!.Text;
        Line($"expect text Canvas/HUD/RingPanel/RingCounter \"{counter}\"");
        Line("expect active Canvas/LevelCompleteDialog true");
        Line("expect active Canvas/LevelFailedDialog false");
        Line($"expect active {Bus}/CrashEffect false");
        Line("expect timescale 0");
        Line("expect log \"level complete\"");
        // the time as the result dialog shows it (to the hundredth where the level has medal times)
        string shown = At("Canvas/LevelCompleteDialog/Result/Time/Value").GetComponent<TextLabel>()!.Text;
        Line($"expect text Canvas/LevelCompleteDialog/Result/Time/Value \"{shown}\"");
        Line($"expect field LevelTally.used {JsonOut.Round(seconds).ToString(Inv)}");
        if (free || level < 15) { Line($"expect store levelno {level + 1}"); Line($"expect store unlocklevelno {level + 1}"); }
        else { Line("expect store levelno 1"); Line($"expect store unlocklevelno {level}"); }
        if (!free)
        {
            string clock = At("Canvas/HUD/TimerBack/Timer").GetComponent<TextLabel>()!.Text;
            if (verbose) Console.WriteLine($"clock at the end: {clock}");
            Line($"expect text Canvas/HUD/TimerBack/Timer \"{clock}\"");
            Line("get Canvas/HUD/TimerBack/Timer");
        }
        Line("dump");
        int target = free ? 55 : LevelManager.TotalRings;
        string header = (free
            ? "# Free mode flown by a pilot from the start to its 55th star ring, with the LIFT slider and the stick only\n"
            : $"# Level {level} flown by a pilot through its {target} star rings within the time limit, with the LIFT slider and the stick only\n")
            + "# (written by tools/Ringway.Autopilot, which steers from what it reads of the game; this file just replays it).\n"
            + $"# The last lines check the time the level's tally measured ({seconds.ToString("0.00", Inv)} s, the result dialog's time) and show the clock.\n";
        return new Flight(header + file, seconds, flown);
    }

    Vector3 lastRing;
    float closest = float.MaxValue;
    int recover;   // frames left of flying straight on, out of a turn that could not reach the ring

    void Steer(SceneObject bus, AeroplaneController plane, Vector3 ring, Vector3? after)
    {
        if (ring != lastRing) { lastRing = ring; closest = float.MaxValue; }
        float dist = Vector3.Distance(bus.Position, ring);
        if (dist < closest) closest = dist;
        else if (closest < 30 && dist > closest + 2 && recover == 0)
        {
            if (verbose) Console.WriteLine($"missed a ring at {ring} by {closest:0.0} m (bus {bus.Position}); going round again");
            recover = 150;
            closest = float.MaxValue;
        }
        if (!plane.Airborne) { Axis("Horizontal", 0, ref axisH); Axis("Vertical", 0, ref axisV); return; }
        var p = bus.Position;
        var centre = ring;
        if (tune.Cut > 0)
        {
            // through the ring's catch on the side of the line from here to the ring after it (or nearest here, for the last)
            var toward = after is { } n ? (p + n) / 2 : p;
            var off = toward - ring;
            if (off.Length() > 0.01f) ring += Vector3.Normalize(off) * MathF.Min(tune.Cut, off.Length());
        }
        var to = ring - p;
        float horiz = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        // close to a ring, start turning for the one after it
        var aim = ring;
        if (after is { } a && horiz < tune.TurnFor) aim = Vector3.Lerp(ring, a, tune.AimAfter);
        var d = aim - p;
        var nose = Vector3.Transform(-Vector3.UnitZ, bus.Rotation);
        float heading = MathF.Atan2(nose.X, -nose.Z);       // + toward +X, the right when facing -Z
        float wanted = MathF.Atan2(d.X, -d.Z);
        float err = wanted - heading;
        while (err > MathF.PI) err -= 2 * MathF.PI;
        while (err < -MathF.PI) err += 2 * MathF.PI;
        float speed = MathF.Max(plane.ForwardSpeed, 10f);
        float turnRate = Math.Clamp(tune.TurnGain * err, -1.0f, 1.0f);
        if (recover > 0) { recover--; turnRate = 0; }
        float bank = MathF.Atan(turnRate * speed / VehicleMath.Gravity);
        Axis("Horizontal", Math.Clamp(bank / MaxBank, -1, 1), ref axisH);
        float climb = MathF.Atan2(to.Y, MathF.Max(horiz, 25f)) * tune.Climb;
        Axis("Vertical", Math.Clamp(climb / MaxPitch, -0.8f, 1f), ref axisV);
        // slow down before a sharp bend at the ring ahead (a slower bus turns tighter), never so slow that it sinks
        float bend = 0;
        if (after is { } b2)
        {
            var inLeg = new Vector2(to.X, to.Z);
            var outLeg = new Vector2(b2.X - ring.X, b2.Z - ring.Z);
            if (inLeg.Length() > 1 && outLeg.Length() > 1)
                bend = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(inLeg), Vector2.Normalize(outLeg)), -1, 1));
        }
        float wantedSpeed = MathF.Abs(err) > 0.5f || bend > tune.BendFrom ? tune.Bend : tune.Cruise;
        if (tune.Grip > 0 && after is { } b3)
        {
            // the speed at which the full bank turns through the bend within the leg after the ring
            float leg = new Vector2(b3.X - centre.X, b3.Z - centre.Z).Length();
            float turnable = bend > 0.02f ? MathF.Sqrt(VehicleMath.Gravity * MathF.Tan(MaxBank) * leg / bend) * tune.Grip : tune.Cruise;
            wantedSpeed = Math.Clamp(turnable, 24f, tune.Cruise);
            if (MathF.Abs(err) > 0.5f) wantedSpeed = MathF.Min(wantedSpeed, tune.Bend);
        }
        float v = plane.ForwardSpeed;
        if (v > wantedSpeed + 1.5f) Slider(0f);
        else if (v < wantedSpeed - 1.5f) Slider(1f);
        if (tune.Brake) AirBrake(v > wantedSpeed + 4f);
    }
}

/*
 * Parks a simulated bus in a closed loop and records the run as lines that can be replayed. Drive
 * opens a session on a temporary data directory. DriveIn sends the opening lines, then loops one
 * frame at a time: it takes the figures, lets Decide work the keys, and advances. Once parked, it
 * sends the closing checks and returns the text, or null if parking took too long. Game input and
 * frames go through Play, so session and record stay in step. The fields carry over from call to
 * call, so an instance serves one run.
 */
using System.Globalization;
using System.Numerics;
using Ringway;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Ringway.Scenario;

/// <summary>
/// Drives the bus of Career level 1 from its start into Bay1 with the keys a player has at the keyboard (W
/// the accelerator, S the brake, the steering axis for A and D), reading each frame what the parking guide
/// shows (how far the bus stands from the bay's mark along and across it, and how crooked), and writes what
/// it did as a scenario. Each line is played in a scenario session as it is written, so the file is the run
/// itself; at every change of the keys near the bay it reads the guide with <c>inspect ParkingGuide</c>.
/// Parked, the passengers board and pay, and the fares buy the shop's car.
/// </summary>
sealed class ParkingPilot(bool verbose)
{
    /// <summary>
    /// Must match the "dt 0.02" line DriveIn sends, because GameSeconds and the time limit turn
    /// frames into seconds with it.
    /// </summary>
    const float Dt = 0.02f;
    const string BusPath = "VehicleManager/Bus", BayPath = "ParkingBays/Bay1";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    readonly List<string> file = new();
    ScenarioSession session = null!;
    Runtime rt = null!;
    /// <summary>
    /// Frames already played but not yet recorded. Line and Comment write them out as one "frames
    /// n" before adding their own text.
    /// </summary>
    int pendingFrames;
    long loadedAt;

    // what the keys hold now
    int steer;
    bool accelerator, brake;

    /// <summary>
    /// A status other than Passed throws, so an expectation that fails while recording ends the run
    /// instead of reaching the file.
    /// </summary>
    void Play(string line)
    {
        int status = session.Run([line], out var message);
        if (status != ScenarioRunner.Passed) throw new InvalidOperationException($"\"{line}\" did not run: {message}");
    }

    void Line(string s)
    {
        // The waiting frames go in first to keep the file in playing order: three Frames(1) calls
        // and then a key release become "frames 3" and the release. The line itself is recorded
        // only after it has run.
        if (pendingFrames > 0) { file.Add($"frames {pendingFrames}"); pendingFrames = 0; }
        Play(s);
        file.Add(s);
    }

    void Frames(int n)
    {
        // Plays at once but only counts the frames, so a long stretch with unchanged keys becomes
        // a single line.
        Play($"frames {n}");
        pendingFrames += n;
    }

    void Comment(string s)
    {
        if (pendingFrames > 0) { file.Add($"frames {pendingFrames}"); pendingFrames = 0; }
        file.Add("# " + s);
    }

    /// <summary>
    /// Holds the key for exactly one frame. The release is sent after that frame, so callers run
    /// more frames before checking the result.
    /// </summary>
    void Tap(string key)
    {
        Line($"key {key} down");
        Line("frames 1");
        Line($"key {key} up");
    }

    SceneObject At(string path) => rt.Current!.FindPath(path) ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>
    /// Counts from the frame on which the level was loaded, so the frames spent in the opening
    /// dialogs are included; 1000 frames make 20 s.
    /// </summary>
    float GameSeconds => (rt.Clock.FrameCount - loadedAt) * Dt;

    public string? Drive()
    {
        var data = Directory.CreateTempSubdirectory("ringway-autopilot-").FullName;
        try
        {
            // The session keeps its data in the temporary directory, which the finally block
            // deletes even when a line throws.
            session = new ScenarioSession("parking-pilot.scenario", new BootOptions { DataDir = data }, TextWriter.Null, new ScenarioOptions());
            return DriveIn();
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    string? DriveIn()
    {
        Line("seed 1");
        Line("dt 0.02");
        Line("platform desktop");
        Line("frames 1");
        rt = session.LiveRuntime ?? throw new InvalidOperationException("the session made no runtime");
        // The store is filled before the level loads. The 500 cash is the base for the later
        // checks: 500 + 3 × 500 = 2000, and 0 after the purchase.
        Line("store Mode 0");
        Line("store levelno 1");
        Line("store cash 500");
        Line("load 4");
        loadedAt = rt.Clock.FrameCount;
        Line("frames 1");
        Line("expect active Canvas/ObjectiveDialog true");
        Line("expect text Canvas/HUD/CashPanel/Cash \"500\"");
        Tap("Return");
        Line("frames 1");
        Line("expect active Canvas/ObjectiveDialog false");
        Line("expect active Canvas/Controls/ControlDialog true");
        Comment("Enter again: button steering");
        Tap("Return");
        Line("frames 1");
        Line("expect active Canvas/Controls/ControlDialog false");
        Line("expect active Canvas/Controls/SteerControls true");
        Line("expect field ParkingGuide.bay null");
        Comment("up the lane and into the lay-by, the keys as the pilot works them");

        var bus = At(BusPath);
        var car = bus.GetComponent<CarController>()!;
        var bay = At(BayPath);
        var guide = At("Canvas/HUD/ParkingGuide").GetComponent<ParkingGuide>()!;
        int frames = 0, inspects = 0;
        bool sawGuide = false, wasInside = false;
        string last = "";
        // Each pass reads the state, sets the keys and only then runs a frame, so a decision acts
        // on the frame right after the figures it came from.
        while (!checkparking.parksucces)
        {
            // 60 / 0.02 is 3000 frames, counted from the start of this loop and not from the
            // level's load. Returning null leaves the caller with nothing to write.
            if (++frames > 60 / Dt) { Console.Error.WriteLine($"not parked after 60 s: bus at {bus.Position}, {Figures(guide)}"); return null; }
            // the guide's figures once it shows the bay; before that the same figures worked out here
            var (along, across, angle) = guide.Bay == bay ? (guide.Along, guide.Across, guide.Angle) : Against(bay, bus);
            if (guide.Bay == bay && !sawGuide)
            {
                sawGuide = true;
                if (verbose) Console.WriteLine($"the guide shows {BayPath} after {GameSeconds:0.00} s: {Figures(guide)}");
                Line("expect field ParkingGuide.bay \"" + BayPath + "\"");
                Line("expect field Canvas/HUD/ParkingBar/Fill:Image.fill 0");
                Line("inspect ParkingGuide");
                inspects++;
            }
            bool changed = Decide(along, across, angle, car.ForwardSpeed);
            // Crossing the bay's edge counts as a change, so the guide is read then even if no key
            // moved.
            if (guide.Inside != wasInside)
            {
                wasInside = guide.Inside;
                Comment(wasInside ? "all four corners in: the guide is green and the parking bar fills" : "out of the bay again");
                changed = true;
            }
            if (changed && guide.Bay == bay) { Line("inspect ParkingGuide"); inspects++; last = Figures(guide); }
            Frames(1);
        }
        float parkedAt = GameSeconds;
        Console.WriteLine($"parked after {parkedAt:0.00} s of game time from the level's start (last read: {last}; {inspects} readings of the guide)");
        if (parkedAt >= 30) { Console.Error.WriteLine("that is not under 30 s"); return null; }
        // Lets go of whatever the last frame held, so no key or axis stays set during the closing
        // checks and menus.
        Release();
        Comment($"parked {parkedAt.ToString("0.00", Inv)} s after the level's start: the bar is full, the passengers set off");
        Line("get " + BusPath);
        Line("inspect ParkingGuide");
        Line("expect active Canvas/Controls false");
        Line("expect active ParkingBays/Bay1/Marker false");
        Line("expect active ParkingBays/Bay1/Guide false");
        Line("expect field ParkingGuide.bay null");
        Line("seconds 2.5");
        Line("expect active ParkingBays/Bay1/passenger/Passenger0 false");
        Line("expect active ParkingBays/Bay1/passenger/Passenger1 false");
        Line("expect active ParkingBays/Bay1/passenger/Passenger2 false");
        Line("expect store cash 2000");
        Line("expect text Canvas/HUD/CashPanel/Cash \"2000\"");
        Comment("the controls come back; the clock still runs");
        Line("seconds 2.5");
        Line("expect active Canvas/Controls true");
        Line("get Canvas/HUD/TimerBack/Timer");
        // The expected text is taken from the running game, so the check passes here by
        // construction; its use is in a replay, which must arrive at the same clock.
        string clock = At("Canvas/HUD/TimerBack/Timer").GetComponent<TextLabel>()!.Text;
        Line($"expect text Canvas/HUD/TimerBack/Timer \"{clock}\"");
        Line("expect active Canvas/LevelFailedDialog false");
        Comment("with the fares, to the shop: pause, main menu, and Enter through the menus");
        Tap("Escape");
        Line("frames 1");
        Line("expect active Canvas/Controls/PauseDialog true");
        Tap("M");
        Line("frames 2");
        Line("expect scene 0");
        Tap("Return");
        Line("frames 2");
        Line("expect scene 1");
        Tap("Return");
        Line("frames 2");
        Line("expect scene 2");
        Tap("Return");
        Line("seconds 3.6");
        Line("expect scene 3");
        Line("expect text Canvas/Cash/Amount \"2000\"");
        Line("click Canvas/Next");
        Line("expect text Canvas/Buy/Price \"2000\"");
        Line("click Canvas/Buy");
        Line("expect store vehicle1lock 1");
        Line("expect store cash 0");
        Line("expect text Canvas/Cash/Amount \"0\"");
        Line("expect active Canvas/VehicleLock false");

        string header =
            "# A pilot that parks the bus in Bay1 as a player at the keyboard would and collects its three passengers:\n"
            + "# Career level 1 from the objective on, with the keys the window has. Enter is the objective's OK and then\n"
            + "# button steering; W is the accelerator (in the window it also tilts the \"Vertical\" axis, so the scenario\n"
            + "# sets that axis with it), S the brake (the axis the other way), and D and A steer through the \"Horizontal\"\n"
            + "# axis. Written by tools/Ringway.Autopilot (`ringway-autopilot park OUT`), which works the keys from what\n"
            + "# the parking guide shows each frame (how far the bus stands from the bay's mark along and across, and how\n"
            + "# crooked) and plays every line as it writes it; this file just replays it. Near the bay each change of the\n"
            + "# keys reads the guide (inspect ParkingGuide). Up the bus lane through the crossing at z 80, a swing into the\n"
            + "# lay-by as the bus slows, and on at a walk onto the mark; inside the four corners the parking succeeds "
            + $"{parkedAt.ToString("0.0", Inv)} s\n"
            + "# after the level's start, the passengers walk aboard and each pays 500. The fares then buy the shop's car,\n"
            + "# 2000, which the 500 the player started with could not: Escape pauses, M leads to the main menu, and Enter\n"
            + "# through Career and level 1 to the shop. Run the pilot again whenever the town, the bus's handling or the\n"
            + "# drive input changes.\n";
        return header + string.Join('\n', file) + "\n";
    }

    static string Figures(ParkingGuide g) =>
        string.Create(Inv, $"along {g.Along:0.00} m, across {g.Across:0.00} m, angle {g.Angle:0.0}°, inside {g.Inside}");

    /// <summary>The guide's figures for a bay, from the bus's pose (as the guide works them out).</summary>
    static (float Along, float Across, float Angle) Against(SceneObject bay, SceneObject bus)
    {
        // Heights are dropped so that a slope doesn't affect the figures. Along is negative short
        // of the mark, across is positive to the bay's right, and the angle is positive when the
        // nose points right. For a bay facing -Z, right comes out as +X.
        var ahead = Vector3.Normalize(bay.Forward with { Y = 0 });
        var right = new Vector3(-ahead.Z, 0, ahead.X);
        var d = bus.Position - bay.Position;
        var nose = Vector3.Normalize(bus.Forward with { Y = 0 });
        return (Vector3.Dot(d, ahead), Vector3.Dot(d, right), MathF.Atan2(Vector3.Dot(nose, right), Vector3.Dot(nose, ahead)) * MathUtil.Rad2Deg);
    }

    // the way in: the lane beside the bay until 24 m short of its mark, a smooth swing across into the lay-by,
    // straight on its middle line from 5 m short
    const float Lane = -3.7f, SwingFrom = -24f, SwingTo = -5f;

    static float Path(float along)
    {
        if (along <= SwingFrom) return Lane;
        if (along >= SwingTo) return 0;
        // u runs from 0 to 1 over the swing, and the cubic is flat at both ends, so the path joins
        // the straights without a kink. At along -14.5, u is 0.5 and the path is halfway across,
        // at -1.85.
        float u = (along - SwingFrom) / (SwingTo - SwingFrom);
        return Lane * (1 - u * u * (3 - 2 * u));
    }

    /// <summary>Works the keys for this frame; whether any of them changed.</summary>
    bool Decide(float along, float across, float angle, float v)
    {
        float toGo = -along;
        // steering: aim at the path a little ahead, the keys full on or off
        float look = Math.Clamp(1.2f * MathF.Abs(v) + 3f, 4f, 15f);
        // The heading from the bus to the path point look metres on. At along -30, across -3.7 and
        // 5 m/s, look is 9 m, the path there is about -3.45, and wanted is about 1.6°, enough to
        // steer right from angle 0.
        float wanted = MathF.Atan2(Path(along + look) - across, look) * MathUtil.Rad2Deg;
        float err = wanted - angle;
        int s = steer;
        // Almost at rest the steering is centred. Otherwise an error between 0.3° and 1.2° keeps
        // the present key, so the steering doesn't flicker around one threshold.
        if (MathF.Abs(v) < 0.2f) s = 0;
        else if (err > 1.2f) s = 1;
        else if (err < -1.2f) s = -1;
        else if (MathF.Abs(err) < 0.3f) s = 0;

        // speed: quick up the lane, slowing for the swing, a walk onto the mark, and the brake to stop on it
        float vWanted = MathF.Min(13f, MathF.Sqrt(1.6f * 1.6f + 2 * 1.3f * MathF.Max(0, toGo - 0.5f)));
        // vWanted is the speed from which a steady 1.3 m/s² slowdown reaches 1.6 m/s half a metre
        // short of the mark: about 5.3 m/s with 10.5 m to go, capped at 13 from roughly 64.5 m
        // out.
        bool w = accelerator, b;
        // Brakes once the stopping distance at 11 m/s², plus 0.1 m, covers what is left: about
        // 0.22 m at 1.6 m/s. A brake already held stays on at standstill.
        if (toGo <= v * v / (2 * 11f) + 0.1f) { w = false; b = v > 0.001f || brake; }
        else if (v < vWanted - 0.4f) { w = true; b = false; }
        else if (v > vWanted + 1.2f) { w = false; b = true; }
        else
        {
            // Between the two thresholds an accelerator already down stays down until vWanted is
            // passed; then the bus coasts, which avoids tapping the keys every frame.
            if (v > vWanted) w = false;
            b = false;
        }

        bool changed = false;
        if (s != steer) { steer = s; Line($"axis Horizontal {s}"); changed = true; }
        if (w != accelerator)
        {
            accelerator = w;
            Line(w ? "key W down" : "key W up");
            Line(w ? "axis Vertical 1" : "axis Vertical 0");
            changed = true;
        }
        if (b != brake)
        {
            brake = b;
            Line(b ? "key S down" : "key S up");
            // When the accelerator has just gone down, its branch has already set the axis to 1,
            // and writing 0 for the released brake would cancel it.
            if (!accelerator) Line(b ? "axis Vertical -1" : "axis Vertical 0");
            changed = true;
        }
        return changed;
    }

    void Release()
    {
        // Sends lines only for what is held. Decide never holds accelerator and brake together, so
        // the axis is reset at most once.
        if (steer != 0) { steer = 0; Line("axis Horizontal 0"); }
        if (accelerator) { accelerator = false; Line("key W up"); Line("axis Vertical 0"); }
        if (brake) { brake = false; Line("key S up"); Line("axis Vertical 0"); }
    }
}

using System.Globalization;
using System.Text;
using Ringway.Game;
using Ringway.Scenario;

/// <summary>
/// The author runs: every Career level and Free flown by the <see cref="Pilot"/> with a few tunings, the fastest
/// flight of each kept as DIR/levelNN.scenario (DIR/free.scenario for Free) once it replays on its own, and the
/// table of their times printed (and written to TABLE.md with --table, as AUTHORS.md at the top of the repository). The time is the one the level's tally measures, the result
/// dialog's time, which each file expects at its end.
/// </summary>
static class Authors
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>From the steady flight the suite's first pilots flew to harder ones: faster into the bends, turning
    /// earlier or sharper. A tuning that misses a ring or crashes is simply not the fastest.</summary>
    static readonly Tuning[] Tunings =
    [
        new(),
        new(Cruise: 40f, Bend: 30f),
        new(Cruise: 40f, Bend: 33f, BendFrom: 0.5f),
        new(Cruise: 40f, Bend: 35f, BendFrom: 0.7f),
        new(Cruise: 40f, Bend: 40f),
        new(Cruise: 40f, Bend: 30f, TurnGain: 3f),
        new(Cruise: 40f, Bend: 33f, BendFrom: 0.5f, TurnGain: 3f, TurnFor: 18f),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f),
        new(Cruise: 40f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f),
        new(Cruise: 40f, Bend: 27f, TurnGain: 3f, TurnFor: 10f),
        new(Cruise: 40f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f, Cut: 4f),
        new(Cruise: 40f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f, Cut: 6f),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Cut: 6f),
        new(Cruise: 40f, Bend: 30f, Cut: 6f),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Grip: 1f),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Grip: 1.2f),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Grip: 1f, Cut: 6f),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Grip: 1.2f, Cut: 6f),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Grip: 1f, Cut: 6f, Brake: true),
        new(Cruise: 40f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Cut: 6f, Brake: true),
        new(Cruise: 40f, Bend: 33f, BendFrom: 0.5f, TurnGain: 3f, TurnFor: 18f, Cut: 6f),
        // full throttle on the straights, whatever the speed (a dive takes the bus past its level top speed)
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f, Cut: 6f),
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f, Cut: 7.5f),
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f, Cut: 4f),
        new(Cruise: 50f, Bend: 37f, BendFrom: 0.6f, TurnFor: 20f, AimAfter: 0.35f, Cut: 6f),
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 25f, AimAfter: 0.45f, Cut: 6f),
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnGain: 3f, TurnFor: 20f, AimAfter: 0.35f, Cut: 6f),
        new(Cruise: 50f, Bend: 33f, BendFrom: 0.4f, TurnFor: 20f, AimAfter: 0.35f, Cut: 7f, Brake: true),
        new(Cruise: 50f, Bend: 30f, TurnFor: 20f, AimAfter: 0.35f, Grip: 1.1f, Cut: 7f),
        new(Cruise: 50f, Bend: 40f, TurnFor: 20f, AimAfter: 0.35f, Cut: 7f),
        // climbing early (while slow, where the engine soon makes up the speed) or late
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f, Cut: 7.5f, Climb: 2f),
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 20f, AimAfter: 0.35f, Cut: 7.5f, Climb: 0.9f),
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 25f, AimAfter: 0.45f, Cut: 6f, Climb: 2f),
        new(Cruise: 50f, Bend: 35f, BendFrom: 0.5f, TurnFor: 25f, AimAfter: 0.45f, Cut: 6f, Climb: 0.9f),
    ];

    sealed record Tried(int Level, int Index, Tuning Tuning, Flight Flight);

    public static int Run(string dir, string? tableFile, bool verbose)
    {
        Directory.CreateDirectory(dir);
        var table0 = LevelTable.Load(Path.Combine(new Ringway.BootOptions().ContentDir, LevelTable.FileName));
        var levels = Enumerable.Range(1, table0.CareerCount).Append(0).ToArray();   // 0: Free
        var flights = new List<Tried>[levels.Length];
        Parallel.For(0, levels.Length * Tunings.Length, i =>
        {
            int l = levels[i / Tunings.Length];
            var t = Tunings[i % Tunings.Length];
            var f = new Pilot(l, l == 0, false, t).Fly();
            if (verbose) Console.WriteLine($"{Name(l)} with {t}: {(f is null ? "did not finish" : f.Seconds.ToString("0.00", Inv) + " s")}");
            if (f is null) return;
            var list = flights[i / Tunings.Length] ??= [];
            lock (list) list.Add(new Tried(l, i % Tunings.Length, t, f));
        });
        var table = new StringBuilder();
        table.Append("| level | rings | time limit | author time | as the run expects it (LevelTally) | frames of 0.02 s | file |\n| --- | --- | --- | --- | --- | --- | --- |\n");
        int failed = 0;
        for (int k = 0; k < levels.Length; k++)
        {
            int l = levels[k];
            var tried = (flights[k] ?? []).OrderBy(r => r.Flight.Seconds).ThenBy(r => r.Index).ToList();   // a tie goes to the first tuning
            var file = Path.Combine(dir, File(l));
            var best = tried.FirstOrDefault(r => Replays(file, Header(l, r) + r.Flight.File));
            if (best is null) { Console.Error.WriteLine($"{Name(l)}: no flight reached the goal and replayed"); failed++; continue; }
            Console.WriteLine($"{Name(l)}: {best.Flight.Seconds:0.00} s ({best.Tuning}; {tried.Count} of {Tunings.Length} tunings finished)");
            table0.TryGet(l, out var info);
            string rings = (l == 0 ? table0.FreeRings : info.Rings).ToString(Inv);
            string limit = l == 0 ? "none" : LevelResult.Clock(info.Minutes * 60 + info.Seconds);
            table.Append(Inv, $"| {(l == 0 ? "Free" : l.ToString(Inv))} | {rings} | {limit} | {best.Flight.Seconds:0.00} s | {JsonOut.Round(best.Flight.Seconds)} | {MathF.Round(best.Flight.Seconds / 0.02f)} | {File(l)} |\n");
        }
        if (tableFile is not null) System.IO.File.WriteAllText(tableFile, Intro + table);
        Console.Write(table);
        return failed == 0 ? 0 : 1;
    }

    static string Header(int level, Tried run) =>
        $"# The author run of {(level == 0 ? "Free" : "level " + level)}: its time, {run.Flight.Seconds.ToString("0.00", Inv)} s, is the level's author time\n"
        + $"# (the fastest of the tunings `ringway-autopilot authors` tries; this one: {run.Tuning}).\n";

    const string Intro = """
        # Author times

        Each Career level's author time and Free's, proved by the author run named beside it in
        tests/Ringway.Tests/scenarios/authors/ (the suite plays every one, AuthorRunTests): the bus (vehicle 0) flown by
        tools/Ringway.Autopilot with the player's inputs only (the LIFT slider, the stick, the air brake), from a new
        player's start at that level (the level unlocked; the first flight's controls hint shows and holds the clock
        until the LIFT is taken). The time is the one the level's tally measures and the result dialog shows (in
        Career the running clock; in Free the flight from the start of the scene), which the run expects at its end
        to a ten-thousandth of a second: the sum of the 0.02 s frames as the game adds them, hence the odd last digit.
        Written by `ringway-autopilot authors tests/Ringway.Tests/scenarios/authors --table AUTHORS.md`.


        """;


    static string Name(int level) => level == 0 ? "free" : "level " + level;

    static string File(int level) => level == 0 ? "free.scenario" : $"level{level:00}.scenario";

    /// <summary>Writes the flight and plays the file through the scenario runner, as the suite plays it.</summary>
    static bool Replays(string file, string text)
    {
        System.IO.File.WriteAllText(file, text);
        var stderr = new StringWriter();
        int status = ScenarioRunner.Run(file, null, new StringWriter(), stderr);
        if (status != 0) Console.Error.WriteLine($"{file}: the replay ended with status {status}: {stderr}");
        return status == 0;
    }
}

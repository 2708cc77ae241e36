/*
 * Plays whole scenarios through the real game boot and watches the ghost frame by frame, then
 * checks the kept-run files on their own with made-up paths. The scenario tests go through Play,
 * which hooks a GhostWatch into the runtime and returns its tallies with the output and log. Runs
 * that share a data folder share its kept ghost and its progress.json, so the order of plays
 * matters, and progress is deleted between plays that must start alike while the ghost file stays.
 * The file tests build a path with Run and pass it through a GhostFiles over a temporary folder.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Scenario;
using Ringway.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Ringway.Tests.Level;

/// <summary>
/// The ghost of the best run: a completed run is kept in the data folder, and the next run of the level has
/// a translucent copy of the vehicle following the kept path by level time, touching nothing of the game.
/// </summary>
public class GhostTests(ITestOutputHelper output)
{
    /// <summary>What a scenario run left: its status, stdout and stderr, the log, and what a watch saw of the ghost.</summary>
    sealed record Played(int Status, string Out, string Err, List<string> Log, GhostWatch Watch);

    /// <summary>After every frame of the gameplay scene, as the frame left them: the ghost and the player's vehicle.</summary>
    sealed class GhostWatch
    {
        public int Frames, Shown;
        public float Farthest, LargestGap;
        /// <summary>
        /// Starts at the top so that Min can lower it; it stays 255 if the ghost was never visible
        /// within fadeNear of the player.
        /// </summary>
        public byte MostAlpha, AlphaWhenNear = 255;
        public bool HasBody;

        public void Check(Scene s)
        {
            var ghostObject = s.Find("Ghost");
            var ghost = ghostObject?.GetComponent<Ghost>();
            var player = s.FindWithTag("Player");
            // Frames without a ghost or a player are left out of Frames, so a run in a scene
            // lacking either ends with all tallies at their start values.
            if (ghost is null || player is null) return;
            Frames++;
            var parts = new List<Component>();
            ghostObject!.GetComponentsInChildren(parts);
            // Tested before the visibility check, so hidden frames count too: one collider, rigid
            // body or script other than Ghost in any frame sets the flag for the rest of the run.
            HasBody |= parts.Any(c => c is Collider or RigidBody || (c is Script && c is not Ghost));
            // A hidden ghost has already been counted in Frames but not in Shown, which lets a
            // test compare the two. Visible does not mean opaque: a ghost faded to alpha 0 can
            // still be counted as shown.
            if (!ghost.Visible) return;
            Shown++;
            float gap = Vector3.Distance(ghostObject.Position, player.Position);
            var renderers = parts.OfType<MeshRenderer>().ToList();
            Assert.NotEmpty(renderers);
            byte a = renderers[0].color.A;
            // The parts have to fade together, which is why the first renderer's alpha can stand
            // for the whole ghost below.
            Assert.All(renderers, r => Assert.Equal(a, r.color.A));
            MostAlpha = Math.Max(MostAlpha, a);
            if (gap < ghost.fadeNear) AlphaWhenNear = Math.Min(AlphaWhenNear, a);
            Farthest = Math.Max(Farthest, gap);
            LargestGap = Math.Max(LargestGap, gap);
        }
    }

    static Played Play(string file, string dataDir, bool shown = true)
    {
        var watch = new GhostWatch();
        var log = new List<string>();
        var options = new ScenarioOptions
        {
            CreateRuntime = (o, dl) =>
            {
                var rt = GameBoot.Create(o, dl);
                // Set while the runtime is being created, before the scenario loads a scene, so
                // the setting holds from the first gameplay frame.
                rt.GetService<GhostFiles>()!.Shown = shown;
                rt.Log.Written += e => log.Add(e.Text);
                // Scene index 4 is the gameplay scene, the same number the scenarios load; frames
                // of other scenes are not watched.
                rt.AddFrameService(_ => { if (rt.Current is { Index: 4 } s) watch.Check(s); });
                return rt;
            },
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = ScenarioRunner.Run(file, dataDir, stdout, stderr, options);
        return new Played(status, stdout.ToString(), stderr.ToString(), log, watch);
    }

    static string Scenario(string name) => Path.Combine(AppContext.BaseDirectory, "scenarios", name);

    [Theory]
    [InlineData("pilot-level1.scenario", "best-level1.ghost")]
    [InlineData("pilot-free.scenario", "best-free.ghost")]
    public void A_completed_run_is_kept_and_its_ghost_follows_the_same_run_within_5_cm_at_every_frame(string scenario, string kept)
    {
        using var data = new TempFolder();
        var first = Play(Scenario(scenario), data.Path);
        Assert.True(first.Status == 0, first.Err);
        var file = Path.Combine(data.Path, "replays", kept);
        Assert.True(File.Exists(file), string.Join("\n", first.Log.TakeLast(5)));
        Assert.Single(first.Log, l => l.StartsWith("best run kept: ", StringComparison.Ordinal));
        // The data folder was new, so there was no kept run to follow during the first play.
        Assert.Equal(0, first.Watch.Shown);
        var bytes = File.ReadAllBytes(file);
        var progress = File.ReadAllBytes(Path.Combine(data.Path, "progress.json"));
        // The second play must start from the same stored progress as the first, or its end state
        // could differ for reasons other than the ghost. The ghost file in replays is left in
        // place.
        File.Delete(Path.Combine(data.Path, "progress.json"));

        // the same run again, beside its ghost: the ghost is where the vehicle is, frame for frame
        var second = Play(Scenario(scenario), data.Path);
        Assert.True(second.Status == 0, second.Err);
        output.WriteLine($"{scenario}: {second.Watch.Shown} of {second.Watch.Frames} frames shown, largest gap {second.Watch.LargestGap * 100:0.000} cm");
        // The floor of 700 keeps the gap check from passing on a handful of frames, and at most
        // two watched frames may lack the ghost: of 1000, at least 998 must show it.
        Assert.True(second.Watch.Shown > 700 && second.Watch.Shown >= second.Watch.Frames - 2, $"shown {second.Watch.Shown} of {second.Watch.Frames}");
        Assert.True(second.Watch.LargestGap <= 0.05f, $"the ghost strayed {second.Watch.LargestGap} m from the run it follows");
        Assert.False(second.Watch.HasBody);
        // a run no faster than the kept one leaves the kept one; the game ends as without a ghost
        Assert.DoesNotContain(second.Log, l => l.StartsWith("best run kept: ", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(progress, File.ReadAllBytes(Path.Combine(data.Path, "progress.json")));
        Assert.Equal(Ends(first.Out), Ends(second.Out));
    }

    /// <summary>The scenario's last printed line (its dump) without the log lines.</summary>
    static string Ends(string stdout)
    {
        // Cuts the log entry out of the dump, since the log lines differ between a run that keeps
        // its path and one that does not. For example {"a":1,"log":[],"sounds":[]} becomes
        // {"a":1,"sounds":[]}. The cut relies on log standing before sounds; if either is missing
        // the line is returned whole.
        var last = stdout.TrimEnd().Split('\n')[^1];
        int log = last.IndexOf(",\"log\":", StringComparison.Ordinal), sounds = last.IndexOf(",\"sounds\":", StringComparison.Ordinal);
        return log < 0 || sounds < 0 ? last : last[..log] + last[sounds..];
    }

    /// <summary>Level 1 with the bus left standing: the ghost of a kept run flies off ahead of it.</summary>
    const string Standing = """
        seed 1
        dt 0.02
        store Mode 0
        store levelno 1
        store unlocklevelno 1
        # the first flight's controls hint was seen: the clock runs from the choice of controls
        store hintShown 1
        load 4
        frames 1
        click Canvas/ObjectiveDialog/Ok
        click Canvas/Controls/ControlDialog/Panel/Buttons
        frames 600
        expect text Canvas/HUD/RingPanel/RingCounter "0 / 5"
        dump
        """;

    [Fact]
    public void The_ghost_flies_ahead_of_a_standing_bus_fading_in_with_distance_and_the_level_plays_as_without_it()
    {
        using var data = new TempFolder();
        var standing = data.File("standing.scenario");
        File.WriteAllText(standing, Standing);
        // The baseline, played while no run is kept. The bus passes no ring, so this play
        // completes nothing and leaves no ghost behind.
        var without = Play(standing, data.Path);
        Assert.True(without.Status == 0, without.Err);
        Assert.Equal(0, without.Watch.Shown);
        File.Delete(Path.Combine(data.Path, "progress.json"));
        // Played only to leave a completed level 1 run in the folder for the next plays to follow.
        Assert.Equal(0, Play(Scenario("pilot-level1.scenario"), data.Path).Status);
        File.Delete(Path.Combine(data.Path, "progress.json"));

        var beside = Play(standing, data.Path);
        Assert.True(beside.Status == 0, beside.Err);
        var w = beside.Watch;
        Assert.True(w.Shown >= 600, $"shown {w.Shown}");
        Assert.True(w.Farthest > 100, $"the ghost went {w.Farthest} m at most");
        // Holds only if some visible frame had the ghost within fadeNear and fully transparent;
        // had it never been near, the value would still be 255.
        Assert.Equal(0, w.AlphaWhenNear);
        // Far off, the ghost must have become clearly visible yet stayed translucent, so its peak
        // alpha lies from 91 to 254.
        Assert.True(w.MostAlpha is > 90 and < 255, $"alpha {w.MostAlpha}");
        Assert.False(w.HasBody);
        // the rings, the clock, the store and the bus as without the ghost
        Assert.Equal(Ends(without.Out), Ends(beside.Out));

        // switched off in the settings: no ghost drawn
        File.Delete(Path.Combine(data.Path, "progress.json"));
        // The kept run is still in the folder, so only the setting can account for the ghost not
        // being shown.
        var off = Play(standing, data.Path, shown: false);
        Assert.Equal(0, off.Status);
        Assert.Equal(0, off.Watch.Shown);
        Assert.Equal(Ends(without.Out), Ends(off.Out));
    }

    [Fact]
    public void A_flight_beside_its_ghost_allocates_nothing_per_frame()
    {
        using var data = new TempFolder();
        Assert.Equal(0, Play(Scenario("pilot-free.scenario"), data.Path).Status);
        var rt = GameBoot.Create(new BootOptions { DataDir = data.Path });
        // Mode 1 with level 0 selects the free flight whose kept run the scenario above has just
        // written.
        rt.Store.SetInt(StoreKeys.Mode, 1);
        rt.Store.SetInt(StoreKeys.levelno, 0);
        var scene = rt.LoadSceneNow(4);
        var ghost = scene.Find("Ghost")!.GetComponent<Ghost>()!;
        // warmed up as the level's steady state is (the traffic on its loops, every signal past its first cycle)
        for (int i = 0; i < 40 * 50; i++) rt.RunFrame(0.02f);
        // Taken after 2000 warm-up frames of 0.02 s, 40 s of play, so the distance checked at the
        // end covers only the measured frames.
        var at = ghost.Owner.Position;

        // the ghost flies on along its path (sampled, placed and faded each frame), and this run's path is recorded beside it
        var (first, steady) = SteadyAllocation.Measure(() => { for (int i = 0; i < 300; i++) rt.RunFrame(0.02f); });
        Assert.True(steady == 0, $"the frames beside a ghost allocate: {first} B in 300 frames, then {steady} B in the next 300");
        // Guards the measurement: zero allocation would prove little if the ghost had no path or
        // had already disappeared.
        Assert.True(ghost.Visible && ghost.Best is not null);
        Assert.True(Vector3.Distance(at, ghost.Owner.Position) > 30, "the ghost did not move on while measured");
    }

    /// <summary>
    /// Builds a path with predictable samples: number i is at i * 0.02 s, position (i, 2, -3i) and
    /// yaw 0.1i, with only the final one flagged last. RunTime is set apart from the samples, so 40
    /// frames end at 0.78 s while the run may claim 12.5 s.
    /// </summary>
    static GhostPath Run(int mode, int level, float time, int frames)
    {
        var p = new GhostPath(64);
        p.Clear(mode, level);
        for (int i = 0; i < frames; i++) p.Record(i * 0.02f, new Vector3(i, 2, -3 * i), Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0, 0), last: i == frames - 1);
        p.RunTime = time;
        return p;
    }

    static (GhostFiles Files, List<LogEntry> Log) Files(string folder, string content = "c0ffee000001")
    {
        var log = new DebugLog();
        var lines = new List<LogEntry>();
        log.Written += lines.Add;
        return (new GhostFiles(folder, new ContentFingerprint(content), log), lines);
    }

    [Fact]
    public void A_kept_file_reads_back_as_written_for_its_own_level_and_content_only()
    {
        using var data = new TempFolder();
        var (files, log) = Files(data.Path);
        files.Keep(Run(0, 3, 12.5f, 40));
        var back = files.Kept(0, 3);
        Assert.NotNull(back);
        Assert.Equal((0, 3, 12.5f, 40, "c0ffee000001"), (back!.Mode, back.Level, back.RunTime, back.Count, back.Content));
        var written = Run(0, 3, 12.5f, 40);
        // Only the 40 recorded samples are compared, the number that Count reports.
        Assert.Equal(written.Positions.Take(40), back.Positions.Take(40));
        Assert.Equal(written.Rotations.Take(40), back.Rotations.Take(40));
        Assert.Null(files.Kept(0, 4));
        Assert.Null(files.Kept(1, 0));
        // One line for the keep and all three lookups together, so looking up a level that has no
        // file adds no line of its own.
        Assert.Single(log);

        // the level changed since: no ghost, one line saying so
        var (other, otherLog) = Files(data.Path, "0123456789ab");
        Assert.Null(other.Kept(0, 3));
        var line = Assert.Single(otherLog);
        Assert.Contains("made on other content (c0ffee000001, this is 0123456789ab)", line.Text);
    }

    /// <summary>
    /// Each case pairs words expected in the log line with a function that spoils a good ten-sample
    /// file. The byte offsets are tied to the file layout and must move with it: 99 s is written
    /// over a sample time near the end, so a following time (the last is 0.18 s) is earlier, and
    /// the integer at byte 12 is the one read as the level.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "not a ghost file", _ => "{\"rings\": 5}"u8.ToArray() },
        { "cut short", b => b[..(b.Length - 7)] },
        { "bytes after its end", b => [.. b, 0] },
        { "goes back in time", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(99f).CopyTo(c, c.Length - 64); return c; } },
        { "not a number", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(float.NaN).CopyTo(c, c.Length - 20); return c; } },
        { "it holds level 4", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(4).CopyTo(c, 12); return c; } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_kept_file_gives_no_ghost_and_one_line_and_a_better_run_replaces_it(string why, Func<byte[], byte[]> spoil)
    {
        using var data = new TempFolder();
        var (files, log) = Files(data.Path);
        files.Keep(Run(0, 3, 12.5f, 10));
        var path = files.PathOf(0, 3);
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));
        // Drops what the keep logged, so that the single line expected below comes from reading
        // the spoiled file.
        log.Clear();
        Assert.Null(files.Kept(0, 3));
        var line = Assert.Single(log);
        Assert.Contains(why, line.Text);
        // The file lies directly in the temporary folder here, so the replays/ prefix belongs to
        // the message and not to the actual path.
        Assert.Contains("replays/best-level3.ghost", line.Text);
        files.Keep(Run(0, 3, 11f, 10));
        Assert.Equal(11f, files.Kept(0, 3)!.RunTime);
    }

    /// <summary>
    /// The scenario's own run time falls between the two middle cases: it beats 15.5 s but not
    /// 15.46 s. A change that alters the flight's timing even slightly can therefore flip one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(15.5f, true)]
    [InlineData(15.46f, false)]
    [InlineData(1f, false)]
    public void Only_a_faster_run_than_the_kept_one_replaces_it(float keptTime, bool replaced)
    {
        using var data = new TempFolder();
        // The planted run must carry the fingerprint of the content the game plays, because a file
        // made on other content is not accepted as a kept run and even the 1 s case could then be
        // replaced.
        var (files, _) = Files(Path.Combine(data.Path, "replays"), ContentOf());
        files.Keep(Run(0, 1, keptTime, 10));
        var before = File.ReadAllBytes(files.PathOf(0, 1));
        var run = Play(Scenario("pilot-level1.scenario"), data.Path);
        Assert.True(run.Status == 0, run.Err);
        var after = File.ReadAllBytes(files.PathOf(0, 1));
        // The file's bytes and the log line are checked against the same expectation, so a rewrite
        // without a message, or a message without a rewrite, fails.
        Assert.Equal(replaced, !before.SequenceEqual(after));
        Assert.Equal(replaced, run.Log.Any(l => l.StartsWith("best run kept: ", StringComparison.Ordinal)));
        if (replaced) Assert.InRange(files.Kept(0, 1)!.RunTime, 15f, 16f);
    }

    static string ContentOf() => ContentFingerprint.Of(Path.Combine(AppContext.BaseDirectory, "content")).Hash;
}

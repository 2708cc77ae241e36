using System.Text.Json;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Desktop;
using Ringway.Tests.Frontend;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// A completed run's medal and best in the shipped scenes, on a level table of the test's own (level 1: five
/// rings in 0 : 59, author 20 s, so gold 21.00, silver 25.00 and bronze 34.00 s; Free: five rings, author
/// 10 s): what the progress store keeps, what the result dialog, the HUD and level selection show, and that
/// the level's own progress keys are written as they were before there were medals.
/// </summary>
public class LevelRecordTests
{
    const float Frame = 1 / 60f;

    static readonly LevelTable Table = LevelTable.Parse("""
        {"career": [{"rings": 5, "minutes": 0, "seconds": 59, "author": 20}], "freeRings": 5, "freeAuthor": 10,
         "medals": {"gold": 1.05, "silver": 1.25, "bronze": 1.7}}
        """, "levels.json");

    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);
    static string Text(Scene scene, string path) => At(scene, path).GetComponent<TextLabel>()!.Text;

    static (Runtime rt, Scene scene, List<LogEntry> log) Load(int mode, Action<ProgressStore>? store = null, ProgressStore? kept = null)
    {
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        var rt = new Runtime(SceneFileSource.Load(TestPaths.RepoContent(), ComponentAssemblies.All, clips), kept ?? ProgressStore.InMemory()).WithGameTexts();
        rt.AddService(Table);
        rt.Store.SetInt(StoreKeys.levelno, 1);
        rt.Store.SetInt(StoreKeys.Mode, mode);
        rt.Store.SetInt(StoreKeys.hintShown, 1);
        store?.Invoke(rt.Store);
        var log = new List<LogEntry>();
        rt.Log.Written += log.Add;
        var scene = rt.LoadSceneNow(4);
        rt.RunFrame(Frame);
        if (mode == 0)
        {
            At(scene, "Canvas/ObjectiveDialog/Ok").GetComponent<Button>()!.Press();
            At(scene, "Canvas/Controls/ControlDialog/Panel/Buttons").GetComponent<Button>()!.Press();
        }
        return (rt, scene, log);
    }

    static void Run(Runtime rt, int frames) { for (int i = 0; i < frames; i++) rt.RunFrame(Frame); }

    /// <summary>Flies through the five rings, three frames each: a Career run's time is the frames run before plus 0.20 s.</summary>
    static void TakeTheRings(Runtime rt, Scene scene)
    {
        var bus = At(scene, "VehicleManager/Bus");
        foreach (var ring in At(scene, "Rings").Children.Take(5).ToList())
        {
            bus.Position = ring.Position;
            Run(rt, 3);
        }
        Assert.True(At(scene, "Canvas/LevelCompleteDialog").ActiveSelf);
    }

    [Theory]
    // no best yet: this run is it, whatever its medal
    [InlineData(null, 0, 30, 3020, 1, true, "BRONZE")]
    // a better best stays, with its medal
    [InlineData(2500, 2, 30, 2500, 2, false, "BRONZE")]
    // the same time is not better
    [InlineData(3020, 1, 30, 3020, 1, false, "BRONZE")]
    // a hundredth better is
    [InlineData(3021, 1, 30, 3020, 1, true, "BRONZE")]
    // a slower best without a medal, beaten by a gold run
    [InlineData(4000, 0, 20, 2020, 3, true, "GOLD")]
    // a run past bronze still keeps a first best, with no medal
    [InlineData(null, 0, 40, 4020, 0, true, "NO MEDAL")]
    public void A_completed_level_keeps_its_time_and_medal_only_when_it_beats_the_best(
        int? best, int medal, int seconds, int bestAfter, int medalAfter, bool newBest, string shownMedal)
    {
        var (rt, scene, log) = Load(0, s => { if (best is { } b) { s.SetInt(StoreKeys.BestTime(1), b); s.SetInt(StoreKeys.Medal(1), medal); } });
        Run(rt, seconds * 60);
        TakeTheRings(rt, scene);

        Assert.Equal(bestAfter, rt.Store.GetInt("bestTime1"));
        Assert.Equal(medalAfter, rt.Store.GetInt("medal1"));
        const string record = "Canvas/LevelCompleteDialog/Result/Record";
        Assert.Equal($"0:{seconds:00}.20", Text(scene, "Canvas/LevelCompleteDialog/Result/Time/Value"));
        Assert.Equal(shownMedal, Text(scene, record + "/Medal"));
        Assert.Equal(shownMedal != "NO MEDAL", At(scene, record + "/Badge").ActiveSelf);
        Assert.Equal("BEST " + Medals.Clock(bestAfter), Text(scene, record + "/Best"));
        Assert.Equal(newBest, At(scene, record + "/NewBest").ActiveSelf);
        Assert.Contains(log, e => e.Text == $"level time : level 1 0:{seconds:00}.20 {Medals.OfRank(Medals.Rank(shownMedal.ToLowerInvariant()))}"
                                            + (newBest ? ", new best" : ", best " + Medals.Clock(bestAfter)));
    }

    [Fact]
    public void The_badge_takes_the_colour_of_the_medal_earned()
    {
        var (rt, scene, _) = Load(0);
        Run(rt, 22 * 60);
        TakeTheRings(rt, scene);
        var badge = At(scene, "Canvas/LevelCompleteDialog/Result/Record/Badge");
        Assert.Equal("SILVER", Text(scene, "Canvas/LevelCompleteDialog/Result/Record/Medal"));
        Assert.Equal(badge.GetComponent<MedalBadge>()!.silver, At(scene, "Canvas/LevelCompleteDialog/Result/Record/Badge/Disc").GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_Free_flight_keeps_its_best_time_to_its_rings_and_shows_it_at_its_end()
    {
        var (rt, scene, _) = Load(1, s => s.SetInt(StoreKeys.BestTime(0), 900));
        Run(rt, 12 * 60);
        var tally = At(scene, "LevelTally").GetComponent<LevelTally>()!;
        TakeTheRings(rt, scene);
        int run = tally.Record!.Hundredths;
        Assert.Equal(run, tally.Hundredths);   // the tally stops with the run
        Assert.InRange(run, 1200, 1240);
        // slower than the 9.00 s kept: the best stays, and the run's silver (10.50 < t <= 12.50) is kept as the medal
        Assert.Equal(900, rt.Store.GetInt("bestTimeFree"));
        Assert.Equal(2, rt.Store.GetInt("medalFree"));
        Assert.Equal(Medals.Clock(run), Text(scene, "Canvas/LevelCompleteDialog/Result/Time/Value"));
        Assert.Equal("BEST 0:09.00", Text(scene, "Canvas/LevelCompleteDialog/Result/Record/Best"));
        Assert.False(At(scene, "Canvas/LevelCompleteDialog/Result/Record/NewBest").ActiveSelf);
        Assert.False(At(scene, "Canvas/HUD/MedalPanel/Back").ActiveSelf);   // Free has no medal on the HUD
    }

    [Fact]
    public void A_failed_level_keeps_nothing()
    {
        var (rt, scene, _) = Load(0, s => s.SetInt(StoreKeys.BestTime(1), 3000));
        At(scene, "GameComplete").GetComponent<GameCompleteScript>()!.LevelFail();
        Run(rt, 1);
        Assert.Equal(3000, rt.Store.GetInt("bestTime1"));
        Assert.False(rt.Store.HasKey("medal1"));
        Assert.False(At(scene, "Canvas/LevelFailedDialog/Result/Record").ActiveSelf);
    }

    [Fact]
    public void The_HUD_shows_the_next_medal_still_reachable_and_goes_when_bronze_is_past()
    {
        var (rt, scene, _) = Load(0);
        var back = At(scene, "Canvas/HUD/MedalPanel/Back");
        string Shown() => back.ActiveSelf ? Text(scene, "Canvas/HUD/MedalPanel/Back/Text") : "(hidden)";
        var disc = At(scene, "Canvas/HUD/MedalPanel/Back/Badge/Disc").GetComponent<Image>()!;
        var badge = At(scene, "Canvas/HUD/MedalPanel/Back/Badge").GetComponent<MedalBadge>()!;
        Assert.Equal("GOLD 0:21.00", Shown());
        Assert.Equal(badge.gold, disc.color);
        // the clock's frames, each of them 1/60 s: at exactly 21 s gold can still be had, one frame later it cannot
        Run(rt, 21 * 60);
        Assert.Equal("GOLD 0:21.00", Shown());
        Run(rt, 1);
        Assert.Equal("SILVER 0:25.00", Shown());
        Assert.Equal(badge.silver, disc.color);
        Run(rt, 4 * 60 - 1);
        Assert.Equal("SILVER 0:25.00", Shown());
        Run(rt, 1);
        Assert.Equal("BRONZE 0:34.00", Shown());
        Run(rt, 9 * 60 - 1);
        Assert.Equal("BRONZE 0:34.00", Shown());
        Run(rt, 1);
        Assert.Equal("(hidden)", Shown());
        Run(rt, 60);
        Assert.Equal("(hidden)", Shown());
    }

    [Fact]
    public void The_HUD_shows_no_medal_on_a_level_without_medal_times()
    {
        var (_, scene, _) = Load(0, s => s.SetInt(StoreKeys.levelno, 2));
        Assert.False(At(scene, "Canvas/HUD/MedalPanel/Back").ActiveSelf);
    }

    /// <summary>The keys of the progress file in order with their values as written: the file's text, key by key.</summary>
    static List<(string Key, string Value)> FileKeys(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).ToList();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_completed_run_leaves_the_level_progress_in_the_file_as_it_was_and_adds_only_its_own_keys(int mode)
    {
        List<(string Key, string Value)> Play(string file, bool keepTimes)
        {
            var store = ProgressStore.Open(file, new DebugLog());
            var (rt, scene, _) = Load(mode, kept: store);
            if (!keepTimes) At(scene, "GameComplete").GetComponent<GameCompleteScript>()!.tally = null;
            Run(rt, 30 * 60);
            TakeTheRings(rt, scene);
            return FileKeys(file);
        }
        using var dir = new TempFolder();
        var before = Play(dir.File("without.json"), keepTimes: false);
        var after = Play(dir.File("with.json"), keepTimes: true);
        string[] own = mode == 0 ? ["bestTime1", "medal1"] : ["bestTimeFree", "medalFree"];
        // the same keys, values and order as a game that keeps no times, and its own two keys besides
        Assert.Equal(before, after.Where(k => !own.Contains(k.Key)));
        Assert.Equal(own.Order(), after.Select(k => k.Key).Where(own.Contains).Order());
        Assert.Contains(("levelno", "2"), before);
        Assert.Contains(("unlocklevelno", "2"), before);
        // and the text of the file, less the record's keys, is the text the game without them writes
        using (var doc = JsonDocument.Parse(File.ReadAllText(dir.File("with.json"))))
        using (var stream = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var p in doc.RootElement.EnumerateObject().Where(p => !own.Contains(p.Name))) p.WriteTo(w);
                w.WriteEndObject();
            }
            stream.WriteByte((byte)'\n');
            Assert.Equal(File.ReadAllBytes(dir.File("without.json")), stream.ToArray());
        }
    }

    [Fact]
    public void Level_selection_shows_each_open_level_s_medal_and_best()
    {
        var g = new MenuGame(2, s =>
        {
            s.SetInt(StoreKeys.unlocklevelno, 4);
            s.SetInt(StoreKeys.BestTime(1), 2050); s.SetInt(StoreKeys.Medal(1), 3);
            s.SetInt(StoreKeys.BestTime(2), 4000); s.SetInt(StoreKeys.Medal(2), 1);
            s.SetInt(StoreKeys.BestTime(3), 61234); s.SetInt(StoreKeys.Medal(3), 0);
            s.SetInt(StoreKeys.BestTime(6), 1000); s.SetInt(StoreKeys.Medal(6), 3);   // locked: not shown
        });
        string Shown(int level)
        {
            var r = "Canvas/Levels/Records/Record" + level;
            if (!g.Active(r)) return "-";
            var disc = g.Obj(r + "/Badge/Disc").GetComponent<Image>()!.color;
            var badge = g.Obj(r + "/Badge").GetComponent<MedalBadge>()!;
            string medal = !g.Active(r + "/Badge") ? "none" : disc == badge.gold ? "gold" : disc == badge.silver ? "silver" : disc == badge.bronze ? "bronze" : "?";
            return medal + " " + g.Text(r + "/Best");
        }
        Assert.Equal(15, g.Obj("Canvas/Levels/Records").ChildCount);
        Assert.Equal(["gold 0:20.50", "bronze 0:40.00", "none 10:12.34", "-", "-", "-"], Enumerable.Range(1, 6).Select(Shown));
    }
}

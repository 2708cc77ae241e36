/*
 * Checks the level table from JSON text to medal. Parse turns the text into levels, Free figures
 * and medal multiples, or throws a LevelTableException whose message the bad-table rows compare
 * word for word. The medal tests share one parsed table, Fixture, and ask it for the medal of a
 * run or the medal times of a level. Career levels count from 1, and 0 stands for Free where
 * medals are concerned. A run's time goes in as float seconds but is judged in whole hundredths.
 */
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>The level table: what a good file gives, and one message naming where and what for every bad one.</summary>
public class LevelTableTests
{
    /// <summary>
    /// A constant, like Rest, because attribute arguments must be known at compile time. One is a
    /// whole level object, while Rest is a run of keys without outer braces, so a row can join them
    /// around its own fault.
    /// </summary>
    const string One = "{\"rings\": 5, \"minutes\": 0, \"seconds\": 59, \"author\": 20}";
    /// <summary>What follows the Career list in a good file.</summary>
    const string Rest = "\"freeRings\": 55, \"freeAuthor\": 120, \"medals\": {\"gold\": 1.05, \"silver\": 1.25, \"bronze\": 1.7}";

    [Fact]
    public void A_table_gives_each_level_in_order_and_nothing_past_its_end()
    {
        // The doubled dollar sign keeps single braces as JSON and makes doubled ones insertions.
        // The text also has a comma after its last level, which must be accepted like the comment.
        var t = LevelTable.Parse($$"""
            // a comment, as in the shipped file
            {"career": [{{One}}, {"rings": 8, "minutes": 1, "seconds": 25, "author": 40.5},], {{Rest}}}
            """, "levels.json");
        Assert.Equal(2, t.CareerCount);
        Assert.Equal(55, t.FreeRings);
        Assert.True(t.TryGet(2, out var second));
        Assert.Equal(new LevelInfo(8, 1, 25, 40.5), second);
        Assert.Equal(120, t.FreeAuthor);
        Assert.Equal(new MedalMultiples(1.05, 1.25, 1.7), t.Multiples);
        // 1.05, 1.25 and 1.7 times 40.5 s, in hundredths
        Assert.True(t.TryGetMedalTimes(2, out var medals));
        // 40.5 s gives 42.525 s for gold and 50.625 s for silver, so half a hundredth rounds up,
        // to 4253 and 5063; bronze is 68.85 s with nothing to round.
        Assert.Equal(new MedalTimes(4253, 5063, 6885), medals);
        // Level 0 asks for Free: 120 s times the same multiples. TryGet refuses the same 0, as it
        // answers for Career levels alone.
        Assert.True(t.TryGetMedalTimes(0, out var free));
        Assert.Equal(new MedalTimes(12600, 15000, 20400), free);
        Assert.False(t.TryGetMedalTimes(3, out _));
        Assert.False(t.TryGet(0, out _));
        Assert.False(t.TryGet(3, out _));
    }

    /// <summary>
    /// The rows fix the order of the checks as well as the messages. A limit of 0 : 00 is reported
    /// as such, although a bronze time of 3.40 s would not fit that clock either. Multiples of 1.3,
    /// 1.25 and 1.7 each lie within 1 to 10 and are refused for their order.
    /// </summary>
    [Theory]
    [InlineData("[]", "levels.json: expected an object with \"career\" and \"freeRings\"")]
    [InlineData("{\"career\": [], " + Rest + "}", "levels.json: \"career\" holds no level")]
    [InlineData("{" + Rest + "}", "levels.json: \"career\" must be an array of levels")]
    [InlineData("{\"career\": [" + One + "], \"freeAuthor\": 120, \"medals\": {\"gold\": 1.05, \"silver\": 1.25, \"bronze\": 1.7}}", "levels.json: \"freeRings\" is missing")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 0, \"freeAuthor\": 120, \"medals\": {\"gold\": 1.05, \"silver\": 1.25, \"bronze\": 1.7}}", "levels.json: \"freeRings\": 0 is out of range (1 to 1000)")]
    [InlineData("{\"career\": [" + One + "], " + Rest + ", \"gold\": 1}", "levels.json: unknown key \"gold\" (known: career, freeRings, freeAuthor, medals)")]
    [InlineData("{\"career\": [" + One + ", 7], " + Rest + "}", "levels.json: career level 2: expected an object with \"rings\", \"minutes\" and \"seconds\"")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"author\": 20}], " + Rest + "}", "levels.json: career level 1: \"seconds\" is missing")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 60, \"author\": 20}], " + Rest + "}", "levels.json: career level 1: \"seconds\": 60 is out of range (0 to 59)")]
    [InlineData("{\"career\": [{\"rings\": 2.5, \"minutes\": 0, \"seconds\": 9, \"author\": 2}], " + Rest + "}", "levels.json: career level 1: \"rings\": expected a whole number, got 2.5")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 0, \"author\": 2}], " + Rest + "}", "levels.json: career level 1: the time limit is 0 : 00")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 9, \"author\": 2, \"secs\": 1}], " + Rest + "}", "levels.json: career level 1: unknown key \"secs\" (known: rings, minutes, seconds, author)")]
    // the author and medal times
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 59}], " + Rest + "}", "levels.json: career level 1: \"author\" is missing")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 59, \"author\": \"20\"}], " + Rest + "}", "levels.json: career level 1: \"author\": expected a number, got \"20\"")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 59, \"author\": 0}], " + Rest + "}", "levels.json: career level 1: \"author\": 0 is out of range (1 to 5999)")]
    // 0 : 59 gives 58 s of running clock; 1.7 x 34.2 s is 58.14 s
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 59, \"author\": 34.2}], " + Rest + "}", "levels.json: career level 1: the bronze time 0:58.14 (1.7 x \"author\" 34.2) is longer than the 58 s the clock of 0 : 59 gives")]
    // 2 : 00 gives 116 s: the first minute changes at once
    [InlineData("{\"career\": [" + One + ", {\"rings\": 5, \"minutes\": 2, \"seconds\": 0, \"author\": 68.3}], " + Rest + "}", "levels.json: career level 2: the bronze time 1:56.11 (1.7 x \"author\" 68.3) is longer than the 116 s the clock of 2 : 00 gives")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"medals\": {\"gold\": 1.05, \"silver\": 1.25, \"bronze\": 1.7}}", "levels.json: \"freeAuthor\" is missing")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"freeAuthor\": 120}", "levels.json: \"medals\" is missing")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"freeAuthor\": 120, \"medals\": [1.05, 1.25, 1.7]}", "levels.json: \"medals\" must be an object with \"gold\", \"silver\" and \"bronze\"")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"freeAuthor\": 120, \"medals\": {\"gold\": 1.05, \"silver\": 1.25}}", "levels.json: medals: \"bronze\" is missing")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"freeAuthor\": 120, \"medals\": {\"gold\": 1.05, \"silver\": 1.25, \"bronze\": 1.7, \"tin\": 2}}", "levels.json: medals: unknown key \"tin\" (known: gold, silver, bronze)")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"freeAuthor\": 120, \"medals\": {\"gold\": 0.9, \"silver\": 1.25, \"bronze\": 1.7}}", "levels.json: medals: \"gold\": 0.9 is out of range (1 to 10)")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"freeAuthor\": 120, \"medals\": {\"gold\": 1.3, \"silver\": 1.25, \"bronze\": 1.7}}", "levels.json: medals: expected gold < silver < bronze, got 1.3, 1.25, 1.7")]
    public void A_bad_table_is_refused_with_where_and_what(string text, string message)
    {
        var e = Assert.Throws<LevelTableException>(() => LevelTable.Parse(text, "levels.json"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_name_the_file()
    {
        // The text breaks off inside the array. The comparison stops after the line number, which
        // leaves the rest of the message free.
        var e = Assert.Throws<LevelTableException>(() => LevelTable.Parse("{\"career\": [", "levels.json"));
        Assert.StartsWith("levels.json: not valid JSON (line 1)", e.Message);
        var dir = Directory.CreateTempSubdirectory("ringway-levels-").FullName;
        try
        {
            var rt = new Runtime(new Ringway.Tests.Engine.CodeScenes(_ => { }), ProgressStore.InMemory());
            // A missing file stops the installation with a SceneFileException, not the
            // LevelTableException of bad text, and the message gives the full path.
            var boot = Assert.Throws<SceneFileException>(() => LevelTable.InstallFromContent(rt, dir));
            Assert.Equal($"{Path.Combine(dir, "levels.json")}: the level table is missing", boot.Message);
            // Same asks for the shared Empty instance, so a caller of Of gets a table, not null,
            // even after the failed installation.
            Assert.Same(LevelTable.Empty, LevelTable.Of(rt)); // scenes not from files: no table, no target
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_table_reads_and_every_bronze_fits_its_clock()
    {
        var t = LevelTable.Load(Path.Combine(TestPaths.RepoContent(), LevelTable.FileName));
        Assert.Equal(15, t.CareerCount);
        // Starting at 0 takes in Free, which needs medal times too but has no clock to fit.
        for (int level = 0; level <= t.CareerCount; level++)
        {
            Assert.True(t.TryGetMedalTimes(level, out var m), $"level {level} has no medal times");
            Assert.True(m.Gold < m.Silver && m.Silver < m.Bronze, $"level {level}: {m}");
            // The clock gives less than its written limit (58 s for 0 : 59), so the bound is the
            // playable time, times 100 to match the medal's hundredths.
            if (level > 0 && t.TryGet(level, out var info)) Assert.True(m.Bronze <= info.PlayableSeconds * 100, $"level {level}: bronze {m.Bronze} past the clock");
        }
    }

    /// <summary>A table of one level whose author time is 20 s: gold 21.00 s, silver 25.00 s, bronze 34.00 s; Free 120 s.</summary>
    static readonly LevelTable Fixture = LevelTable.Parse("{\"career\": [" + One + "], " + Rest + "}", "levels.json");

    /// <summary>
    /// A frame is about 1.67 hundredths, so one frame past an edge is still past it after rounding:
    /// 21 s and a frame is 21.0167 s, or 2102 against a gold of 2100.
    /// </summary>
    const float Frame = 1 / 60f;

    /// <summary>
    /// A level without medal times gives the same "none" as a run too slow for bronze, so the word
    /// does not tell the two apart.
    /// </summary>
    [Theory]
    // at each edge, exactly: the medal; a frame slower: the next one down
    [InlineData(1, 21f, "gold")]
    [InlineData(1, 21f + Frame, "silver")]
    [InlineData(1, 25f, "silver")]
    [InlineData(1, 25f + Frame, "bronze")]
    [InlineData(1, 34f, "bronze")]
    [InlineData(1, 34f + Frame, "none")]
    // a hundredth either side counts as the time shown: 21.004 reads 21.00, 21.006 reads 21.01
    [InlineData(1, 21.004f, "gold")]
    [InlineData(1, 21.006f, "silver")]
    [InlineData(1, 0f, "gold")]
    [InlineData(1, 3000f, "none")]
    // Free: 126, 150 and 204 s
    [InlineData(0, 126f, "gold")]
    [InlineData(0, 126f + Frame, "silver")]
    [InlineData(0, 204f, "bronze")]
    [InlineData(0, 204f + Frame, "none")]
    // a level the table has no author time for earns none
    [InlineData(2, 1f, "none")]
    [InlineData(-1, 1f, "none")]
    public void A_run_earns_the_medal_of_its_time_and_an_edge_is_exact(int level, float seconds, string medal) =>
        Assert.Equal(medal, Fixture.MedalFor(level, seconds));

    [Fact]
    public void A_run_at_the_gold_time_counted_frame_by_frame_is_gold_and_one_frame_more_is_not()
    {
        // the level's tally adds up frames: 21 s are 1260 frames of 1/60 s, summed as the game sums them
        float used = 0;
        // Adding 1/60 as a float 1260 times gathers rounding error, so the sum need not be exactly
        // 21. Rounding to hundredths absorbs a drift below half a hundredth, where comparing raw
        // seconds could lose the gold.
        for (int i = 0; i < 1260; i++) used += Frame;
        Assert.Equal("gold", Fixture.MedalFor(1, used));
        Assert.Equal("silver", Fixture.MedalFor(1, used + Frame));
    }

    /// <summary>
    /// An edge still counts as reachable, just as it still earns the medal: 2500 offers silver, and
    /// 2501 moves on to bronze.
    /// </summary>
    [Theory]
    [InlineData(0, "gold", 2100)]
    [InlineData(2100, "gold", 2100)]
    [InlineData(2101, "silver", 2500)]
    [InlineData(2500, "silver", 2500)]
    [InlineData(2501, "bronze", 3400)]
    [InlineData(3400, "bronze", 3400)]
    [InlineData(3401, null, 0)]
    public void The_next_medal_still_reachable_follows_the_time_used(int used, string? medal, int time)
    {
        Assert.True(Fixture.TryGetMedalTimes(1, out var m));
        bool left = m.NextReachable(used, out var next, out var at);
        Assert.Equal(medal is not null, left);
        // With no medal left the out values are not compared, so the 0 in the last row is never
        // checked.
        if (medal is not null) Assert.Equal((medal, time), (next, at));
    }

    /// <summary>
    /// Minutes are not padded, while seconds and hundredths take two digits: 8305 is one minute
    /// (6000), 23 s (2300) and 5 hundredths. A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(2137, "0:21.37")]
    [InlineData(8305, "1:23.05")]
    [InlineData(60000, "10:00.00")]
    [InlineData(-5, "0:00.00")]
    public void A_medal_time_reads_with_hundredths(int hundredths, string shown) => Assert.Equal(shown, Medals.Clock(hundredths));
}

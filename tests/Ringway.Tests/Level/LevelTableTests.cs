using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>The level table: what a good file gives, and one message naming where and what for every bad one.</summary>
public class LevelTableTests
{
    const string One = "{\"rings\": 5, \"minutes\": 0, \"seconds\": 59}";

    [Fact]
    public void A_table_gives_each_level_in_order_and_nothing_past_its_end()
    {
        var t = LevelTable.Parse($$"""
            // a comment, as in the shipped file
            {"career": [{{One}}, {"rings": 8, "minutes": 1, "seconds": 25},], "freeRings": 55}
            """, "levels.json");
        Assert.Equal(2, t.CareerCount);
        Assert.Equal(55, t.FreeRings);
        Assert.True(t.TryGet(2, out var second));
        Assert.Equal(new LevelInfo(8, 1, 25), second);
        Assert.False(t.TryGet(0, out _));
        Assert.False(t.TryGet(3, out _));
    }

    [Theory]
    [InlineData("[]", "levels.json: expected an object with \"career\" and \"freeRings\"")]
    [InlineData("{\"career\": [], \"freeRings\": 55}", "levels.json: \"career\" holds no level")]
    [InlineData("{\"freeRings\": 55}", "levels.json: \"career\" must be an array of levels")]
    [InlineData("{\"career\": [" + One + "]}", "levels.json: \"freeRings\" is missing")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 0}", "levels.json: \"freeRings\": 0 is out of range (1 to 1000)")]
    [InlineData("{\"career\": [" + One + "], \"freeRings\": 55, \"gold\": 1}", "levels.json: unknown key \"gold\" (known: career, freeRings)")]
    [InlineData("{\"career\": [" + One + ", 7], \"freeRings\": 55}", "levels.json: career level 2: expected an object with \"rings\", \"minutes\" and \"seconds\"")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0}], \"freeRings\": 55}", "levels.json: career level 1: \"seconds\" is missing")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 60}], \"freeRings\": 55}", "levels.json: career level 1: \"seconds\": 60 is out of range (0 to 59)")]
    [InlineData("{\"career\": [{\"rings\": 2.5, \"minutes\": 0, \"seconds\": 9}], \"freeRings\": 55}", "levels.json: career level 1: \"rings\": expected a whole number, got 2.5")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 0}], \"freeRings\": 55}", "levels.json: career level 1: the time limit is 0 : 00")]
    [InlineData("{\"career\": [{\"rings\": 5, \"minutes\": 0, \"seconds\": 9, \"secs\": 1}], \"freeRings\": 55}", "levels.json: career level 1: unknown key \"secs\" (known: rings, minutes, seconds)")]
    public void A_bad_table_is_refused_with_where_and_what(string text, string message)
    {
        var e = Assert.Throws<LevelTableException>(() => LevelTable.Parse(text, "levels.json"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_name_the_file()
    {
        var e = Assert.Throws<LevelTableException>(() => LevelTable.Parse("{\"career\": [", "levels.json"));
        Assert.StartsWith("levels.json: not valid JSON (line 1)", e.Message);
        var dir = Directory.CreateTempSubdirectory("ringway-levels-").FullName;
        try
        {
            var rt = new Runtime(new Ringway.Tests.Engine.CodeScenes(_ => { }), ProgressStore.InMemory());
            var boot = Assert.Throws<SceneFileException>(() => LevelTable.InstallFromContent(rt, dir));
            Assert.Equal($"{Path.Combine(dir, "levels.json")}: the level table is missing", boot.Message);
            Assert.Same(LevelTable.Empty, LevelTable.Of(rt)); // scenes not from files: no table, no target
        }
        finally { Directory.Delete(dir, true); }
    }
}

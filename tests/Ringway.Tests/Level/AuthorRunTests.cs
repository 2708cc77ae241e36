using System.Globalization;
using Ringway.Game;
using Ringway.Tests.Scenario;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// The author runs (scenarios/authors/, written by tools/Ringway.Autopilot's <c>authors</c> mode): one flight per
/// Career level and one for Free that proves the level's author time. Each is played as the scenario files are,
/// so it must still reach the goal and end at the time its last lines expect (the level's tally, the result
/// dialog's time). The runs play in four classes side by side.
/// </summary>
public class AuthorRunTests
{
    internal static string Folder => Path.Combine(AppContext.BaseDirectory, "scenarios", "authors");

    static string FileOf(int level) => level == 0 ? "free.scenario" : $"level{level:00}.scenario";

    static LevelTable Table => LevelTable.Load(Path.Combine(AppContext.BaseDirectory, "content", LevelTable.FileName));

    /// <summary>Level 0 stands for Free. Every fourth level from <paramref name="quarter"/>.</summary>
    public static TheoryData<int> Levels(int quarter)
    {
        var data = new TheoryData<int>();
        var all = Enumerable.Range(1, Table.CareerCount).Append(0).ToArray();
        for (int i = quarter; i < all.Length; i += 4) data.Add(all[i]);
        return data;
    }

    internal static void Play(int level) => ScenarioFileTests.Play(Path.Combine("authors", FileOf(level)));

    [Theory]
    [MemberData(nameof(Levels), 0)]
    public void An_author_run_reaches_the_goal_in_its_time(int level) => Play(level);

    /// <summary>What a player could have done from a new game: the commands of inputs and checks only (no bus moved by
    /// hand, no shortcut), the store only as a player who reached the level has it, the gameplay scene, and the
    /// level complete with its target of rings, within the time limit, at the time of the level's tally.</summary>
    [Fact]
    public void Every_level_has_an_author_run_of_player_inputs_only_within_its_time_limit()
    {
        string[] inputs = ["seed", "dt", "load", "frames", "seconds", "press", "release", "click", "slider", "key", "axis", "button", "tilt", "pointer", "pad"];
        string[] checks = ["expect", "get", "dump", "mark", "count", "inspect", "stats"];
        string[] keys = ["Mode", "levelno", "unlocklevelno", "hintShown"];
        var table = Table;
        foreach (int level in Enumerable.Range(1, table.CareerCount).Append(0))
        {
            var name = FileOf(level);
            var path = Path.Combine(Folder, name);
            Assert.True(File.Exists(path), $"no author run for {(level == 0 ? "Free" : "level " + level)}: {name}");
            var lines = File.ReadLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
            foreach (var line in lines)
            {
                var words = line.Split(' ');
                if (words[0] == "store")
                    Assert.True(keys.Contains(words[1]), $"{name}: \"{line}\" sets what a player does not");
                else Assert.True(inputs.Contains(words[0]) || checks.Contains(words[0]), $"{name}: \"{line}\" is not a player's input");
            }
            Assert.Contains($"store Mode {(level == 0 ? 1 : 0)}", lines);
            Assert.Contains("load 4", lines);
            int rings = level == 0 ? table.FreeRings : table.TryGet(level, out var info) ? info.Rings : 0;
            Assert.Contains(level == 0 ? $"expect text Canvas/HUD/RingPanel/RingCounter \"{rings}\"" : $"expect text Canvas/HUD/RingPanel/RingCounter \"{rings} / {rings}\"", lines);
            Assert.Contains("expect active Canvas/LevelCompleteDialog true", lines);
            var time = lines.SingleOrDefault(l => l.StartsWith("expect field LevelTally.used ", StringComparison.Ordinal));
            Assert.True(time is not null, $"{name} does not expect the level's time");
            float seconds = float.Parse(time["expect field LevelTally.used ".Length..], CultureInfo.InvariantCulture);
            if (level != 0)
            {
                table.TryGet(level, out var limit);
                Assert.True(seconds > 0 && seconds < limit.Minutes * 60 + limit.Seconds, $"{name}: {seconds} s is not within the time limit");
            }
            // the run proves the level's author time: the level table holds the time it was flown in, so the run
            // is gold by its own measure
            double author = level == 0 ? table.FreeAuthor : table.TryGet(level, out var asked) ? asked.Author : 0;
            Assert.True(Math.Abs(seconds - author) < 0.005, $"{name} was flown in {seconds} s, the level table's author time is {author} s: carry the run's time into content/levels.json");
            Assert.Equal("gold", table.MedalFor(level, seconds));
        }
    }
}

public class AuthorRunSecondQuarterTests
{
    [Theory]
    [MemberData(nameof(AuthorRunTests.Levels), 1, MemberType = typeof(AuthorRunTests))]
    public void An_author_run_reaches_the_goal_in_its_time(int level) => AuthorRunTests.Play(level);
}

public class AuthorRunThirdQuarterTests
{
    [Theory]
    [MemberData(nameof(AuthorRunTests.Levels), 2, MemberType = typeof(AuthorRunTests))]
    public void An_author_run_reaches_the_goal_in_its_time(int level) => AuthorRunTests.Play(level);
}

public class AuthorRunFourthQuarterTests
{
    [Theory]
    [MemberData(nameof(AuthorRunTests.Levels), 3, MemberType = typeof(AuthorRunTests))]
    public void An_author_run_reaches_the_goal_in_its_time(int level) => AuthorRunTests.Play(level);
}

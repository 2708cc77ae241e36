using System.Globalization;
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// Two runs recorded through the window's frame, once for the class: level 1 flown through its rings to the end
/// (its last.scenario), and one where the bus stands in level 1 while the player works the controls (saved with F9).
/// </summary>
public sealed class RecordedRuns : IDisposable
{
    readonly TempFolder dir = new();
    public readonly string Flown, Standing, Hash;
    public readonly float FlownSeconds;

    public RecordedRuns()
    {
        var w = RecordingTests.FlyLevel1ThroughItsRings(dir.File("flown"));
        Flown = File.ReadAllText(Path.Combine(w.ReplayFolder, ReplayKeeper.LastName));
        FlownSeconds = w.Rt.Current!.AllComponents.OfType<LevelTally>().Single().SecondsUsed;
        Hash = w.Rt.GetService<ContentFingerprint>()!.Hash;
        Standing = StandInLevel1(dir.File("standing"));
    }

    /// <summary>Level 1 with the controls chosen, the bus left on the ground: the stick, the pedals' keys and the pointer worked, no lift.</summary>
    static string StandInLevel1(string dataDir)
    {
        var w = new SyntheticWindow(dataDir, seed: 5, scene: 4, ("levelno", 1), ("unlocklevelno", 1));
        int f = 0;
        void Run(int n, Action<InputState>? d = null, bool? button = null, Vector2? at = null)
        {
            for (int i = 0; i < n; i++) w.Frame(1f / 60f + (f++ % 5 - 2) * 0.0005f, i == 0 ? d : null, i == 0 ? button : null, i == 0 ? at : null);
        }
        Run(20);
        Run(1, button: true, at: new Vector2(640, 520));   // the objective's OK
        Run(5, button: false);
        Run(10, button: true, at: new Vector2(640, 440));  // "Buttons" steering
        Run(1, button: false);
        for (int k = 0; k < 12; k++)
        {
            Run(30, i => { i.SetAxis("Horizontal", (k % 3 - 1) * 0.5f); i.SetAxis("Vertical", (k % 2) * 0.4f); });
            Run(20, i => i.SetKey(Key.H, k % 2 == 0));
            Run(15, at: new Vector2(300 + 40 * k, 200));
        }
        w.Keeper.RequestSave(); // F9
        Run(1);
        return File.ReadAllText(Path.Combine(w.ReplayFolder, "ringway-20261224-101500-level1.scenario"));
    }

    public void Dispose() => dir.Dispose();
}

public class VerifiedRunTests(RecordedRuns runs) : IClassFixture<RecordedRuns>
{
    static (int Status, string Out, string Err) Verify(string file, string? content = null)
    {
        var o = new StringWriter { NewLine = "\n" };
        var e = new StringWriter { NewLine = "\n" };
        int status = RunVerifier.Run(file, o, e, content ?? TestPaths.RepoContent());
        return (status, o.ToString(), e.ToString());
    }

    static (int Status, string Err) Play(string file)
    {
        var e = new StringWriter();
        int status = ScenarioRunner.Run(file, null, TextWriter.Null, e, new ScenarioOptions { ContentDir = TestPaths.RepoContent() });
        return (status, e.ToString());
    }

    [Fact]
    public void A_saved_run_names_its_content_checks_its_course_and_verifies_in_one_line()
    {
        var lines = runs.Flown.Split('\n');
        var commands = lines.Where(l => l.Length > 0 && l[0] != '#').ToList();
        Assert.Equal(["course every 50", "content " + runs.Hash, "window"], commands.Take(3));
        Assert.Equal("end " + lines.Single(l => l.StartsWith("# ", StringComparison.Ordinal) && l.Contains(" frames")).Split(", ")[^1].Split(' ')[0], commands[^1]);
        // a course point every 50 frames, the bus's pose in each
        var course = commands.Where(l => l.StartsWith("course ", StringComparison.Ordinal) && !l.StartsWith("course every", StringComparison.Ordinal)).ToList();
        Assert.True(course.Count > 10, $"only {course.Count} course lines");
        Assert.Matches(@"^course 50 4 0\.8\d* #Player -?\d", course[0]);
        Assert.Matches(@"^course 100 4 1\.6\d* #Player -?\d", course[1]);

        using var dir = new TempFolder();
        var file = dir.File("run.scenario");
        File.WriteAllText(file, runs.Flown);
        var (status, output, err) = Verify(file);
        Assert.True(status == 0, err);
        // the medal is the one the shipped level table gives that time
        var medal = Ringway.Game.LevelTable.Load(Path.Combine(TestPaths.RepoContent(), "levels.json")).MedalFor(1, runs.FlownSeconds);
        Assert.Equal($"career level 1  time {runs.FlownSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s  rings 5  medal {medal}  content {runs.Hash}\n", output);
        Assert.Equal("", err);
    }

    /// <summary>An input edited in the middle of the run: the first course line after it fails, naming the last one that held.</summary>
    [Fact]
    public void A_tampered_run_fails_at_the_course_line_where_it_parted()
    {
        using var dir = new TempFolder();
        var lines = runs.Flown.Split('\n');
        int edited = Array.FindIndex(lines, lines.Length / 2, l => l.StartsWith("axis Horizontal ", StringComparison.Ordinal));
        lines[edited] = "axis Horizontal 1";
        int parted = Array.FindIndex(lines, edited, l => l.StartsWith("course ", StringComparison.Ordinal)) + 1;
        int held = Array.FindLastIndex(lines, edited, l => l.StartsWith("course ", StringComparison.Ordinal)) + 1;
        var heldFrame = lines[held - 1].Split(' ')[1];
        var file = dir.File("run.scenario");
        File.WriteAllLines(file, lines);

        var (status, output, err) = Verify(file);
        Assert.Equal(1, status);
        Assert.StartsWith("career level 1  not as recorded  rings ", output);
        Assert.StartsWith($"{file}:{parted}: the run parted from its recording since line {held} (frame {heldFrame}): expected #Player at ", err);
        Assert.Matches(@"got -?\d[^ ]* -?\d[^ ]* -?\d[^ ]* yaw -?\d", err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(1, Play(file).Status);
    }

    /// <summary>Cut after a course line, in the middle of the inputs, inside the end's expectations, before its end line, and in the middle of a line.</summary>
    [Theory]
    [InlineData(0.02, "the run is cut short")]
    [InlineData(0.5, "the run is cut short")]
    [InlineData(0.999, "the run is cut short")]
    [InlineData(-1.0, "the run is cut short")]     // only the "end" line lost
    [InlineData(-2.0, "the run is cut short")]     // and the last expectation
    [InlineData(-0.5, "the run is cut short in the middle of its last line")]
    public void A_cut_run_fails(double at, string message)
    {
        using var dir = new TempFolder();
        var text = runs.Flown.TrimEnd('\n');
        var lines = text.Split('\n');
        string cut = at switch
        {
            -1.0 => string.Join('\n', lines[..^1]) + "\n",
            -2.0 => string.Join('\n', lines[..^2]) + "\n",
            -0.5 => text[..(text.LastIndexOf("\ncourse ", StringComparison.Ordinal) + 9)],
            _ => string.Join('\n', lines[..(int)(lines.Length * at)]) + "\n",
        };
        var file = dir.File("run.scenario");
        File.WriteAllText(file, cut);
        var (status, err) = Play(file);
        Assert.True(status != 0, $"a run cut at {at} passed");
        Assert.Contains(message, err);
        var verified = Verify(file);
        Assert.True(verified.Status != 0, $"a run cut at {at} verified: {verified.Out}");
    }

    /// <summary>
    /// Content changed where the game plays the same (a word in the content's notes), and where it does not
    /// (level 1 given a second less): verify says so instead of a time either way; the scenario runner plays the
    /// first to its end and fails the second with a note of the content it was made on.
    /// </summary>
    [Theory]
    [InlineData("README.md", "\nA note.\n", "")]
    [InlineData("levels.json", "\"seconds\": 59,", "\"seconds\": 58,")]
    public void A_run_made_on_other_content_says_so_instead_of_a_time(string changed, string from, string to)
    {
        using var dir = new TempFolder();
        var content = dir.File("content");
        Copy(TestPaths.RepoContent(), content);
        var path = Path.Combine(content, changed);
        var text = File.ReadAllText(path);
        File.WriteAllText(path, to.Length == 0 ? text + from : ReplaceFirst(text, from, to));
        var file = dir.File("run.scenario");
        File.WriteAllText(file, runs.Flown);
        var other = ContentFingerprint.Of(content).Hash;
        Assert.NotEqual(runs.Hash, other);

        var (status, output, err) = Verify(file, content);
        Assert.Equal(1, status);
        Assert.Equal($"career level 1  made on other content (this game's is {other})  rings 5  medal -  content {runs.Hash}\n", output);

        var e = new StringWriter();
        int played = ScenarioRunner.Run(file, null, TextWriter.Null, e, new ScenarioOptions { ContentDir = content });
        if (to.Length == 0) Assert.True(played == 0, e.ToString());
        else
        {
            Assert.Equal(1, played);
            Assert.Contains($"expected text \"", e.ToString());
            Assert.EndsWith($" (the run was made on content {runs.Hash}, this game's is {other})", e.ToString().TrimEnd());
            Assert.Equal(e.ToString().Trim(), err.Trim());
        }
    }

    static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"\"{from}\" is not in the file");
        return text[..at] + to + text[(at + from.Length)..];
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
    }

    [Theory]
    [InlineData("", "run.scenario: cannot read the run")]
    [InlineData("# only a comment\n\n", "run.scenario:1: the file has no command")]
    [InlineData("frames 10\nexpect scene 0\n", "run.scenario:1: not a run saved by the game")]
    [InlineData("course every 50\nwindow\nload 0\nframes 5\n", "run.scenario:3: the run names no content it was made on")]
    [InlineData("course every 50\ncontent 0123456789ab\nframes ten\nframes 1\n", "run.scenario:3: the number of frames must be a whole number")]
    public void A_file_that_is_no_saved_run_is_status_2_with_one_message_naming_the_line(string text, string message)
    {
        using var dir = new TempFolder();
        var file = dir.File("run.scenario");
        File.WriteAllText(file, text);
        if (text.Length == 0) File.Delete(file);
        var (status, output, err) = Verify(file);
        Assert.Equal(2, status);
        Assert.Equal("", output);
        Assert.Contains(message, err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // ---- how many edited inputs a saved run catches ----

    static readonly string[] InputWords = ["frames ", "dt ", "key ", "axis ", "button ", "tilt ", "pad ", "pointer "];

    /// <summary>The lines of the run that carry an input (what the devices gave, and how many frames they held).</summary>
    internal static List<int> InputLines(string[] lines) =>
        Enumerable.Range(0, lines.Length).Where(i => InputWords.Any(w => lines[i].StartsWith(w, StringComparison.Ordinal))).ToList();

    /// <summary>
    /// One edit of an input line, as a hand would make it: a frame more held, a key or button the other way, an axis
    /// or the tilt moved a quarter, the pointer moved 6 units, the frame a tenth longer.
    /// </summary>
    internal static string Edit(string line)
    {
        var w = line.Split(' ');
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        static float P(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        switch (w[0])
        {
            case "frames": w[1] = (int.Parse(w[1], CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture); break;
            case "dt": w[1] = F(P(w[1]) * 1.1f); break;
            case "key" or "button" or "pad": w[2] = w[2] == "down" ? "up" : "down"; break;
            case "axis": { float v = P(w[2]); w[2] = F(v > 0.5f ? v - 0.25f : v + 0.25f); break; }
            case "tilt": w[1] = F(P(w[1]) + 0.25f); break;
            case "pointer": w[1] = F(P(w[1]) + 6); break;
        }
        return string.Join(' ', w);
    }

    /// <summary>The index-th of <paramref name="of"/> edits spread evenly over the run's input lines: the edited file, and whether it plays to its end.</summary>
    internal static bool Caught(string run, int index, int of, string file)
    {
        var lines = run.Split('\n');
        var inputs = InputLines(lines);
        int at = inputs[(int)((long)index * inputs.Count / of)];
        lines[at] = Edit(lines[at]);
        File.WriteAllText(file, string.Join('\n', lines));
        return Play(file).Status != 0;
    }

    /// <summary>
    /// A sample of the 80 edits spread evenly over each run's input lines (of the 80, 77 of the flown run's and
    /// 79 of the standing run's are caught; the rest change nothing the run keeps: the stick pulled a quarter further
    /// for one frame in the climb, which leaves the bus's path the same to the bit, and a press 6 units off that lands
    /// on the same button).
    /// </summary>
    [Theory]
    [InlineData("flown", 0)]
    [InlineData("flown", 9)]
    [InlineData("flown", 23)]
    [InlineData("flown", 38)]
    [InlineData("flown", 51)]
    [InlineData("flown", 66)]
    [InlineData("flown", 79)]
    [InlineData("standing", 3)]
    [InlineData("standing", 17)]
    [InlineData("standing", 30)]
    [InlineData("standing", 44)]
    [InlineData("standing", 62)]
    [InlineData("standing", 78)]
    public void An_edited_input_is_caught(string which, int index)
    {
        using var dir = new TempFolder();
        var run = which == "flown" ? runs.Flown : runs.Standing;
        var lines = run.Split('\n');
        var inputs = InputLines(lines);
        int at = inputs[index * inputs.Count / 80];
        var file = dir.File("run.scenario");
        Assert.True(Caught(run, index, 80, file), $"{which}: line {at + 1} \"{lines[at]}\" edited to \"{Edit(lines[at])}\" still replays to its end");
    }
}

using System.Globalization;
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;

namespace Ringway.Scenario;

// A saved run checks its course as it plays: "content" names what it was made on, "course every N" says the
// file is a run that checks its course and must reach its "end", each "course" line checks the frames played
// so far, the scene and the tagged body's pose, and "end" checks the frame count and closes the file. A run
// whose inputs were edited parts from its course by the next course line; a file cut anywhere lacks its end.
internal sealed partial class ScenarioSession
{
    /// <summary>
    /// How far a replayed pose may lie from the recorded one: none. The frames are fixed and the game draws
    /// its random numbers from the seed, so on the same build, machine and content a run replays to the same
    /// bits, and a course line writes its numbers in full (round-trip), so it reads them back as they were.
    /// </summary>
    internal const float CourseMetres = 0f, CourseDegrees = 0f;

    long framesRun;
    string? madeOn;
    bool courseChecked, courseEnded;
    int lastCourseLine;
    long lastCourseFrame;
    readonly List<SceneObject> courseBodies = new();

    /// <summary>The game, once a line has started it.</summary>
    public Runtime? Game => runtime;

    /// <summary>Frames this scenario has run.</summary>
    public long FramesRun => framesRun;
    /// <summary>The content a saved run says it was made on (its "content" line), null when it says nothing.</summary>
    public string? MadeOn => madeOn;
    /// <summary>Whether the file is a saved run that checks its course ("course every").</summary>
    public bool ChecksCourse => courseChecked;

    /// <summary>The fingerprint of the content this game plays, null for a game whose scenes are not from files.</summary>
    string? PlayedOn => runtime?.GetService<ContentFingerprint>()?.Hash;

    [ScenarioCommand("content", "content HASH")]
    void Content(CommandArgs a)
    {
        a.Arity(1, 1);
        var hash = a.Text(0);
        if (hash.Length == 0 || !hash.All(char.IsAsciiHexDigitLower)) throw a.Bad($"the content hash is lower-case hex digits, not \"{hash}\"");
        madeOn = hash;
    }

    [ScenarioCommand("course", "course every N | course FRAME SCENE SECONDS [#TAG X Y Z YAW]")]
    void Course(CommandArgs a)
    {
        if (a.Count == 2 && !a[0].Quoted && a.Text(0) == "every")
        {
            int n = a.Int(1, "the frames between course points");
            if (n < 1) throw a.Bad("the frames between course points must be 1 or more");
            courseChecked = true;
            return;
        }
        if (a.Count != 3 && a.Count != 8) throw Broken($"usage: {a.Usage}");
        long frame = a.Int(0, "the frame");
        int scene = a.Int(1, "the scene index");
        if (!double.TryParse(a.Text(2), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
            throw a.Bad($"the seconds must be a number, not \"{a.Text(2)}\"");
        if (frame != framesRun) throw Parted($"frame {frame}", $"frame {framesRun}");
        // the frames' lengths summed as the clock sums them: a frame made longer or shorter shows here
        double played = Runtime.Clock.UnscaledTime;
        if (played != seconds)
            throw Parted($"{seconds.ToString("R", CultureInfo.InvariantCulture)} s played by frame {frame}", played.ToString("R", CultureInfo.InvariantCulture) + " s");
        if (Runtime.SceneIndex != scene)
            throw Parted($"scene {scene}", Runtime.SceneIndex < 0 ? "no scene loaded" : $"scene {Runtime.SceneIndex}");
        if (a.Count == 8)
        {
            var spec = a.Text(3);
            if (spec.Length < 2 || spec[0] != '#') throw a.Bad($"the body is a tag target like #Player, not \"{spec}\"");
            var want = new Vector3(a.Float(4, "X"), a.Float(5, "Y"), a.Float(6, "Z"));
            float wantYaw = a.Float(7, "the yaw");
            courseBodies.Clear();
            Runtime.Current?.FindAllWithTag(spec[1..], courseBodies);
            if (courseBodies.Count != 1)
                throw Parted($"one object tagged \"{spec[1..]}\" at {Pose(want, wantYaw)}", $"{courseBodies.Count} active object(s) tagged so");
            var body = courseBodies[0];
            var got = body.Position;
            float gotYaw = RunRecorder.Yaw(body);
            float turn = MathF.Abs((gotYaw - wantYaw) % 360f);
            turn = MathF.Min(turn, 360f - turn);
            if (MathF.Abs(got.X - want.X) > CourseMetres || MathF.Abs(got.Y - want.Y) > CourseMetres || MathF.Abs(got.Z - want.Z) > CourseMetres || turn > CourseDegrees)
                throw Parted($"{spec} at {Pose(want, wantYaw)}", Pose(got, gotYaw));
        }
        lastCourseLine = line;
        lastCourseFrame = framesRun;
    }

    [ScenarioCommand("end", "end FRAMES")]
    void End(CommandArgs a)
    {
        a.Arity(1, 1);
        long frames = a.Int(0, "the frames of the run");
        if (frames != framesRun) throw Parted($"the end after {frames} frames", $"{framesRun} frames");
        courseEnded = true;
    }

    /// <summary>After the last line: a saved run that never reached its "end" line was cut short.</summary>
    void CheckComplete(int lineCount)
    {
        if (!courseChecked || courseEnded) return;
        line = lineCount;
        throw new ScenarioStop(ScenarioRunner.ExpectationFailed,
            $"the run is cut short: expected its end (an \"end\" line after the expectations of its last frame), got the end of the file after {framesRun} frames");
    }

    /// <summary>
    /// A saved run whose last line cannot be read ("axi", "course 950 4 15.8"): a file cut in the middle of a
    /// line, said as such; anything else as it is.
    /// </summary>
    Exception CutLine(Exception e, string[] lines)
    {
        if (e is not ScenarioStop { Status: ScenarioRunner.CouldNotRun } stop || !courseChecked || courseEnded) return e;
        for (int i = line; i < lines.Length; i++)
            if (ScenarioLine.Split(lines[i], out _) is not { Count: 0 }) return e; // a command follows: not the end of a cut file
        return new ScenarioStop(ScenarioRunner.ExpectationFailed,
            $"the run is cut short in the middle of its last line ({stop.Message}), after {framesRun} frames");
    }

    /// <summary>A course line that does not hold: where the run was last as recorded, and what differs.</summary>
    ScenarioStop Parted(string expected, string got)
    {
        var since = lastCourseLine > 0 ? $"since line {lastCourseLine} (frame {lastCourseFrame})" : "from its start";
        return new ScenarioStop(ScenarioRunner.ExpectationFailed,
            $"the run parted from its recording {since}: expected {expected}, got {got}");
    }

    /// <summary>Said with a failed expectation of a run made on other content than this game's.</summary>
    string ContentNote() =>
        madeOn is { } made && PlayedOn is { } played && made != played ? $" (the run was made on content {made}, this game's is {played})" : "";

    static string Pose(Vector3 p, float yaw) => $"{Number(p.X)} {Number(p.Y)} {Number(p.Z)} yaw {Number(yaw)}";
}

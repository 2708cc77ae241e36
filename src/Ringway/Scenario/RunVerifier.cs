using System.Globalization;
using Ringway.Engine;
using Ringway.Game;

namespace Ringway.Scenario;

/// <summary>
/// <c>ringway verify FILE</c>: replays a saved run headless and says in one line what it was: the mode, the
/// level, the level time (as the level's tally measures it), the rings, the medal and the content it was
/// made on. A run verifies when it keeps to its course to its end on the content it was made on.
/// </summary>
internal static class RunVerifier
{
    public const int Verified = 0, NotAsRecorded = 1, CannotRead = 2;

    public static int Run(string file, TextWriter stdout, TextWriter stderr, string? contentDir = null)
    {
        if (InputFile.ReadLines(file, InputFile.MaxScenarioBytes, out var problem) is not { } lines)
        {
            stderr.WriteLine(ControlText.Escape($"{file}: cannot read the run: {problem}"));
            return CannotRead;
        }
        if (Header(lines, out var madeOn) is { } why)
        {
            stderr.WriteLine(ControlText.Escape($"{file}:{why}"));
            return CannotRead;
        }

        var seen = new LevelSeen();
        ScenarioSession? session = null;
        int status = -1;
        var err = new StringWriter();
        var options = new ScenarioOptions
        {
            ContentDir = contentDir,
            AfterFrame = seen.After,
            Finished = (s, st) => { session = s; status = st; seen.Close(); },
        };
        int ran = ScenarioRunner.Run(file, null, TextWriter.Null, err, options);
        var message = err.ToString().TrimEnd();
        if (session is null || ran == ScenarioRunner.CouldNotRun)
        {
            stderr.WriteLine(message.Length > 0 ? message : $"{file}: the run could not be played");
            return CannotRead;
        }

        string playedOn = session.Game?.GetService<ContentFingerprint>()?.Hash
            ?? ContentFingerprint.Of(contentDir ?? new BootOptions().ContentDir).Hash;
        bool sameContent = playedOn == madeOn;
        bool asRecorded = status == ScenarioRunner.Passed;
        string time = !sameContent ? $"made on other content (this game's is {playedOn})"
            : !asRecorded ? "not as recorded"
            : seen.Seconds is { } s ? "time " + s.ToString("0.00", CultureInfo.InvariantCulture) + " s"
            : "time -";
        string medal = sameContent && asRecorded && seen.Reached && seen.Seconds is { } t ? Medal(session.Game, seen.Mode == 1 ? 0 : seen.Level, t) : "-";
        string what = seen.Mode switch
        {
            null => "no level",
            1 => "free",
            _ => "career level " + seen.Level.ToString(CultureInfo.InvariantCulture),
        };
        string rings = seen.Rings is { } r ? r.ToString(CultureInfo.InvariantCulture) : "-";
        stdout.WriteLine($"{what}  {time}  rings {rings}  medal {medal}  content {madeOn}");
        if (!asRecorded && message.Length > 0) stderr.WriteLine(message);
        return sameContent && asRecorded ? Verified : NotAsRecorded;
    }

    /// <summary>The medal a level's time earns by the game's level table; level 0 is Free.</summary>
    static string Medal(Runtime? game, int level, float seconds) =>
        game is null ? "-" : LevelTable.Of(game).MedalFor(level, seconds);

    /// <summary>
    /// Whether the lines are a run saved by the game: its first command is "course every N" and it names the
    /// content it was made on. Null when they are, otherwise ":LINE: why" for the message.
    /// </summary>
    static string? Header(string[] lines, out string madeOn)
    {
        madeOn = "";
        int first = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var words = ScenarioLine.Split(lines[i], out _);
            if (words is { Count: 0 }) continue;
            if (first == 0)
            {
                first = i + 1;
                if (words is not [{ Text: "course" }, { Text: "every" }, _])
                    return $"{first}: not a run saved by the game: a saved run starts with \"course every N\" (ringway scenario FILE plays any scenario)";
            }
            if (words is [{ Text: "content" }, var hash]) { madeOn = hash.Text; return null; }
            if (words is [{ Text: "frames" }, ..] or [{ Text: "load" }, ..])
                return $"{i + 1}: the run names no content it was made on (a \"content HASH\" line before its first frame)";
        }
        return first == 0 ? "1: the file has no command: there is no run in it" : $"{lines.Length}: the run names no content it was made on (a \"content HASH\" line before its first frame)";
    }

    /// <summary>The last level the run played: its mode and number when its scene loaded, and its tally.</summary>
    sealed class LevelSeen
    {
        int scene = -1;
        LevelTally? tally;
        Runtime? rt;
        public int? Mode;
        public int Level;
        public float? Seconds;
        public int? Rings;
        public bool Reached;

        public void After(Runtime game)
        {
            if (game.SceneIndex == scene) return;
            scene = game.SceneIndex;
            if (game.Current?.AllComponents.OfType<LevelTally>().FirstOrDefault() is not { } t) return;
            tally = t;
            rt = game;
            Mode = game.Store.GetInt(StoreKeys.Mode);
            Level = Mode == 1 ? 0 : game.Store.GetInt(StoreKeys.levelno);
        }

        public void Close()
        {
            if (tally is null || rt is null) return;
            Seconds = tally.SecondsUsed;
            Rings = tally.RingsTaken;
            int goal = Mode == 1 ? LevelTable.Of(rt).FreeRings : GameState.Of(rt).TotalRings;
            Reached = goal > 0 && tally.RingsTaken >= goal;
        }
    }
}

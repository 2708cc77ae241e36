/*
 * Drives the built game in a 1280x720 X11 session and checks that a recorded run plays back to the
 * end written into its scenario file. The first test flies by real input, saves with F9, then
 * feeds the saved file to a headless process and to a second window. The other two get their
 * scenario from an autopilot flight made inside the test process, then play it with --replay, one
 * to its end and one until a key interrupts it. Results are read mostly from ringway.log in the
 * test's own data folder, polled while the game runs.
 */
using System.Diagnostics;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A run flown in the real window with real key and pointer events, saved with F9, replays headless to the
/// same end: the saved file ends by expecting the window's ring count, clock, store and bus position, and
/// the built game's scenario runner passes it.
/// </summary>
public partial class WindowEndToEndTests
{
    [NeedsVirtualDisplayFact]
    public void A_run_flown_in_the_window_and_saved_with_F9_replays_headless_to_the_same_end()
    {
        // Disposal runs in reverse order of these declarations: the game goes first, then the
        // folder it writes to, then the display it draws on.
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The progress given here starts the game on level 1, which the replay's file name and the
        // "store levelno 1" expectation below both rely on.
        using var game = GameProcess.StartInLevel(x, data, dir, "{\"levelno\":1,\"unlocklevelno\":1}");
        var win = WindowOf(x, game);

        ClickOkAndButtons(x, win, game);

        // the LIFT up with Shift, then a turn with D and a push of the joystick with the mouse
        x.Key(win, "shift", holdFrames: 180);
        x.Key(win, "d", holdFrames: 42);
        x.Run("xdotool", "mousemove", "--window", win, PadX.ToString(), PadY.ToString());
        // The pointer rests on the joystick for two frames before the button goes down, so the
        // press lands there and not where the pointer was before.
        x.Frames(2, "the pointer on the joystick");
        x.Run("xdotool", "mousedown", "1");
        // xdotool's mousedown leaves the button held on the display until a mouseup, so the
        // release sits in a finally and happens even if a wait throws.
        try
        {
            x.Frames(6, "the joystick held");
            // Window y grows downwards, so this drags 30 px right and 60 px up with the button
            // still held.
            x.Run("xdotool", "mousemove", "--window", win, (PadX + 30).ToString(), (PadY - 60).ToString());
            x.Frames(30, "the joystick pushed");
        }
        finally { x.Run("xdotool", "mouseup", "1"); }
        x.Frames(18, "the joystick let go");

        x.Key(win, "F9");
        var replays = Path.Combine(data, "replays");
        // GetFiles throws on a missing folder, hence the Exists check; a null from either half
        // keeps the wait polling until the file appears or five seconds pass.
        var saved = WaitFor(() => Directory.Exists(replays) ? Directory.GetFiles(replays, "ringway-*-level1.scenario").FirstOrDefault() : null, TimeSpan.FromSeconds(5))
            ?? throw new Xunit.Sdk.XunitException("F9 saved no replay named after level 1 into the data folder's replays\n" + game.Output);
        // The game is closed before the replay and log are read, so both are complete: seeing the
        // file's name appear does not prove its writing has finished.
        x.RequestClose(win);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after its window was asked to close\n" + game.Output);
        if (Environment.GetEnvironmentVariable("RINGWAY_TEST_ARTIFACTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(saved, Path.Combine(keep, "window-run.scenario"), overwrite: true);
        }

        var text = File.ReadAllText(saved);
        var log = File.ReadAllLines(Path.Combine(data, "ringway.log"));
        Assert.Contains(log, l => l.Contains("replay saved: " + saved));
        // the window's end, as the file expects it: the ring count, the clock, the store and where the bus is
        Assert.Contains("\nexpect text Canvas/HUD/RingPanel/RingCounter \"0 / 5\"\n", text);
        // Only the clock's shape is checked, because its value depends on how the run went; the
        // ring count can be exact, as this short flight passes none of the five rings.
        Assert.Matches("\nexpect text Canvas/HUD/TimerBack/Timer \"\\d\\d : \\d\\d\"\n", text);
        Assert.Contains("\nexpect store levelno 1\n", text);
        Assert.Contains("\nexpect position #Player ", text);
        Assert.Contains("\nkey LeftShift down\n", text);
        Assert.Contains("pressed  # Canvas/", text); // a press names the widget it landed on

        // headless, in a fresh process as a player would run it
        var psi = new ProcessStartInfo(TestPaths.DotnetHost())
        {
            ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "ringway.dll"), "scenario", saved },
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var run = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could leave the child blocked on a full pipe.
        var err = run.StandardError.ReadToEndAsync();
        var stdout = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(60_000), "the headless replay did not finish");
        Assert.True(run.ExitCode == 0, $"the saved run did not replay to the window's end (status {run.ExitCode}): {err.Result}{stdout}");

        // and watched in the window (--replay), with a screenshot half way: it ends as recorded there too,
        // and the player's own progress file is not touched
        var lines = File.ReadAllLines(saved).ToList();
        // The first pointer line naming the joystick is the press, so the screenshot is taken just
        // after it, with the flight under way.
        int middle = lines.FindIndex(l => l.StartsWith("pointer ") && l.Contains("Joystick"));
        lines.Insert(middle + 1, "screenshot watching");
        var watched = dir.File("watched.scenario");
        File.WriteAllLines(watched, lines);
        // Taken between the two window runs, so the comparison at the end shows only what the
        // replay did to the player's progress.
        var progress = File.ReadAllText(Path.Combine(data, "progress.json"));
        var shots = dir.File("shots");
        using (var replay = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--replay", watched, "--screenshot-dir", shots, "--no-audio", "--quit-after", "60"))
        {
            // The path ties the line to this playback, and the start announcement is skipped.
            // Whatever outcome comes first ends the wait, so a replay that diverges fails at once
            // with its own log line in the message.
            var ended = WaitFor(() => File.ReadAllLines(Path.Combine(data, "ringway.log")).FirstOrDefault(l => l.Contains("replay " + watched + ": ") && !l.Contains("playing")), TimeSpan.FromSeconds(45));
            Assert.True(ended is not null && ended.Contains("ended as recorded"), $"the replay did not end as recorded in the window: {ended}\n" + replay.Output);
            Assert.True(File.Exists(Path.Combine(shots, "watching.png")), "the replay's screenshot line wrote no picture\n" + replay.Output);
            var w2 = x.WaitForWindow("Ringway", TimeSpan.FromSeconds(5));
            if (w2 is not null) x.RequestClose(w2);
            Assert.True(replay.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after its window was asked to close\n" + replay.Output);
        }
        Assert.Equal(progress, File.ReadAllText(Path.Combine(data, "progress.json")));
    }
}

public partial class WindowEndToEndTests
{
    [NeedsVirtualDisplayFact]
    public void A_completed_level_watched_with_replay_completes_again_in_the_window_faster_with_Tab()
    {
        using var dir = new TempFolder();
        var flown = RecordingTests.FlyLevel1ThroughItsRings(dir.File("recorded"));
        var lines = flown.Recorder.Text(flown.Rt, flown.Replay, "level 1 by the autopilot").Split('\n').ToList();
        // screenshots of the playback: under way (after the second ring), and the level complete
        int end = lines.IndexOf("# the end as recorded");
        // The later line goes in first so that it does not shift the earlier position. With the
        // marker at 1000, the inserts go to 988 and 550, both counted in the recording's own
        // lines. A missing marker gives -1, and the insert at -13 throws.
        lines.Insert(end - 12, "screenshot replay-complete");
        lines.Insert((int)(end * 0.55), "screenshot replay-flying");
        var file = dir.File("level1.scenario");
        File.WriteAllLines(file, lines);

        using var x = new X11Session(1280, 720);
        var data = dir.File("data");
        var shots = dir.File("shots");
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--replay", file, "--screenshot-dir", shots, "--no-audio", "--quit-after", "90");
        var win = x.WaitForWindow("Ringway", TimeSpan.FromSeconds(20))
            ?? throw new Xunit.Sdk.XunitException("no window named Ringway appeared\n" + game.Output);
        var logFile = Path.Combine(data, "ringway.log");
        // Reads the file afresh on each call and gives no lines while it does not exist, so
        // polling can start before the game has created its log.
        string[] Log() => File.Exists(logFile) ? File.ReadAllLines(logFile) : Array.Empty<string>();
        // Tab stays down for the whole playback and is released in the finally, before the Escape
        // further on is sent.
        x.Run("xdotool", "keydown", "--window", win, "Tab");
        string? ended;
        try
        {
            ended = WaitFor(() => Log().FirstOrDefault(l => l.Contains($"replay {file}: ") && !l.Contains(": playing")), TimeSpan.FromSeconds(60));
        }
        finally { x.Run("xdotool", "keyup", "--window", win, "Tab"); }
        Assert.True(ended is not null && ended.Contains("ended as recorded"), $"the replay of the completed level did not end as recorded in the window: {ended}\n" + game.Output);
        Assert.Contains(Log(), l => l.EndsWith(" INFO level complete"));
        foreach (var shot in new[] { "replay-flying", "replay-complete" })
            Assert.True(File.Exists(Path.Combine(shots, shot + ".png")), $"no {shot}.png\n" + game.Output);
        if (Environment.GetEnvironmentVariable("RINGWAY_TEST_ARTIFACTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(shots)) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
            File.Copy(file, Path.Combine(keep, "level1-autopilot.scenario"), overwrite: true);
        }

        // the game goes on: a key takes over, the window stays, and closing it ends the game cleanly
        x.Key(win, "Escape");
        x.RequestClose(win);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after its window was asked to close\n" + game.Output);
        // Checked after the exit, so errors logged while closing count too.
        Assert.DoesNotContain(Log(), l => l.Contains(" ERROR "));
    }
}

public partial class WindowEndToEndTests
{
    [NeedsVirtualDisplayFact]
    public void A_key_during_a_replay_hands_the_game_to_the_player_where_it_is()
    {
        using var dir = new TempFolder();
        var flown = RecordingTests.FlyLevel1ThroughItsRings(dir.File("recorded"));
        var file = dir.File("level1.scenario");
        File.WriteAllText(file, flown.Recorder.Text(flown.Rt, flown.Replay, "level 1 by the autopilot"));

        using var x = new X11Session(1280, 720);
        var data = dir.File("data");
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--replay", file, "--no-audio", "--quit-after", "60");
        var win = x.WaitForWindow("Ringway", TimeSpan.FromSeconds(20))
            ?? throw new Xunit.Sdk.XunitException("no window named Ringway appeared\n" + game.Output);
        var logFile = Path.Combine(data, "ringway.log");
        string[] Log() => File.Exists(logFile) ? File.ReadAllLines(logFile) : Array.Empty<string>();
        // The frames below are counted from the logged start of playback, not from the window's
        // appearance, so loading time does not decide how far the replay has got when the key
        // comes.
        Assert.NotNull(WaitFor(() => Log().FirstOrDefault(l => l.Contains(": playing (")), TimeSpan.FromSeconds(10)));
        x.Frames(150, "the replay to get under way");
        x.Key(win, "p");
        var took = WaitFor(() => Log().FirstOrDefault(l => l.Contains("the player took over at line")), TimeSpan.FromSeconds(5));
        Assert.True(took is not null, "a key did not end the playback\n" + game.Output);
        // the level goes on under the player: the clock still runs, and nothing says the replay ended as recorded
        x.Frames(30, "the level to go on under the player");
        // A missing line proves something only after the game has had time to write it, hence the
        // 30 frames first. It also fails if the recording had run out before the key was pressed.
        Assert.DoesNotContain(Log(), l => l.Contains("ended as recorded") || l.Contains(" INFO level complete"));
        x.RequestClose(win);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after its window was asked to close\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(Log(), l => l.Contains(" ERROR "));
    }
}

/*
 * Tests the bench's input programs and its frame log. The built-in flight and the bus drive are
 * played on a fully booted game, one frame at a time, while the parser and the log are checked on
 * short texts. Tests that write to disk use a fresh temporary directory and delete it in a finally
 * block, so a failed assertion leaves nothing behind.
 */
using Ringway.Bench;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Bench;

public class BenchInputTests
{
    [Fact]
    public void The_built_in_flight_played_without_the_scenario_runner_collects_all_55_rings_and_the_drive_keeps_running()
    {
        var data = Directory.CreateTempSubdirectory("ringway-bench-test-").FullName;
        try
        {
            var flight = InputProgram.FreeFlight();
            var rt = GameBoot.Create(new BootOptions { DataDir = Path.Combine(data, "flight"), Seed = flight.Seed });
            var scene = flight.Start(rt);
            for (int f = 0; f < flight.Frames; f++)
            {
                // The input for frame f has to be set before that frame runs, or the flight would
                // lag its program by a frame.
                flight.Apply(rt, f);
                rt.RunFrame(flight.FrameLength);
            }
            Assert.Equal("55", scene.FindPath("Canvas/HUD/RingPanel/RingCounter")!.GetComponent<TextLabel>()!.text);
            Assert.True(scene.FindPath("Canvas/LevelCompleteDialog")!.ActiveSelf);

            // the drive through traffic: a minute of game time with the bus put back whenever due, never frozen
            var rt2 = GameBoot.Create(new BootOptions { DataDir = Path.Combine(data, "drive") });
            var drive = new BusDrive(rt2);
            var bus = drive.Scene.FindPath("VehicleManager/Bus")!;
            var start = bus.Position;
            float farthest = 0;
            for (int f = 0; f < 3000; f++)
            {
                drive.Frame();
                // The bus drives toward -Z, so start minus current is the way covered. The maximum
                // is kept because a bus put back late in the run could end near its start.
                farthest = MathF.Max(farthest, start.Z - bus.Position.Z);
            }
            Assert.True(drive.Running);
            Assert.True(farthest > 100, $"the bus got {farthest:0} m up the road");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// In the first case 0.1 s at the default 0.02 s is 5 frames, so 2 + 5 + 3 = 10; the axis,
    /// slider, note and expect lines take none. In the second, 1 s at 0.05 s is 20 frames.
    /// </summary>
    [Theory]
    [InlineData("load 4\nframes 2\naxis Vertical 0.5\nseconds 0.1\nslider Canvas/T 1\n# note\nexpect log \"x\"\nframes 3", 10, 0.02f)]
    [InlineData("dt 0.05\nstore Mode 1\nload 4\nseconds 1", 20, 0.05f)]
    public void Frames_are_counted_from_the_load_as_the_scenario_runner_counts_them(string text, int frames, float dt)
    {
        var p = InputProgram.Parse(text, "t.scenario");
        Assert.Equal((frames, dt, 4), (p.Frames, p.FrameLength, p.SceneIndex));
    }

    /// <summary>
    /// Line numbers in the messages count from 1. A missing load has no line to point at, so only
    /// the file is named.
    /// </summary>
    [Theory]
    [InlineData("frames 3", "t.scenario: no 'load' line")]
    [InlineData("load 4\nframes x", "t.scenario line 2: 'x' is not a number")]
    [InlineData("load 4\naxis Vertical", "t.scenario line 2: 'axis' needs 2 argument(s)")]
    public void A_file_the_bench_cannot_play_says_where(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputProgram.Parse(text, "t.scenario"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void The_frame_log_writes_a_line_a_frame_and_one_warning_for_a_file_it_cannot_make()
    {
        var dir = Directory.CreateTempSubdirectory("ringway-framelog-").FullName;
        try
        {
            var log = new DebugLog();
            var path = Path.Combine(dir, "frames.txt");
            // The block closes the log before the file is read back. Times go in as seconds and
            // come out as milliseconds with three decimals: 0.0166667 becomes 16.667.
            using (var f = FrameLog.Open(path, log)!)
            {
                f.Add(0.0166667f, 12, 23456);
                f.Add(0.0021f, 0, 0);
            }
            Assert.Equal(new[] { "frame_ms draw_calls triangles", "16.667 12 23456", "2.100 0 0" }, File.ReadAllLines(path));

            // A missing folder makes Open return null instead of throwing, and the warning is the
            // newest entry in the log.
            Assert.Null(FrameLog.Open(Path.Combine(dir, "no-such-folder", "frames.txt"), log));
            Assert.Contains("cannot write the frame log", log.Recent(log.RecentCount - 1).Text);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

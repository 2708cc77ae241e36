using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Traffic;

public class SignalSensorTests
{
    /// <summary>A signal post with its three lamps and a stop-line volume across the road at z = 0; the bus
    /// drives towards it from z 40 one unit a frame and stops 3 units short.</summary>
    sealed class Approach
    {
        public readonly TrafficFixture F = new();
        public readonly SceneObject Bus, Post;
        public readonly List<string> Lines = new();   // what the sensor wrote, its "chalta reh" aside
        public readonly List<int> Idle = new();       // how many "chalta reh" each frame

        public Approach(float distance, float distance1, bool trigger = true)
        {
            Post = new SceneObject("SignalPost") { LocalPosition = new Vector3(5, 0, 0) };
            foreach (var name in new[] { "Red", "Yellow", "Green" }) Post.Add(new SceneObject(name)).SetActive(false);
            var line = Post.Add(new SceneObject("StopLine") { Tag = "sigstop", LocalPosition = new Vector3(-5, 0.5f, 0) });
            line.AddComponent(new BoxCollider { isTrigger = trigger, size = new Vector3(8, 2, 1) });
            F.Scene.AddRoot(Post);

            Bus = F.Bus(rearZ: 40 + 5.6f);     // origin at z 40
            Bus.AddComponent(new checkSignalForPlayer { distance = distance, distance1 = distance1 });
            // the bus's traffic zone round its origin: its own colliders never answer its probes
            Bus.Add(new SceneObject("TrafficZone")).AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(10, 4, 30), center = new Vector3(0, 2, -12) });
        }

        public void Lit(char lamp)
        {
            for (int i = 0; i < 3; i++) Post.GetChild(i).SetActive("RYG"[i] == lamp);
        }

        /// <summary>Runs one frame with the bus's origin a quarter unit less than <paramref name="from"/> before the
        /// stop line's near face, so that a probe of reach <paramref name="from"/> meets it.</summary>
        public void FrameAt(float from)
        {
            Bus.Position = new Vector3(0, 0, 0.5f + from - 0.25f);
            int mark = F.Log.Count;
            // One physics step a frame: a ray probe sees a collider that a script moved only after the next
            // physics step, and at 60 frames a second some frames have none.
            F.RunFrames(1, GameClock.FixedStep);
            var written = F.Log.Skip(mark).ToList();
            Idle.Add(written.Count(l => l == "chalta reh"));
            Lines.AddRange(written.Where(l => l != "chalta reh"));
        }
    }

    /// <summary>The lamp lit when the long probe first meets the stop line, and when the short one does.</summary>
    [Theory]
    [InlineData('R', 'R', "stop now", "ruk jao", "gameover")]
    [InlineData('Y', 'Y', "stop now", "ready to go", "gameover not")]
    [InlineData('G', 'G', "stop now", "gooooooooo", "gameover not")]
    [InlineData('R', 'G', "stop now", "ruk jao", "gameover not")]
    [InlineData('G', 'R', "stop now", "gooooooooo", "gameover")]
    [InlineData('Y', 'R', "stop now", "ready to go", "gameover")]
    public void An_approach_reports_the_lamps_once_per_probe_as_each_probe_first_meets_the_line(char first, char second, params string[] lines)
    {
        var a = new Approach(distance: 20, distance1: 8);
        a.Lit(first);
        for (int d = 40; d >= 3; d--)
        {
            if (d == 14) a.Lit(second);
            a.FrameAt(d);
            if (d == 20) Assert.Equal(lines.Take(2), a.Lines);
            if (d == 9) Assert.Equal(lines.Take(2), a.Lines);    // while only the first sees it, nothing more
            if (d == 8) Assert.Equal(lines, a.Lines);
        }
        Assert.Equal(lines, a.Lines);
        // nothing ahead: both probes idle; then silence while the first probe sees the line
        Assert.Equal(Enumerable.Repeat(2, 20).Concat(Enumerable.Repeat(0, 18)), a.Idle);
    }

    [Fact]
    public void A_solid_stop_line_is_seen_as_well_and_the_next_approach_reports_again()
    {
        var a = new Approach(distance: 20, distance1: 8, trigger: false);
        a.Lit('R');
        for (int d = 30; d >= 3; d--) a.FrameAt(d);
        a.Lit('G');
        for (int d = 30; d >= 3; d--) a.FrameAt(d);    // back and in again: both probes saw nothing in between
        Assert.Equal(new[] { "stop now", "ruk jao", "gameover", "stop now", "gooooooooo", "gameover not" }, a.Lines);
    }

    [Fact]
    public void A_probe_that_keeps_meeting_something_else_stays_silent_at_the_next_line()
    {
        var a = new Approach(distance: 20, distance1: 8);
        a.Lit('R');
        for (int d = 30; d >= 3; d--) a.FrameAt(d);
        // a wall now stands right in front of the bus, the line behind it: the flags stay set
        var wall = a.F.Wall(nearZ: 20);
        a.Lit('G');
        for (int d = 30; d >= 3; d--) { wall.Position = new Vector3(0, 0.5f, d - 1); a.FrameAt(d); }
        Assert.Equal(new[] { "stop now", "ruk jao", "gameover" }, a.Lines);
        Assert.All(a.Idle.Skip(28), n => Assert.Equal(0, n));
    }
}

using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

public class AirCraftWorkingTests
{
    [Fact]
    public void Each_ring_is_taken_once_counted_shown_against_the_target_and_the_eighth_of_level_2_completes_it()
    {
        var f = new LevelFixture(2);
        var rings = Enumerable.Range(0, 8).Select(_ => f.Ring()).ToList();
        for (int i = 0; i < 7; i++)
        {
            f.FlyThrough(rings[i]);
            Assert.False(rings[i].Owner.ActiveSelf);
            Assert.Equal($"{i + 1} / 8", f.Counter.Text);
            Assert.Equal(1, f.Count($"rings count : {i + 1}"));
        }
        Assert.False(f.CompDialog.ActiveSelf);
        f.FlyThrough(rings[7]);
        Assert.Equal("8 / 8", f.Counter.Text);
        Assert.True(f.CompDialog.ActiveSelf);
        Assert.Equal(3, f.Rt.Store.GetInt(StoreKeys.levelno));
        Assert.Equal(Enumerable.Repeat("signal", 8), f.SoundsPlayed);
        Assert.All(f.Rt.Audio.Played, p => Assert.Equal(("Effects", true), (p.Source, p.OneShot)));
    }

    /// <summary>Rings flown through with a given Mode and level: the label after the last ring, and whether the
    /// level completed at exactly that ring (a ring before it never completes).</summary>
    [Theory]
    [InlineData(0, 0, 60, "60 / 0", false)]   // a Career level outside the table has target 0: nothing completes
    [InlineData(0, 16, 3, "3 / 0", false)]
    [InlineData(1, 4, 54, "54", false)]       // Free: the bare count, and 55 completes
    [InlineData(1, 4, 55, "55", true)]
    [InlineData(2, 4, 55, "55", false)]       // any other Mode: the bare count, never complete
    [InlineData(-1, 4, 60, "60", false)]
    [InlineData(0, 1, 5, "5 / 5", true)]
    [InlineData(0, 15, 42, "42 / 42", true)]
    public void The_count_shows_and_completes_by_mode(int mode, int level, int rings, string label, bool completes)
    {
        var f = new LevelFixture(level, mode);
        f.FlyThroughRings(rings - 1);
        Assert.False(f.CompDialog.ActiveSelf);
        f.FlyThroughRings(1);
        Assert.Equal(label, f.Counter.Text);
        Assert.Equal(completes, f.CompDialog.ActiveSelf);
        Assert.Equal(completes ? 1 : 0, f.Count("level complete"));
    }

    /// <summary>A sensing volume on the vehicle that meets only the traffic's layer (the traffic zone) never takes
    /// a ring, whatever reaches the ring first; the vehicle's own box does, once.</summary>
    [Theory]
    [InlineData(-14f, false)]   // only the zone reaches the ring
    [InlineData(-3f, true)]     // the zone and the box reach it in the same step
    public void Only_the_vehicles_own_box_takes_a_ring_never_a_sensing_volume_on_it(float ringZ, bool taken)
    {
        var f = new LevelFixture(1);
        var zone = f.Vehicle.Add(new SceneObject("TrafficZone") { LocalPosition = new Vector3(0, 0, -9) });
        zone.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(1, 3, 15), layer = "TrafficZone", meets = ["Traffic"] });
        f.RunFrames(2);
        var ring = f.Ring();
        ring.Owner.Position = new Vector3(0, 0, ringZ);
        f.RunFrames(3);

        Assert.Equal(!taken, ring.Owner.ActiveSelf);
        Assert.Equal(taken ? "1 / 5" : "0 / 5", f.Counter.Text);
        Assert.Equal(taken ? 1 : 0, f.Count("rings count : 1"));
        Assert.Equal(0, f.Count("rings count : 2"));
    }

    [Fact]
    public void Free_flight_shows_the_bare_count_from_the_first_ring()
    {
        var f = new LevelFixture(3, mode: 1);
        f.FlyThroughRings(1);
        Assert.Equal("1", f.Counter.Text);
        f.FlyThroughRings(1);
        Assert.Equal("2", f.Counter.Text);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Ring")]       // tags are exact and case-sensitive
    [InlineData("building")]
    public void Overlapping_anything_but_a_ring_changes_nothing(string tag)
    {
        var f = new LevelFixture(1);
        var other = f.Ring(tag);
        f.FlyThrough(other);
        Assert.True(other.Owner.ActiveSelf);
        Assert.Equal("0 / 5", f.Counter.Text);
        Assert.Empty(f.SoundsPlayed);
        Assert.False(f.Particles.ActiveSelf);
        f.FlyThroughRings(5);
        Assert.True(f.CompDialog.ActiveSelf);   // the count did not move
    }

    [Fact]
    public void A_building_hit_plays_the_crash_and_fails_the_level_2_3_s_later_while_play_goes_on()
    {
        var f = new LevelFixture(3);
        var building = f.Building();
        f.Hit(building);
        Assert.Equal(SceneObject.Untagged, building.Tag);
        Assert.True(f.Particles.ActiveSelf);
        Assert.Equal(new[] { "crash" }, f.SoundsPlayed);
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
        f.RunFrames(137);
        Assert.False(f.FailDialog.ActiveSelf);
        f.RunFrames(1);
        Assert.True(f.FailDialog.ActiveSelf);
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        Assert.Equal(3, f.Rt.Store.GetInt(StoreKeys.levelno));
    }

    [Fact]
    public void The_same_building_touched_twice_starts_one_failure_and_two_buildings_fail_the_level_once()
    {
        var f = new LevelFixture(3);
        var a = f.Building();
        f.Hit(a);
        f.Hit(a);
        Assert.Equal(1, f.Scene.Routines.CountFor(f.Craft));
        Assert.Single(f.SoundsPlayed);
        f.RunFrames(60);
        f.Hit(f.Building());
        Assert.Equal(2, f.Scene.Routines.CountFor(f.Craft));
        f.RunFrames(80);                       // the first failure is due
        Assert.Equal(1, f.Count("level Fail"));
        Assert.Equal(1, f.Scene.Routines.CountFor(f.Craft));   // the second waits in the frozen game
        f.Rt.Clock.TimeScale = 1;
        f.RunFrames(60);
        Assert.Equal(0, f.Scene.Routines.CountFor(f.Craft));
        Assert.Equal(1, f.Count("level Fail"));
    }

    /// <summary>Anything but a building in flight is not this script's crash: a tree, or a building touched on
    /// the road (that one is the parking detector's crashed dialog).</summary>
    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("building", false)]
    public void Touching_anything_but_a_building_in_flight_changes_nothing(string tag, bool flying)
    {
        var f = new LevelFixture(3);
        f.SetFlying(flying);
        var thing = f.Building(tag);
        f.Hit(thing);
        Assert.Equal(tag, thing.Tag);
        Assert.False(f.Particles.ActiveSelf);
        Assert.Empty(f.SoundsPlayed);
        Assert.Equal(0, f.Scene.Routines.CountFor(f.Craft));
    }

    [Fact]
    public void Reaching_the_target_1_s_after_a_building_hit_completes_the_level_and_the_failure_then_does_nothing()
    {
        var f = new LevelFixture(1);
        f.FlyThroughRings(4);
        f.Hit(f.Building());
        f.RunFrames(60);
        f.FlyThroughRings(1);
        Assert.True(f.CompDialog.ActiveSelf);
        f.Rt.Clock.TimeScale = 1;   // as if next level were pressed and the scene not yet reloaded
        f.RunFrames(120);
        Assert.False(f.FailDialog.ActiveSelf);
        Assert.Equal(0, f.Count("level Fail"));
        Assert.Equal(2, f.Rt.Store.GetInt(StoreKeys.levelno));
    }
}

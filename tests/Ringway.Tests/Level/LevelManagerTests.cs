/*
 * Checks how a level is set up from its stored number and mode, and how parking bays are opened.
 * The set-up tests call nothing on the manager: building a LevelFixture is enough to fill the ring
 * target, the labels and the objective dialog they read. The SetParking tests go on from a fixture
 * of level 1, put a group of closed bays into its scene and then call the manager directly.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

public class LevelManagerTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 8)]
    [InlineData(3, 13)]   // the uneven steps of the table: +5 here
    [InlineData(11, 35)]
    [InlineData(12, 36)]  // and +1 here
    [InlineData(15, 42)]
    public void A_Career_level_publishes_its_ring_target_names_it_and_opens_the_objective(int level, int rings)
    {
        var f = new LevelFixture(level);
        Assert.Equal(rings, f.State.TotalRings);
        Assert.True(f.Objective.ActiveSelf);
        // Sentence and counter are built from the same number as the target, so all three must
        // agree.
        Assert.Equal($"Pick {rings} STAR RINGS to complete the level!", f.ObjSentence.Text);
        Assert.Equal($"0 / {rings}", f.Counter.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(-1)]
    [InlineData(null)]   // a fresh install: levelno never written
    public void A_Career_level_outside_the_table_has_no_target_and_no_objective_dialog(int? level)
    {
        var f = new LevelFixture(level, state: s => s.TotalRings = 42); // left over from the previous level
        Assert.Equal(0, f.State.TotalRings);
        Assert.False(f.Objective.ActiveSelf);
        // The sentence is written with its zero even though the dialog stays closed.
        Assert.Equal("Pick 0 STAR RINGS to complete the level!", f.ObjSentence.Text);
        Assert.Equal("0 / 0", f.Counter.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]    // any Mode other than 0 sets up a Free flight
    [InlineData(-5)]
    public void Free_flight_has_no_target_and_keeps_the_objective_closed(int mode)
    {
        // Level 3 has a target of 13 and the state is seeded with the same 13, so the zero can
        // come from the mode alone.
        var f = new LevelFixture(levelno: 3, mode: mode, state: s => s.TotalRings = 13);
        Assert.Equal(0, f.State.TotalRings);
        Assert.False(f.Objective.ActiveSelf);
        Assert.Equal("Fly freely and pick up stars!", f.ObjSentence.Text);
        Assert.Equal("0", f.Counter.Text);
    }

    [Theory]
    [InlineData(1500, "1500")]
    [InlineData(null, "0")]
    public void The_cash_label_shows_the_stored_cash(int? cash, string shown)
    {
        var f = new LevelFixture(1, store: s => { if (cash is { } c) s.SetInt(StoreKeys.cash, c); });
        Assert.Equal(shown, f.Cash.Text);
    }

    /// <summary>
    /// Bay i stands at X = 100 + 10 * i in the world, because the group's offset of 100 is added to
    /// its local X. The bays start closed, so an active bay in a test is one that SetParking
    /// opened.
    /// </summary>
    static (LevelFixture f, SceneObject group, List<SceneObject> bays) WithBays(int n)
    {
        var f = new LevelFixture(1);
        var group = new SceneObject("ParkingPositions") { LocalPosition = new Vector3(100, 0, 0) };
        var bays = new List<SceneObject>();
        for (int i = 0; i < n; i++)
        {
            var bay = group.Add(new SceneObject("Bay" + i) { LocalPosition = new Vector3(i * 10, 0, 5) });
            bay.SetActive(false);
            bays.Add(bay);
        }
        f.Scene.AddRoot(group);
        f.Manager.parkingpos = group;
        return (f, group, bays);
    }

    [Fact]
    public void SetParking_opens_different_bays_which_leave_the_group_where_they_stand()
    {
        var (f, group, bays) = WithBays(5);
        f.Manager.SetParking(2);
        var opened = bays.Where(b => b.ActiveSelf).ToList();
        Assert.Equal(2, opened.Count);
        Assert.Equal(3, group.ChildCount);
        foreach (var b in opened)
        {
            Assert.Null(b.Parent);
            Assert.Contains(b, f.Scene.Roots);
            // Position must still include the group's offset once the bay has no parent: Bay3
            // stays at 130, where a detach that kept local coordinates would leave it at 30.
            Assert.Equal(100 + 10 * int.Parse(b.Name[3..]), b.Position.X, 3);
        }
        f.Manager.SetParking(3);   // a later call picks among the rest only
        Assert.All(bays, b => Assert.True(b.ActiveSelf));
        Assert.Equal(0, group.ChildCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void SetParking_with_no_count_opens_nothing(int num)
    {
        var (f, group, bays) = WithBays(3);
        f.Manager.SetParking(num);
        Assert.Equal(3, group.ChildCount);
        Assert.All(bays, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void SetParking_asking_for_more_bays_than_are_left_opens_the_rest_and_says_so()
    {
        var (f, group, bays) = WithBays(2);
        f.Manager.SetParking(4);
        Assert.All(bays, b => Assert.True(b.ActiveSelf));
        // Two bays are missing, yet Single demands one message for the call, not one per missing
        // bay.
        var warning = Assert.Single(f.Log, l => l.StartsWith("SetParking(4)"));
        Assert.Contains("no parking bay left under 'ParkingPositions' after opening 2", warning);
    }
}

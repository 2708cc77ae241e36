using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Navigation;

/// <summary>Traffic cars making way for the bus: backing off from a bus that reverses, stopping short of one standing
/// askew, and keeping out of the crossings. The cars drive the first leg of a square along +X.</summary>
public class GivingWayTests
{
    /// <summary>A 6 t bus with a 11 x 2.7 x 2.5 box along X, its rear end at <paramref name="rearX"/>, driven by its velocity.</summary>
    static (SceneObject bus, RigidBody body) Bus(TrafficFixture t, float rearX, float turn = 0)
    {
        var bus = t.F.BoxAt("Bus", new Vector3(rearX + 5.5f, 1.35f, 0), new Vector3(11, 2.7f, 2.5f), body: true);
        bus.EulerAngles = new Vector3(0, turn, 0);
        var rb = bus.GetComponent<RigidBody>()!;
        (rb.mass, rb.useGravity, rb.linearDamping) = (6000, false, 0);
        return (bus, rb);
    }

    /// <summary>A bus stands 3 m ahead of a queue of two cars, then backs up at 6 m/s for 2 s (12 m) and stops. The
    /// cars back away before it, the second before the first, and stand again when it stands; nothing ever touches.
    /// With a parked car close behind the queue there is no room to give: the cars stay where they are, never pressed
    /// into each other or into the parked one (the bus then meets the first car, which stands its ground).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cars_behind_a_reversing_bus_back_away_before_it_as_far_as_the_road_behind_is_free(bool parkedBehind)
    {
        var t = new TrafficFixture();
        t.F.Ground();
        var route = t.Square(200);
        var (first, firstFollower, firstAgent) = t.Car("First", route, new Vector3(30, 0, 0), speed: 8);
        var (second, _, secondAgent) = t.Car("Second", route, new Vector3(22.9f, 0, 0), speed: 8);
        SceneObject? parked = parkedBehind ? t.Car("Parked", null, new Vector3(18.45f, 0, 0)).car : null; // no route: it stands, 0.25 m behind
        if (parked is not null) parked.EulerAngles = new Vector3(0, -90, 0);
        var (bus, rb) = Bus(t, rearX: 30 + 2.1f + 3f);
        t.F.Steps(1);
        float firstAt = first.Position.X, secondAt = second.Position.X;

        float closest = float.PositiveInfinity, queue = float.PositiveInfinity, behind = float.PositiveInfinity;
        void Watch()
        {
            closest = MathF.Min(closest, bus.Position.X - 5.5f - (first.Position.X + 2.1f));
            queue = MathF.Min(queue, first.Position.X - 2.1f - (second.Position.X + 2.1f));
            if (parked is not null) behind = MathF.Min(behind, second.Position.X - 2.1f - (parked.Position.X + 2.1f));
        }
        t.Seconds(1, Watch);
        Assert.True(firstFollower.IsHolding);
        t.Seconds(2, () => { rb.Velocity = new Vector3(-6, 0, 0); Watch(); });
        t.Seconds(2, () => { rb.Velocity = Vector3.Zero; Watch(); });

        if (parkedBehind)
        {
            Assert.Equal(secondAt, second.Position.X, 1);
            Assert.True(queue > -0.01f && behind > -0.01f, $"pressed together: {queue:0.00} m between the cars, {behind:0.00} m to the parked one");
            Assert.True(first.Position.X <= firstAt + 0.01f, $"pushed forward to {first.Position.X}");
        }
        else
        {
            Assert.True(closest > 0.3f, $"the bus came within {closest:0.00} m of the first car");
            Assert.True(queue > 0.3f, $"the cars came within {queue:0.00} m of each other");
            Assert.InRange(first.Position.X, firstAt - 13, firstAt - 9);
            Assert.InRange(second.Position.X, secondAt - 13, secondAt - 5);
            // standing again once the bus stands, and the speeds they were given are theirs still
            var stood = (first.Position, second.Position);
            t.Seconds(1);
            Assert.Equal(stood, (first.Position, second.Position));
        }
        Assert.Equal((8f, 8f), (firstAgent.speed, secondAgent.speed));
    }

    /// <summary>The bus stands askew beside the lane ahead, only one corner of it poking into the car's way, between the
    /// car's side ray and the side of its box: the car stops short of it all the same, and never touches it.</summary>
    [Theory]
    [InlineData(30f, 1)]
    [InlineData(-30f, 1)]
    [InlineData(150f, -1)]
    [InlineData(-150f, -1)]
    public void A_car_stops_short_of_a_bus_standing_askew_whose_corner_its_rays_pass_by(float turn, int side)
    {
        var t = new TrafficFixture();
        t.F.Ground();
        var route = t.Square(200);
        var (car, follower, _) = t.Car("Car", route, new Vector3(10, 0, 0), speed: 8);
        var (bus, _) = Bus(t, rearX: 0, turn: turn);
        // the corner of the bus nearest the lane at z = 0.82 on one side (the side rays run at 0.72, the box ends at 0.9)
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad);
        var corners = new[] { new Vector3(5.5f, 0, 1.25f), new Vector3(5.5f, 0, -1.25f), new Vector3(-5.5f, 0, 1.25f), new Vector3(-5.5f, 0, -1.25f) }
            .Select(c => Vector3.Transform(c, rot)).ToList();
        var poking = side > 0 ? corners.MinBy(c => c.Z) : corners.MaxBy(c => c.Z);
        bus.Position = new Vector3(40, 1.35f, 0.82f * side) - poking;
        t.F.Steps(1);
        var stands = bus.Position;

        t.Seconds(8);

        Assert.True(follower.IsHolding);
        Assert.InRange(car.Position.X + 2.1f, 40 - 4, 40 - 0.05f);
        Assert.True(Vector3.Distance(stands, bus.Position) < 0.01f, $"the bus was pushed to {bus.Position}");
    }

    /// <summary>Junctions, 8 m squares with their middles as children of an object: a car halted with its box in one drives
    /// on out of it and stands just past it; a car halted short of one stands where it is.</summary>
    [Theory]
    [InlineData(48f, true)]   // nose in the square (x 46..54)
    [InlineData(51f, true)]   // in the middle of it
    [InlineData(43f, false)]  // nose 0.9 m short of it
    public void A_car_halted_in_a_junction_first_drives_out_of_it(float haltAt, bool inside)
    {
        var t = new TrafficFixture();
        var route = t.Square(200);
        var junctions = t.F.Object("Junctions", Vector3.Zero);
        t.F.Object("Other", new Vector3(120, 0, -60), junctions);
        t.F.Object("Crossing", new Vector3(50, 0, 0), junctions);
        var (car, follower, agent) = t.Car("Car", route, new Vector3(30, 0, 0), speed: 8);
        follower.junctions = junctions;
        t.Seconds(0.02f);
        while (car.Position.X < haltAt) t.F.Steps(1);

        follower.ChangeSpeed(0);
        t.Seconds(3);

        Assert.Equal(0f, agent.speed);
        if (inside)
        {
            // the tail just out of the square
            Assert.InRange(car.Position.X - 2.1f, 54, 54.5f);
            Assert.False(follower.IsHolding);
        }
        else Assert.Equal(haltAt, car.Position.X, 0.2f);
        var stood = car.Position;
        t.Seconds(1);
        Assert.Equal(stood, car.Position);
        follower.ChangeSpeed(8);
        t.Seconds(1);
        Assert.True(car.Position.X > stood.X + 7, $"did not drive on from {stood}: {car.Position}");
    }

    /// <summary>A bus stands just past a junction, in the car's lane: the car waits short of the junction instead of
    /// stopping inside it behind the bus, and drives through once the bus is gone.</summary>
    [Fact]
    public void A_car_does_not_drive_into_a_junction_while_the_road_past_it_is_taken()
    {
        var t = new TrafficFixture();
        t.F.Ground();
        var route = t.Square(200);
        var junctions = t.F.Object("Junctions", Vector3.Zero);
        t.F.Object("Crossing", new Vector3(50, 0, 0), junctions);
        var (car, follower, _) = t.Car("Car", route, new Vector3(20, 0, 0), speed: 8);
        follower.junctions = junctions;
        var (bus, _) = Bus(t, rearX: 56);   // 2 m past the square's far side (x 54)

        t.Seconds(6);

        Assert.True(follower.IsHolding);
        Assert.InRange(car.Position.X + 2.1f, 44, 46.01f);   // its nose short of the square
        bus.SetActive(false);
        t.Seconds(3);
        Assert.True(car.Position.X > 60, $"did not drive through: {car.Position}");
    }
}

using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

public class OverlapTests
{
    public enum Mover
    {
        /// <summary>A dynamic body with a solid box falls through a fixed trigger ring.</summary>
        FallingSolidThroughFixedTrigger,
        /// <summary>A script moves a kinematic body with a solid box through a fixed trigger.</summary>
        KinematicMovedThroughFixedTrigger,
        /// <summary>A trigger zone on a child of a gliding body passes a fixed solid car.</summary>
        BodyTriggerZonePastFixedSolid,
        /// <summary>A fixed trigger moved by a script across a resting body.</summary>
        FixedTriggerMovedAcrossSleepingBody,
    }

    /// <summary>Builds the case; returns the trigger's and the other party's recorders, the recorder on the
    /// body object of one party when that is another object (it hears what that party's collider object
    /// hears), and a step action for script moves.</summary>
    static (Recorder trigger, Recorder other, (Recorder body, Recorder same)? body, Action<int> move) Build(PhysicsFixture f, Mover mover)
    {
        switch (mover)
        {
            case Mover.FallingSolidThroughFixedTrigger:
            {
                // The ring spans y 4.5 to 5.5 and the ground's top is at 0, so the shell comes to
                // rest with its top near y 1, clear of the ring; without that gap the overlap
                // would not end.
                f.Ground();
                var ring = f.BoxAt("Ring", new Vector3(0, 5, 0), new Vector3(4, 1, 4), trigger: true);
                var bus = f.Object("Bus", new Vector3(0, 10, 0));
                bus.AddComponent(new RigidBody { linearDamping = 0 });
                var shell = f.BoxAt("Shell", Vector3.Zero, Vector3.One, parent: bus);
                // The shell has the collider and the bus the rigid body. Both get a recorder,
                // because an event on a child collider must also reach the scripts on the body's
                // object.
                var shellLog = PhysicsFixture.Listen(shell);
                return (PhysicsFixture.Listen(ring), shellLog, (PhysicsFixture.Listen(bus), shellLog), _ => { });
            }
            case Mover.KinematicMovedThroughFixedTrigger:
            {
                var ring = f.BoxAt("Ring", new Vector3(0, 0, 0), new Vector3(1, 4, 4), trigger: true);
                var car = f.BoxAt("Car", new Vector3(-5, 0, 0), Vector3.One, body: true);
                car.GetComponent<RigidBody>()!.IsKinematic = true;
                // At 0.1 m per step the car touches the ring while its x lies between -1 and 1,
                // that is around steps 40 to 60, and it is far past the ring by step 300.
                return (PhysicsFixture.Listen(ring), PhysicsFixture.Listen(car), null,
                    step => car.Position = new Vector3(-5 + 0.1f * step, 0, 0));
            }
            case Mover.BodyTriggerZonePastFixedSolid:
            {
                // Parked lies at z -3, in line with the zone but 1.5 m clear of the bus's own
                // shell, so the zone is the only part of the bus that meets it.
                var parked = f.BoxAt("Parked", new Vector3(0, 0, -3), new Vector3(2, 1, 2));
                var bus = f.Object("Bus", new Vector3(-8, 0, 0));
                var rb = bus.AddComponent(new RigidBody { useGravity = false, linearDamping = 0 });
                f.BoxAt("Shell", Vector3.Zero, Vector3.One, parent: bus);
                var zone = f.BoxAt("Zone", new Vector3(0, 0, -3), new Vector3(1, 1, 1), trigger: true, parent: bus);
                // 5 m/s is 0.1 m per step. The zone's half width 0.5 plus the car's 1 gives an
                // overlap for bus x from -1.5 to 1.5, about 30 steps, starting near step 65.
                rb.Velocity = new Vector3(5, 0, 0);
                var zoneLog = PhysicsFixture.Listen(zone);
                return (zoneLog, PhysicsFixture.Listen(parked), (PhysicsFixture.Listen(bus), zoneLog), _ => { });
            }
            default:
            {
                f.Ground();
                var crate = f.BoxAt("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
                var sweep = f.BoxAt("Sweep", new Vector3(-6, 0.5f, 0), new Vector3(1, 3, 3), trigger: true);
                // The first 150 steps leave the crate time to settle. The sweep then starts from x
                // -6 and crosses the crate around steps 200 to 220. It also cuts into the ground
                // all the while, which must add no begin, since both are fixed.
                Action<int> move = step => { if (step > 150) sweep.Position = new Vector3(-6 + 0.1f * (step - 150), 0.5f, 0); };
                return (PhysicsFixture.Listen(sweep), PhysicsFixture.Listen(crate), null, move);
            }
        }
    }

    [Theory]
    [InlineData(Mover.FallingSolidThroughFixedTrigger)]
    [InlineData(Mover.KinematicMovedThroughFixedTrigger)]
    [InlineData(Mover.BodyTriggerZonePastFixedSolid)]
    [InlineData(Mover.FixedTriggerMovedAcrossSleepingBody)]
    public void Overlap_begins_once_lasts_each_step_and_ends_once_for_both_parties(Mover mover)
    {
        var f = new PhysicsFixture();
        var (trigger, other, body, move) = Build(f, mover);
        for (int step = 1; step <= 300; step++)
        {
            // The script move comes before the step, so that step already works with the new
            // position.
            move(step);
            f.Steps(1);
        }

        foreach (var r in new[] { trigger, other, body?.body })
        {
            // The body recorder is null in the cases where the collider sits on the body's own
            // object.
            if (r is null) continue;
            Assert.Equal(1, r.Begins);
            Assert.Equal(1, r.Ends);
            Assert.InRange(r.Stays, 3, 200);
            // begin, then one stay per step from the same step on, then the end, with nothing in between
            Assert.Matches(@"^begin \w+, stay \w+ x\d+, end \w+$", r.Summary());
        }
        Assert.Equal(trigger.Stays, other.Stays);
        // The pattern does not match a null tuple, so this check runs just for the two cases with
        // a separate body object. Contact lines are left out of the comparison.
        if (body is var (bodyLog, same)) Assert.Equal(same.OverlapLines, bodyLog.OverlapLines);
    }

    [Fact]
    public void Overlap_carries_the_other_partys_collider_and_its_own_object()
    {
        var f = new PhysicsFixture();
        var (trigger, other, body, _) = Build(f, Mover.FallingSolidThroughFixedTrigger);
        f.Steps(300);
        // The trigger hears the name of the object that holds the collider, Shell, and not that of
        // Bus, which carries the body.
        Assert.Equal("begin Shell", trigger.Lines[0]);
        Assert.Equal("begin Ring", other.Lines[0]);
        Assert.Equal("begin Ring", body!.Value.body.Lines[0]);
    }

    [Fact]
    public void Body_resting_in_a_trigger_keeps_overlapping_while_it_sleeps()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bay = f.BoxAt("Bay", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var car = f.BoxAt("Car", new Vector3(0, 1, 0), Vector3.One, body: true);
        var bayLog = PhysicsFixture.Listen(bay);
        f.Steps(250);

        // Without this check the stay count would prove nothing about sleep, as a body that stayed
        // awake would give the same 250 stays.
        Assert.False(car.GetComponent<RigidBody>()!.IsAwake);
        Assert.Equal(1, bayLog.Begins);
        Assert.Equal(0, bayLog.Ends);
        // The car starts inside the bay, so the first step brings the begin and a stay, and all
        // 250 steps count.
        Assert.Equal(250, bayLog.Stays);
    }

    [Fact]
    public void Two_fixed_colliders_never_overlap_each_other()
    {
        var f = new PhysicsFixture();
        var ring = f.BoxAt("Ring", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var tower = f.BoxAt("Tower", Vector3.Zero, new Vector3(1, 5, 1));
        var ringLog = PhysicsFixture.Listen(ring);
        f.Steps(10);
        // The boxes intersect from the start, and moving one between steps must not produce a
        // begin either.
        tower.Position = new Vector3(0.2f, 0, 0);
        f.Steps(10);
        Assert.Empty(ringLog.Lines);
    }

    [Fact]
    public void Triggers_overlap_each_other_once_per_pair()
    {
        var f = new PhysicsFixture();
        // One of the two triggers needs a rigid body, because a pair of fixed colliders reports
        // nothing. Gravity is off so that the zone stays where it half covers the ring.
        var zone = f.BoxAt("Zone", Vector3.Zero, Vector3.One, trigger: true, body: true);
        zone.GetComponent<RigidBody>()!.useGravity = false;
        var ring = f.BoxAt("Ring", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        var zoneLog = PhysicsFixture.Listen(zone);
        var ringLog = PhysicsFixture.Listen(ring);
        f.Steps(3);
        Assert.Equal("begin Ring, stay Ring x3", zoneLog.Summary());
        Assert.Equal("begin Zone, stay Zone x3", ringLog.Summary());
    }

    /// <summary>Layers: a pair meets only when each collider meets the other's layer (an empty list meets every
    /// layer), for a trigger's overlaps and for solid contacts alike; the pair is heard by neither side otherwise.</summary>
    [Theory]
    [InlineData("Default", "", "Default", "", true)]
    [InlineData("TrafficZone", "Traffic", "Default", "", false)]    // the zone never hears a ring
    [InlineData("TrafficZone", "Traffic", "Traffic", "", true)]     // it does hear a car
    [InlineData("Default", "", "Traffic", "Traffic", false)]        // a one-sided list is enough to keep them apart
    [InlineData("A", "B,A", "B", "A", true)]
    [InlineData("A", "B", "B", "B", false)]
    public void Colliders_meet_only_when_each_meets_the_others_layer(string layerA, string meetsA, string layerB, string meetsB, bool meet)
    {
        static string[] List(string names) => names.Length == 0 ? [] : names.Split(',');
        foreach (bool trigger in new[] { true, false })
        {
            var f = new PhysicsFixture();
            var mover = f.Object("Mover", new Vector3(-3, 0, 0));
            var rb = mover.AddComponent(new RigidBody { useGravity = false, linearDamping = 0 });
            mover.AddComponent(new BoxCollider { isTrigger = trigger, layer = layerA, meets = List(meetsA) });
            var still = f.Object("Still", Vector3.Zero);
            still.AddComponent(new BoxCollider { size = new Vector3(1, 2, 2), layer = layerB, meets = List(meetsB) });
            var moverLog = PhysicsFixture.Listen(mover);
            var stillLog = PhysicsFixture.Listen(still);
            rb.Velocity = new Vector3(4, 0, 0);
            f.Steps(120);
            // a solid mover that meets the wall stops at it; one that does not passes through
            if (trigger) Assert.Equal(meet ? 1 : 0, stillLog.Begins);
            else
            {
                Assert.Equal(meet ? 1 : 0, stillLog.Contacts.Count);
                Assert.Equal(meet, mover.Position.X < 0);
            }
            Assert.Equal(stillLog.Begins + stillLog.Contacts.Count, moverLog.Begins + moverLog.Contacts.Count);
        }
    }

    /// <summary>
    /// The last value is carried out by deactivating Street, the parent of the car, which takes the
    /// car out of the world along with it.
    /// </summary>
    public enum Leave { DeactivateBodyObject, DisableBodyCollider, DeactivateTriggerObject, DisableRigidBodyObjectParent }

    /// <summary>
    /// The flags follow one rule: a script on an inactive object hears nothing. Disabling just the
    /// collider leaves the car's object active, so there both sides hear the end.
    /// </summary>
    [Theory]
    [InlineData(Leave.DeactivateBodyObject, false, true)]
    [InlineData(Leave.DisableBodyCollider, true, true)]
    [InlineData(Leave.DeactivateTriggerObject, true, false)]
    [InlineData(Leave.DisableRigidBodyObjectParent, false, true)]
    public void Leaving_the_world_ends_the_overlap_for_the_parties_still_live(Leave how, bool carHearsEnd, bool bayHearsEnd)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var street = f.Object("Street", Vector3.Zero);
        var bay = f.BoxAt("Bay", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var car = f.BoxAt("Car", new Vector3(0, 0.5f, 0), Vector3.One, body: true, parent: street);
        var bayLog = PhysicsFixture.Listen(bay);
        var carLog = PhysicsFixture.Listen(car);
        f.Steps(5);
        Assert.Equal(1, bayLog.Begins);

        switch (how)
        {
            case Leave.DeactivateBodyObject: car.SetActive(false); break;
            case Leave.DisableBodyCollider: car.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leave.DeactivateTriggerObject: bay.SetActive(false); break;
            default: street.SetActive(false); break;
        }
        // The counts are taken after the switch and before the steps, so the end has to arrive
        // during the following steps and not inside the SetActive or Enabled call.
        int baySeen = bayLog.Lines.Count, carSeen = carLog.Lines.Count;
        f.Steps(3);

        // The whole remainder is compared, so a late stay, a second end or a stray contact line
        // would also fail.
        Assert.Equal(bayHearsEnd ? new[] { "end Car" } : [], bayLog.Lines.Skip(baySeen));
        Assert.Equal(carHearsEnd ? new[] { "end Bay" } : [], carLog.Lines.Skip(carSeen));

        // coming back starts a new overlap
        switch (how)
        {
            case Leave.DeactivateBodyObject: car.SetActive(true); break;
            case Leave.DisableBodyCollider: car.GetComponent<BoxCollider>()!.Enabled = true; break;
            case Leave.DeactivateTriggerObject: bay.SetActive(true); break;
            default: street.SetActive(true); break;
        }
        f.Steps(2);
        // Both sides get a second begin, including a party that was inactive and heard no end
        // while away.
        Assert.Equal(2, bayLog.Begins);
        Assert.Equal(2, carLog.Begins);
    }

    sealed class Thrower : Script
    {
        public override void OnOverlapBegin(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_overlap_handler_is_logged_and_the_others_still_hear()
    {
        var f = new PhysicsFixture();
        var ring = f.BoxAt("Ring", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        // Thrower is added before the recorder on the same object, so the test shows that an
        // exception in one script does not keep the event from the next one.
        ring.AddComponent(new Thrower());
        var ringLog = PhysicsFixture.Listen(ring);
        var ball = f.SphereAt("Ball", Vector3.Zero, 0.5f, body: true);
        ball.GetComponent<RigidBody>()!.useGravity = false;
        var ballLog = PhysicsFixture.Listen(ball);
        f.Steps(2);

        Assert.Equal("begin Ball, stay Ball x2", ringLog.Summary());
        Assert.Equal("begin Ring, stay Ring x2", ballLog.Summary());
        // Thrower overrides only the begin handler, so the two stays add no further errors.
        var error = Assert.Single(f.LogLines(), e => e.Level == LogLevel.Error);
        Assert.Contains("Ring Thrower overlap begin: InvalidOperationException: boom", error.Text);
    }

    sealed class Collect : Script
    {
        /// <summary>
        /// Deactivates the trigger while its own begin event is still being delivered.
        /// </summary>
        public override void OnOverlapBegin(Collider other) => Owner.SetActive(false);
    }

    [Fact]
    public void Ring_that_switches_itself_off_on_begin_gives_the_flyer_a_begin_and_then_an_end()
    {
        var f = new PhysicsFixture();
        var ring = f.BoxAt("Ring", Vector3.Zero, new Vector3(3, 3, 1), trigger: true);
        ring.AddComponent(new Collect());
        var plane = f.SphereAt("Plane", new Vector3(0, 0, 5), 0.5f, body: true);
        var rb = plane.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.Velocity = new Vector3(0, 0, -10);
        var planeLog = PhysicsFixture.Listen(plane);
        f.Steps(100);
        // There is no stay, not even in the step of the begin, because the ring was already out of
        // the world when stays were due. The plane still gets its end, so a begin it heard is not
        // left open.
        Assert.Equal("begin Ring, end Ring", planeLog.Summary());
        Assert.False(ring.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collider_switched_off_by_a_handler_takes_no_further_part_in_that_step_nor_ends_what_it_never_began(bool disable)
    {
        // the bus's shell and its traffic zone both reach the ring in the same step; the first begin switches
        // the ring off, so the zone must not hear of the ring at all: no begin or stay now, no end next step
        var f = new PhysicsFixture();
        var bus = f.Object("Bus", Vector3.Zero);
        bus.AddComponent(new RigidBody { useGravity = false });
        var shell = f.BoxAt("Shell", Vector3.Zero, Vector3.One, parent: bus);
        var zone = f.BoxAt("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true, parent: bus);
        var ring = f.BoxAt("Ring", new Vector3(0, 0, 0.5f), new Vector3(3, 3, 1), trigger: true);
        var ringCollider = ring.GetComponent<Collider>()!;
        // Shell and Zone cover each other as well, but they belong to the same body and must not
        // report one another; a line about that would break the checks on these two logs.
        var shellLog = PhysicsFixture.Listen(shell);
        var zoneLog = PhysicsFixture.Listen(zone);
        var busLog = PhysicsFixture.Listen(bus);
        // The script sits on the bus, which hears the overlaps of both child colliders, so
        // whichever of them is handled first sets it off.
        var collector = bus.AddComponent(new SwitchOff { disable = disable });
        f.Steps(3);

        Assert.Equal(1, collector.Heard);
        // whichever of the two heard the begin first also hears its end; the other hears nothing
        var heard = Assert.Single(new[] { shellLog, zoneLog }, r => r.Lines.Count > 0);
        Assert.Equal("begin Ring, end Ring", heard.Summary());
        Assert.Equal("begin Ring, end Ring", busLog.Summary());
        // Disabling the collider leaves the object active, while the other variant deactivates the
        // object, so ActiveSelf equals the parameter.
        Assert.Equal(disable, ring.ActiveSelf);

        // back in the world it is a new overlap, and for both of them
        if (disable) ringCollider.Enabled = true; else ring.SetActive(true);
        // Turned off before the next step, or the script would remove the ring again and the
        // second collider would miss its begin.
        collector.enabled = false;
        f.Steps(1);
        Assert.Equal(2, heard.Begins);
        // The collider that heard nothing earlier is now at its first begin, while the other is at
        // its second.
        Assert.Equal(1, (heard == shellLog ? zoneLog : shellLog).Begins);
    }

    /// <summary>On a body: switches off the first "Ring" it hears begin, by deactivating it or disabling its collider.</summary>
    sealed class SwitchOff : Script
    {
        /// <summary>
        /// A plain flag of this script, read only by its handler; clearing it leaves the script
        /// attached and still receiving events.
        /// </summary>
        public bool disable, enabled = true;
        public int Heard;

        public override void OnOverlapBegin(Collider other)
        {
            if (!enabled || other.Owner.Name != "Ring") return;
            Heard++;
            if (disable) other.Enabled = false;
            else other.Owner.SetActive(false);
        }
    }
}

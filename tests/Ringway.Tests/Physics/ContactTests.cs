/*
 * Checks which objects hear of a contact between bodies, how often, and with what normal. Each
 * test builds a PhysicsFixture, attaches listeners before the steps that matter, runs enough steps
 * for the motion to play out, then reads the logs. A contact is reported when a pair meets, not
 * repeated while the two rest together, and reported anew once they have parted and met again.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Compound_body_landing_reports_one_contact_per_pair_of_bodies_to_each_party()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        ground.Tag = "building";
        var bus = f.Object("Bus", new Vector3(0, 3, 0));
        bus.AddComponent(new RigidBody());
        // Both boxes are 2 deep and meet at z = 0, giving one body a level base of two colliders;
        // counted per collider, the landing would yield two contacts.
        var front = f.BoxAt("Front", new Vector3(0, 0, -1), new Vector3(2, 1, 2), parent: bus);
        var rear = f.BoxAt("Rear", new Vector3(0, 0, 1), new Vector3(2, 1, 2), parent: bus);
        var groundLog = PhysicsFixture.Listen(ground);
        var busLog = PhysicsFixture.Listen(bus);
        var frontLog = PhysicsFixture.Listen(front);
        var rearLog = PhysicsFixture.Listen(rear);
        f.Steps(200);

        var onGround = Assert.Single(groundLog.Contacts);
        var onBus = Assert.Single(busLog.Contacts);
        // of the bus's two colliders the one that joined first speaks for the pair
        Assert.Same(front.GetComponent<BoxCollider>(), onGround.OtherCollider);
        Assert.Same(front, onGround.Other);
        Assert.Same(bus, onGround.OtherBody);
        Assert.Single(frontLog.Contacts);
        // The rear box hears nothing, since only the collider that speaks for the pair is told,
        // along with its body.
        Assert.Empty(rearLog.Contacts);

        Assert.Same(ground, onBus.Other);
        Assert.Same(ground, onBus.OtherBody);
        Assert.Equal("building", onBus.Other.Tag);
        // normals point from the other party towards the one that hears
        Assert.True(onBus.Normal.Y > 0.99f, $"bus normal {onBus.Normal}");
        Assert.True(onGround.Normal.Y < -0.99f, $"ground normal {onGround.Normal}");
        Assert.InRange(onBus.Point.Y, -0.1f, 0.1f);
        // The bound is half the box width of 2, plus 0.01 of slack.
        Assert.InRange(MathF.Abs(onBus.Point.X), 0f, 1.01f);
    }

    [Fact]
    public void Two_bodies_meeting_each_hear_the_other_once_and_not_again_while_they_rest_together()
    {
        var f = new PhysicsFixture();
        var a = f.BoxAt("A", new Vector3(-2, 0.5f, 0), Vector3.One, body: true);
        var b = f.SphereAt("B", new Vector3(2, 0.5f, 0), 0.5f, body: true);
        var aLog = PhysicsFixture.Listen(a);
        var bLog = PhysicsFixture.Listen(b);
        foreach (var (o, vx) in new[] { (a, 3f), (b, -3f) })
        {
            var rb = o.GetComponent<RigidBody>()!;
            // There is no ground here, so gravity would make both fall as they approach. Their
            // surfaces start 3 units apart, from -1.5 to 1.5, and close at 6 units a second.
            rb.useGravity = false;
            rb.Velocity = new Vector3(vx, 0, 0);
        }
        f.Steps(300);

        Assert.Equal(["contact B"], aLog.Lines);
        Assert.Equal(["contact A"], bLog.Lines);
        // A asleep shows that it came to rest within the 300 steps, so the single line in its log
        // covers resting time too.
        Assert.False(a.GetComponent<RigidBody>()!.IsAwake);
        var hit = aLog.Contacts[0];
        Assert.True(hit.Normal.X < -0.9f, $"A is pushed back towards -X, normal {hit.Normal}");
    }

    [Fact]
    public void Triggers_make_no_contact_and_do_not_stop_a_falling_body()
    {
        var f = new PhysicsFixture();
        var ring = f.BoxAt("Ring", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true);
        var ball = f.SphereAt("Ball", new Vector3(0, 3, 0), 0.5f, body: true);
        ball.GetComponent<RigidBody>()!.linearDamping = 0;
        var ringLog = PhysicsFixture.Listen(ring);
        var ballLog = PhysicsFixture.Listen(ball);
        f.Steps(100);

        Assert.Empty(ringLog.Contacts);
        Assert.Empty(ballLog.Contacts);
        Assert.True(ball.Position.Y < -10f, $"the ball fell through to {ball.Position.Y}");
        // The one end recorded shows that the ball did pass through the ring, so the empty contact
        // logs do not come from a miss.
        Assert.Equal(1, ringLog.Ends);
    }

    [Fact]
    public void Lifting_a_body_off_and_landing_again_reports_a_new_contact()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var crate = f.BoxAt("Crate", new Vector3(0, 0.6f, 0), Vector3.One, body: true);
        var log = PhysicsFixture.Listen(crate);
        f.Steps(60);
        Assert.Single(log.Contacts);

        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 6, 0);
        f.Steps(200);
        // The count includes the first landing, so the hop adds exactly one.
        Assert.Equal(2, log.Contacts.Count);
    }
}

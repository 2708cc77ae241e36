using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

/// <summary>A fixed collider whose object only turns: the body keeps still unless the turn moves the shape.</summary>
public class StillColliderTests
{
    public static TheoryData<string, bool> Spinners => new()
    {
        // a sphere about its centre: nothing of the collider changes
        { "sphere", false },
        // a sphere whose centre sits off the pivot swings round with the turn
        { "offset sphere", true },
        // a box turns with its object
        { "box", true },
    };

    [Theory]
    [MemberData(nameof(Spinners))]
    public void A_spinning_fixed_collider_takes_a_new_pose_only_when_its_shape_moves(string kind, bool moves)
    {
        var f = new PhysicsFixture();
        var ring = f.Object("Ring", new Vector3(0, 5, 0));
        Collider c = kind == "box"
            ? new BoxCollider { size = new Vector3(6, 1, 1), isTrigger = true }
            : new SphereCollider { radius = 2, isTrigger = true, center = kind == "offset sphere" ? new Vector3(4, 0, 0) : Vector3.Zero };
        ring.AddComponent(c);
        f.Steps(1);
        long before = f.Physics.PoseWrites;
        for (int i = 0; i < 30; i++)
        {
            ring.RotateLocal(new Vector3(0, 0, 3)); // 90 degrees about z in all
            f.Steps(1);
        }
        Assert.Equal(moves, f.Physics.PoseWrites > before);

        // whatever was written, a probe finds the collider where it stands now and not where it stood: the turn
        // stood the box upright and took the offset sphere from +x of the pivot to +y; the centred sphere stayed
        var (now, was) = kind switch
        {
            "sphere" => (new Vector3(0, 6.5f, 0), new Vector3(0, 7.5f, 0)),
            "offset sphere" => (new Vector3(0, 9, 0), new Vector3(4, 5, 0)),
            _ => (new Vector3(0, 7.5f, 0), new Vector3(2.5f, 5, 0)),
        };
        Assert.True(f.Physics.Raycast(now - new Vector3(0, 0, 10), Vector3.UnitZ, 20, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.False(f.Physics.Raycast(was - new Vector3(0, 0, 10), Vector3.UnitZ, 20, out _));
    }

    [Fact]
    public void A_spinning_ring_still_reports_a_body_flying_through_it_and_follows_its_object_when_moved()
    {
        var f = new PhysicsFixture();
        var ring = f.SphereAt("Ring", new Vector3(0, 5, 0), 2, trigger: true);
        var heard = PhysicsFixture.Listen(ring);
        var bus = f.BoxAt("Bus", new Vector3(-10, 5, 0), Vector3.One, body: true);
        var rb = bus.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.Velocity = new Vector3(10, 0, 0);
        for (int i = 0; i < 150; i++)
        {
            ring.RotateLocal(new Vector3(0, 0, 4));
            f.Steps(1);
        }
        Assert.Equal((1, 1), (heard.Begins, heard.Ends));
        Assert.InRange(heard.Stays, 20, 40);

        // a move (not a turn) is taken at once: probes see the ring at its new place
        long before = f.Physics.PoseWrites;
        ring.Position = new Vector3(0, 20, 0);
        Assert.True(f.Physics.Raycast(new Vector3(-10, 20, 0), Vector3.UnitX, 20, out var hit));
        Assert.Equal("Ring", hit.ColliderObject.Name);
        Assert.Equal(before + 1, f.Physics.PoseWrites);
    }
}

/*
 * Checks that the physics simulation repeats itself to the last bit. Pile builds an identical heap
 * in a new PhysicsFixture on each call and runs it, and the test compares the poses and event
 * counts of two such calls. The test code shares nothing between the calls, so a difference has to
 * come from the engine.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A heap of boxes, balls and capsules dropped onto a ground with a trigger in the way;
    /// returns the bit patterns of every position and rotation after the given number of steps.</summary>
    static List<int> Pile(int steps, out int events)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var zone = f.BoxAt("Zone", new Vector3(0, 2, 0), new Vector3(6, 2, 6), trigger: true);
        var log = PhysicsFixture.Listen(zone);
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 30; i++)
        {
            // Five columns and three rows, each body 0.9 m above the last (2 m up to 28.1 m), so
            // they land one after another and on top of each other.
            var at = new Vector3((i % 5) * 0.7f - 1.4f, 2 + i * 0.9f, (i % 3) * 0.6f - 0.6f);
            var o = f.Object($"Body{i}", at);
            o.EulerAngles = new Vector3(i * 7, i * 13, i * 3);
            o.AddComponent(new RigidBody { mass = 1 + i % 4 });
            o.AddComponent<Collider>((i % 3) switch
            {
                0 => new BoxCollider { size = new Vector3(1, 0.5f, 0.8f) },
                1 => new SphereCollider { radius = 0.4f },
                _ => new CapsuleCollider { radius = 0.3f, height = 1.2f },
            });
            PhysicsFixture.Listen(o);
            bodies.Add(o);
        }
        f.Steps(steps);
        events = log.Lines.Count + bodies.Sum(b => b.GetComponent<Recorder>()!.Lines.Count);
        var bits = new List<int>();
        foreach (var b in bodies)
        {
            var p = b.Position;
            var q = b.Rotation;
            // Bits are stricter than float equality: 0 and -0 compare equal as floats but differ
            // here.
            foreach (float v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bits.Add(BitConverter.SingleToInt32Bits(v));
        }
        return bits;
    }

    [Fact]
    public void Same_scene_gives_the_same_poses_bit_for_bit_in_two_fresh_worlds()
    {
        var first = Pile(400, out int firstEvents);
        var second = Pile(400, out int secondEvents);
        Assert.Equal(first, second);
        Assert.Equal(firstEvents, secondEvents);
        Assert.True(firstEvents > 60, $"the pile made {firstEvents} events");
    }
}

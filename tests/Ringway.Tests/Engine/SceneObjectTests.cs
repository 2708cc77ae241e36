/*
 * Checks poses, hierarchy look-ups and clamped UI values by acting on objects and reading them
 * back. A lone SceneObject is enough for rotation; where roots or scene-wide searches matter, a
 * test builds an empty scene from a fresh Runtime. Near compares vectors by distance because poses
 * pass through float rotation and scaling, while the clamp tests compare exactly.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

public class SceneObjectTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares rotations instead of angles, because different Euler triples can name the same
    /// rotation. The absolute value is needed since q and -q also turn alike, with a dot product
    /// near -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 350, 0)]
    [InlineData(45, 90, 0)]
    [InlineData(300, 10, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_children_follow_their_parent()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        // The scale of 2 and the 90 degree turn about y carry bay's local (1, 0, 0) to (0, 0, -2),
        // so its world position is (10, 0, -2). The pose is read before SetParent(null), which has
        // to rewrite the local values to keep it.
        var group = scene.AddRoot(new SceneObject("group") { LocalPosition = new(10, 0, 0), LocalScale = new(2, 2, 2) });
        group.LocalEulerAngles = new(0, 90, 0);
        var bay = group.Add(new SceneObject("bay") { LocalPosition = new(1, 0, 0) });
        var world = bay.Position;
        var rot = bay.Rotation;
        bay.SetParent(null);
        Near(world, bay.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, bay.Rotation)) > 0.9999f);
        Near(new Vector3(2, 2, 2), bay.LocalScale);
        Assert.Contains(bay, scene.Roots);
        Assert.Equal(0, group.ChildCount);

        group.LocalPosition = new(20, 0, 0);
        var child = group.Add(new SceneObject("c") { LocalPosition = new(0, 1, 0) });
        // The child lies on the turning axis, so only the scale shows: 1 * 2 = 2. Reading again
        // after the next move would expose a stale world position.
        Near(new Vector3(20, 2, 0), child.Position);
        group.LocalPosition = new(30, 0, 0);
        Near(new Vector3(30, 2, 0), child.Position);
    }

    [Fact]
    public void Rotate_around_a_point_moves_and_turns_look_at_points_forward()
    {
        var o = new SceneObject("cam") { LocalPosition = new(0, 0, -10) };
        o.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(-10, 0, 0), o.Position);
        Near(new Vector3(0, 90, 0), o.EulerAngles, 0.01f);

        o.LocalPosition = new(0, 5, 10);
        o.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, -10)), o.Forward);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects_in_hierarchy_order()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var a = scene.AddRoot(new SceneObject("a"));
        var hidden = a.Add(new SceneObject("ring") { Tag = "ring" });
        hidden.SetActive(false);
        var second = a.Add(new SceneObject("ring") { Tag = "ring" });
        Assert.Same(second, scene.Find("ring"));
        Assert.Same(second, scene.FindWithTag("ring"));
        Assert.Same(hidden, scene.FindPath("a/ring"));
        Assert.Null(scene.FindWithTag("Ring")); // tags compare case-sensitively
        Assert.Same(second, scene.Find("a/ring"));  // a path passes over the hidden twin before it
        // A path segment has to match a whole name, not its beginning.
        Assert.Null(scene.Find("a/rin"));
        Assert.Null(scene.Find("a/ring/x"));
        a.SetActive(false);
        Assert.Null(scene.FindWithTag("ring"));
        Assert.False(second.ActiveInHierarchy);
        Assert.True(second.ActiveSelf);
    }

    /// <summary>
    /// NaN needs its own case: it fails both range comparisons, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Image_fill_is_clamped_when_written(float written, float stored)
    {
        var img = new Image { fillAmount = written };
        Assert.Equal(stored, img.fillAmount);
    }

    [Theory]
    [InlineData(0f, 1f, 0.6f, 0.6f)]
    [InlineData(0f, 1f, 7f, 1f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(1f, 0f, 0.5f, 0.5f)]   // a range authored the wrong way round
    [InlineData(1f, 0f, 3f, 1f)]
    public void Slider_value_stays_in_its_range(float min, float max, float written, float stored)
    {
        // Both bounds are set before the value; with 1 and 0 swapped, writing 3 still stores the
        // larger bound, 1.
        var s = new Slider { minValue = min, maxValue = max };
        s.Value = written;
        Assert.Equal(stored, s.Value);
    }
}

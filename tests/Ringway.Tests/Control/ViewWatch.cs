using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Tests.Control;

/// <summary>
/// Watches the follow camera of a loaded gameplay scene frame by frame against the scene's fixed solid boxes: the
/// buildings, their roof parts and the ground ("solid"), and the street props that carry a box for the camera
/// alone ("props": signal heads, lamps, the bays' P signs). Each frame it notes where the camera stands inside a
/// box, where a box stands between the camera and the point it looks at (a prop only when it stands on the
/// camera's half of the view line it would have with nothing in the way: one by the bus hides little of it), and how far the camera moved in or out
/// against that point since the frame before (frames in which the bus jumped, a reset or a first placing, are
/// left out, and so are the first <c>settle</c> frames, in which a view chosen at the start is still being taken).
/// </summary>
sealed class ViewWatch
{
    readonly record struct Box(SceneObject Owner, Matrix4x4 ToLocal, Vector3 Half, bool Prop);

    readonly List<Box> boxes = new();
    readonly SceneObject cam, bus;
    readonly FollowCameraRig rig;
    readonly int settle;
    Vector3? lastBus;
    float lastLength = float.NaN;
    int behindPropRun;

    public int Frames, InsideSolid, BehindSolid, InsideProp, BehindProp, LongestBehindProp;
    /// <summary>Frames in which a prop stood on the camera's half of the view line that the camera would have
    /// with nothing in the way (behind the bus's own heading): the drive put something in its way.</summary>
    public int PropInTheWay;
    public float LargestPull;
    public string LargestPullAt = "";
    public readonly List<string> Faults = new();

    public ViewWatch(Scene scene, int settle = 0)
    {
        this.settle = settle;
        cam = scene.FindPath("Main Camera")!;
        rig = cam.GetComponent<FollowCameraRig>()!;
        bus = rig.target!;
        foreach (var c in scene.AllComponents)
        {
            if (c is not BoxCollider { isTrigger: false } b || !b.IsLive || OnABody(b.Owner)) continue;
            // the box in its object's own axes, before the object's scale, as its size and centre are given
            Matrix4x4.Invert(b.Owner.WorldMatrix, out var inv);
            boxes.Add(new Box(b.Owner, inv * Matrix4x4.CreateTranslation(-b.center), b.size * 0.5f, b.layer == rig.propLayer));
        }
    }

    public int Props => boxes.Count(b => b.Prop);

    static bool OnABody(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<RigidBody>() is not null) return true;
        return false;
    }

    /// <summary>Looks at the camera as the frame left it.</summary>
    public void Check()
    {
        Frames++;
        var c = cam.Position;
        var look = bus.Position + new Vector3(0, rig.lookHeight, 0);
        // where the camera would stand behind the bus with nothing in the way (the bus's own heading, undamped)
        var f = bus.Forward;
        var behind = Vector3.Normalize(new Vector3(-f.X, 0, -f.Z));
        var unpulled = rig.CurrentPlace?.Position ?? bus.Position + behind * rig.distance + new Vector3(0, rig.height, 0);
        float half = Vector3.Distance(unpulled, look) / 2; // the camera's half of its view line begins here
        float seen = Vector3.Distance(c, look);
        bool behindProp = false, inTheWay = false;
        foreach (var box in boxes)
        {
            var ll = Vector3.Transform(look, box.ToLocal);
            if (Inside(ll, box.Half)) continue; // the bus is in it itself (flying through a signal head)
            var lc = Vector3.Transform(c, box.ToLocal);
            bool inside = Inside(lc, box.Half);
            // a box the view line meets within a metre of the bus is one the bus is brushing: no camera keeps out of that
            bool between = !inside && Crosses(ll, lc, box.Half, out float entry) && entry * seen > 1f
                && (!box.Prop || entry * seen >= half);
            if (box.Prop && Crosses(ll, Vector3.Transform(unpulled, box.ToLocal), box.Half, out float at) && at >= 0.5f) inTheWay = true;
            if (!inside && !between) continue;
            if (box.Prop) { if (inside) InsideProp++; else behindProp = true; }
            else if (inside) InsideSolid++;
            else BehindSolid++;
            if (Faults.Count < 12) Faults.Add($"frame {Frames}: camera {c} {(inside ? "inside" : "behind")} {box.Owner.Path} (bus {bus.Position})");
        }
        if (behindProp) BehindProp++;
        if (inTheWay) PropInTheWay++;
        behindPropRun = behindProp ? behindPropRun + 1 : 0;
        LongestBehindProp = Math.Max(LongestBehindProp, behindPropRun);

        float length = Vector3.Distance(c, look);
        bool jumped = lastBus is { } lb && Vector3.Distance(lb, bus.Position) > 5f;
        if (Frames > settle && !jumped && !float.IsNaN(lastLength) && MathF.Abs(length - lastLength) > LargestPull)
        {
            LargestPull = MathF.Abs(length - lastLength);
            LargestPullAt = $"frame {Frames}: bus {bus.Position}, camera {c}, {lastLength:0.00} to {length:0.00} m from the bus";
        }
        lastLength = length;
        lastBus = bus.Position;
    }

    public override string ToString() =>
        $"{Frames} frames: inside solid {InsideSolid}, behind solid {BehindSolid}, inside prop {InsideProp}, behind prop {BehindProp} "
        + $"(longest {LongestBehindProp} frames), a prop in the way {PropInTheWay}; largest pull {LargestPull:0.00} m at {LargestPullAt}"
        + string.Concat(Faults.Select(l => "\n  " + l));

    static bool Inside(Vector3 p, Vector3 half) => MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y && MathF.Abs(p.Z) < half.Z;

    /// <summary>Whether the segment from a to b (in the box's axes) passes through the box; t0 is where it enters, 0 to 1.</summary>
    static bool Crosses(Vector3 a, Vector3 b, Vector3 half, out float t0)
    {
        t0 = 0;
        float t1 = 1;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float ai = a[i], di = d[i], h = half[i];
            if (MathF.Abs(di) < 1e-9f) { if (ai <= -h || ai >= h) return false; continue; }
            float u = (-h - ai) / di, v = (h - ai) / di;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 >= t1) return false;
        }
        return true;
    }
}

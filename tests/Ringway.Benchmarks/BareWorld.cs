using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ringway.Engine;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Ringway.Engine.RigidBody;

namespace Ringway.Benchmarks;

/// <summary>
/// The bodies of a scene as the engine hands them to the physics: one body per rigid body (with the shapes of
/// its colliders) and one fixed body per collider without one, each shape sized and placed as in the engine.
/// Taken from a loaded scene, so that a bare world can be built with exactly these bodies.
/// </summary>
sealed class WorldSpec
{
    public sealed class Part
    {
        public required Collider Collider;
        public required Vector3 Offset;
        public required Quaternion Rotation;
        public required bool Trigger;
    }

    public sealed class Body
    {
        public required SceneObject Object;
        public RigidBody? Rigid;
        public readonly List<Part> Parts = new();
        public Vector3 Position;
        public Quaternion Rotation;
        public bool Moves => Rigid is not null;
    }

    public readonly List<Body> Bodies = new();
    /// <summary>Index of each body by the object whose pose it takes.</summary>
    public readonly Dictionary<SceneObject, int> IndexOf = new();

    public static WorldSpec Of(Scene scene)
    {
        var spec = new WorldSpec();
        var bodies = new Dictionary<SceneObject, Body>();
        foreach (var o in scene.AllObjects())
            foreach (var comp in o.Components)
            {
                if (comp is not Collider { IsLive: true } c) continue;
                var rb = c.FindBody();
                Body b;
                if (rb is not null && rb.IsLive)
                {
                    if (!bodies.TryGetValue(rb.Owner, out b!))
                    {
                        bodies[rb.Owner] = b = new Body { Object = rb.Owner, Rigid = rb, Position = rb.Owner.Position, Rotation = rb.Owner.Rotation };
                        spec.IndexOf[rb.Owner] = spec.Bodies.Count;
                        spec.Bodies.Add(b);
                    }
                }
                else
                {
                    b = new Body { Object = o, Position = o.Position, Rotation = o.Rotation };
                    spec.IndexOf.TryAdd(o, spec.Bodies.Count);
                    spec.Bodies.Add(b);
                }
                var inv = Quaternion.Inverse(b.Rotation);
                var centre = Vector3.Transform(c.center, o.WorldMatrix);
                b.Parts.Add(new Part
                {
                    Collider = c,
                    Offset = Vector3.Transform(centre - b.Position, inv),
                    Rotation = Quaternion.Normalize(inv * o.Rotation),
                    Trigger = c.isTrigger,
                });
            }
        return spec;
    }

    public int TriggerCount => Bodies.Sum(b => b.Parts.Count(p => p.Trigger));
}

/// <summary>
/// The floor under the engine's physics: the same bodies in a Jitter2 world written directly against Jitter2,
/// with no engine around it. Per frame: the poses the game gave its moving bodies (only those that changed),
/// one step, the same ray probes, and one tree query per trigger volume with an overlap test of what it finds
/// (Jitter2 has no trigger volumes: that is the least a game with rings must do on top of it).
/// </summary>
sealed class BareWorld : IDisposable
{
    sealed class Part(RigidBodyShape shape, int body, bool trigger, bool moves, JVector offset, JMatrix rotation)
        : TransformedShape(shape, offset, rotation)
    {
        public readonly int Owner = body;
        public readonly bool Trigger = trigger, Moves = moves;
    }

    sealed class NoTriggerResponse : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => !(a is Part { Trigger: true } || b is Part { Trigger: true });
    }

    public readonly World World;
    public readonly JBody[] Bodies;
    readonly List<Part> triggers = new();
    readonly List<IDynamicTreeProxy> hits = new();
    readonly DynamicTree.RayCastFilterPre pre;
    readonly DynamicTree.RayCastFilterPost post = static r => r.Lambda > 0f;
    readonly bool[] inWorld;
    readonly WorldSpec spec;
    int ignore = -1;
    RayTargets targets;

    public BareWorld(WorldSpec spec)
    {
        World = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0), BroadPhaseFilter = new NoTriggerResponse() };
        Bodies = new JBody[spec.Bodies.Count];
        inWorld = new bool[spec.Bodies.Count];
        this.spec = spec;
        for (int i = 0; i < spec.Bodies.Count; i++)
        {
            Bodies[i] = Make(i);
            inWorld[i] = true;
        }
        pre = p => p is Part part && part.Owner != ignore
            && (targets & (part.Trigger ? RayTargets.Triggers : part.Moves ? RayTargets.Bodies : RayTargets.Fixed)) != 0;
    }

    JBody Make(int i)
    {
        var b = spec.Bodies[i];
        var body = World.CreateRigidBody();
        foreach (var p in b.Parts)
        {
            var part = new Part(p.Collider.CreateShape(p.Collider.Owner.LossyScale), i, p.Trigger, b.Moves, p.Offset, JMatrix.CreateFromQuaternion(p.Rotation));
            body.AddShape(part, MassInertiaUpdateMode.Preserve);
            if (p.Trigger) triggers.Add(part);
        }
        if (b.Rigid is { } rb)
        {
            body.SetMassInertia(MathF.Max(rb.mass, 0.01f));
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AffectedByGravity = rb.useGravity;
        }
        else body.MotionType = MotionType.Static;
        body.Position = b.Position;
        body.Orientation = b.Rotation;
        return body;
    }

    /// <summary>A body leaves the world (its object was deactivated) or comes back (made again: Jitter2 cannot re-add one).</summary>
    public void SetLive(int body, bool live)
    {
        if (inWorld[body] == live) return;
        inWorld[body] = live;
        if (!live)
        {
            triggers.RemoveAll(t => t.Owner == body);
            World.Remove(Bodies[body]);
        }
        else Bodies[body] = Make(body);
    }

    public void Step(float dt) => World.Step(dt, false);

    /// <summary>What every trigger volume overlaps now (pairs with at least one moving side).</summary>
    public int Overlaps()
    {
        int n = 0;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!inWorld[t.Owner]) continue;
            hits.Clear();
            World.DynamicTree.Query(hits, t.WorldBoundingBox);
            for (int j = 0; j < hits.Count; j++)
            {
                if (hits[j] is not Part o || o == t || o.Owner == t.Owner || (!o.Moves && !t.Moves)) continue;
                var a = Bodies[t.Owner];
                var b = Bodies[o.Owner];
                if (NarrowPhase.Overlap(t, o, a.Orientation, b.Orientation, a.Position, b.Position)) n++;
            }
        }
        return n;
    }

    public bool Ray(in Probe p)
    {
        float len = p.Direction.Length();
        ignore = p.Ignore;
        targets = p.Targets;
        var dir = p.Direction / len;
        return float.IsFinite(p.MaxDistance)
            ? World.DynamicTree.RayCast(p.Origin, dir, p.MaxDistance, pre, post, out _, out _, out _)
            : World.DynamicTree.RayCast(p.Origin, dir, pre, post, out _, out _, out _);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>One ray probe as the game asked it; Ignore is the body index passed through, or -1.</summary>
readonly record struct Probe(Vector3 Origin, Vector3 Direction, float MaxDistance, int Ignore, RayTargets Targets);

/// <summary>
/// What the game did to its physics frame by frame over a run: the pose and speeds of every moving body, which
/// bodies left or joined the world, and every ray probe. Played on a <see cref="BareWorld"/> (the floor) or fed
/// back into the engine's own world.
/// </summary>
sealed class PhysicsRecording
{
    public readonly WorldSpec Spec;
    public readonly int[] Movers;
    public readonly int Frames;
    public readonly Vector3[] Position, Velocity, Spin;
    public readonly Quaternion[] Rotation;
    /// <summary>Whether the pose differs from the frame before (the engine writes only those).</summary>
    public readonly bool[] Moved;
    /// <summary>Whether a dynamic body was awake after the frame: a sleeping one is left alone, as in the game.</summary>
    public readonly bool[] Awake;
    public readonly List<Probe> Probes = new();
    /// <summary>Start of each frame's probes in <see cref="Probes"/> (one more entry than frames).</summary>
    public readonly int[] ProbeStart;
    public readonly List<(int Frame, int Body, bool Live)> Lives = new();

    PhysicsRecording(WorldSpec spec, int frames)
    {
        Spec = spec;
        Frames = frames;
        Movers = Enumerable.Range(0, spec.Bodies.Count).Where(i => spec.Bodies[i].Moves).ToArray();
        int n = frames * Movers.Length;
        Position = new Vector3[n]; Velocity = new Vector3[n]; Spin = new Vector3[n]; Rotation = new Quaternion[n]; Moved = new bool[n]; Awake = new bool[n];
        ProbeStart = new int[frames + 1];
    }

    /// <summary>Runs <paramref name="frames"/> frames of the game through <paramref name="frame"/>, writing down
    /// what it did to the physics of the current scene (whose bodies are taken before the first).</summary>
    public static PhysicsRecording Record(Runtime rt, int frames, Action<int> frame)
    {
        var scene = rt.Current!;
        var spec = WorldSpec.Of(scene);
        var r = new PhysicsRecording(spec, frames);
        var live = spec.Bodies.Select(b => true).ToArray();
        scene.Physics.Probed = (o, d, m, ig, t) =>
            r.Probes.Add(new Probe(o, d, m, ig is not null && spec.IndexOf.TryGetValue(ig, out int k) ? k : -1, t));
        var last = new (Vector3, Quaternion)[r.Movers.Length];
        for (int i = 0; i < r.Movers.Length; i++) last[i] = (spec.Bodies[r.Movers[i]].Position, spec.Bodies[r.Movers[i]].Rotation);
        for (int f = 0; f < frames; f++)
        {
            r.ProbeStart[f] = r.Probes.Count;
            frame(f);
            for (int i = 0; i < r.Movers.Length; i++)
            {
                var b = spec.Bodies[r.Movers[i]];
                int at = f * r.Movers.Length + i;
                var pose = (b.Object.Position, b.Object.Rotation);
                r.Position[at] = pose.Position; r.Rotation[at] = pose.Rotation;
                r.Velocity[at] = b.Rigid!.Velocity; r.Spin[at] = b.Rigid.AngularVelocity;
                // a dynamic body moves by the physics itself: only the speeds the game gave it are replayed, and
                // its pose when the game put it somewhere else (a jump no speed could make in one frame)
                r.Moved[at] = b.Rigid.isKinematic ? pose != last[i] : Vector3.Distance(pose.Position, last[i].Item1) > 3f;
                r.Awake[at] = b.Rigid.IsAwake;
                last[i] = pose;
            }
            for (int i = 0; i < spec.Bodies.Count; i++)
            {
                bool now = spec.Bodies[i].Parts[0].Collider.IsLive;
                if (now != live[i]) { r.Lives.Add((f, i, now)); live[i] = now; }
            }
        }
        r.ProbeStart[frames] = r.Probes.Count;
        scene.Physics.Probed = null;
        return r;
    }

    public int ProbesPerFrame => Probes.Count / Math.Max(1, Frames);

    /// <summary>Frame f of the recording on the bare world: lives, poses (those that changed) and speeds, then the step.</summary>
    public void Pose(BareWorld w, int f, ref int lifeCursor)
    {
        while (lifeCursor < Lives.Count && Lives[lifeCursor].Frame <= f)
        {
            var (_, body, live) = Lives[lifeCursor++];
            w.SetLive(body, live);
        }
        for (int i = 0; i < Movers.Length; i++)
        {
            int at = f * Movers.Length + i;
            var body = w.Bodies[Movers[i]];
            if (Moved[at])
            {
                body.Position = Position[at];
                body.Orientation = Rotation[at];
            }
            if (body.MotionType == MotionType.Dynamic && Awake[at])
            {
                body.Velocity = Velocity[at];
                body.AngularVelocity = Spin[at];
            }
        }
    }

    /// <summary>The probes of frame f on the bare world; the number that hit.</summary>
    public int Rays(BareWorld w, int f)
    {
        int hits = 0;
        for (int i = ProbeStart[f]; i < ProbeStart[f + 1]; i++)
            if (w.Ray(Probes[i])) hits++;
        return hits;
    }

    /// <summary>The probes of frame f in the engine's world of <paramref name="to"/>; the number that hit.</summary>
    public int Rays(Bound to, int f)
    {
        int hits = 0;
        for (int i = ProbeStart[f]; i < ProbeStart[f + 1]; i++)
        {
            var p = Probes[i];
            var ignore = p.Ignore >= 0 ? to.Objects[p.Ignore] : null;
            if (to.Physics.Raycast(p.Origin, p.Direction, p.MaxDistance, ignore, p.Targets, out _)) hits++;
        }
        return hits;
    }

    /// <summary>The recorded bodies found again in another load of the same scene, by their place in the hierarchy.</summary>
    public sealed class Bound(PhysicsWorld physics, SceneObject[] objects, RigidBody?[] rigid)
    {
        public readonly PhysicsWorld Physics = physics;
        public readonly SceneObject[] Objects = objects;
        public readonly RigidBody?[] Rigid = rigid;
    }

    public Bound Bind(Scene scene)
    {
        var objects = new SceneObject[Spec.Bodies.Count];
        var rigid = new RigidBody?[Spec.Bodies.Count];
        for (int i = 0; i < objects.Length; i++)
        {
            var o = Spec.Bodies[i].Object;
            var at = new Stack<int>();
            for (var x = o; x is not null; x = x.Parent) at.Push(x.SiblingIndex);
            SceneObject? y = scene.Roots[at.Pop()];
            while (at.Count > 0) y = y.GetChild(at.Pop());
            if (y.Name != o.Name) throw new InvalidOperationException($"the scene loaded again differs at {o.Path}");
            objects[i] = y;
            rigid[i] = Spec.Bodies[i].Rigid is null ? null : y.GetComponent<RigidBody>();
        }
        return new Bound(scene.Physics, objects, rigid);
    }

    /// <summary>Frame f of the recording fed to the engine's world as the game gave it: the moved poses and the speeds.</summary>
    public void Pose(Bound to, int f)
    {
        for (int i = 0; i < Movers.Length; i++)
        {
            int at = f * Movers.Length + i;
            int b = Movers[i];
            if (Moved[at])
            {
                to.Objects[b].Position = Position[at];
                to.Objects[b].Rotation = Rotation[at];
            }
            var rb = to.Rigid[b]!;
            if (!rb.isKinematic && Awake[at])
            {
                rb.Velocity = Velocity[at];
                rb.AngularVelocity = Spin[at];
            }
        }
    }
}

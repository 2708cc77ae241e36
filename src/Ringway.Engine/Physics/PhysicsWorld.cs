using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringway.Engine;

/// <summary>
/// The physics of one scene: one rigid-body world, stepped on the game thread at the fixed rate, in the
/// deterministic solver mode so that a scenario gives the same poses in every process.
///
/// Each <see cref="RigidBody"/> is one simulated body carrying the shapes of its colliders; a collider
/// with no body is a fixed body of its own. Colliders join when they go live and leave when their object
/// is deactivated or they are disabled. Their size, centre and trigger flag are read when they join
/// (disable and enable one to apply a change); their object's pose and scale are followed: a script that moves
/// an object (or its parent) puts it on the list of moved objects, and the bodies take those poses before each
/// step and before each ray probe, so a probe sees every collider where its object is now.
///
/// After each step the solid contacts that began and the trigger overlaps that began, lasted or ended are
/// handed to the scripts (see <see cref="Step"/>).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>One simulated body: a rigid body with all its colliders, or one fixed collider.</summary>
    internal sealed class BodySlot(PhysicsWorld world, JBody body, RigidBody? component, SceneObject obj, int party)
    {
        public readonly PhysicsWorld World = world;
        public readonly JBody Body = body;
        /// <summary>Null for the fixed body of a collider without a rigid body.</summary>
        public readonly RigidBody? Component = component;
        /// <summary>The object whose pose the body takes (the rigid body's object, or the fixed collider's).</summary>
        public readonly SceneObject Object = obj;
        /// <summary>Number of the body object; fixed colliders on one object share it.</summary>
        public readonly int Party = party;
        public readonly List<Collider> Colliders = new();
        /// <summary>Centre of mass in the object's axes (metres, scale applied) from the object's origin.
        /// The simulated body's position is this point.</summary>
        public Vector3 CenterOfMass;
        public int PoseVersion = int.MinValue;
        public bool Dirty, Removed;
        public float UnitMass;
        public JSymmetricMatrix UnitInertia;
        public float AppliedMass, AppliedLinearDrag, AppliedAngularDrag;
        public bool MassApplied, DragApplied, AppliedKinematic, AppliedGravity = true;
        /// <summary>Where a kinematic body stood after the last step, for the speed at which scripts moved it since.</summary>
        public JVector KinematicFrom;
        public JQuaternion KinematicTurnFrom;
        public bool KinematicFromSet;
    }

    readonly Scene scene;
    readonly World world;
    readonly List<BodySlot> slots = new();
    readonly List<BodySlot> dirty = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<SceneObject, int> parties = new();
    const int MaxLayers = 32;
    readonly Dictionary<string, uint> layerBits = new();
    string lastLayer = Collider.DefaultLayer;
    readonly List<IDynamicTreeProxy> queryHits = new();
    /// <summary>Objects carrying colliders or bodies whose pose changed since the last sync, each once.</summary>
    readonly List<SceneObject> moved = new();
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    SceneObject? rayIgnore;
    RayTargets rayTargets = RayTargets.All;
    int nextSerial;
    bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new SolidPairs(),
        };
        rayPre = RayAccepts;
        rayPost = static r => r.Lambda > 0f;
        callBegin = () => curScript!.OnOverlapBegin(curOther!);
        callStay = () => curScript!.OnOverlapStay(curOther!);
        callEnd = () => curScript!.OnOverlapEnd(curOther!);
        callContact = () => curScript!.OnContact(curContact);
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Simulated bodies in the world (rigid bodies plus fixed colliders), for tests and tools.</summary>
    public int BodyCount => slots.Count;

    /// <summary>Number of physics steps taken since the scene loaded.</summary>
    public long StepCount { get; private set; }

    /// <summary>Poses written into simulated bodies because their objects moved (each one moves a broad-phase
    /// entry), for tests and tools: a spin that changes nothing of a collider writes none.</summary>
    public long PoseWrites { get; private set; }

    // ---- joining and leaving ----

    internal void AddCollider(Collider c)
    {
        if (disposed || c.slot is not null || !c.IsLive) return;
        if (c.serial == 0) c.serial = ++nextSerial;
        if (c is BoxCollider { fitMesh: true } box && !box.FitToMesh())
            scene.Runtime.Log.Warning($"{c.Owner.Path} BoxCollider: fitMesh is set but the object has no MeshRenderer; the box keeps its own size");
        c.trigger = c.isTrigger;
        c.layerBit = LayerBit(c.layer, c);
        c.meetsMask = MeetsMask(c);
        c.Owner.physicsWatched = true;
        var rb = c.FindBody();
        BodySlot s;
        if (rb is not null && rb.IsLive) s = rb.slot ?? CreateBodySlot(rb);
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            s = new BodySlot(this, body, null, c.Owner, PartyOf(c.Owner));
            slots.Add(s);
        }
        s.Colliders.Add(c);
        c.slot = s;
        if (c.trigger) triggers.Add(c);
        MarkDirty(s);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.slot is not { } s) return;
        Detach(c);
        if (s.Component is null) RemoveSlot(s);
        else MarkDirty(s);
    }

    /// <summary>Takes the collider's shape out of its body, leaving the body in place.</summary>
    void Detach(Collider c)
    {
        var s = c.slot!;
        s.Colliders.Remove(c);
        if (c.trigger) triggers.Remove(c);
        if (c.shape is { } sh && sh.RigidBody == s.Body) s.Body.RemoveShape(sh, MassInertiaUpdateMode.Preserve);
        c.shape = null;
        c.slot = null;
    }

    void RemoveSlot(BodySlot s)
    {
        if (s.Removed) return;
        s.Removed = true;
        slots.Remove(s);
        if (!disposed) world.Remove(s.Body);
    }

    internal void AddBody(RigidBody rb)
    {
        if (disposed || !rb.IsLive) return;
        var s = rb.slot ?? CreateBodySlot(rb);
        Rehome(rb.Owner, s);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.slot is not { } s) return;
        var orphans = s.Colliders.ToArray();
        foreach (var c in orphans) Detach(c);
        RemoveSlot(s);
        rb.slot = null;
        rb.storedVelocity = rb.storedAngularVelocity = Vector3.Zero;
        rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        // a disabled body leaves its colliders live: they go to a body further up, or stand fixed
        foreach (var c in orphans)
            if (c.IsLive) AddCollider(c);
    }

    /// <summary>Moves the live colliders below a body that just joined into it.</summary>
    void Rehome(SceneObject o, BodySlot s)
    {
        for (int i = 0; i < o.Components.Count; i++)
            if (o.Components[i] is Collider { slot: { } cs } c && cs != s && c.FindBody() == s.Component)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        for (int i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i).ActiveSelf) Rehome(o.GetChild(i), s);
    }

    BodySlot CreateBodySlot(RigidBody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        var s = new BodySlot(this, body, rb, rb.Owner, PartyOf(rb.Owner));
        rb.slot = s;
        rb.Owner.physicsWatched = true;
        slots.Add(s);
        body.Position = rb.Owner.Position;
        body.Orientation = rb.Owner.Rotation;
        s.PoseVersion = rb.Owner.PoseVersion;
        ApplySettings(s, rb);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.storedVelocity;
            body.AngularVelocity = rb.storedAngularVelocity;
        }
        MarkDirty(s);
        return s;
    }

    uint MeetsMask(Collider c)
    {
        if (c.meets is not { Length: > 0 } names) return uint.MaxValue;
        uint mask = 0;
        foreach (var name in names) mask |= LayerBit(name, c);
        return mask;
    }

    /// <summary>The bit of a layer name: each name the scene uses gets the next one of 32, in the order met.</summary>
    uint LayerBit(string? name, Collider c)
    {
        name ??= Collider.DefaultLayer;
        if (layerBits.TryGetValue(name, out uint bit)) return bit;
        if (layerBits.Count == MaxLayers)
        {
            // more names than bits: the surplus ones share the last bit, and so meet each other
            scene.Runtime.Log.Warning($"{c.Owner.Path} {c.GetType().Name}: layer \"{name}\" is one more than the {MaxLayers} a scene can have; it shares the layer \"{lastLayer}\"");
            return 1u << (MaxLayers - 1);
        }
        bit = 1u << layerBits.Count;
        layerBits[name] = bit;
        lastLayer = name;
        return bit;
    }

    int PartyOf(SceneObject o)
    {
        if (!parties.TryGetValue(o, out int id)) parties[o] = id = parties.Count + 1;
        return id;
    }

    void MarkDirty(BodySlot s)
    {
        if (s.Dirty) return;
        s.Dirty = true;
        dirty.Add(s);
    }

    /// <summary>Called by an object with colliders or a body when its world pose changed (its own or an ancestor's).</summary>
    internal void NotePoseChanged(SceneObject o)
    {
        if (disposed) return;
        o.poseQueued = true;
        moved.Add(o);
    }

    /// <summary>Bodies take the poses of the objects that moved since the last sync: a body jumps to its object, a
    /// fixed collider to its own, and a collider on a child object moves within its body. Runs before a step and
    /// before a ray probe; costs nothing for objects that stood still.</summary>
    void SyncPoses()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var o = moved[i];
            o.poseQueued = false;
            var components = o.Components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case RigidBody { slot: { Removed: false } s }:
                        TakeObjectPose(s);
                        break;
                    case Collider { slot: { Removed: false } s } c:
                        if (s.Component is null) TakeFixedPose(s);
                        else CheckPlacement(s, c);
                        break;
                }
            }
        }
        moved.Clear();
    }

    /// <summary>Builds the shapes of bodies whose colliders changed; runs before a step and before a ray probe.</summary>
    void Flush()
    {
        if (dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            var s = dirty[i];
            s.Dirty = false;
            if (!s.Removed) Rebuild(s);
        }
        dirty.Clear();
    }

    // ---- shapes ----

    /// <summary>Where a collider sits relative to its body's object, from the current poses.</summary>
    static void Place(Collider c, SceneObject bodyObject, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var inv = Quaternion.Inverse(bodyObject.Rotation);
        var centreWorld = Vector3.Transform(c.center, c.Owner.WorldMatrix);
        offset = Vector3.Transform(centreWorld - bodyObject.Position, inv);
        rotation = Quaternion.Normalize(inv * c.Owner.Rotation);
        scale = c.Owner.LossyScale;
    }

    void Rebuild(BodySlot s)
    {
        var body = s.Body;
        for (int i = 0; i < s.Colliders.Count; i++)
            if (s.Colliders[i].shape is { } old && old.RigidBody == body) body.RemoveShape(old, MassInertiaUpdateMode.Preserve);

        float massSum = 0;
        Vector3 weighted = Vector3.Zero;
        foreach (var c in s.Colliders)
        {
            Place(c, s.Object, out var offset, out var rotation, out var scale);
            c.placedOffset = offset;
            c.placedRotation = rotation;
            c.placedScale = scale;
            c.seenPoseVersion = c.Owner.PoseVersion;
            c.shape = new ColliderShape(c.CreateShape(scale), c, offset, JMatrix.CreateFromQuaternion(rotation));
            if (c.trigger || s.Component is null) continue;
            c.shape.CalculateMassInertia(out _, out var com, out float m);
            massSum += m;
            weighted += (Vector3)com * m;
        }

        // the simulated body turns about its position, so the position must be the centre of mass
        var centre = s.Component is not null && massSum > 0 ? weighted / massSum : Vector3.Zero;
        s.CenterOfMass = centre;
        var inertia = default(JSymmetricMatrix);
        foreach (var c in s.Colliders)
        {
            var sh = c.shape!;
            if (centre != Vector3.Zero) sh.Translation = c.placedOffset - centre;
            if (!c.trigger && s.Component is not null)
            {
                sh.CalculateMassInertia(out var shapeInertia, out _, out _);
                inertia += shapeInertia;
            }
            body.AddShape(sh, MassInertiaUpdateMode.Preserve);
        }
        s.UnitMass = massSum;
        s.UnitInertia = inertia;
        s.MassApplied = false;

        var rot = s.Object.Rotation;
        body.Orientation = rot;
        body.Position = s.Object.Position + Vector3.Transform(centre, rot);
        s.PoseVersion = s.Object.PoseVersion;
        s.KinematicFromSet = false; // a rebuilt body may have a new centre: no speed from that
        if (s.Component is { } rb) ApplySettings(s, rb);
    }

    // ---- body settings ----

    void ApplySettings(BodySlot s, RigidBody rb)
    {
        var body = s.Body;
        if (!s.MassApplied || !rb.mass.Equals(s.AppliedMass))
        {
            s.MassApplied = true;
            s.AppliedMass = rb.mass;
            float mass = rb.mass;
            if (!(mass > 0) || !float.IsFinite(mass))
            {
                Log.Warning($"{rb.Owner.Path} RigidBody: mass {mass} is not a positive number; the body weighs 1 kg");
                mass = 1f;
            }
            if (s.UnitMass > 0)
            {
                var scaled = s.UnitInertia * (mass / s.UnitMass);
                body.SetMassInertia(scaled, mass);
            }
            else body.SetMassInertia(mass);
        }
        if (rb.useGravity != s.AppliedGravity) body.AffectedByGravity = s.AppliedGravity = rb.useGravity;
        if (!s.DragApplied || !rb.linearDamping.Equals(s.AppliedLinearDrag) || !rb.angularDamping.Equals(s.AppliedAngularDrag))
        {
            s.DragApplied = true;
            s.AppliedLinearDrag = rb.linearDamping;
            s.AppliedAngularDrag = rb.angularDamping;
            body.Damping = (StepFactor(rb.linearDamping), StepFactor(rb.angularDamping));
        }
        if (rb.isKinematic != s.AppliedKinematic) ApplyMotionType(s);
    }

    /// <summary>Drag per second as the share of speed lost in one fixed step.</summary>
    static float StepFactor(float drag)
    {
        if (!(drag > 0) || float.IsNaN(drag)) return 0f;
        float k = drag * GameClock.FixedStep;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    internal void ApplyMotionType(BodySlot s)
    {
        if (s.Component is not { } rb || s.Removed) return;
        bool kinematic = rb.isKinematic;
        s.AppliedKinematic = kinematic;
        s.KinematicFromSet = false; // a body made kinematic starts still where it is
        var want = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (s.Body.MotionType == want) return;
        s.Body.MotionType = want;
        // from rest either way: a kinematic body moves only by its pose, and one let go carries no stored speed
        s.Body.Velocity = JVector.Zero;
        s.Body.AngularVelocity = JVector.Zero;
        rb.storedVelocity = rb.storedAngularVelocity = Vector3.Zero;
        s.Body.SetActivationState(true);
    }

    DebugLog Log => scene.Runtime.Log;

    // ---- stepping ----

    /// <summary>
    /// One fixed step: bodies take the poses that scripts gave their objects and the forces they added,
    /// the world steps, dynamic bodies move their objects, then the events go out: solid contacts that
    /// began, then trigger overlaps that began or lasted, then those that ended.
    /// </summary>
    internal void Step(float dt)
    {
        if (disposed) return;
        Flush();
        SyncPoses();
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Component is { } rb) PrepareBody(s, rb, dt);
        }
        Flush();
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Component is not null && s.Body.MotionType == MotionType.Kinematic) LendKinematicSpeed(s, dt);
        }

        world.Step(dt, false);
        StepCount++;

        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Component is null) continue;
            if (s.Body.MotionType == MotionType.Kinematic) KeepKinematicPose(s);
            if (s.Body.IsActive) FollowBody(s);
        }

        CollectContacts();
        CollectOverlaps();
        Deliver();
    }

    /// <summary>Metres a kinematic body may be moved in one step and still count as driving; a longer move is a jump
    /// (a placement), which lends no speed.</summary>
    const float KinematicJump = 1f;

    /// <summary>
    /// A kinematic body goes where scripts put it. For the solver it travels there during the step, from where it stood
    /// after the last one, at the speed that takes (a traffic car driving on, a car turning into a lane): a dynamic body
    /// it meets is carried along at that speed and pushed out of its way, instead of meeting a wall that stands still
    /// and jumps. <see cref="KeepKinematicPose"/> puts it exactly where the scripts put it afterwards. A move of over
    /// <see cref="KinematicJump"/> in a step is a jump, made at once.
    /// </summary>
    void LendKinematicSpeed(BodySlot s, float dt)
    {
        var body = s.Body;
        JVector to = body.Position;
        JQuaternion turnTo = body.Orientation;
        var velocity = Vector3.Zero;
        var spin = Vector3.Zero;
        if (s.KinematicFromSet && dt > 0)
        {
            var moved = (Vector3)to - (Vector3)s.KinematicFrom;
            if (moved.LengthSquared() <= KinematicJump * KinematicJump)
            {
                velocity = moved / dt;
                var d = Quaternion.Normalize((Quaternion)turnTo * Quaternion.Inverse((Quaternion)s.KinematicTurnFrom));
                if (d.W < 0) d = Quaternion.Negate(d);
                var axis = new Vector3(d.X, d.Y, d.Z);
                float sin = axis.Length();
                if (sin > 1e-7f) spin = axis / sin * (2f * MathF.Atan2(sin, d.W) / dt);
                // back to where the step starts from, if it moved at all
                if (velocity != Vector3.Zero || spin != Vector3.Zero)
                {
                    body.Position = s.KinematicFrom;
                    body.Orientation = s.KinematicTurnFrom;
                }
            }
        }
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        s.KinematicFrom = to;
        s.KinematicTurnFrom = turnTo;
        s.KinematicFromSet = true;
    }

    /// <summary>After the step a kinematic body stands exactly where the scripts put it, still.</summary>
    static void KeepKinematicPose(BodySlot s)
    {
        var body = s.Body;
        body.Position = s.KinematicFrom;
        body.Orientation = s.KinematicTurnFrom;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    /// <summary>A script moved the body's object (or its parent): the body jumps there, keeping its velocity.</summary>
    void TakeObjectPose(BodySlot s)
    {
        if (s.Object.PoseVersion == s.PoseVersion) return;
        var rot = s.Object.Rotation;
        s.Body.Orientation = rot;
        s.Body.Position = s.Object.Position + Vector3.Transform(s.CenterOfMass, rot);
        s.PoseVersion = s.Object.PoseVersion;
        PoseWrites++;
    }

    /// <summary>The settings and the forces of this step (the pose was synced before).</summary>
    void PrepareBody(BodySlot s, RigidBody rb, float dt)
    {
        ApplySettings(s, rb);
        var body = s.Body;
        if (rb.pendingForce != Vector3.Zero || rb.pendingTorque != Vector3.Zero)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                // as impulses, so that the force acts in this very step and only in it
                if (rb.pendingForce != Vector3.Zero)
                {
                    JVector impulse = rb.pendingForce * dt;
                    body.ApplyImpulse(impulse);
                }
                if (rb.pendingTorque != Vector3.Zero)
                {
                    var inv = body.Data.InverseInertiaWorld;
                    var t = rb.pendingTorque * dt;
                    var dw = new Vector3(
                        inv.M11 * t.X + inv.M12 * t.Y + inv.M13 * t.Z,
                        inv.M12 * t.X + inv.M22 * t.Y + inv.M23 * t.Z,
                        inv.M13 * t.X + inv.M23 * t.Y + inv.M33 * t.Z);
                    body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
                }
                body.SetActivationState(true);
            }
            rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        }
    }

    /// <summary>A collider of a body whose object a script moved or scaled within the body (or that moved with it).</summary>
    void CheckPlacement(BodySlot s, Collider c)
    {
        if (c.Owner.PoseVersion == c.seenPoseVersion) return;
        c.seenPoseVersion = c.Owner.PoseVersion;
        if (c.shape is not { } sh) return;
        Place(c, s.Object, out var offset, out var rotation, out var scale);
        if (Vector3.DistanceSquared(scale, c.placedScale) > 1e-10f) { MarkDirty(s); return; }
        bool shifted = Vector3.DistanceSquared(offset, c.placedOffset) > 1e-10f;
        // a sphere that turns in its body changes nothing of its shape
        bool turned = c is not SphereCollider && MathF.Abs(Quaternion.Dot(rotation, c.placedRotation)) < 1f - 1e-7f;
        if (!shifted && !turned) return;
        c.placedOffset = offset;
        c.placedRotation = rotation;
        // the centre of mass stays where it was: a part that moves inside its body does not shift it
        sh.Translation = offset - s.CenterOfMass;
        if (turned) sh.Transformation = JMatrix.CreateFromQuaternion(rotation);
        s.Body.SetActivationState(true);
    }

    /// <summary>A fixed collider whose object moved: its body jumps there (a changed scale rebuilds it).</summary>
    void TakeFixedPose(BodySlot s)
    {
        if (s.Object.PoseVersion == s.PoseVersion) return;
        s.PoseVersion = s.Object.PoseVersion;
        var c = s.Colliders[0];
        c.seenPoseVersion = c.Owner.PoseVersion;
        if (Vector3.DistanceSquared(c.Owner.LossyScale, c.placedScale) > 1e-10f) { MarkDirty(s); return; }
        var rot = s.Object.Rotation;
        var pos = s.Object.Position;
        if (c is SphereCollider)
        {
            // a sphere's turn never matters to its collider, only where its centre goes: a spinning ring keeps
            // its body and its broad-phase entry still (the rest of the pose is taken when the centre moves)
            var centre = pos + Vector3.Transform(c.placedOffset, rot);
            var held = (Vector3)s.Body.Position + Vector3.Transform(c.placedOffset, (Quaternion)s.Body.Orientation);
            if (Vector3.DistanceSquared(centre, held) <= 1e-10f) return;
        }
        s.Body.Orientation = rot;
        s.Body.Position = pos;
        PoseWrites++;
    }

    /// <summary>The object takes the pose the body reached in the step.</summary>
    static void FollowBody(BodySlot s)
    {
        Quaternion rot = s.Body.Orientation;
        Vector3 pos = (Vector3)s.Body.Position - Vector3.Transform(s.CenterOfMass, rot);
        s.Object.Rotation = rot;
        s.Object.Position = pos;
        s.PoseVersion = s.Object.PoseVersion;
        for (int i = 0; i < s.Colliders.Count; i++) s.Colliders[i].seenPoseVersion = s.Colliders[i].Owner.PoseVersion;
    }

    // ---- ray probes ----

    /// <summary>Sees every ray probe as it is asked (origin, direction, reach, the body passed through, the kinds
    /// seen), for tools: the benchmarks replay a frame's probes on a bare physics world.</summary>
    public delegate void ProbeWatcher(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? ignoreBody, RayTargets targets);

    public ProbeWatcher? Probed { get; set; }

    /// <summary>The first collider (trigger volumes included) along a ray from <paramref name="origin"/> within
    /// <paramref name="maxDistance"/> metres. The direction need not be of unit length. Colliders that contain
    /// the origin are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        Raycast(origin, direction, maxDistance, null, out hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RayHit)"/>, passing through every collider whose
    /// hit body is <paramref name="ignoreBody"/> (a car probing ahead of itself).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? ignoreBody, out RayHit hit) =>
        Raycast(origin, direction, maxDistance, ignoreBody, RayTargets.All, out hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, SceneObject?, out RayHit)"/>, seeing only the kinds of
    /// collider in <paramref name="targets"/> and passing through the rest (a traffic car looks for vehicles only).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? ignoreBody, RayTargets targets, out RayHit hit)
    {
        hit = default;
        if (disposed) return false;
        Probed?.Invoke(origin, direction, maxDistance, ignoreBody, targets);
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0) || float.IsNaN(maxDistance)
            || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        SyncPoses();
        Flush();
        var dir = direction / len;
        rayIgnore = ignoreBody;
        rayTargets = targets;
        bool found;
        JVector normal;
        float lambda;
        IDynamicTreeProxy? proxy;
        try
        {
            found = float.IsFinite(maxDistance)
                ? world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda)
                : world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        finally { rayIgnore = null; }
        if (!found || proxy is not ColliderShape { Collider: var c }) return false;
        hit = new RayHit(c, c.Owner, c.slot?.Object ?? c.Owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    // ---- box probes ----

    /// <summary>Whether a box (its centre, half its edge lengths and its turn, in world space) overlaps a collider of
    /// the kinds in <paramref name="targets"/>, passing through every collider whose body is <paramref name="ignoreBody"/>
    /// (a car asking whether the place it is about to take is free). <paramref name="found"/> is, of all the colliders
    /// it overlaps, the one that joined the world first, so that every run answers alike.</summary>
    public bool CheckBox(Vector3 centre, Vector3 halfSize, Quaternion rotation, SceneObject? ignoreBody, RayTargets targets, out Collider? found)
    {
        found = null;
        if (disposed || !float.IsFinite(centre.X + centre.Y + centre.Z) || !float.IsFinite(halfSize.X + halfSize.Y + halfSize.Z)
            || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)) return false;
        SyncPoses();
        Flush();
        var half = Vector3.Abs(halfSize);
        var turn = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        // the world box round the turned box: each world axis takes the turned edges' shares
        var m = Matrix4x4.CreateFromQuaternion(turn);
        var reach = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, new JBoundingBox(centre - reach, centre + reach));
        var probe = new ProbeBox(half);
        JQuaternion qa = turn;
        JVector pa = centre;
        for (int i = 0; i < queryHits.Count; i++)
        {
            if (queryHits[i] is not ColliderShape { Collider: var c } shape || c.slot is not { } s) continue;
            if (ignoreBody is not null && s.Object == ignoreBody) continue;
            var kind = c.trigger ? RayTargets.Triggers : s.Component is null ? RayTargets.Fixed : RayTargets.Bodies;
            if ((targets & kind) == 0 || (found is not null && found.serial <= c.serial)) continue;
            JQuaternion qb = s.Body.Orientation;
            JVector pb = s.Body.Position;
            if (NarrowPhase.Overlap(probe, (RigidBodyShape)shape, qa, qb, pa, pb)) found = c;
        }
        queryHits.Clear();
        return found is not null;
    }

    /// <summary>The box of a probe, about its own centre.</summary>
    readonly struct ProbeBox(Vector3 half) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = new JVector(
            direction.X >= 0 ? half.X : -half.X, direction.Y >= 0 ? half.Y : -half.Y, direction.Z >= 0 ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    bool RayAccepts(IDynamicTreeProxy p)
    {
        if (p is not ColliderShape { Collider: var c }) return false;
        if (rayIgnore is not null && (c.slot?.Object ?? c.Owner) == rayIgnore) return false;
        var kind = c.trigger ? RayTargets.Triggers : c.slot?.Component is null ? RayTargets.Fixed : RayTargets.Bodies;
        return (rayTargets & kind) != 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var o in moved) o.poseQueued = false;
        moved.Clear();
        foreach (var s in slots)
        {
            if (s.Component is { } rb) rb.slot = null;
            foreach (var c in s.Colliders) { c.slot = null; c.shape = null; }
        }
        slots.Clear();
        triggers.Clear();
        world.Dispose();
    }

    /// <summary>The pairs the solver sees: two solid colliders whose layers meet. Trigger volumes take part in no
    /// contact.</summary>
    sealed class SolidPairs : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is ColliderShape { Collider: var ca } && (ca.trigger || (b is ColliderShape { Collider: var cb0 } && !Collider.Meet(ca, cb0))))
                return false;
            return b is not ColliderShape { Collider.trigger: true };
        }
    }
}

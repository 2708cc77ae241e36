using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ringway.Engine;

/// <summary>
/// A collider shape on a scene object. With isTrigger set it is an overlap volume with no physical response.
/// It belongs to the nearest enabled <see cref="RigidBody"/> on its object or an ancestor; with none it is a
/// fixed (static) collider. The object's world scale applies to the shape.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's own axes, before the object's scale.</summary>
    public Vector3 center;

    // ---- physics world bookkeeping (valid while the collider is in the world) ----
    internal PhysicsWorld.BodySlot? slot;
    internal ColliderShape? shape;
    /// <summary>isTrigger as it was when the collider joined the world.</summary>
    internal bool trigger;
    /// <summary>Order of joining the world; sorts events so that every run delivers them alike.</summary>
    internal int serial;
    /// <summary>Where the shape sits in the body: position (scaled body axes, from the body object's origin) and rotation.</summary>
    internal Vector3 placedOffset;
    internal Quaternion placedRotation = Quaternion.Identity;
    internal Vector3 placedScale;
    internal int seenPoseVersion;

    /// <summary>The object carrying the rigid body this collider belongs to, or this collider's own object.</summary>
    public SceneObject Body => slot?.Component?.Owner ?? FindBody()?.Owner ?? Owner;

    internal RigidBody? FindBody()
    {
        for (var o = Owner; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is RigidBody { Enabled: true } rb) return rb;
        return null;
    }

    /// <summary>The bare shape in the collider's own axes, sized by the object's world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected internal override void OnLiveChanged(bool live)
    {
        if (Owner.Scene is not { } scene) return;
        if (live) scene.Physics.AddCollider(this);
        else scene.Physics.RemoveCollider(this);
    }

    private protected static float Positive(float v, float floor = 1e-3f) => float.IsFinite(v) && v > floor ? v : floor;
}

public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in metres, before the object's scale.</summary>
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(
        Positive(MathF.Abs(size.X * scale.X)), Positive(MathF.Abs(size.Y * scale.Y)), Positive(MathF.Abs(size.Z * scale.Z)));
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    /// <summary>A sphere stays round: the largest axis of the scale applies.</summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Positive(MathF.Abs(radius) * MaxAbs(scale)));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>An upright capsule (along the object's Y axis); height includes the round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>The radius takes the larger of the X and Z scales, the height the Y scale; a height below
    /// two radii leaves a sphere.</summary>
    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = Positive(MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = MathF.Abs(height * scale.Y);
        float straight = float.IsFinite(h) ? MathF.Max(0f, h - 2f * r) : 0f;
        return straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
    }
}

/// <summary>
/// A rigid body: dynamic unless kinematic. Its colliders are those on its object and on descendants that
/// have no nearer body. The body follows its object when a script moves the object, and a dynamic body
/// moves its object after each physics step. A kinematic body ignores gravity, forces and contacts and moves
/// only as scripts move its object (it pushes dynamic bodies out of its way): velocity writes are ignored
/// while it is kinematic and it reads as still, so nothing that drives it by velocity can move a frozen body,
/// and switched back to dynamic it starts from rest.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Kilograms for the whole body, spread over its solid colliders by volume.</summary>
    public float mass = 1f;
    /// <summary>Read at the start of each physics step; <see cref="IsKinematic"/> switches at once.</summary>
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>Drag per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float linearDamping;
    public float angularDamping = 0.05f;

    internal PhysicsWorld.BodySlot? slot;
    internal Vector3 storedVelocity, storedAngularVelocity;
    internal Vector3 pendingForce, pendingTorque;

    /// <summary>Switches between kinematic and dynamic. Either way the body starts the new kind at rest.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value != isKinematic) storedVelocity = storedAngularVelocity = Vector3.Zero;
            isKinematic = value;
            slot?.World.ApplyMotionType(slot);
        }
    }

    /// <summary>World-space velocity in m/s; 0 while kinematic, when writes are ignored.</summary>
    public Vector3 Velocity
    {
        get => isKinematic ? Vector3.Zero : slot is { } s ? s.Body.Velocity : storedVelocity;
        set
        {
            // a NaN or infinity is ignored, also while the body waits outside the world: it would poison every pose
            if (isKinematic || !float.IsFinite(value.X + value.Y + value.Z)) return;
            storedVelocity = value;
            if (slot is { } s) { s.Body.Velocity = value; s.Body.SetActivationState(true); }
        }
    }

    /// <summary>World-space angular velocity in rad/s (axis times rate); 0 while kinematic, when writes are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => isKinematic ? Vector3.Zero : slot is { } s ? s.Body.AngularVelocity : storedAngularVelocity;
        set
        {
            // a NaN or infinity is ignored, also while the body waits outside the world: it would poison every pose
            if (isKinematic || !float.IsFinite(value.X + value.Y + value.Z)) return;
            storedAngularVelocity = value;
            if (slot is { } s) { s.Body.AngularVelocity = value; s.Body.SetActivationState(true); }
        }
    }

    /// <summary>A force in newtons (world axes) through the centre of mass, for the next physics step only.
    /// Call it from a physics step each step that the force lasts. Kinematic bodies ignore it, and so does a
    /// body that is not in the world (disabled, or on an inactive object): it would all land in its first step.</summary>
    public void AddForce(Vector3 newtons)
    {
        if (slot is not null && float.IsFinite(newtons.X + newtons.Y + newtons.Z)) pendingForce += newtons;
    }

    /// <summary>A torque in newton metres (world axes), for the next physics step only.</summary>
    public void AddTorque(Vector3 newtonMetres)
    {
        if (slot is not null && float.IsFinite(newtonMetres.X + newtonMetres.Y + newtonMetres.Z)) pendingTorque += newtonMetres;
    }

    /// <summary>A force in newtons applied at a world point, for the next physics step only: it pushes the body
    /// and turns it about its centre of mass (a wheel's grip, a thruster on one side).</summary>
    public void AddForceAtPosition(Vector3 newtons, Vector3 worldPoint)
    {
        if (slot is null || !float.IsFinite(newtons.X + newtons.Y + newtons.Z) || !float.IsFinite(worldPoint.X + worldPoint.Y + worldPoint.Z)) return;
        pendingForce += newtons;
        pendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, newtons);
    }

    /// <summary>The body's centre of mass in world space (its object's position while it is not in a world).</summary>
    public Vector3 WorldCenterOfMass => slot is { } s ? s.Body.Position : Owner?.Position ?? Vector3.Zero;

    /// <summary>Velocity in m/s of the body's material at a world point (linear plus the part from turning).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>False while the body rests asleep (it wakes when touched, moved or given a velocity).</summary>
    public bool IsAwake => slot?.Body.IsActive ?? false;

    protected internal override void OnLiveChanged(bool live)
    {
        if (Owner.Scene is not { } scene) return;
        if (live) scene.Physics.AddBody(this);
        else scene.Physics.RemoveBody(this);
    }
}

/// <summary>The shape a collider adds to the physics world; it knows its collider, so hits and pairs need no look-up.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, Collider collider, JVector offset, JMatrix rotation)
    : TransformedShape(shape, offset, rotation)
{
    public readonly Collider Collider = collider;
}

/// <summary>A solid contact that began: the other party's collider, its scene object, and the object carrying its body.
/// The point is in world space; the normal points from the other party towards the receiver.</summary>
public readonly record struct Contact(Collider OtherCollider, SceneObject Other, SceneObject OtherBody, Vector3 Point, Vector3 Normal);

/// <summary>The kinds of collider a ray probe may hit.</summary>
[Flags]
public enum RayTargets
{
    /// <summary>Trigger volumes, on a body or fixed.</summary>
    Triggers = 1,
    /// <summary>Solid colliders that belong to no rigid body (buildings, the road).</summary>
    Fixed = 2,
    /// <summary>Solid colliders of rigid bodies, dynamic or kinematic (vehicles).</summary>
    Bodies = 4,
    Solid = Fixed | Bodies,
    All = Triggers | Fixed | Bodies,
}

/// <summary>What a ray probe hit.</summary>
public readonly record struct RayHit(Collider Collider, SceneObject ColliderObject, SceneObject Body, Vector3 Point, Vector3 Normal, float Distance)
{
    public string Tag => ColliderObject.Tag;
    public SceneObject? Parent => ColliderObject.Parent;
}

using System.Numerics;

namespace Ringway.Engine;

/// <summary>A collider shape on a scene object. With isTrigger set it is an overlap volume with no physical response.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's own axes.</summary>
    public Vector3 center;

    /// <summary>The object carrying the rigid body this collider belongs to, or this collider's own object.</summary>
    public SceneObject Body => Owner.GetComponentInParent<RigidBody>()?.Owner ?? Owner;
}

public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in metres, before the object's scale.</summary>
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

/// <summary>An upright capsule (along the object's Y axis); height includes the round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
}

/// <summary>A rigid body: dynamic unless kinematic; kinematic bodies move only as scripts move them.</summary>
public sealed class RigidBody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public float linearDamping;
    public float angularDamping = 0.05f;

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
}

/// <summary>A solid contact that began: the other party's collider, its scene object, and the object carrying its body.</summary>
public readonly record struct Contact(Collider OtherCollider, SceneObject Other, SceneObject OtherBody, Vector3 Point, Vector3 Normal);

/// <summary>What a ray probe hit.</summary>
public readonly record struct RayHit(Collider Collider, SceneObject ColliderObject, SceneObject Body, Vector3 Point, Vector3 Normal, float Distance)
{
    public string Tag => ColliderObject.Tag;
    public SceneObject? Parent => ColliderObject.Parent;
}

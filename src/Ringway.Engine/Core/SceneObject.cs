using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// A node of the scene hierarchy: name, tag, active flag, a local pose relative to its parent,
/// ordered children and attached components. World poses are cached and recomputed lazily
/// after a change to this object or any ancestor.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    bool activeSelf = true;
    bool worldDirty = true;
    Matrix4x4 worldMatrix;
    Quaternion worldRotation = Quaternion.Identity;

    public SceneObject(string name) => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public SceneObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }

    /// <summary>Set when the object (or a tree it was in) was taken out by <see cref="Engine.Scene.Destroy(SceneObject)"/>; it never comes back.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Bumped whenever this object's world pose may have changed (own or ancestor change).</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Set once a collider or rigid body of this object has joined the physics world: from then on each
    /// pose change puts the object on the world's list of moved objects (once until the world next syncs).</summary>
    internal bool physicsWatched;
    internal bool poseQueued;

    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Scene?.RootIndexOf(this) ?? 0;

    /// <summary>Names from the root down, joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;

    // ---- activation ----

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true) && Scene is not null;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (was != ActiveInHierarchy) Scene?.OnHierarchyActiveChanged(this, !was);
    }

    // ---- components ----

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        components.Add(component);
        // a destroyed tree takes nothing in (a destroy hook adding a component)
        if (IsDestroyed) component.IsDestroyed = true;
        else Scene?.Register(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var ch in children) ch.GetComponentsInChildren(into);
    }

    // ---- hierarchy ----

    /// <summary>
    /// Re-parents this object. With keepWorldPose the world position, rotation and scale are kept.
    /// An object that is in no scene yet joins its new parent's scene, as with <see cref="Add"/>.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        if (Scene is not null && parent is not null && parent.Scene != Scene)
            throw new InvalidOperationException($"'{Name}' cannot move under '{parent.Name}', which is not in its scene");
        var scene = Scene;
        bool joining = scene is null && parent?.Scene is not null;
        bool wasActive = ActiveInHierarchy;
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        if (Parent is not null) Parent.children.Remove(this);
        else scene?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null) parent.children.Add(this);
        else scene?.AddRootInternal(this);
        if (keepWorldPose)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(ws.X / Nz(ps.X), ws.Y / Nz(ps.Y), ws.Z / Nz(ps.Z));
        }
        MarkDirty();
        if (joining) parent!.Scene!.Attach(this);
        else if (Scene is not null && wasActive != ActiveInHierarchy) Scene.OnHierarchyActiveChanged(this, !wasActive);
    }

    static float Nz(float v) => v == 0 ? 1 : v;

    /// <summary>Adds a child during construction (before the object joins a scene), keeping local poses.</summary>
    public SceneObject Add(SceneObject child)
    {
        if (child.Parent is not null || child.Scene is not null) throw new InvalidOperationException("child already placed");
        if (child.IsDestroyed || IsDestroyed) throw new InvalidOperationException($"'{(IsDestroyed ? Name : child.Name)}' was destroyed");
        child.Parent = this;
        children.Add(child);
        if (Scene is not null) Scene.Attach(child);
        child.MarkDirty();
        return child;
    }

    /// <summary>An instantiated tree waiting for the commit point: it knows its parent (for its world pose and path),
    /// and the parent lists it as a child only once it joins.</summary>
    internal void SetPendingParent(SceneObject parent) => Parent = parent;

    internal void LinkPendingChild(SceneObject child)
    {
        children.Add(child);
        child.MarkDirty();
    }

    internal void UnlinkChild(SceneObject child)
    {
        children.Remove(child);
        child.Parent = null;
    }

    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in components) c.IsDestroyed = true;
        foreach (var c in children) c.MarkDestroyedTree();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.FromEuler(value); }
    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    public Matrix4x4 WorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (Parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Forward is −Z, right is +X, up is +Y (right-handed, as drawn).</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns in the object's own axes by Euler angles in degrees.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Rotates about a world axis through a world point by angle degrees; position and rotation both change.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the object so that its forward points at the target, with the given world up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp ?? Vector3.UnitY);
    }

    void MarkDirty()
    {
        worldDirty = true;
        PoseVersion++;
        if (physicsWatched && !poseQueued) Scene?.Physics.NotePoseChanged(this);
        MarkChildren();
    }

    void MarkChildren()
    {
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null) { worldMatrix = local; worldRotation = localRotation; }
        else { worldMatrix = local * Parent.WorldMatrix; worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation); }
        worldDirty = false;
    }
}

using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>Sky, fog and sunlight of a scene, for drawing.</summary>
public sealed class SceneEnvironment
{
    public Color SkyColor = new(135, 190, 235);
    public Color FogColor = new(170, 205, 235);
    public float FogDensity = 0.004f;
    public System.Numerics.Vector3 SunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, -0.3f));
    public Color AmbientColor = new(90, 90, 100);
}

/// <summary>
/// One loaded scene: its root objects in order, its scripts, its routines and its physics world.
/// Everything here is discarded when another scene loads.
/// Objects made from prefabs (<see cref="Instantiate(Prefab, SceneObject?, Vector3, Quaternion)"/>) and objects or
/// components taken out (<see cref="Destroy(SceneObject)"/>) are queued and take effect together at the commit
/// point of the frame (see <see cref="Runtime.RunFrame"/>).
/// </summary>
public sealed class Scene
{
    static readonly ConcurrentDictionary<Type, (bool frame, bool physics)> StepOverrides = new();

    readonly List<SceneObject> roots = new();
    internal readonly StepList frameScripts = new();
    internal readonly StepList physicsScripts = new();
    readonly List<Script> pendingCreate = new();
    readonly List<Component> allComponents = new();
    /// <summary>Spawns and destroys asked for since the last commit point, in the order they were asked for.</summary>
    readonly List<Change> changes = new();
    readonly List<Component> doomed = new();
    readonly List<SceneObject> doomedObjects = new();
    long nextOrder;
    bool discarded;

    enum ChangeKind { Spawn, DestroyObject, DestroyComponent }
    readonly record struct Change(ChangeKind Kind, SceneObject? Object, Component? Component);
    /// <summary>The clips playing on live components; nothing else is animated per frame.</summary>
    readonly List<ClipPlayer> animating = new();

    internal Scene(Runtime runtime, int index, string name)
    {
        Runtime = runtime; Index = index; Name = name;
        Routines = new RoutineScheduler(runtime);
        Physics = new PhysicsWorld(this);
    }

    public Runtime Runtime { get; }
    public int Index { get; }
    public string Name { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public SceneEnvironment Environment { get; } = new();
    public bool Started { get; private set; }
    public IReadOnlyList<SceneObject> Roots => roots;
    /// <summary>Every component in the scene, in the order it joined; destroyed ones leave it at the commit point.</summary>
    public IReadOnlyList<Component> AllComponents => allComponents;

    /// <summary>
    /// Bumped whenever a component or an object joins or leaves the scene. Anything that keeps lists made
    /// from the scene's components (the widget list, the host's draw lists) rebuilds them when it changed:
    /// a destroy and a spawn in one frame leave the count of components as it was, but not this.
    /// </summary>
    public int StructureVersion { get; private set; }

    /// <summary>Adds a whole tree as a new root object.</summary>
    public SceneObject AddRoot(SceneObject obj)
    {
        if (obj.Parent is not null || obj.Scene is not null) throw new InvalidOperationException($"'{obj.Name}' is already placed");
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' was destroyed");
        roots.Add(obj);
        Attach(obj);
        return obj;
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal void AddRootInternal(SceneObject o) => roots.Add(o);

    /// <summary>Brings a tree that was built outside the scene into it.</summary>
    internal void Attach(SceneObject obj)
    {
        obj.SetSceneRecursive(this);
        // gathered first: an early creation run by a registration may add components or children,
        // and those register themselves
        var list = new List<Component>();
        GatherAll(obj, list);
        StructureVersion++;
        foreach (var c in list) Register(c);
    }

    static void GatherAll(SceneObject o, List<Component> into)
    {
        into.AddRange(o.Components);
        for (int i = 0; i < o.ChildCount; i++) GatherAll(o.GetChild(i), into);
    }

    internal void Register(Component c)
    {
        allComponents.Add(c);
        StructureVersion++;
        c.OnAttached();
        if (c is Script s)
        {
            var t = s.GetType();
            if (!StepOverrides.TryGetValue(t, out var o))
                StepOverrides[t] = o = (Overrides(t, nameof(Script.OnFrame)), Overrides(t, nameof(Script.OnPhysicsStep)));
            (s.hasFrameStep, s.hasPhysicsStep) = o;
            // the steps run in the order the scripts joined the scene, whenever each one is live
            s.order = nextOrder++;
        }
        if (Started) GoLive(c);
    }

    static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t, string method) =>
        t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Script);

    /// <summary>Runs the call points of a freshly loaded scene: every early creation first, then activations.</summary>
    internal void Start()
    {
        Started = true;
        var live = new List<Component>();
        foreach (var r in roots)
            if (r.ActiveSelf) Gather(r, live);
        // an early creation may hide or show other objects: each script is judged when its turn comes
        foreach (var c in live)
            if (c is Script s && !s.earlyCreated && s.Owner.ActiveInHierarchy) EarlyCreate(s);
        foreach (var c in live) GoLive(c);
    }

    /// <summary>The components of an object and of its children that are active themselves, in hierarchy order.</summary>
    static void Gather(SceneObject o, List<Component> into)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) into.Add(comps[i]);
        for (int i = 0; i < o.ChildCount; i++)
        {
            var ch = o.GetChild(i);
            if (ch.ActiveSelf) Gather(ch, into);
        }
    }

    readonly Stack<List<Component>> walkLists = new();

    internal void OnHierarchyActiveChanged(SceneObject obj, bool nowActive)
    {
        if (!Started) return;
        // The components are gathered before any call point runs: a script may add components, move
        // children or hide objects from inside its activation. Each one is then brought in line with
        // its state at the moment it is reached, so the walks that such changes start do not double
        // or orphan a call.
        var list = walkLists.Count > 0 ? walkLists.Pop() : new List<Component>();
        try
        {
            Gather(obj, list);
            for (int i = 0; i < list.Count; i++)
                if (nowActive) GoLive(list[i]); else GoDead(list[i]);
        }
        finally
        {
            list.Clear();
            walkLists.Push(list);
        }
    }

    internal void OnComponentLiveChanged(Component c, bool live)
    {
        if (!Started) return;
        if (live) GoLive(c); else GoDead(c);
    }

    void EarlyCreate(Script s)
    {
        s.earlyCreated = true;
        Runtime.Invoke(s, "early creation", static x => x.OnEarlyCreate());
    }

    /// <summary>Early creation once the object is active (enabled or not), then activation if the component is live and was not yet told.</summary>
    void GoLive(Component c)
    {
        if (!c.Owner.ActiveInHierarchy) return;
        if (c is Script s && !s.earlyCreated) EarlyCreate(s);
        if (c.wentLive || !c.IsLive) return;
        c.wentLive = true;
        c.OnLiveChanged(true);
        if (c is Script sc)
        {
            if (sc.hasFrameStep) frameScripts.Add(sc);
            if (sc.hasPhysicsStep) physicsScripts.Add(sc);
            // queued first, so that creations follow the order of activations, also of scripts that go live inside this one
            if (!sc.created && !pendingCreate.Contains(sc)) pendingCreate.Add(sc);
            Runtime.Invoke(sc, "activation", static x => x.OnActivate());
        }
    }

    /// <summary>Deactivation of a component that was told it went live and no longer is.</summary>
    void GoDead(Component c)
    {
        if (!c.wentLive || c.IsLive) return;
        c.wentLive = false;
        c.OnLiveChanged(false);
        if (c is Script s)
        {
            if (s.hasFrameStep) frameScripts.Remove(s);
            if (s.hasPhysicsStep) physicsScripts.Remove(s);
            Runtime.Invoke(s, "deactivation", static x => x.OnDeactivate());
        }
    }

    /// <summary>Runs the creation step of every script that went live and has not had one.</summary>
    internal void RunPendingCreates()
    {
        for (int i = 0; i < pendingCreate.Count; i++)
        {
            var s = pendingCreate[i];
            if (s.created || !s.IsLive) continue;
            s.created = true;
            Runtime.Invoke(s, "creation", static x => x.OnCreate());
        }
        // scripts that went dead before creating stay queued for when they come back
        pendingCreate.RemoveAll(static s => s.created);
    }

    internal bool HasPendingCreates => pendingCreate.Count > 0;

    // ---- animation ----

    internal int AnimatingCount => animating.Count;

    internal void StartAnimating(ClipPlayer p)
    {
        p.slot = animating.Count;
        animating.Add(p);
    }

    internal void StopAnimating(ClipPlayer p)
    {
        int i = p.slot, last = animating.Count - 1;
        var moved = animating[last];
        animating[i] = moved;
        moved.slot = i;
        animating.RemoveAt(last);
        p.slot = -1;
    }

    /// <summary>
    /// Advances every playing clip and writes its pose. Walks the list from its end: a clip that ends
    /// here takes itself out by swapping the last one, already advanced, into its place. Pose writes run
    /// no game code, so nothing else changes the list meanwhile.
    /// </summary>
    internal void StepAnimations(float delta, long frame)
    {
        for (int i = animating.Count - 1; i >= 0; i--) animating[i].Step(delta, frame);
    }

    // ---- finding ----

    /// <summary>The first object active in the hierarchy with this name, in hierarchy order; a path with '/' walks from a root.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/')) return FindActivePath(name);
        foreach (var r in roots)
            if (FindByName(r, name) is { } f) return f;
        return null;
    }

    /// <summary>The object at a path of names from a root, active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        foreach (var r in roots)
            if (WalkPath(r, path, 0, activeOnly: false) is { } f) return f;
        return null;
    }

    /// <summary>The first object at the path whose whole chain is active (an inactive twin at the same path is passed over).</summary>
    SceneObject? FindActivePath(string path)
    {
        foreach (var r in roots)
            if (WalkPath(r, path, 0, activeOnly: true) is { } f) return f;
        return null;
    }

    /// <summary>Matches the name at <paramref name="from"/> in the path against o, then the rest against its children.</summary>
    static SceneObject? WalkPath(SceneObject o, string path, int from, bool activeOnly)
    {
        if (activeOnly && !o.ActiveSelf) return null;
        int slash = path.IndexOf('/', from);
        int end = slash < 0 ? path.Length : slash;
        if (!path.AsSpan(from, end - from).SequenceEqual(o.Name)) return null;
        if (slash < 0) return o;
        for (int i = 0; i < o.ChildCount; i++)
            if (WalkPath(o.GetChild(i), path, slash + 1, activeOnly) is { } f) return f;
        return null;
    }

    /// <summary>The first active object with this tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
            if (FindByTag(r, tag) is { } f) return f;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var r in roots) CollectByTag(r, tag, into);
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < o.ChildCount; i++)
            if (FindByName(o.GetChild(i), name) is { } f) return f;
        return null;
    }

    static SceneObject? FindByTag(SceneObject o, string tag)
    {
        if (!o.ActiveSelf) return null;
        if (o.Tag == tag) return o;
        for (int i = 0; i < o.ChildCount; i++)
            if (FindByTag(o.GetChild(i), tag) is { } f) return f;
        return null;
    }

    static void CollectByTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveSelf) return;
        if (o.Tag == tag) into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) CollectByTag(o.GetChild(i), tag, into);
    }

    /// <summary>Every object of the scene in hierarchy order, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    /// <summary>
    /// The end of the scene: once it has started, every script of it gets its destroy hook (in the order the scripts
    /// joined), then its routines and its physics world go. Spawns and destroys still queued are dropped.
    /// </summary>
    internal void Discard()
    {
        if (discarded) return;
        discarded = true;
        changes.Clear();
        if (Started)
        {
            var all = allComponents.ToArray();
            foreach (var c in all)
                if (c is Script s) Runtime.Invoke(s, "destroy", static x => x.OnDestroy());
        }
        Routines.Clear();
        Physics.Dispose();
    }

    // ---- spawning and destroying ----

    /// <summary>
    /// Builds a new object tree from a prefab, placed at a world position and rotation, under
    /// <paramref name="parent"/> or as a root. The tree is returned at once, whole, with its fields set, but it
    /// joins the scene only at the next commit point of the frame: there it goes live as an object activated then
    /// (early creation and activation at once, creation before its first frame step). Until then it is in no scene,
    /// takes no call point and can be changed freely. A parent destroyed before the commit point takes it along.
    /// </summary>
    public SceneObject Instantiate(Prefab prefab, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        if (parent is not null && parent.Scene != this && !IsPendingSpawn(parent))
            throw new InvalidOperationException($"cannot place '{prefab.Name}' under '{parent.Name}', which is not in scene {Name}");
        var obj = prefab.Build();
        if (parent is not null)
        {
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            obj.LocalPosition = Vector3.Transform(position, inv);
            obj.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            obj.SetPendingParent(parent);
        }
        else
        {
            obj.LocalPosition = position;
            obj.LocalRotation = rotation;
        }
        if (!discarded) changes.Add(new Change(ChangeKind.Spawn, obj, null));
        return obj;
    }

    /// <summary>The prefab of that name from the content (see <see cref="Runtime.FindPrefab"/>), instantiated.</summary>
    public SceneObject Instantiate(string prefab, SceneObject? parent, Vector3 position, Quaternion rotation) =>
        Instantiate(Runtime.FindPrefab(prefab) ?? throw new ArgumentException($"there is no prefab \"{prefab}\"", nameof(prefab)), parent, position, rotation);

    bool IsPendingSpawn(SceneObject o)
    {
        var top = o;
        while (top.Parent is { } p) top = p;
        foreach (var c in changes)
            if (c.Kind == ChangeKind.Spawn && c.Object == top) return true;
        return false;
    }

    /// <summary>
    /// Takes an object and everything under it out of the scene at the next commit point of the frame: its live
    /// scripts get their deactivation, then every script of it its destroy hook; its colliders and bodies leave the
    /// physics world, its routines stop, its clips and sounds stop, and it leaves its parent and every list of
    /// the scene. Until then it goes on as before. Destroying twice, or an object of another scene, does nothing.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (!discarded && !obj.IsDestroyed) changes.Add(new Change(ChangeKind.DestroyObject, obj, null));
    }

    /// <summary>Takes one component off its object at the next commit point, as <see cref="Destroy(SceneObject)"/> does for a tree.</summary>
    public void Destroy(Component component)
    {
        if (!discarded && !component.IsDestroyed) changes.Add(new Change(ChangeKind.DestroyComponent, null, component));
    }

    internal bool HasPendingChanges => changes.Count > 0;

    /// <summary>
    /// The commit point: applies the queued spawns and destroys in the order they were asked for. Those that
    /// the call points run here ask for are applied in the same commit.
    /// </summary>
    internal void CommitChanges()
    {
        if (changes.Count == 0) return;
        for (int i = 0; i < changes.Count && !discarded; i++)
        {
            var ch = changes[i];
            switch (ch.Kind)
            {
                case ChangeKind.Spawn: Spawn(ch.Object!); break;
                case ChangeKind.DestroyObject: DestroyNow(ch.Object!); break;
                case ChangeKind.DestroyComponent: DestroyNow(ch.Component!); break;
            }
        }
        changes.Clear();
    }

    void Spawn(SceneObject obj)
    {
        if (obj.Scene is not null || obj.IsDestroyed) return; // placed by hand meanwhile, or destroyed
        var parent = obj.Parent;
        if (parent is not null && (parent.IsDestroyed || parent.Scene != this))
        {
            obj.MarkDestroyedTree();
            return;
        }
        if (parent is null) roots.Add(obj);
        else parent.LinkPendingChild(obj);
        Attach(obj);
    }

    void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed || root.Scene != this) return;
        doomed.Clear();
        doomedObjects.Clear();
        GatherTree(root, doomedObjects, doomed);
        // from here on the tree is not live: each component that was told it went live is told it went dead
        foreach (var o in doomedObjects) o.IsDestroyed = true;
        for (int i = 0; i < doomed.Count; i++) GoDead(doomed[i]);
        for (int i = 0; i < doomed.Count; i++)
            if (doomed[i] is Script s) Runtime.Invoke(s, "destroy", static x => x.OnDestroy());
        for (int i = 0; i < doomed.Count; i++) Release(doomed[i]);
        if (root.Parent is { } p) p.UnlinkChild(root);
        else roots.Remove(root);
        root.SetSceneRecursive(null);
        Forget();
    }

    void DestroyNow(Component c)
    {
        if (c.IsDestroyed || c.Owner?.Scene != this) return;
        c.IsDestroyed = true;
        GoDead(c);
        if (c is Script s) Runtime.Invoke(s, "destroy", static x => x.OnDestroy());
        Release(c);
        c.Owner.RemoveComponentInternal(c);
        Forget();
    }

    /// <summary>What is left of a destroyed component in the engine: physics, sound, clips.</summary>
    void Release(Component c)
    {
        c.IsDestroyed = true;
        switch (c)
        {
            case RigidBody rb: Physics.RemoveBody(rb); break;
            case Collider col: Physics.RemoveCollider(col); break;
            case AudioSource a: Runtime.Audio.Stop(a); break;
            case Animation anim: anim.Stop(); break;
        }
        if (c is Script sc) { frameScripts.Remove(sc); physicsScripts.Remove(sc); }
    }

    /// <summary>Takes the destroyed components out of the scene's lists and stops their routines.</summary>
    void Forget()
    {
        allComponents.RemoveAll(static c => c.IsDestroyed);
        pendingCreate.RemoveAll(static s => s.IsDestroyed);
        Routines.StopOfDestroyed();
        StructureVersion++;
    }

    static void GatherTree(SceneObject o, List<SceneObject> objects, List<Component> into)
    {
        objects.Add(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) into.Add(comps[i]);
        for (int i = 0; i < o.ChildCount; i++) GatherTree(o.GetChild(i), objects, into);
    }
}

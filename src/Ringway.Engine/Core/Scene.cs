using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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
/// </summary>
public sealed class Scene
{
    static readonly ConcurrentDictionary<Type, (bool frame, bool physics)> StepOverrides = new();

    readonly List<SceneObject> roots = new();
    internal readonly List<Script> frameScripts = new();
    internal readonly List<Script> physicsScripts = new();
    readonly List<Script> pendingCreate = new();
    readonly List<Component> allComponents = new();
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
    public IReadOnlyList<Component> AllComponents => allComponents;

    /// <summary>Adds a whole tree as a new root object.</summary>
    public SceneObject AddRoot(SceneObject obj)
    {
        if (obj.Parent is not null || obj.Scene is not null) throw new InvalidOperationException($"'{obj.Name}' is already placed");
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
        c.OnAttached();
        if (c is Script s)
        {
            var t = s.GetType();
            if (!StepOverrides.TryGetValue(t, out var o))
                StepOverrides[t] = o = (Overrides(t, nameof(Script.OnFrame)), Overrides(t, nameof(Script.OnPhysicsStep)));
            var (frame, physics) = o;
            if (frame) frameScripts.Add(s);
            if (physics) physicsScripts.Add(s);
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
        if (c is Script s) Runtime.Invoke(s, "deactivation", static x => x.OnDeactivate());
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

    internal void Discard()
    {
        Routines.Clear();
        Physics.Dispose();
    }
}

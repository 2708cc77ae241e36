/*
 * Turns a tree of nodes with raw JSON fields into a ScenePlan made of arrays and indices. Compile
 * is the way in, called once for each scene and once for each prefab; it runs Number, then the
 * pose checks, then Value for each written field. Value works from the member's declared type and
 * calls itself through Items for arrays and lists, while Resolve and Binding turn paths into
 * indices. A Site travels along so that a failure can name the object, the file and the field. No
 * scene object is made here: apart from throwaway colliders built for a size check, the result is
 * only a plan.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ringway.Engine;

/// <summary>
/// The compiler half of the loader: numbers every object and component of an expanded tree, then
/// checks each written field against its member's type and turns it into a value, resolving object
/// and component references and button handlers. Only after every object exists are paths resolved,
/// so the order of objects in a file never matters.
/// </summary>
internal sealed partial class SceneLoader
{
    /// <summary>Stands in for the scene object a handler will receive, when checking its parameter type.</summary>
    static readonly SceneObject ProbeObject = new("(probe)");

    /// <summary>
    /// The roots of the tree being compiled, set at the start of each Compile. Resolve looks up
    /// absolute paths here, so a prefab compiled on its own sees just its own root.
    /// </summary>
    List<Node> sceneRoots = new();

    /// <summary>
    /// Every index in the plan is a position in its Objects or Components array, as given out by
    /// Number. The first problem found throws, so a plan is returned whole or not at all.
    /// </summary>
    ScenePlan Compile(string name, Ctx ctx, List<Node> roots, EnvironmentPlan env)
    {
        sceneRoots = roots;
        var nodes = new List<Node>();
        var comps = new List<CompNode>();
        // Must come before any call of Value: references store the Index of their target, and
        // Owner is also filled in here. A reference made earlier would carry index 0 whatever it
        // pointed at.
        foreach (var r in roots) Number(r, nodes, comps);

        var worldScale = CheckWorldPoses(nodes, ctx);
        var objectPlans = new ObjectPlan[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            // A root gets parent index -1. Any other parent index is smaller than the object's
            // own, because Number visits parents first, so a reader going through the array in
            // order has met the parent already.
            objectPlans[i] = new ObjectPlan(n.Name, n.Tag, n.Active, n.Position, MathUtil.FromEuler(n.Euler), n.Scale, n.Parent?.Index ?? -1);
        }

        var compPlans = new ComponentPlan[comps.Count];
        var assignments = new List<Assignment>();
        // Both lists below are reused: they hold the entries of one component and are cleared
        // before the next.
        var later = new List<Assignment>();
        var written = new List<(MemberSlot Member, ValueMaker Value)>();
        foreach (var c in comps)
        {
            var owner = c.Owner!;
            // A component with no written fields has no file of its own to blame, so the message
            // falls back to the file of the whole tree.
            var create = types.Factory(c.Type)
                ?? throw Fail(c.Fields.Count > 0 ? c.Fields[0].Ctx : ctx, owner.Path, $"{c.Type.Name} cannot be placed from a scene file (it has no public parameterless constructor)");
            compPlans[c.Index] = new ComponentPlan(owner.Index, create);

            later.Clear();
            written.Clear();
            foreach (var f in c.Fields)
            {
                var label = $"{c.Type.Name}.{f.Name}";
                var member = types.Member(c.Type, f.Name)
                    ?? throw Fail(f.Ctx, owner.Path, $"{label}: {types.WhyNoMember(c.Type, f.Name)}");
                if (member.ReadOnly) throw Fail(f.Ctx, owner.Path, $"{label}: the field is read-only");
                var site = new Site(owner, f.Ctx, label);
                var value = Value(member.Type, f.Value, site);
                // Value turns a JSON null into a constant null for any reference type, lists
                // included. A member that is filled rather than replaced needs real items, so null
                // is refused here.
                if (member.FillsList && value is not ListValue) throw site.Expected("a list", f.Value);
                var a = new Assignment(c.Index, member, value);
                written.Add((member, value));
                // properties may check against fields (a slider's value against its range): fields go first
                if (member.IsProperty) later.Add(a); else assignments.Add(a);
            }
            // Runs once all fields of the component are converted, since centre and size may be
            // written in any order and both count.
            CheckColliderSize(c, create, written, worldScale[owner.Index], ctx);
            // Properties follow the fields of their own component, not those of the whole scene:
            // the order is fields of component 0, its properties, then fields of component 1.
            assignments.AddRange(later);
        }

        return new ScenePlan
        {
            Name = name,
            Objects = objectPlans,
            Components = compPlans,
            Assignments = assignments.ToArray(),
            Roots = roots.Select(r => r.Index).ToArray(),
            Environment = env,
        };
    }

    /// <summary>
    /// Refuses an object whose scale times its parents' scales, or whose place with its parents' offsets,
    /// goes past what the physics and the drawing can take, though each value alone is in range. The
    /// bound ignores rotations (it takes the largest scale of the parent on every axis), so it can only err
    /// on the safe side. Parents come before their children in <paramref name="nodes"/>.
    /// </summary>
    static float[] CheckWorldPoses(List<Node> nodes, Ctx ctx)
    {
        // Both arrays are filled by object index as the loop goes, so a parent's entry must be
        // there before its child reads it. Example: a root at [10, 0, 0] with scale 2 has reach
        // 10; its child at [0, 3, 0] gets 10 + 2 * 3 = 16.
        var scale = new float[nodes.Count];
        var reach = new float[nodes.Count];
        foreach (var n in nodes)
        {
            float ps = n.Parent is { } p ? scale[p.Index] : 1f;
            float pr = n.Parent is { } q ? reach[q.Index] : 0f;
            var own = Vector3.Abs(n.Scale);
            float s = ps * MathF.Max(own.X, MathF.Max(own.Y, own.Z));
            var at = Vector3.Abs(n.Position);
            float r = pr + ps * MathF.Max(at.X, MathF.Max(at.Y, at.Z));
            // Roots are left out of both tests because ApplyPose has already held their own scale
            // and position to the same limits, and nothing above them can enlarge those.
            if (n.Parent is not null && s > SceneLimits.MaxScale)
                throw Fail(n.PoseFile ?? ctx, n.Path, $"scale: with the scales of the objects it sits in it comes to {Big(s)}, more than {SceneLimits.Text(SceneLimits.MaxScale)}");
            if (n.Parent is not null && r > SceneLimits.MaxCoordinate)
                throw Fail(n.PoseFile ?? ctx, n.Path, $"position: with the places and scales of the objects it sits in it can be {Big(r)} from the origin, more than {SceneLimits.Text(SceneLimits.MaxCoordinate)}");
            scale[n.Index] = s;
            reach[n.Index] = r;
        }
        return scale;
    }

    /// <summary>
    /// A collider's reach from its object in metres (centre offset plus its largest size), as the physics
    /// will make it with the object's world scale: the physics cannot place a shape much larger than the
    /// world. <paramref name="written"/> are the values the file gives the collider.
    /// </summary>
    static void CheckColliderSize(CompNode c, Func<Component> create, List<(MemberSlot Member, ValueMaker Value)> written, float worldScale, Ctx ctx)
    {
        if (!typeof(Collider).IsAssignableFrom(c.Type)) return;
        // A throwaway instance supplies the type's defaults for whatever the file leaves out, so a
        // collider with only a centre written is still measured with its default size.
        var probe = (Collider)create();
        // Values that depend on other objects cannot be set yet, as those objects do not exist;
        // only constants are applied.
        foreach (var a in written)
            if (a.Value is ConstValue k) a.Member.Set(probe, k.Value);
        var centre = Vector3.Abs(probe.center);
        // Negative sizes count by their absolute value. A collider of another kind gets size 0, so
        // only its centre is held to the limit.
        float size = probe switch
        {
            BoxCollider b => MathF.Max(MathF.Abs(b.size.X), MathF.Max(MathF.Abs(b.size.Y), MathF.Abs(b.size.Z))),
            SphereCollider sp => 2 * MathF.Abs(sp.radius),
            CapsuleCollider cp => MathF.Max(2 * MathF.Abs(cp.radius), MathF.Abs(cp.height)),
            _ => 0,
        };
        // The whole size is added to the centre, not half of it, which makes this an upper bound.
        // Example: a box of [2, 4, 1] centred at [0, 1, 0] with world scale 3 gives 3 * (1 + 4) =
        // 15.
        float extent = worldScale * (MathF.Max(centre.X, MathF.Max(centre.Y, centre.Z)) + size);
        if (extent > SceneLimits.MaxCoordinate)
            throw Fail(c.Fields.Count > 0 ? c.Fields[0].Ctx : ctx, c.Owner!.Path,
                $"{c.Type.Name}: with the object's scale the collider reaches {Big(extent)} m, more than the {SceneLimits.Text(SceneLimits.MaxCoordinate)} the physics can take");
    }

    /// <summary>
    /// Plain digits below a million and a short exponent from there on: 1500.5 stays "1500.5" and
    /// 2500000 becomes "2.5e+6". The invariant culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    static string Big(float v) => v.ToString(v < 1e6f ? "0.###" : "0.##e+0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Walks depth first and numbers a node before its children. Roots A (with child B) and C
    /// become 0, 1 and 2. The components of one object get consecutive numbers, ahead of those of
    /// its children; CheckWorldPoses and the parent indices rely on this order.
    /// </summary>
    static void Number(Node n, List<Node> nodes, List<CompNode> comps)
    {
        n.Index = nodes.Count;
        nodes.Add(n);
        foreach (var c in n.Components) { c.Index = comps.Count; c.Owner = n; comps.Add(c); }
        foreach (var ch in n.Children) Number(ch, nodes, comps);
    }

    /// <summary>Where a value sits: the object holding the component, the file it was written in, and "Type.field[i]".</summary>
    readonly record struct Site(Node Holder, Ctx Ctx, string Label)
    {
        /// <summary>
        /// Item and Part return copies with a longer label, so nesting adds up, as in
        /// "Type.field[2].target", while the caller's own site stays unchanged.
        /// </summary>
        public Site Item(int i) => this with { Label = $"{Label}[{i}]" };
        public Site Part(string key) => this with { Label = $"{Label}.{key}" };
        public SceneFileException Fail(string what) => SceneLoader.Fail(Ctx, Holder.Path, $"{Label}: {what}");
        public SceneFileException Expected(string what, JsonElement got) => Fail($"expected {what}, got {Got(got)}");
    }

    /// <summary>
    /// Picks the conversion from the declared type, never from the look of the JSON, so the same
    /// text can be a string, a colour or an object path. The order of the tests matters near the
    /// end: the broad test for components and interfaces comes after the exact types, and whatever
    /// is left over is refused.
    /// </summary>
    ValueMaker Value(Type t, JsonElement v, Site site)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is allowed for every reference type, also as an item of an array or list. A
            // nullable value type still counts as a value type here and does not accept it.
            if (!t.IsValueType) return new ConstValue(null);
            throw site.Expected(Describe(t), v);
        }

        if (t == typeof(int))
        {
            // TryGetInt32 returns false for a fraction such as 1.5 and for a number too large such
            // as 3000000000, so both end in the same message.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return new ConstValue(i);
            throw site.Expected("an integer", v);
        }
        if (t == typeof(long))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l)) return new ConstValue(l);
            throw site.Expected("an integer", v);
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) throw site.Expected("a number", v);
            double d = v.GetDouble();
            // A number like 1e400 is read as infinity, and 1e39 fits a double but would become
            // infinity when cast to float. Both must be caught before the cast below.
            if (!double.IsFinite(d) || (t == typeof(float) && Math.Abs(d) > float.MaxValue)) throw site.Fail($"{Got(v)} is out of range");
            if (Math.Abs(d) > SceneLimits.MaxFieldValue) throw site.Fail($"{Got(v)} is out of range (at most {SceneLimits.Text(SceneLimits.MaxFieldValue)} either way)");
            return t == typeof(float) ? new ConstValue((float)d) : new ConstValue(d);
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return new ConstValue(v.GetBoolean());
            throw site.Expected("true or false", v);
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) return new ConstValue(v.GetString());
            throw site.Expected("a string", v);
        }
        if (t.IsEnum)
        {
            var names = Enum.GetNames(t);
            // The name is compared with the declared names first because Enum.Parse alone would
            // also take digits such as "3" and lists parted by commas.
            if (v.ValueKind == JsonValueKind.String && Array.IndexOf(names, v.GetString()) >= 0) return new ConstValue(Enum.Parse(t, v.GetString()!));
            throw site.Expected($"one of {string.Join(", ", names)}", v);
        }
        if (t == typeof(Vector2)) { var a = VectorAt(v, 2, site); return new ConstValue(new Vector2(a[0], a[1])); }
        if (t == typeof(Vector3)) { var a = VectorAt(v, 3, site); return new ConstValue(new Vector3(a[0], a[1], a[2])); }
        if (t == typeof(Vector4)) { var a = VectorAt(v, 4, site); return new ConstValue(new Vector4(a[0], a[1], a[2], a[3])); }
        // A rotation is written as three Euler angles, not as the four parts of a quaternion;
        // FromEuler converts it as it does for object poses.
        if (t == typeof(Quaternion)) { var a = VectorAt(v, 3, site); return new ConstValue(MathUtil.FromEuler(new Vector3(a[0], a[1], a[2]))); }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString()!, out var c)) return new ConstValue(c);
            throw site.Expected("a colour \"#rrggbb\" or \"#rrggbbaa\"", v);
        }
        if (t == typeof(AudioClip))
        {
            if (v.ValueKind != JsonValueKind.String) throw site.Expected("a clip name", v);
            var name = v.GetString()!;
            return new ConstValue(clips.Get(name) ?? throw site.Fail($"unknown clip \"{name}\"{KnownClips()}"));
        }
        if (t == typeof(AnimationClip)) return AnimationClipValue(v, site);
        if (t == typeof(ModelAsset) || t == typeof(TextureAsset)) return AssetValue(t, v, site);
        if (t == typeof(SceneObject))
        {
            if (v.ValueKind != JsonValueKind.String) throw site.Expected("an object path", v);
            return new ObjectRef(Resolve(v.GetString()!, site).Index);
        }
        if (t == typeof(ButtonBinding)) return Binding(v, site);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var elem = t.GetElementType()!;
            var items = Items(elem, v, site);
            // Constants are put into the prototype now. Slots of other makers, such as references
            // and nested lists, keep the element type's default, and the whole items array goes
            // along with the prototype to cover them.
            var proto = Array.CreateInstanceFromArrayType(t, items.Length);
            for (int i = 0; i < items.Length; i++)
                if (items[i] is ConstValue k) proto.SetValue(k.Value, i);
            return new ArrayValue(proto, items);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new ListValue(types.ListFactory(t), Items(t.GetGenericArguments()[0], v, site));
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
        {
            if (v.ValueKind != JsonValueKind.String) throw site.Expected($"an object path (to an object with a {t.Name})", v);
            var target = Resolve(v.GetString()!, site);
            // With several matching components the first in the object's component order is taken.
            // This differs from Binding, which refuses to choose between two matches.
            var comp = target.Components.FirstOrDefault(c => t.IsAssignableFrom(c.Type))
                ?? throw site.Fail($"{target.Path} has no {t.Name}");
            return new ComponentRef(comp.Index);
        }
        throw site.Fail($"a {t.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Each item gets a site with its own position, so a bad third entry is reported as
    /// "Type.field[2]" and not against the whole list.
    /// </summary>
    ValueMaker[] Items(Type elem, JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Array) throw site.Expected($"an array of {Describe(elem)}", v);
        var items = new ValueMaker[v.GetArrayLength()];
        int i = 0;
        foreach (var x in v.EnumerateArray()) { items[i] = Value(elem, x, site.Item(i)); i++; }
        return items;
    }

    static float[] VectorAt(JsonElement v, int n, Site site)
    {
        string shape = n switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        // Length and item kinds are settled before any number is read, because GetDouble throws on
        // anything but a number.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw site.Expected(shape, v);
        var r = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            double d = x.GetDouble();
            // Infinity is larger than float.MaxValue as well, so this one test also covers numbers
            // too big for a double.
            if (Math.Abs(d) > float.MaxValue) throw site.Fail($"{Got(v)} is out of range");
            if (Math.Abs(d) > SceneLimits.MaxFieldValue) throw site.Fail($"{Got(v)} is out of range (at most {SceneLimits.Text(SceneLimits.MaxFieldValue)} either way)");
            r[i++] = (float)d;
        }
        return r;
    }

    /// <summary>
    /// Words are in the plural to follow "an array of" in Items; Value borrows them when null is
    /// given for a value type. A type not named here appears under its own type name.
    /// </summary>
    static string Describe(Type t) =>
        t == typeof(int) || t == typeof(long) ? "integers" : t == typeof(float) || t == typeof(double) ? "numbers" : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "strings" : t == typeof(SceneObject) ? "object paths" : t == typeof(ButtonBinding) ? "bindings"
        : t == typeof(AudioClip) ? "clip names" : t == typeof(AnimationClip) ? "animation clip names" : t.Name;

    /// <summary>
    /// Sorted so that the text does not depend on the library's order, and cut after twelve: with
    /// 15 clips the first 12 are shown, then "...".
    /// </summary>
    string KnownClips()
    {
        var names = clips.Names.Order(StringComparer.Ordinal).ToList();
        if (names.Count == 0) return " (no clips are known)";
        var shown = string.Join(", ", names.Take(12));
        return $" (known: {shown}{(names.Count > 12 ? ", ..." : "")})";
    }

    // ---- object paths ----

    /// <summary>
    /// An object path: "self" or "." for the object holding the component; "./Child", "../Sibling"
    /// and ".." relative to it; otherwise names from a root ("Canvas/HUD/Timer").
    /// </summary>
    Node Resolve(string path, Site site)
    {
        // These two short forms return at once and need no search, so they work even where
        // siblings share a name.
        if (path is "self" or ".") return site.Holder;
        if (path.Length == 0) throw site.Fail("empty object path");
        var parts = path.Split('/');
        if (parts.Any(p => p.Length == 0)) throw site.Fail($"bad object path \"{path}\"");

        // null stands for the top of the scene, whose children are the root objects
        Node? at;
        int start;
        // A relative path keeps its first part for the loop, so start is 0. An absolute path has
        // its first name looked up among the roots here, and the loop goes on from part 1. From
        // Canvas/HUD/Timer, "../Score" steps up to HUD and then down to its child Score.
        if (parts[0] is "." or "..") { at = site.Holder; start = 0; }
        else
        {
            at = One(sceneRoots, parts[0], path, "at the top of the scene", site);
            start = 1;
        }
        // True while the walk stands above the roots. From a root object, "../Door" sets it, then
        // finds Door among the roots and clears it again; "../.." meets it still set and fails.
        bool top = false;
        for (int i = start; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == ".") continue;
            if (part == "..")
            {
                if (top || at is null) throw site.Fail($"\"{path}\" goes above the top of the scene");
                at = at.Parent;
                top = at is null;
                continue;
            }
            at = top || at is null ? One(sceneRoots, part, path, "at the top of the scene", site) : One(at.Children, part, path, $"under {at.Path}", site);
            top = false;
        }
        // The walk can end above the roots, as with ".." written on a root object, and there is no
        // object there to refer to.
        return at ?? throw site.Fail($"\"{path}\" names the top of the scene, not an object");
    }

    /// <summary>
    /// Scans on after the first hit, so two siblings with the same name are an error instead of the
    /// earlier one winning silently. Duplicate names do no harm until a path has to pick one of
    /// them.
    /// </summary>
    static Node One(List<Node> among, string name, string path, string where, Site site)
    {
        Node? found = null;
        foreach (var n in among)
        {
            if (n.Name != name) continue;
            if (found is not null) throw site.Fail($"\"{path}\" is ambiguous: several objects named \"{name}\" {where}");
            found = n;
        }
        return found ?? throw site.Fail($"no object \"{path}\" (nothing named \"{name}\" {where})");
    }

    // ---- button bindings ----

    static readonly string[] BindingKeys = { "target", "handler", "component", "arg" };

    /// <summary>{"target": path, "handler": name, "component": type (optional), "arg": path | {"int": n} | {"string": s} (optional)}.</summary>
    ValueMaker Binding(JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.Object) throw site.Expected("a binding {\"target\": ..., \"handler\": ...}", v);
        foreach (var p in v.EnumerateObject())
            if (Array.IndexOf(BindingKeys, p.Name) < 0) throw site.Fail($"unknown key \"{p.Name}\" (expected {string.Join(", ", BindingKeys)})");
        if (!v.TryGetProperty("target", out var t) || t.ValueKind != JsonValueKind.String)
            throw site.Fail("a binding needs \"target\": the path of the object with the handler");
        if (!v.TryGetProperty("handler", out var h) || h.ValueKind != JsonValueKind.String || h.GetString() is not { Length: > 0 } handler)
            throw site.Fail("a binding needs \"handler\": the name of a public method");
        var target = Resolve(t.GetString()!, site.Part("target"));

        ValueMaker? arg = null;
        // A sample of the argument, handed to FindHandler so that it can look for a method that
        // takes such a value. Null stands for a call without an argument.
        object? probe = null;
        string taking = "no argument";
        if (v.TryGetProperty("arg", out var a))
        {
            var argSite = site.Part("arg");
            switch (a.ValueKind)
            {
                case JsonValueKind.String:
                    arg = new ObjectRef(Resolve(a.GetString()!, argSite).Index);
                    probe = ProbeObject;
                    taking = "a scene object";
                    break;
                // Exactly one key is required, so {"int": 1, "string": "a"} matches neither this
                // case nor the next and falls to the error.
                case JsonValueKind.Object when a.EnumerateObject().Count() == 1 && a.TryGetProperty("int", out var n):
                    if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var iv)) throw argSite.Part("int").Expected("an integer", n);
                    arg = new ConstValue(iv);
                    probe = iv;
                    taking = "an int";
                    break;
                case JsonValueKind.Object when a.EnumerateObject().Count() == 1 && a.TryGetProperty("string", out var s):
                    if (s.ValueKind != JsonValueKind.String) throw argSite.Part("string").Expected("a string", s);
                    arg = new ConstValue(s.GetString());
                    probe = s.GetString();
                    taking = "a string";
                    break;
                // A written null means the same as no "arg" at all: arg, probe and the wording
                // keep their starting values.
                case JsonValueKind.Null:
                    break;
                default:
                    throw argSite.Expected("an object path, {\"int\": n} or {\"string\": \"text\"}", a);
            }
        }

        MethodInfo? method = null;
        CompNode? comp = null;
        if (v.TryGetProperty("component", out var c))
        {
            if (c.ValueKind != JsonValueKind.String) throw site.Part("component").Expected("a component type name", c);
            var type = types.Find(c.GetString()!, out var problem) ?? throw site.Part("component").Fail(problem!);
            comp = target.Components.FirstOrDefault(x => type.IsAssignableFrom(x.Type))
                ?? throw site.Part("component").Fail($"{target.Path} has no {type.Name}");
            // The search uses the type of the component actually found, not the one named, so
            // naming a base type still reaches a handler declared on the derived type.
            method = ButtonBinding.FindHandler(comp.Type, handler, probe)
                ?? throw site.Part("handler").Fail($"{comp.Type.Name} on {target.Path} has no handler \"{handler}\" taking {taking}");
        }
        else
        {
            // Without "component" each one on the target is tried, and the loop goes on after a
            // match so that a second match can be reported as ambiguous.
            foreach (var x in target.Components)
            {
                if (ButtonBinding.FindHandler(x.Type, handler, probe) is not { } m) continue;
                if (comp is not null)
                    throw site.Part("handler").Fail($"both {comp.Type.Name} and {x.Type.Name} on {target.Path} have \"{handler}\": name one with \"component\"");
                comp = x; method = m;
            }
            if (comp is null || method is null)
            {
                var on = target.Components.Count == 0 ? "it has no components" : "its components are " + string.Join(", ", target.Components.Select(k => k.Type.Name));
                throw site.Part("handler").Fail($"no component of {target.Path} has a handler \"{handler}\" taking {taking} ({on})");
            }
        }
        // The method found by name is stored with the component's index, so a misspelled handler
        // fails at load and not when the button is pressed.
        return new BindingValue(comp.Index, method, arg);
    }
}

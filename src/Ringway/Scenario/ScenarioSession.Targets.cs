using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Ringway.Engine;

namespace Ringway.Scenario;

/// <summary>An object named by a target; <see cref="Widget"/> is the component a TYPE.FIELD target referred to, if any.</summary>
internal readonly record struct Target(SceneObject Object, Component? Widget);

// Targets: how a scenario names an object of the current scene.
//   Canvas/HUD/Timer     a path of object names from a root
//   @Handler, @Handler(ARG)   the button whose press or release binding calls that handler (with that argument)
//   #Tag, #Tag[N]        the one active object with that tag, the N-th (from 0, hierarchy order)
//   TYPE.FIELD[N]        the object or widget a field of the component of that type refers to
// When several objects match, the one active in the hierarchy is meant; several active ones are ambiguous.
internal sealed partial class ScenarioSession
{
    /// <summary>
    /// Reflection returns nothing unless Instance or Static is asked for, so both are. Private
    /// fields of a base class are still left out, which is why FindField walks the bases itself.
    /// </summary>
    const BindingFlags AnyField = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Null until the first FindType. Each type is listed under its short and its full name; a list
    /// of two or more means the name is ambiguous.
    /// </summary>
    Dictionary<string, List<Type>>? componentTypes;

    Target ResolveTarget(string spec)
    {
        // Must come first: the next tests read spec[0].
        if (spec.Length == 0) throw Broken("the target is empty");
        var scene = Scene;
        if (spec[0] == '@') return new Target(ByHandler(scene, spec), null);
        if (spec[0] == '#') return new Target(ByTag(scene, spec), null);
        // A dot alone doesn't make a field target. If the part before the last dot is not exactly
        // one known component type, the text is read as a path, so a root object named "Door.Left"
        // can still be found.
        if (!spec.Contains('/') && SplitField(spec) is { } f && FindType(f.Type, out _) is { } type)
            return ByField(type, f.Field, f.Index, spec);
        return new Target(ByPath(scene, spec), null);
    }

    /// <summary>
    /// Follows all branches whose names match, so same-named siblings each yield a candidate for
    /// Pick.
    /// </summary>
    static SceneObject ByPath(Scene scene, string path)
    {
        var parts = path.Split('/');
        var found = new List<SceneObject>();
        foreach (var r in scene.Roots)
            if (r.Name == parts[0]) Walk(r, 1);
        return Pick(found, static o => o.ActiveInHierarchy, static o => o.Path, $"no object at \"{path}\"", $"target \"{path}\"");

        void Walk(SceneObject o, int depth)
        {
            // depth counts the names matched so far. For "Canvas/HUD/Timer" the root enters with
            // 1, HUD with 2, and Timer with 3, which equals parts.Length and is collected.
            if (depth == parts.Length) { found.Add(o); return; }
            foreach (var c in o.Children)
                if (c.Name == parts[depth]) Walk(c, depth + 1);
        }
    }

    static SceneObject ByHandler(Scene scene, string spec)
    {
        string handler = spec[1..];
        string? arg = null;
        int open = handler.IndexOf('(');
        if (open >= 0)
        {
            if (!handler.EndsWith(')')) throw Broken($"target \"{spec}\": write @Handler or @Handler(ARG)");
            arg = handler[(open + 1)..^1];
            handler = handler[..open];
        }
        if (handler.Length == 0) throw Broken($"target \"{spec}\": the handler name is missing");
        var found = new List<SceneObject>();
        // An object is collected once even if several of its widgets call the handler; otherwise
        // Pick would report it as ambiguous with itself.
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
                if (c is Pressable p && (Calls(p.onPress) || Calls(p.onRelease)) && !found.Contains(o)) found.Add(o);
        string what = arg is null ? handler : $"{handler}({arg})";
        return Pick(found, static o => o.ActiveInHierarchy, static o => o.Path, $"no button calls {what}", $"target \"{spec}\"");

        bool Calls(List<ButtonBinding> bindings)
        {
            foreach (var b in bindings)
                if (b.Handler == handler && (arg is null || ArgumentIs(b.Argument, arg))) return true;
            return false;
        }
    }

    /// <summary>
    /// Compares by the type of the bound value: an int numerically, so "07" matches 7, and an
    /// object or component by its owner's name or full path.
    /// </summary>
    static bool ArgumentIs(object? value, string arg) => value switch
    {
        int i => int.TryParse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n == i,
        SceneObject o => o.Name == arg || o.Path == arg,
        Component c => c.Owner is { } o && (o.Name == arg || o.Path == arg),
        string s => s == arg,
        null => arg is "" or "null",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) == arg,
    };

    static SceneObject ByTag(Scene scene, string spec)
    {
        string tag = spec[1..];
        int? index = null;
        // "#Coin[2]" becomes tag "Coin" and index 2, the third object. The bracket must follow at
        // least one character, so "#[2]" is taken whole as a tag.
        if (tag.EndsWith(']') && tag.LastIndexOf('[') is var open and > 0)
        {
            // NumberStyles.None accepts digits only, so the index can't be negative and only the
            // upper bound needs checking below.
            if (!int.TryParse(tag[(open + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                throw Broken($"target \"{spec}\": the index in [N] must be a whole number from 0");
            index = n;
            tag = tag[..open];
        }
        var active = new List<SceneObject>();
        scene.FindAllWithTag(tag, active);
        if (index is { } k)
        {
            if (k >= active.Count) throw Broken($"target \"{spec}\": there {(active.Count == 1 ? "is" : "are")} {active.Count} active object(s) tagged \"{tag}\"");
            return active[k];
        }
        if (active.Count == 0) throw Broken($"no active object is tagged \"{tag}\"");
        if (active.Count > 1) throw Broken($"target \"{spec}\" is ambiguous: {active.Count} active objects are tagged \"{tag}\": {string.Join(", ", active.Select(o => o.Path))}");
        return active[0];
    }

    Target ByField(Type type, string field, int? index, string spec)
    {
        object? value = FieldValue(type, field, spec);
        if (index is { } k)
        {
            // IList covers both arrays and List fields.
            if (value is not System.Collections.IList list) throw Broken($"{spec}: {type.Name}.{field} is not a list");
            if (k >= list.Count) throw Broken($"{spec}: {type.Name}.{field} has {list.Count} item(s)");
            value = list[k];
        }
        // A component keeps its place in the Target, so a press acts on that very widget and not
        // on the first one of its object. The arm with an owner must precede the plain Component
        // arm, which reports one without an owner as not set.
        return value switch
        {
            SceneObject o => new Target(o, null),
            Component { Owner: { } o } c => new Target(o, c),
            null or Component => throw Broken($"{spec} is not set (null)"),
            _ => throw Broken($"{spec} is a {value.GetType().Name}, not an object or a widget"),
        };
    }

    /// <summary>TYPE.FIELD or TYPE.FIELD[N], split at the last dot (TYPE may be a full name).</summary>
    static (string Type, string Field, int? Index)? SplitField(string spec)
    {
        int? index = null;
        // "Hud.labels[2]" splits into "Hud", "labels" and 2. A suffix that isn't a plain number
        // stays part of the field name.
        if (spec.EndsWith(']') && spec.LastIndexOf('[') is var open and > 0
            && int.TryParse(spec[(open + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            index = n;
            spec = spec[..open];
        }
        int dot = spec.LastIndexOf('.');
        if (dot <= 0 || dot == spec.Length - 1) return null;
        return (spec[..dot], spec[(dot + 1)..], index);
    }

    /// <summary>The value of a field of the one live component of the type, or of the static field.</summary>
    object? FieldValue(Type type, string name, string spec)
    {
        if (FindField(type, name) is null && FindStaticProperty(type, name) is { } p) return p.GetValue(null);
        var f = FindField(type, name) ?? throw Broken($"{spec}: {type.Name} has no field \"{name}\"");
        if (f.IsStatic) return f.GetValue(null);
        var c = OneComponent(type, spec);
        return f.GetValue(c);
    }

    /// <summary>The value of a field of the component of the type on one object.</summary>
    object? FieldValueOn(SceneObject o, Type type, string name, string spec)
    {
        if (FindField(type, name) is null && FindStaticProperty(type, name) is { } p) return p.GetValue(null);
        var f = FindField(type, name) ?? throw Broken($"{spec}: {type.Name} has no field \"{name}\"");
        if (f.IsStatic) return f.GetValue(null);
        var c = o.GetComponent(type) ?? throw Broken($"{spec}: {o.Path} has no {type.Name}");
        return f.GetValue(c);
    }

    /// <summary>
    /// Searches from the type towards its bases, one class at a time, so private base fields are
    /// found and a hiding field wins over the hidden one.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the engine's, the packages' and the game's assemblies are kept whole in a trimmed build, with every member of every type")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the engine's, the packages' and the game's assemblies are kept whole in a trimmed build, with every member of every type")]
    static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.GetField(name, AnyField | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    /// <summary>A static property read as a field: the game's run-wide flags (Constants.starttime and the like) are
    /// static properties over the runtime's own game state, read here for the runtime of this session.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the engine's, the packages' and the game's assemblies are kept whole in a trimmed build, with every member of every type")]
    static PropertyInfo? FindStaticProperty(Type type, string name) =>
        type.GetProperty(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static) is { GetMethod: not null } p ? p : null;

    Component OneComponent(Type type, string spec)
    {
        var all = ComponentsOf(type);
        return Pick(all, static c => c.IsLive, static c => c.Owner.Path, $"{spec}: there is no {type.Name} in the scene", $"{spec}: the {type.Name}");
    }

    /// <summary>
    /// Subclasses of the type count too.
    /// </summary>
    List<Component> ComponentsOf(Type type)
    {
        var list = new List<Component>();
        foreach (var o in Scene.AllObjects())
            foreach (var c in o.Components)
                if (type.IsInstanceOfType(c)) list.Add(c);
        return list;
    }

    /// <summary>The only candidate, else the only active one; several active ones are an error naming them.</summary>
    static T Pick<T>(List<T> found, Func<T, bool> active, Func<T, string> path, string none, string what)
    {
        if (found.Count == 0) throw Broken(none);
        // A sole match is returned even when inactive, so callers that need a usable object must
        // check that themselves.
        if (found.Count == 1) return found[0];
        var live = found.Where(active).ToList();
        if (live.Count == 1) return live[0];
        if (live.Count > 1) throw Broken($"{what} is ambiguous: {live.Count} active matches: {string.Join(", ", live.Select(path))}");
        return found[0]; // none active: they all read the same for "active", and a press reports the first
    }

    /// <summary>A component type by class name or full name: the engine's, the game's, and those in the scene.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the engine's, the packages' and the game's assemblies are kept whole in a trimmed build, with every member of every type")]
    Type? FindType(string name, out string? problem)
    {
        problem = null;
        if (componentTypes is null)
        {
            componentTypes = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var assemblies = Ringway.Game.ComponentAssemblies.All.Concat(options.ExtraComponentAssemblies).Distinct();
            foreach (var asm in assemblies)
            {
                Type?[] types;
                // The exception's Types array holds null for each type that failed to load;
                // AddType skips those.
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types) AddType(t);
            }
        }
        // Runs on each lookup, since a scene may hold types from assemblies outside the scan.
        // Without a runtime only the scanned types are known.
        if (runtime?.Current is { } scene)
            foreach (var c in scene.AllComponents) AddType(c.GetType());
        if (!componentTypes.TryGetValue(name, out var l)) { problem = $"unknown component type \"{name}\""; return null; }
        if (l.Count == 1) return l[0];
        problem = $"component type \"{name}\" is ambiguous ({string.Join(", ", l.Select(t => t.FullName))}): write the full name";
        return null;
    }

    /// <summary>
    /// Needs componentTypes to exist already. Abstract and open generic classes are left out, so
    /// their names are unknown here.
    /// </summary>
    void AddType(Type? t)
    {
        if (t is null || !t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) return;
        foreach (var n in new[] { t.Name, t.FullName ?? t.Name })
        {
            if (!componentTypes!.TryGetValue(n, out var l)) componentTypes[n] = l = new List<Type>();
            // Rescans meet the same types again, and a type without a namespace has equal short
            // and full names; a second entry would make its name look ambiguous.
            if (!l.Contains(t)) l.Add(t);
        }
    }

    /// <summary>
    /// FindType sets problem whenever it returns null, which the throw relies on.
    /// </summary>
    Type RequireType(string name) => FindType(name, out var problem) ?? throw Broken(problem!);
}

using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>
/// The component types scene files may name (the non-abstract components of the given assemblies),
/// with their settable members and constructors, each looked up once.
/// </summary>
/// <remarks>
/// Scene files name types and members that no code of the game may mention, so a trimmed or ahead-of-time
/// compiled game must keep the component assemblies whole (the game's project roots them); the members
/// looked up here are those of <see cref="Named"/>, which every component type carries.
/// </remarks>
internal sealed class ComponentTypes
{
    /// <summary>What scene files and button bindings reach by name on a component type.</summary>
    internal const DynamicallyAccessedMemberTypes Named = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string), MemberSlot?> members = new();
    readonly Dictionary<Type, Func<Component>?> factories = new();
    readonly Dictionary<Type, Func<IList>> listFactories = new();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the component assemblies are kept whole: every type of theirs is there to be found")]
    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
        {
            Type?[] all;
            try { all = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { all = e.Types; }
            foreach (var t in all)
            {
                if (t is null || !t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                if (t.FullName is { } full && full != t.Name) Add(full, t);
            }
        }
    }

    void Add(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var l)) byName[name] = l = new List<Type>();
        if (!l.Contains(t)) l.Add(t);
    }

    /// <summary>The type with this class name (or full name); the problem otherwise.</summary>
    [return: DynamicallyAccessedMembers(Named)]
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (byName.TryGetValue(name, out var l))
        {
            if (l.Count == 1) return Kept(l[0]);
            problem = $"component type \"{name}\" is ambiguous ({string.Join(", ", l.Select(t => t.FullName))}): write the full name";
            return null;
        }
        problem = $"unknown component type \"{name}\"";
        return null;
    }

    /// <summary>A component type as found in its assembly: the type is a component, and components carry their named members.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = "only component types are gathered, and Component asks for Named on every type derived from it")]
    [return: DynamicallyAccessedMembers(Named)]
    static Type Kept(Type componentType) => componentType;

    /// <summary>A public instance field, or else a public settable property, of the type.</summary>
    public MemberSlot? Member([DynamicallyAccessedMembers(Named)] Type type, string name)
    {
        if (members.TryGetValue((type, name), out var m)) return m;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { } f) m = new MemberSlot(f);
        else if (type.GetProperty(name, flags) is { SetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0) m = new MemberSlot(p);
        members[(type, name)] = m;
        return m;
    }

    /// <summary>Why a file cannot set this name on the type, with the likely intended member when there is one.</summary>
    public string WhyNoMember([DynamicallyAccessedMembers(Named)] Type type, string name)
    {
        if (type.GetField(name, BindingFlags.Public | BindingFlags.Static) is not null || type.GetProperty(name, BindingFlags.Public | BindingFlags.Static) is not null)
            return $"{type.Name}.{name} is static: it belongs to the whole game, not to one scene";
        var near = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true }).Select(p => p.Name))
            .FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        return $"{type.Name} has no public field or settable property \"{name}\"" + (near is null ? "" : $" (did you mean \"{near}\"?)");
    }

    /// <summary>A maker of new instances, or null when the type has no public parameterless constructor.</summary>
    /// <remarks>An invoker rather than a compiled expression: it needs no code generated at run time, and
    /// what a constructor throws comes out as itself, not wrapped.</remarks>
    public Func<Component>? Factory([DynamicallyAccessedMembers(Named)] Type type)
    {
        if (factories.TryGetValue(type, out var f)) return f;
        if (type.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            var invoker = ConstructorInvoker.Create(ctor);
            f = () => (Component)invoker.Invoke();
        }
        factories[type] = f;
        return f;
    }

    /// <summary>A maker of new lists for a List&lt;T&gt; field that a scene file sets whole.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the List<T> of a field of a component type, which is kept whole with its members: its type and constructor stay with the field (lists of numbers, strings and objects alike)")]
    public Func<IList> ListFactory(Type listType)
    {
        if (listFactories.TryGetValue(listType, out var f)) return f;
        f = () => (IList)Activator.CreateInstance(listType)!;
        listFactories[listType] = f;
        return f;
    }
}

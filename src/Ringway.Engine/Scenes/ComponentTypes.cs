using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>
/// The component types scene files may name (the non-abstract components of the given assemblies),
/// with their settable members and constructors, each looked up once.
/// </summary>
internal sealed class ComponentTypes
{
    readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string), MemberSlot?> members = new();
    readonly Dictionary<Type, Func<Component>?> factories = new();
    readonly Dictionary<Type, Func<IList>> listFactories = new();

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
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (byName.TryGetValue(name, out var l))
        {
            if (l.Count == 1) return l[0];
            problem = $"component type \"{name}\" is ambiguous ({string.Join(", ", l.Select(t => t.FullName))}): write the full name";
            return null;
        }
        problem = $"unknown component type \"{name}\"";
        return null;
    }

    /// <summary>A public instance field, or else a public settable property, of the type.</summary>
    public MemberSlot? Member(Type type, string name)
    {
        if (members.TryGetValue((type, name), out var m)) return m;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { } f) m = new MemberSlot(f);
        else if (type.GetProperty(name, flags) is { SetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0) m = new MemberSlot(p);
        members[(type, name)] = m;
        return m;
    }

    /// <summary>Why a file cannot set this name on the type, with the likely intended member when there is one.</summary>
    public string WhyNoMember(Type type, string name)
    {
        if (type.GetField(name, BindingFlags.Public | BindingFlags.Static) is not null || type.GetProperty(name, BindingFlags.Public | BindingFlags.Static) is not null)
            return $"{type.Name}.{name} is static: it belongs to the whole game, not to one scene";
        var near = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true }).Select(p => p.Name))
            .FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        return $"{type.Name} has no public field or settable property \"{name}\"" + (near is null ? "" : $" (did you mean \"{near}\"?)");
    }

    /// <summary>A maker of new instances, or null when the type has no public parameterless constructor.</summary>
    public Func<Component>? Factory(Type type)
    {
        if (factories.TryGetValue(type, out var f)) return f;
        f = type.GetConstructor(Type.EmptyTypes) is null ? null
            : Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(type), typeof(Component))).Compile();
        factories[type] = f;
        return f;
    }

    public Func<IList> ListFactory(Type listType)
    {
        if (listFactories.TryGetValue(listType, out var f)) return f;
        f = Expression.Lambda<Func<IList>>(Expression.Convert(Expression.New(listType), typeof(IList))).Compile();
        listFactories[listType] = f;
        return f;
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>
/// A checked scene, ready to be built: objects in hierarchy order (a parent before its children),
/// components in order, then the field assignments. Every reference is an index into the objects or
/// components built by the same call, and every field and handler was found when the file was read.
/// </summary>
internal sealed class ScenePlan
{
    public required string Name { get; init; }
    public required ObjectPlan[] Objects { get; init; }
    public required ComponentPlan[] Components { get; init; }
    /// <summary>Per component: plain fields first, then settable properties, each in written order.</summary>
    public required Assignment[] Assignments { get; init; }
    public required int[] Roots { get; init; }
    public required EnvironmentPlan Environment { get; init; }

    public void Populate(Scene scene)
    {
        var objs = new SceneObject[Objects.Length];
        for (int i = 0; i < objs.Length; i++)
        {
            var p = Objects[i];
            var o = new SceneObject(p.Name) { Tag = p.Tag, LocalPosition = p.Position, LocalRotation = p.Rotation, LocalScale = p.Scale };
            if (!p.Active) o.SetActive(false);
            if (p.Parent >= 0) objs[p.Parent].Add(o);
            objs[i] = o;
        }

        var comps = new Component[Components.Length];
        for (int i = 0; i < comps.Length; i++)
        {
            var p = Components[i];
            comps[i] = objs[p.Owner].AddComponent(p.Create());
        }

        // Values go in before the scene sees the objects, so that engine components find them on attaching.
        foreach (var a in Assignments) a.Apply(objs, comps);

        Environment.ApplyTo(scene.Environment);
        foreach (var r in Roots) scene.AddRoot(objs[r]);
    }
}

internal sealed record ObjectPlan(string Name, string Tag, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Parent);

internal sealed record ComponentPlan(int Owner, Func<Component> Create);

internal sealed class EnvironmentPlan
{
    public Color? Sky, Fog, Ambient;
    public float? FogDensity;
    public Vector3? Sun;

    public void ApplyTo(SceneEnvironment e)
    {
        if (Sky is { } s) e.SkyColor = s;
        if (Fog is { } f) e.FogColor = f;
        if (Ambient is { } a) e.AmbientColor = a;
        if (FogDensity is { } d) e.FogDensity = d;
        if (Sun is { } sun) e.SunDirection = sun;
    }
}

/// <summary>One field or property of one component, set to one value.</summary>
internal sealed class Assignment(int component, MemberSlot member, ValueMaker value)
{
    public void Apply(SceneObject[] objs, Component[] comps)
    {
        var target = comps[component];
        if (member.FillsList)
        {
            // read-only lists (a button's onPress) are filled in place
            var list = (IList)member.Get(target)!;
            list.Clear();
            ((ListValue)value).FillInto(list, objs, comps);
        }
        else member.Set(target, value.Make(objs, comps));
    }
}

/// <summary>A public instance field or settable property of a component type, found once per type and name.</summary>
internal sealed class MemberSlot
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public MemberSlot(FieldInfo f)
    {
        field = f;
        Type = f.FieldType;
        FillsList = f.IsInitOnly && Type.IsGenericType && Type.GetGenericTypeDefinition() == typeof(List<>);
        ReadOnly = f.IsInitOnly && !FillsList;
    }

    public MemberSlot(PropertyInfo p)
    {
        property = p;
        Type = p.PropertyType;
    }

    public Type Type { get; }
    public bool IsProperty => property is not null;
    public bool FillsList { get; }
    public bool ReadOnly { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>A value written in a scene file, made into the object a field receives.</summary>
internal abstract class ValueMaker
{
    public abstract object? Make(SceneObject[] objs, Component[] comps);
    public virtual bool IsConstant => false;
}

/// <summary>Numbers, strings, colours, vectors, enums and clips: made once at load and shared.</summary>
internal sealed class ConstValue(object? value) : ValueMaker
{
    public object? Value => value;
    public override bool IsConstant => true;
    public override object? Make(SceneObject[] objs, Component[] comps) => value;
}

internal sealed class ObjectRef(int index) : ValueMaker
{
    public override object? Make(SceneObject[] objs, Component[] comps) => objs[index];
}

internal sealed class ComponentRef(int index) : ValueMaker
{
    public override object? Make(SceneObject[] objs, Component[] comps) => comps[index];
}

/// <summary>An array: a fresh copy per scene load, since scripts may write into it.</summary>
internal sealed class ArrayValue(Array prototype, ValueMaker[] items) : ValueMaker
{
    readonly bool constant = items.All(static i => i.IsConstant);

    public override object? Make(SceneObject[] objs, Component[] comps)
    {
        var a = (Array)prototype.Clone();
        if (!constant)
        {
            IList l = a;
            for (int i = 0; i < items.Length; i++) l[i] = items[i].Make(objs, comps);
        }
        return a;
    }
}

internal sealed class ListValue(Func<IList> create, ValueMaker[] items) : ValueMaker
{
    public override object? Make(SceneObject[] objs, Component[] comps)
    {
        var l = create();
        FillInto(l, objs, comps);
        return l;
    }

    public void FillInto(IList list, SceneObject[] objs, Component[] comps)
    {
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Make(objs, comps));
    }
}

internal sealed class BindingValue(int component, MethodInfo handler, ValueMaker? argument) : ValueMaker
{
    public override object? Make(SceneObject[] objs, Component[] comps) =>
        new ButtonBinding(comps[component], handler, argument?.Make(objs, comps));
}

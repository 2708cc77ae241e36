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

    public void Populate(Scene scene) => new Build(this, scene).Continue(int.MaxValue);

    /// <summary>The objects of a prefab's plan, outside any scene: its one root.</summary>
    public SceneObject BuildTree()
    {
        var b = new Build(this, null);
        b.Continue(int.MaxValue);
        return b.Root;
    }

    /// <summary>
    /// One replay of the plan, a slice at a time: the objects, then the components, then the field values, then
    /// (all at once) the roots join the scene. Nothing here runs game code but the components' constructors and
    /// settable properties, as the plan was read; the scene is not started.
    /// </summary>
    public sealed class Build(ScenePlan plan, Scene? scene) : ISceneBuild
    {
        readonly SceneObject[] objs = new SceneObject[plan.Objects.Length];
        readonly Component[] comps = new Component[plan.Components.Length];
        int stage, at;

        public SceneObject Root => objs[plan.Roots[0]];

        public bool Continue(int budget)
        {
            while (budget > 0)
            {
                switch (stage)
                {
                    case 0:
                        if (at == objs.Length) { stage++; at = 0; break; }
                        var p = plan.Objects[at];
                        var o = new SceneObject(p.Name) { Tag = p.Tag, LocalPosition = p.Position, LocalRotation = p.Rotation, LocalScale = p.Scale };
                        if (!p.Active) o.SetActive(false);
                        if (p.Parent >= 0) objs[p.Parent].Add(o);
                        objs[at++] = o;
                        budget--;
                        break;
                    case 1:
                        if (at == comps.Length) { stage++; at = 0; break; }
                        var c = plan.Components[at];
                        comps[at++] = objs[c.Owner].AddComponent(c.Create());
                        budget--;
                        break;
                    case 2:
                        // values go in before the scene sees the objects, so that engine components find them on attaching
                        if (at == plan.Assignments.Length) { stage++; at = 0; break; }
                        plan.Assignments[at++].Apply(objs, comps);
                        budget--;
                        break;
                    case 3:
                        if (scene is not null)
                        {
                            plan.Environment.ApplyTo(scene.Environment);
                            foreach (var r in plan.Roots) scene.AddRoot(objs[r]);
                        }
                        stage++;
                        return true;
                    default:
                        return true;
                }
            }
            return false;
        }
    }
}

/// <summary>
/// A prefab of the content, compiled once when the content is read: instantiating it replays its plan, with
/// nothing parsed or looked up by name (see <see cref="Scene.Instantiate(Prefab, SceneObject?, Vector3, Quaternion)"/>).
/// </summary>
public sealed class Prefab
{
    readonly ScenePlan? plan;
    readonly string? problem;

    internal Prefab(string name, ScenePlan plan) { Name = name; this.plan = plan; }

    /// <summary>A prefab that reads well inside scenes but cannot stand alone (it names objects outside itself).</summary>
    internal Prefab(string name, string problem) { Name = name; this.problem = problem; }

    public string Name { get; }

    /// <summary>Null when the prefab can be instantiated; otherwise why not.</summary>
    public string? Problem => problem;

    internal SceneObject Build() => plan is not null ? plan.BuildTree()
        : throw new InvalidOperationException($"prefab \"{Name}\" cannot be instantiated on its own: {problem}");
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

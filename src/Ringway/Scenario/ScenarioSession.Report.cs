using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Ringway.Engine;
using Ringway.Packages.Ads;

namespace Ringway.Scenario;

// The commands that print: get, inspect, dump. Every line starts with the scenario line that printed it.
internal sealed partial class ScenarioSession
{
    void Print(Action<Utf8JsonWriter> body) => stdout.WriteLine(JsonOut.Line(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("line", line);
        body(w);
        w.WriteEndObject();
    }));

    /// <summary>
    /// One object: position and rotation are world values (rotation as Euler degrees, x pitch, y yaw,
    /// z roll, each 0..360), scale is the local scale; children by name in order. "widget" holds what
    /// the object's widgets show: text (label), fill (image), value (slider), and enabled, which is true
    /// when every widget on the object is enabled.
    /// </summary>
    /// <summary>Positions remembered by <c>mark</c>, for <c>expect moved</c>.</summary>
    readonly Dictionary<SceneObject, System.Numerics.Vector3> marks = new();
    const float MovedAtLeast = 0.01f;

    [ScenarioCommand("mark", "mark TARGET")]
    void Mark(CommandArgs a)
    {
        a.Arity(1, 1);
        var o = ResolveTarget(a.Text(0)).Object;
        marks[o] = o.Position;
    }

    [ScenarioCommand("get", "get TARGET")]
    void Get(CommandArgs a)
    {
        a.Arity(1, 1);
        var o = ResolveTarget(a.Text(0)).Object;
        Print(w =>
        {
            w.WriteString("path", o.Path);
            w.WriteString("name", o.Name);
            w.WriteString("tag", o.Tag);
            w.WriteBoolean("active", o.ActiveSelf);
            w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
            w.WritePropertyName("position"); JsonOut.Vector(w, o.Position);
            w.WritePropertyName("rotation"); JsonOut.Vector(w, o.EulerAngles);
            w.WritePropertyName("scale"); JsonOut.Vector(w, o.LocalScale);
            w.WriteStartArray("children");
            foreach (var c in o.Children) w.WriteStringValue(c.Name);
            w.WriteEndArray();
            WriteWidget(w, o);
        });
    }

    static void WriteWidget(Utf8JsonWriter w, SceneObject o)
    {
        bool any = false, enabled = true;
        foreach (var c in o.Components)
            if (c is TextLabel or Image or Pressable) { any = true; enabled &= c.Enabled; }
        if (!any) return;
        w.WriteStartObject("widget");
        if (o.GetComponent<TextLabel>() is { } label) w.WriteString("text", label.Text);
        if (o.GetComponent<Image>() is { } image) { w.WritePropertyName("fill"); JsonOut.Number(w, image.fillAmount); }
        if (o.GetComponent<Slider>() is { } slider) { w.WritePropertyName("value"); JsonOut.Number(w, slider.Value); }
        w.WriteBoolean("enabled", enabled);
        w.WriteEndObject();
    }

    /// <summary>
    /// Every field the type declares, public and private, static included, in declared order, for each
    /// component of the type in the scene (hierarchy order); just the statics when there is none.
    /// </summary>
    [ScenarioCommand("inspect", "inspect TYPE")]
    void Inspect(CommandArgs a)
    {
        a.Arity(1, 1);
        var scene = Scene;
        var type = RequireType(a.Text(0));
        var fields = InspectedFields(type);
        var found = ComponentsOf(type);
        if (found.Count == 0)
        {
            Print(w =>
            {
                w.WriteString("type", type.Name);
                w.WriteNull("path");
                w.WriteStartObject("fields");
                foreach (var f in fields) if (f.IsStatic) { w.WritePropertyName(f.Name); JsonOut.Value(w, f.Read(null)); }
                w.WriteEndObject();
            });
            return;
        }
        foreach (var c in found)
            Print(w =>
            {
                w.WriteString("type", c.GetType().Name);
                w.WriteString("path", c.Owner.Path);
                w.WriteBoolean("active", c.Owner.ActiveInHierarchy);
                w.WriteBoolean("enabled", c.Enabled);
                w.WriteStartObject("fields");
                foreach (var f in fields) { w.WritePropertyName(f.Name); JsonOut.Value(w, f.Read(f.IsStatic ? null : c)); }
                if (c is RigidBody rb)
                {
                    // read through the body, so a moving one shows what the physics gives it now
                    w.WritePropertyName("velocity"); JsonOut.Vector(w, rb.Velocity);
                    w.WritePropertyName("angularVelocity"); JsonOut.Vector(w, rb.AngularVelocity);
                }
                w.WriteEndObject();
            });
    }

    /// <summary>
    /// The fields inspect shows: those of the type and of its bases up to the engine's own Component and
    /// Script (a box collider's centre and size come from Collider), the base's first, each in declared
    /// order; a field a subclass hides shows the subclass's. The game's run-wide values (Constants.starttime and
    /// the like) are static properties over the runtime's game state: they show as static fields, after the fields
    /// of their class.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the engine's, the packages' and the game's assemblies are kept whole in a trimmed build, with every member of every type")]
    static InspectedField[] InspectedFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Script) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var byName = new Dictionary<string, InspectedField>(StringComparer.Ordinal);
        var order = new List<string>();
        void Add(InspectedField f)
        {
            if (!byName.ContainsKey(f.Name)) order.Add(f.Name);
            byName[f.Name] = f;
        }
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(AnyField | BindingFlags.DeclaredOnly).Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute))).OrderBy(DeclaredOrder))
                Add(new InspectedField(f.Name, f.IsStatic, f.GetValue));
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
                if (p.GetMethod is not null && p.GetIndexParameters().Length == 0) Add(new InspectedField(p.Name, true, p.GetValue));
        }
        return order.Select(n => byName[n]).ToArray();
    }

    /// <summary>A field inspect shows, or a static property that stands for one: its name and how to read it.</summary>
    sealed record InspectedField(string Name, bool IsStatic, Func<object?, object?> Read);

    /// <summary>Where the field stands in its class: its metadata token, when the build keeps one (a natively
    /// compiled game has none, and lists the fields in declared order already).</summary>
    static int DeclaredOrder(FieldInfo f) => f.HasMetadataToken() ? f.MetadataToken : 0;

    /// <summary>How many active objects carry the tag: {"tag": ..., "count": N}.</summary>
    [ScenarioCommand("count", "count #TAG")]
    void Count(CommandArgs a)
    {
        a.Arity(1, 1);
        var spec = a.Text(0);
        if (spec.Length < 2 || spec[0] != '#') throw a.Bad($"name a tag as #TAG, not \"{spec}\"");
        var active = new List<SceneObject>();
        Scene.FindAllWithTag(spec[1..], active);
        Print(w =>
        {
            w.WriteString("tag", spec[1..]);
            w.WriteNumber("count", active.Count);
        });
    }

    /// <summary>The state of the game, and what it logged, played (with the captions shown, while captions are on), asked of the ad networks and opened since the last dump.</summary>
    [ScenarioCommand("dump", "dump")]
    void Dump(CommandArgs a)
    {
        a.Arity(0, 0);
        var rt = Runtime;
        var sounds = rt.Audio.TakePlayed();
        var ads = rt.GetService<AdActivity>()?.Take() ?? new List<AdOperation>();
        var captions = rt.Audio.Captions?.TakeGiven();
        Print(w =>
        {
            w.WriteNumber("frame", rt.Clock.FrameCount);
            w.WritePropertyName("time"); JsonOut.Number(w, rt.Clock.Time);
            w.WritePropertyName("unscaledTime"); JsonOut.Number(w, rt.Clock.UnscaledTime);
            w.WriteNumber("scene", rt.SceneIndex);
            w.WritePropertyName("timeScale"); JsonOut.Number(w, rt.Clock.TimeScale);
            if (rt.QuitRequested) w.WriteBoolean("quit", true);
            w.WriteStartObject("store");
            foreach (var (k, v) in rt.Store.Snapshot()) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartArray("log");
            foreach (var e in logSinceDump)
            {
                w.WriteStartObject();
                w.WriteString("level", LevelName(e.Level));
                w.WriteString("text", e.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("sounds");
            foreach (var s in sounds)
            {
                w.WriteStartObject();
                w.WriteString("source", s.Source);
                w.WriteString("clip", s.Clip);
                w.WriteBoolean("oneShot", s.OneShot);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (rt.Comfort.Captions)
            {
                // the lines a player with captions on saw for the sounds (listed only then, so other runs print as before)
                w.WriteStartArray("captions");
                foreach (var c in captions ?? []) w.WriteStringValue(c);
                w.WriteEndArray();
            }
            w.WriteStartArray("ads");
            foreach (var op in ads)
            {
                w.WriteStartObject();
                w.WriteString("network", op.Network);
                w.WriteString("op", op.Op);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("urls");
            for (int i = urlsReported; i < urls.Opened.Count; i++) w.WriteStringValue(urls.Opened[i]);
            w.WriteEndArray();
        });
        urlsReported = urls.Opened.Count;
        logSinceDump.Clear();
        logSinceExpect.Clear();
    }

    static string LevelName(LogLevel l) => l switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
}

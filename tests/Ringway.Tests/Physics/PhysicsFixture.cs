using System.Numerics;
using Ringway.Engine;

namespace Ringway.Tests.Physics;

/// <summary>A build with one empty scene, for physics tests that make their objects in code.</summary>
sealed class BlankScenes : ISceneSource
{
    public int SceneCount => 1;
    public void Populate(int index, Scene scene) { }
    public string NameOf(int index) => "blank";
}

/// <summary>Writes down every physics call point it receives, in order.</summary>
sealed class Recorder : Script
{
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();
    public int Begins, Stays, Ends;

    public override void OnContact(Contact contact)
    {
        Contacts.Add(contact);
        Lines.Add($"contact {contact.Other.Name}");
    }

    public override void OnOverlapBegin(Collider other) { Begins++; Lines.Add($"begin {other.Owner.Name}"); }
    public override void OnOverlapStay(Collider other) { Stays++; Lines.Add($"stay {other.Owner.Name}"); }
    public override void OnOverlapEnd(Collider other) { Ends++; Lines.Add($"end {other.Owner.Name}"); }

    public List<string> OverlapLines => Lines.Where(l => !l.StartsWith("contact ")).ToList();

    /// <summary>The overlap lines with each run of equal lines written once, e.g. "begin A, stay A x12, end A".</summary>
    public string Summary()
    {
        var lines = OverlapLines;
        var parts = new List<string>();
        for (int i = 0; i < lines.Count;)
        {
            int j = i;
            while (j < lines.Count && lines[j] == lines[i]) j++;
            parts.Add(j - i == 1 ? lines[i] : $"{lines[i]} x{j - i}");
            i = j;
        }
        return string.Join(", ", parts);
    }
}

/// <summary>A runtime on a blank scene and helpers that build physics objects in it.</summary>
sealed class PhysicsFixture
{
    public readonly Runtime Runtime;
    public readonly Scene Scene;

    public PhysicsFixture()
    {
        Runtime = new Runtime(new BlankScenes(), ProgressStore.InMemory());
        Scene = Runtime.NewEmptyScene();
    }

    public PhysicsWorld Physics => Scene.Physics;

    public List<LogEntry> LogLines()
    {
        var lines = new List<LogEntry>();
        for (int i = 0; i < Runtime.Log.RecentCount; i++) lines.Add(Runtime.Log.Recent(i));
        return lines;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(GameClock.FixedStep);
    }

    /// <summary>Runs steps until the condition holds; fails after the limit.</summary>
    public int StepsUntil(Func<bool> done, int limit = 1000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Runtime.RunFrame(GameClock.FixedStep);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {limit} steps");
    }

    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        if (parent is null) Scene.AddRoot(o); else parent.Add(o);
        return o;
    }

    public SceneObject Ground()
    {
        var g = Object("Ground", new Vector3(0, -0.5f, 0));
        g.AddComponent(new BoxCollider { size = new Vector3(100, 1, 100) });
        return g;
    }

    public SceneObject BoxAt(string name, Vector3 position, Vector3 size, bool trigger = false, bool body = false, SceneObject? parent = null)
    {
        var o = Object(name, position, parent);
        if (body) o.AddComponent(new RigidBody());
        o.AddComponent(new BoxCollider { size = size, isTrigger = trigger });
        return o;
    }

    public SceneObject SphereAt(string name, Vector3 position, float radius, bool trigger = false, bool body = false)
    {
        var o = Object(name, position);
        if (body) o.AddComponent(new RigidBody());
        o.AddComponent(new SphereCollider { radius = radius, isTrigger = trigger });
        return o;
    }

    public static Recorder Listen(SceneObject o) => o.AddComponent(new Recorder());
}

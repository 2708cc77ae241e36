using System.Numerics;
using Ringway.Engine;

namespace Ringway.Tests.Scenes;

public enum SceneProbeMood { Calm, Angry }

/// <summary>A script with one field of every kind a scene file can set, and handlers that record their calls.</summary>
public sealed class SceneProbe : Script
{
    public int count;
    public float speed;
    public double weight;
    public bool flag;
    public string label = "";
    public SceneProbeMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Color tint;
    public AudioClip? clip;
    public SceneObject? target;
    public TextLabel? text;
    public SceneProbe? peer;
    public SceneObject?[] objects = Array.Empty<SceneObject?>();
    public List<TextLabel> labels = new();
    public int[] numbers = Array.Empty<int>();
    public readonly int fixedValue;
    public Dictionary<string, int>? table;
    public int Counted { get; set; }
    public static int shared;

    internal List<string> Calls { get; } = new();

    public void Hit() => Calls.Add("Hit");
    public void HitWith(SceneObject o) => Calls.Add("HitWith " + o.Path);
    public void Number(int n) => Calls.Add("Number " + n);
    public void Say(string s) => Calls.Add("Say " + s);
}

/// <summary>A second script with a handler of the same name, to make a binding ambiguous.</summary>
public sealed class SceneProbeOther : Script
{
    internal List<string> Calls { get; } = new();
    public void Hit() => Calls.Add("Other Hit");
}

/// <summary>A throwaway content folder holding build.json, scene files and prefabs written by a test.</summary>
public sealed class TempContent : IDisposable
{
    readonly string top = Path.Combine(Path.GetTempPath(), "ringway-scenes-" + Guid.NewGuid().ToString("N"));

    public TempContent()
    {
        Dir = Path.Combine(top, "content");
        Directory.CreateDirectory(Path.Combine(Dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(Dir, "prefabs"));
    }

    public string Dir { get; }
    public ClipLibrary Clips { get; } = new();

    /// <summary>Writes a file under the content folder (making its folder); text that starts with '[' is an objects list, wrapped into a scene.</summary>
    public TempContent Write(string relative, string text)
    {
        if (text.TrimStart().StartsWith('[')) text = "{ \"objects\": " + text + " }";
        var path = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>One scene, s.json, in the build order.</summary>
    public TempContent Scene(string text) => Write("scenes/build.json", """{ "scenes": ["s.json"] }""").Write("scenes/s.json", text);

    public TempContent Prefab(string name, string text) => Write("prefabs/" + name + ".json", text);

    public TempContent Clip(string name, string text) => Write("animations/" + name + ".json", text);

    public SceneFileSource Load() =>
        SceneFileSource.Load(Dir, new[] { typeof(Runtime).Assembly, typeof(SceneProbe).Assembly }, Clips);

    /// <summary>Loads the content and scene 0 into a fresh runtime.</summary>
    public (Runtime rt, Scene scene) Start()
    {
        var rt = new Runtime(Load(), ProgressStore.InMemory());
        return (rt, rt.LoadSceneNow(0));
    }

    public void Dispose()
    {
        try { Directory.Delete(top, recursive: true); } catch (IOException) { }
    }
}

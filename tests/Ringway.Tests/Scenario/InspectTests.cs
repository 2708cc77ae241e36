/*
 * Checks that the scenario command inspect can print the components of the shipped scenes, and
 * that JsonOut falls back to a type name for a value it can't read. The scene test works in two
 * passes: it runs a scene directly to collect the component types, then plays a scenario that
 * inspects each of them. The value test feeds awkward objects, two of them declared at the end of
 * the class, straight to JsonOut.
 */
using System.Collections;
using System.Text.Json;
using Ringway.Engine;
using Ringway.Scenario;
using Ringway.Tests.Scenes;
using Xunit;

namespace Ringway.Tests.Scenario;

/// <summary>inspect shows whatever a component holds, and never stops the game over a field it cannot show.</summary>
public class InspectTests
{
    /// <summary>The scenes in build order, from the repository's build.json.</summary>
    public static TheoryData<int, string> ShippedScenes()
    {
        var build = File.ReadAllText(Path.Combine(TestPaths.RepoContent(), "scenes", "build.json"));
        using var doc = JsonDocument.Parse(build, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var data = new TheoryData<int, string>();
        // A scene's place in the array is the index that both LoadSceneNow and the load command
        // take, so the order must be kept.
        int index = 0;
        foreach (var scene in doc.RootElement.GetProperty("scenes").EnumerateArray()) data.Add(index++, scene.GetString()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void Inspect_shows_every_component_type_of_a_shipped_scene(int index, string file)
    {
        // the types on the scene's objects a few frames in, when the scripts have cast their first rays
        var rt = new Runtime(ContentScenesTests.LoadGame(), ProgressStore.InMemory());
        var scene = rt.LoadSceneNow(index);
        for (int i = 0; i < 5; i++) rt.RunFrame(1 / 60f);
        // Sorting by ordinal and dropping duplicates gives each type one inspect line at a
        // predictable place.
        var types = scene.AllObjects().SelectMany(o => o.Components).Select(c => c.GetType().FullName!)
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(types);

        var r = ScenarioHarness.Run($"load {index}\nframes 5\n" + string.Concat(types.Select(t => $"inspect {t}\n")),
            new ScenarioOptions { ContentDir = TestPaths.RepoContent() });
        Assert.True(r.Status == 0, $"{file}: {r.Err}");
        Assert.Equal("", r.Err);
        for (int i = 0; i < types.Count; i++)
        {
            string start = $"{{\"line\":{i + 3},\"type\":";
            Assert.True(r.Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)), $"{file}: inspect {types[i]} printed nothing");
        }
    }

    public static TheoryData<string, string> OddValues() => new()
    {
        { "a ray hit that found nothing", "\"RayHit\"" },
        { "a list of odd things", "[\"RayHit\",1.5,null]" },
        { "a record that holds itself", "\"Loop\"" },
        { "a list whose walk fails", "\"BrokenList\"" },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_that_cannot_be_read_shows_as_its_type_name(string what, string json)
    {
        var loop = new Loop();
        // Following Self would never end, so the record has to be cut off and shown by name.
        loop.Self = loop;
        object? value = what switch
        {
            "a ray hit that found nothing" => default(RayHit),
            "a list of odd things" => new object?[] { default(RayHit), 1.5f, null },
            "a record that holds itself" => loop,
            _ => new BrokenList(),
        };
        // In the mixed list the fallback applies per item: 1.5 and null still print as themselves
        // beside the type name.
        Assert.Equal(json, JsonOut.Text(value));
    }

    sealed record Loop
    {
        public Loop? Self { get; set; }
    }

    /// <summary>Gives one item, then fails as a list changed under its walk does.</summary>
    sealed class BrokenList : ICollection
    {
        public int Count => 2;
        public bool IsSynchronized => false;
        public object SyncRoot => this;
        public void CopyTo(Array array, int index) => throw new NotSupportedException();

        public IEnumerator GetEnumerator()
        {
            // The failure comes after one good item, so output already begun for the list must
            // give way to the type name.
            yield return 1;
            throw new InvalidOperationException("the list changed");
        }
    }
}

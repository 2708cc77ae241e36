/*
 * Checks that a scene file can be split over included files and still load as if it were one, and
 * that a broken include is reported exactly. Each test writes its scenes, parts and prefabs into a
 * throwaway content folder and loads that folder. The tests of working includes go on to start a
 * runtime and compare object paths and resolved references, while the tests of broken ones stop at
 * the load and compare the whole message. The expected messages are literal text, so a change of
 * wording in the loader has to be made here too.
 */
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Scenes;

/// <summary>Scene files that include other files: {"include": "path.json"} among a scene's objects or an object's children.</summary>
public class SceneIncludeTests
{
    /// <summary>
    /// How the loader names the scene file in its messages: from the content folder down, without
    /// the random temp path above it. It relies on TempContent calling its folder "content" and its
    /// one scene s.json.
    /// </summary>
    const string S = "content/scenes/s.json";

    /// <summary>
    /// Lists paths depth first, a parent before its children and siblings in order, so two equal
    /// lists mean the same names, nesting and order. Town holding Roads, which holds Main and Side,
    /// gives Town, Town/Roads, Town/Roads/Main, Town/Roads/Side. Components are not covered, so the
    /// tests check those separately.
    /// </summary>
    static List<string> Flatten(Scene scene)
    {
        var all = new List<string>();
        void Walk(SceneObject o) { all.Add(o.Path); foreach (var c in o.Children) Walk(c); }
        foreach (var r in scene.Roots) Walk(r);
        return all;
    }

    // what the included files below add up to, written as one file
    const string OneFile = """
    [
      { "name": "First", "components": { "SceneProbe": { "target": "Town/Roads/Main", "peer": "Last", "label": "first" } } },
      { "name": "Town", "children": [
        { "name": "Roads", "children": [
          { "name": "Main", "components": { "SceneProbe": { "target": "../../../First", "objects": ["Town/Roads/Side", "Last/Lamp"], "label": "main" } } },
          { "name": "Side" }
        ] },
        { "prefab": "lamp", "name": "Corner" },
        { "name": "Park" }
      ] },
      { "name": "Middle" },
      { "name": "Last", "children": [ { "prefab": "lamp" } ], "components": { "SceneProbe": { "text": "Town/Corner/Sign", "label": "last" } } }
    ]
    """;

    /// <summary>
    /// The same objects as OneFile, spread over parts. Include paths start at the scenes folder,
    /// not at the including file: roads.json lies in parts/town itself and still writes
    /// "parts/town/side.json". The parts that start with '[' are wrapped by Write, while first.json
    /// starts with a comment and so has to spell out its own "objects". The empty part between
    /// Middle and Last must add nothing and leave no gap in the order.
    /// </summary>
    static TempContent Split() => new TempContent()
        .Prefab("lamp", """{ "name": "Lamp", "children": [ { "name": "Sign", "components": { "TextLabel": { "text": "LAMP" } } } ] }""")
        .Scene("""
        // the scene itself: what is between the includes stays in its place
        {
          "environment": { "fogDensity": 0.01 },
          "objects": [
            { "include": "parts/first.json" },
            { "name": "Town", "children": [
              { "include": "parts/town/roads.json" },
              { "prefab": "lamp", "name": "Corner" },
              { "include": "parts/town/park.json" }
            ] },
            { "include": "parts/rest.json" },
          ]
        }
        """)
        .Write("scenes/parts/first.json", """
        // comments and trailing commas, as in a scene file
        { "objects": [ { "name": "First", "components": { "SceneProbe": { "target": "Town/Roads/Main", "peer": "Last", "label": "first" } } }, ], }
        """)
        .Write("scenes/parts/town/roads.json", """
        [ { "name": "Roads", "children": [
            { "name": "Main", "components": { "SceneProbe": { "target": "../../../First", "objects": ["Town/Roads/Side", "Last/Lamp"], "label": "main" } } },
            { "include": "parts/town/side.json" }
        ] } ]
        """)
        .Write("scenes/parts/town/side.json", """[ { "name": "Side" } ]""")
        .Write("scenes/parts/town/park.json", """[ { "name": "Park" } ]""")
        .Write("scenes/parts/empty.json", "[]")
        .Write("scenes/parts/rest.json", """
        [
          { "name": "Middle" },
          { "include": "parts/empty.json" },
          { "name": "Last", "children": [ { "prefab": "lamp" } ], "components": { "SceneProbe": { "text": "Town/Corner/Sign", "label": "last" } } }
        ]
        """);

    /// <summary>
    /// Loads the split scene and the single-file scene side by side. Object order is compared
    /// between the two; the references are then checked on the split one.
    /// </summary>
    [Fact]
    public void Included_objects_take_the_place_of_their_entry_and_refer_across_files_as_in_one_file()
    {
        using var split = Split();
        // A second folder of its own, because both contents write scenes/s.json. The lamp prefab
        // is repeated here since prefabs are looked up in the same content folder.
        using var whole = new TempContent()
            .Prefab("lamp", """{ "name": "Lamp", "children": [ { "name": "Sign", "components": { "TextLabel": { "text": "LAMP" } } } ] }""")
            .Scene(OneFile);
        var (_, a) = split.Start();
        var (_, b) = whole.Start();

        // the same objects in the same order, at the top, among children and from includes inside includes
        Assert.Equal(new[]
        {
            "First", "Town", "Town/Roads", "Town/Roads/Main", "Town/Roads/Side", "Town/Corner", "Town/Corner/Sign", "Town/Park",
            "Middle", "Last", "Last/Lamp", "Last/Lamp/Sign",
        }, Flatten(a));
        // The literal list above pins the order itself; this line ties it to the single-file
        // scene, so OneFile and Split have to be edited together.
        Assert.Equal(Flatten(b), Flatten(a));
        // Only the split scene sets an environment, so there is nothing to compare with in b. It
        // shows that the scene file's own settings survive next to its includes.
        Assert.Equal(0.01f, a.Environment.FogDensity);

        // references from one file to objects of another, absolute and relative, both ways
        var first = a.FindPath("First")!.GetComponent<SceneProbe>()!;
        var main = a.FindPath("Town/Roads/Main")!.GetComponent<SceneProbe>()!;
        var last = a.FindPath("Last")!.GetComponent<SceneProbe>()!;
        // The target is written in first.json but lives in roads.json and comes later in the
        // scene, so a reference may point forward to an object from a file included after it.
        Assert.Same(a.FindPath("Town/Roads/Main"), first.target);
        Assert.Same(last, first.peer);
        // Written as "../../../First" on Town/Roads/Main: one step up is Roads, two is Town, three
        // is the top of the scene, where First sits. The steps count objects in the hierarchy, not
        // folders or files.
        Assert.Same(a.FindPath("First"), main.target);
        // Side comes from an include inside an include, and Last/Lamp from a prefab entry without
        // a name, which keeps the prefab's own name. The order of the array counts.
        Assert.Equal(new[] { a.FindPath("Town/Roads/Side"), a.FindPath("Last/Lamp") }, main.objects);
        // The path goes through the name given to the prefab entry, Corner, and not through the
        // prefab's own name, Lamp.
        Assert.Same(a.FindPath("Town/Corner/Sign")!.GetComponent<TextLabel>(), last.text);
        Assert.Equal(new[] { "first", "main", "last" }, new[] { first, main, last }.Select(p => p.label));
    }

    [Fact]
    public void A_file_may_be_included_more_than_once_and_by_more_than_one_scene()
    {
        // The order in build.json gives the scene numbers used below: one.json is 0 and two.json
        // is 1. The lamp part is included three times, twice in the first scene and once in the
        // second.
        using var content = new TempContent()
            .Write("scenes/build.json", """{ "scenes": ["one.json", "two.json"] }""")
            .Write("scenes/one.json", """[ { "name": "A", "children": [ { "include": "shared/lamp.json" } ] }, { "name": "B", "children": [ { "include": "shared/lamp.json" } ] } ]""")
            .Write("scenes/two.json", """[ { "name": "C", "children": [ { "include": "shared/lamp.json" } ] } ]""")
            .Write("scenes/shared/lamp.json", """[ { "name": "Lamp", "components": { "SceneProbe": { "target": "..", "text": "./Sign" } }, "children": [ { "name": "Sign", "components": { "TextLabel": {} } } ] } ]""");
        var rt = new Runtime(content.Load(), ProgressStore.InMemory());
        var one = rt.LoadSceneNow(0);
        Assert.Equal(new[] { "A", "A/Lamp", "A/Lamp/Sign", "B", "B/Lamp", "B/Lamp/Sign" }, Flatten(one));
        // relative paths in the included file are read from where each copy sits
        Assert.Same(one.FindPath("B"), one.FindPath("B/Lamp")!.GetComponent<SceneProbe>()!.target);
        // "./Sign" starts at the object that holds the script, so A's copy finds A/Lamp/Sign and
        // not the sign under B. The ".." checked above steps from B/Lamp up to B.
        Assert.Same(one.FindPath("A/Lamp/Sign")!.GetComponent<TextLabel>(), one.FindPath("A/Lamp")!.GetComponent<SceneProbe>()!.text);
        // Loaded into the same runtime, after the checks on the first scene are done.
        Assert.Equal(new[] { "C", "C/Lamp", "C/Lamp/Sign" }, Flatten(rt.LoadSceneNow(1)));
    }

    /// <summary>Case name, the scene's objects, other files as path/text pairs under the content folder, the expected message.</summary>
    public static TheoryData<string, string, string[], string> Errors => new()
    {
        { "a missing file", """[ { "name": "A" }, { "include": "parts/nope.json" } ]""", [],
            S + ": objects[1]: include: there is no file content/scenes/parts/nope.json" },
        { "a missing file among an object's children", """[ { "name": "A", "children": [ { "name": "B" }, { "include": "nope.json" } ] } ]""", [],
            S + ": A/children[1]: include: there is no file content/scenes/nope.json" },
        { "an absolute path", """[ { "include": "/etc/parts.json" } ]""", [],
            S + ": objects[0]: include: \"/etc/parts.json\" is an absolute path; expected a path under scenes/ like \"gameplay/town.json\"" },
        { "a path with a drive", """[ { "include": "C:/parts.json" } ]""", [],
            S + ": objects[0]: include: \"C:/parts.json\" is an absolute path; expected a path under scenes/ like \"gameplay/town.json\"" },
        { "a path that leaves the scenes folder", """[ { "include": "parts/../../prefabs/lamp.json" } ]""", ["prefabs/lamp.json", """{ "name": "Lamp" }"""],
            S + ": objects[0]: include: \"parts/../../prefabs/lamp.json\" leaves the scenes folder (\"..\" is not allowed)" },
        { "a path with a backslash", """[ { "include": "parts\\a.json" } ]""", [],
            S + ": objects[0]: include: expected a path under scenes/ like \"gameplay/town.json\" (names of letters, digits, '-', '_' and '.', parted by '/'), got \"parts\\\\a.json\"" },
        { "a path that is not a JSON file", """[ { "include": "parts/a.txt" } ]""", [],
            S + ": objects[0]: include: expected a path under scenes/ like \"gameplay/town.json\" (names of letters, digits, '-', '_' and '.', parted by '/'), got \"parts/a.txt\"" },
        { "a path that is not a string", """[ { "include": 3 } ]""", [],
            S + ": objects[0]: include: expected a path under scenes/ like \"gameplay/town.json\", got 3" },
        { "an include entry with other keys", """[ { "include": "parts/a.json", "name": "A" } ]""", ["scenes/parts/a.json", "[]"],
            S + ": objects[0]: an include entry holds only \"include\", not \"name\"" },
        { "a file that includes itself", """[ { "include": "parts/a.json" } ]""", ["scenes/parts/a.json", """[ { "name": "A" }, { "include": "parts/a.json" } ]"""],
            "content/scenes/parts/a.json: objects[1]: include cycle: s.json -> parts/a.json -> parts/a.json" },
        { "a cycle back to the scene file", """[ { "name": "Top", "children": [ { "include": "parts/a.json" } ] } ]""",
            ["scenes/parts/a.json", """[ { "include": "parts/b.json" } ]""", "scenes/parts/b.json", """[ { "name": "B", "children": [ { "include": "s.json" } ] } ]"""],
            "content/scenes/parts/b.json: Top/B/children[0]: include cycle: s.json -> parts/a.json -> parts/b.json -> s.json" },
        { "an included file with an environment", """[ { "include": "parts/a.json" } ]""", ["scenes/parts/a.json", """{ "environment": {}, "objects": [] }"""],
            "content/scenes/parts/a.json: environment: an included file holds only \"objects\" (the environment is the scene file's)" },
        { "an included file with another key", """[ { "include": "parts/a.json" } ]""", ["scenes/parts/a.json", """{ "object": [] }"""],
            "content/scenes/parts/a.json: unknown key \"object\" (an included file holds only \"objects\")" },
        { "an included file without objects", """[ { "include": "parts/a.json" } ]""", ["scenes/parts/a.json", "{}"],
            "content/scenes/parts/a.json: objects: expected an array of objects, got nothing" },
        { "an included file that is a bare list", """[ { "include": "parts/a.json" } ]""", ["scenes/parts/a.json", " [ { \"name\": \"A\" } ]"],
            "content/scenes/parts/a.json: an included file holds { \"objects\": [ ... ] }, got [ { \"name\": \"A\" } ]" },
        { "bad JSON in an included file", """[ { "include": "parts/a.json" } ]""", ["scenes/parts/a.json", "{ \"objects\": [ { \"name\": } ] }"],
            "content/scenes/parts/a.json: line 1, column 26: bad JSON: '}' is an invalid start of a value" },
        { "a broken reference in an included file names that file", """[ { "name": "A" }, { "include": "parts/a.json" } ]""",
            ["scenes/parts/a.json", """[ { "name": "B", "components": { "SceneProbe": { "target": "A/Nowhere" } } } ]"""],
            "content/scenes/parts/a.json: B: SceneProbe.target: no object \"A/Nowhere\" (nothing named \"Nowhere\" under A)" },
        { "an include in a prefab", """[ { "prefab": "lamp", "name": "L" } ]""", ["prefabs/lamp.json", """{ "name": "Lamp", "children": [ { "include": "parts/a.json" } ] }""", "scenes/parts/a.json", "[]"],
            "content/prefabs/lamp.json: L/children[0]: include: a prefab cannot include files (only scene files can) (in a prefab used by " + S + ")" },
    };

    /// <summary>
    /// Runs once for each row of Errors. The case name takes no part in the check and only labels
    /// the failure text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void A_broken_include_fails_at_load_naming_the_including_file_and_the_entry(string name, string scene, string[] files, string expected)
    {
        using var content = new TempContent().Scene(scene);
        // The array is flat, a path and then its text, hence the step of two; an odd count would
        // run past the end. The cycle back to the scene file has four entries, so i is 0 for
        // a.json and 2 for b.json. An empty array writes nothing.
        for (int i = 0; i < files.Length; i += 2)
        {
            // Write wraps a text that starts with '[' into a scene; a leading space keeps a bare list as it is
            if (files[i + 1].StartsWith(' '))
            {
                // This branch goes round Write, so it has to make the parts folder itself;
                // File.WriteAllText does not create folders.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content.Dir, files[i]))!);
                // Write trims before it looks for '[', so it would wrap this text all the same and
                // the bare list would load without the expected error.
                File.WriteAllText(Path.Combine(content.Dir, files[i]), files[i + 1]);
            }
            else content.Write(files[i], files[i + 1]);
        }
        // Loading the content alone must fail, before any runtime or scene exists, even for a
        // broken reference or a prefab's include. Assert.Throws accepts this exact exception type
        // only, not a derived one.
        var e = Assert.Throws<SceneFileException>(content.Load);
        // Compared by hand so that a failure shows the case name and both messages in full.
        Assert.True(expected == e.Message, $"{name}:\nexpected {expected}\n     got {e.Message}");
    }

    [Fact]
    public void Includes_nested_past_the_limit_fail_with_one_message()
    {
        using var content = new TempContent().Scene("""[ { "include": "deep/f0.json" } ]""");
        // A chain in which each file includes the next, f0 to f39. The last one names f40, which
        // is never written, so the depth limit has to stop the load before that file is looked
        // for.
        for (int i = 0; i < 40; i++) content.Write($"scenes/deep/f{i}.json", $$"""[ { "include": "deep/f{{i + 1}}.json" } ]""");
        var e = Assert.Throws<SceneFileException>(content.Load);
        // f0 is one level deep, so f31 is level 32, the last one allowed. Its entry for f32 would
        // be level 33, which is why the message names f31 and its objects[0].
        Assert.Equal("content/scenes/deep/f31.json: objects[0]: included files are nested more than 32 deep", e.Message);
    }
}

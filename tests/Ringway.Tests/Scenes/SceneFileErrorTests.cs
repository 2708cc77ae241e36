/*
 * Feeds broken content to TempContent and checks that Load throws a SceneFileException with the
 * expected text. Three theories do this: one for faults in scenes, prefabs and animation clips,
 * one for content past the size limits, and one for the build order. Their rows come from Cases,
 * SizeCases and BuildCases, and a test method writes a row's files, calls Load and compares the
 * message. Files and clips have to be in place before Load, because that call does the checking.
 * The tests share constants and the Chain helper but no mutable state, since a fresh TempContent
 * is made per row.
 */
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Scenes;

/// <summary>Every kind of broken content fails in Load with one message naming file, object and field.</summary>
public class SceneFileErrorTests
{
    /// <summary>
    /// The path that messages give for the scene under test. The prefix tells where the faulty text
    /// is written, not where the object ends up: a bad value in a "set" override is reported
    /// against this path even though the label it changes comes from prefab p, while a bad value
    /// inside the prefab is reported against content/prefabs/p.json, with this path in the closing
    /// "in a prefab used by" part.
    /// </summary>
    const string S = "content/scenes/s.json";
    /// <summary>
    /// The path that messages give for the clip which rows write as "animations/walk.json". The
    /// row's name is relative to the content folder, while the message puts "content/" in front, so
    /// the two spellings differ on purpose and have to change together.
    /// </summary>
    const string W = "content/animations/walk.json";
    /// <summary>
    /// A valid scene whose one object plays the clip "walk", so that in the rows using it the fault
    /// lies in the clip file alone. Some clip rows use a bare object A instead: there nothing
    /// refers to walk.json, and Load must still fail, which shows that clip files are checked
    /// whether or not a scene plays them.
    /// </summary>
    const string UsesWalk = """[{ "name": "A", "components": { "Animation": { "clip": "walk" } } }]""";

    /// <summary>
    /// Case name, scene file (an objects list or a whole scene), prefabs as name/text pairs (a name with a
    /// folder, such as "animations/walk.json", is written as that file), the expected message.
    /// </summary>
    public static TheoryData<string, string, string[], string> Cases => new()
    {
        { "bad JSON names its line", "{\n  \"objects\": [\n    { \"name\": \"A\",, }\n  ]\n}", [],
            S + ": line 3, column 19: bad JSON: ',' is an invalid start of a property name. Expected a '\"'" },
        { "unknown component type", """[{ "name": "A", "components": { "Nope": {} } }]""", [],
            S + ": A: unknown component type \"Nope\"" },
        { "unknown field", """[{ "name": "A", "components": { "TextLabel": { "fontSiz": 3 } } }]""", [],
            S + ": A: TextLabel.fontSiz: TextLabel has no public field or settable property \"fontSiz\"" },
        { "a field written in the wrong case", """[{ "name": "A", "components": { "TextLabel": { "Fontsize": 3 } } }]""", [],
            S + ": A: TextLabel.Fontsize: TextLabel has no public field or settable property \"Fontsize\" (did you mean \"fontSize\"?)" },
        { "a static field", """[{ "name": "A", "components": { "SceneProbe": { "shared": 3 } } }]""", [],
            S + ": A: SceneProbe.shared: SceneProbe.shared is static: it belongs to the whole game, not to one scene" },
        { "a value of the wrong type, deep in the tree",
            """[{ "name": "Canvas", "children": [{ "name": "HUD", "children": [{ "name": "Timer", "components": { "TextLabel": { "fontSize": "big" } } }] }] }]""", [],
            S + ": Canvas/HUD/Timer: TextLabel.fontSize: expected a number, got \"big\"" },
        { "a fraction for an integer", """[{ "name": "A", "components": { "SceneProbe": { "count": 1.5 } } }]""", [],
            S + ": A: SceneProbe.count: expected an integer, got 1.5" },
        { "an enum name that does not exist", """[{ "name": "A", "components": { "TextLabel": { "align": "Middle" } } }]""", [],
            S + ": A: TextLabel.align: expected one of Left, Center, Right, got \"Middle\"" },
        { "a colour by name", """[{ "name": "A", "components": { "TextLabel": { "color": "red" } } }]""", [],
            S + ": A: TextLabel.color: expected a colour \"#rrggbb\" or \"#rrggbbaa\", got \"red\"" },
        { "a vector of the wrong length", """[{ "name": "A", "components": { "UiRect": { "size": [1, 2, 3] } } }]""", [],
            S + ": A: UiRect.size: expected [x, y], got [1, 2, 3]" },
        { "a position that is not a vector", """[{ "name": "A", "position": 3 }]""", [],
            S + ": A: position: expected [x, y, z], got 3" },
        { "a misspelt object key", """[{ "name": "A", "positon": [0, 0, 0] }]""", [],
            S + ": A: unknown key \"positon\" (expected name, tag, active, position, rotation, scale, components, children)" },
        { "an object without a name", """[{ "tag": "x" }]""", [],
            S + ": objects[0]: every object needs a \"name\"" },
        { "a reference to a missing object", """[{ "name": "A", "components": { "SceneProbe": { "target": "Canvas/Nowhere" } } }, { "name": "Canvas" }]""", [],
            S + ": A: SceneProbe.target: no object \"Canvas/Nowhere\" (nothing named \"Nowhere\" under Canvas)" },
        { "a relative reference above the top", """[{ "name": "A", "components": { "SceneProbe": { "target": "../../X" } } }]""", [],
            S + ": A: SceneProbe.target: \"../../X\" goes above the top of the scene" },
        { "a relative reference to the top itself", """[{ "name": "A", "components": { "SceneProbe": { "target": ".." } } }]""", [],
            S + ": A: SceneProbe.target: \"..\" names the top of the scene, not an object" },
        { "an ambiguous reference", """[{ "name": "A", "components": { "SceneProbe": { "target": "B" } } }, { "name": "B" }, { "name": "B" }]""", [],
            S + ": A: SceneProbe.target: \"B\" is ambiguous: several objects named \"B\" at the top of the scene" },
        { "a reference to an object without the component", """[{ "name": "A", "components": { "SceneProbe": { "text": "B" } } }, { "name": "B" }]""", [],
            S + ": A: SceneProbe.text: B has no TextLabel" },
        { "a bad element of an array", """[{ "name": "A", "components": { "SceneProbe": { "objects": ["A", "B/C"] } } }, { "name": "B" }]""", [],
            S + ": A: SceneProbe.objects[1]: no object \"B/C\" (nothing named \"C\" under B)" },
        { "no list for a button's handlers", """[{ "name": "A", "components": { "Button": { "onPress": null } } }]""", [],
            S + ": A: Button.onPress: expected a list, got null" },
        { "a read-only field", """[{ "name": "A", "components": { "SceneProbe": { "fixedValue": 2 } } }]""", [],
            S + ": A: SceneProbe.fixedValue: the field is read-only" },
        { "a field of a type files cannot express", """[{ "name": "A", "components": { "SceneProbe": { "table": {} } } }]""", [],
            S + ": A: SceneProbe.table: a Dictionary`2 cannot be set from a scene file" },
        { "an unknown clip", """[{ "name": "A", "components": { "AudioSource": { "clip": "boom" } } }]""", [],
            S + ": A: AudioSource.clip: unknown clip \"boom\" (known: click)" },
        { "a misspelt handler",
            """[{ "name": "A", "components": { "SceneProbe": {}, "Button": { "onPress": [{ "target": "self", "handler": "Hti" }] } } }]""", [],
            S + ": A: Button.onPress[0].handler: no component of A has a handler \"Hti\" taking no argument (its components are SceneProbe, Button)" },
        { "a handler that does not take the argument",
            """[{ "name": "A", "components": { "SceneProbe": {}, "Button": { "onPress": [{ "target": "A", "handler": "Number", "arg": "self" }] } } }]""", [],
            S + ": A: Button.onPress[0].handler: no component of A has a handler \"Number\" taking a scene object (its components are SceneProbe, Button)" },
        { "a handler two components have",
            """[{ "name": "A", "components": { "SceneProbe": {}, "SceneProbeOther": {}, "Slider": { "onRelease": [{ "target": "A", "handler": "Hit" }] } } }]""", [],
            S + ": A: Slider.onRelease[0].handler: both SceneProbe and SceneProbeOther on A have \"Hit\": name one with \"component\"" },
        { "a binding naming a component the target lacks",
            """[{ "name": "A", "components": { "Button": { "onPress": [{ "target": "B", "handler": "Hit", "component": "SceneProbe" }] } } }, { "name": "B" }]""", [],
            S + ": A: Button.onPress[0].component: B has no SceneProbe" },
        { "a binding without a target", """[{ "name": "A", "components": { "Button": { "onPress": [{ "handler": "Hit" }] } } }]""", [],
            S + ": A: Button.onPress[0]: a binding needs \"target\": the path of the object with the handler" },
        { "an unknown prefab", """[{ "prefab": "nope", "name": "P" }]""", [],
            S + ": P: unknown prefab \"nope\" (there is no content/prefabs/nope.json)" },
        { "a prefab cycle", """[{ "prefab": "a", "name": "P" }]""",
            ["a", """{ "name": "A", "children": [{ "prefab": "b" }] }""", "b", """{ "name": "B", "children": [{ "prefab": "a", "name": "Again" }] }"""],
            "content/prefabs/b.json: P/B/Again: prefab cycle: a -> b -> a (in a prefab used by content/scenes/s.json)" },
        { "an error inside a prefab names the prefab file and the scene path", """[{ "name": "Holder", "children": [{ "prefab": "p", "name": "Inner" }] }]""",
            ["p", """{ "name": "P", "components": { "TextLabel": { "fontSize": true } } }"""],
            "content/prefabs/p.json: Holder/Inner: TextLabel.fontSize: expected a number, got true (in a prefab used by content/scenes/s.json)" },
        { "a bad override value names the scene file", """[{ "prefab": "p", "name": "Inner", "set": { "Label": { "components": { "TextLabel": { "fontSize": "x" } } } } }]""",
            ["p", """{ "name": "P", "children": [{ "name": "Label", "components": { "TextLabel": {} } }] }"""],
            S + ": Inner/Label: TextLabel.fontSize: expected a number, got \"x\"" },
        { "an override of a missing child", """[{ "prefab": "p", "name": "P", "set": { "Sign/Lamp": { "active": false } } }]""",
            ["p", """{ "name": "P", "children": [{ "name": "Sign" }] }"""],
            S + ": P: set \"Sign/Lamp\": there is no \"Lamp\" under P/Sign" },
        { "a bad JSON prefab fails even unused", """[{ "name": "A" }]""",
            ["unused", "{ \"name\": }"],
            "content/prefabs/unused.json: line 1, column 11: bad JSON: '}' is an invalid start of a value" },
        { "an environment colour", """{ "environment": { "sky": "blue" }, "objects": [] }""", [],
            S + ": environment.sky: expected a colour \"#rrggbb\" or \"#rrggbbaa\", got \"blue\"" },
        { "a position number too large for any float", """[{ "name": "A", "position": [0, 1e400, 0] }]""", [],
            S + ": A: position: 1e400 is out of range" },
        { "a scale too large", """[{ "name": "A", "scale": -1e999 }]""", [],
            S + ": A: scale: -1e999 is out of range" },
        { "a number field too large", """[{ "name": "A", "components": { "SceneProbe": { "speed": 1e400 } } }]""", [],
            S + ": A: SceneProbe.speed: 1e400 is out of range" },
        { "a double field too large", """[{ "name": "A", "components": { "SceneProbe": { "weight": -1e309 } } }]""", [],
            S + ": A: SceneProbe.weight: -1e309 is out of range" },
        { "a vector field too large", """[{ "name": "A", "components": { "SceneProbe": { "v3": [1, 2, 1e400] } } }]""", [],
            S + ": A: SceneProbe.v3: [1, 2, 1e400] is out of range" },
        { "a scale the physics cannot take", """[{ "name": "A", "scale": 1e30 }]""", [],
            S + ": A: scale: 1e30 is out of range (at most 10000 either way)" },
        { "one axis of a scale too large", """[{ "name": "A", "scale": [1, 2e4, 1] }]""", [],
            S + ": A: scale: 2e4 is out of range (at most 10000 either way)" },
        { "a position past the edge of the world", """[{ "name": "A", "position": [0, 0, -2e5] }]""", [],
            S + ": A: position: -2e5 is out of range (at most 100000 either way)" },
        { "a rotation of no meaning", """[{ "name": "A", "rotation": [0, 1e7, 0] }]""", [],
            S + ": A: rotation: 1e7 is out of range (at most 1000000 either way)" },
        { "a number field out of the sane range", """[{ "name": "A", "components": { "SceneProbe": { "speed": 1e7 } } }]""", [],
            S + ": A: SceneProbe.speed: 1e7 is out of range (at most 1000000 either way)" },
        { "a vector field out of the sane range", """[{ "name": "A", "components": { "SceneProbe": { "v3": [1, 2, -5e6] } } }]""", [],
            S + ": A: SceneProbe.v3: [1, 2, -5e6] is out of range (at most 1000000 either way)" },
        { "scales that multiply past the limit", """[{ "name": "Outer", "scale": 1000, "children": [{ "name": "Inner", "scale": [1, 100, 1] }] }]""", [],
            S + ": Outer/Inner: scale: with the scales of the objects it sits in it comes to 100000, more than 10000" },
        { "places that add up past the edge", """[{ "name": "Outer", "position": [90000, 0, 0], "children": [{ "name": "Inner", "position": [0, 0, 20000] }] }]""", [],
            S + ": Outer/Inner: position: with the places and scales of the objects it sits in it can be 110000 from the origin, more than 100000" },
        { "a collider the physics cannot place", """[{ "name": "A", "scale": 1000, "components": { "BoxCollider": { "size": [200, 1, 1] } } }]""", [],
            S + ": A: BoxCollider: with the object's scale the collider reaches 200000 m, more than the 100000 the physics can take" },
        { "a sphere collider scaled from its parent", """[{ "name": "P", "scale": 5000, "children": [{ "name": "Ball", "components": { "SphereCollider": { "radius": 20 } } }] }]""", [],
            S + ": P/Ball: SphereCollider: with the object's scale the collider reaches 200000 m, more than the 100000 the physics can take" },
        { "a huge scale inside a prefab", """[{ "prefab": "p", "name": "P" }]""", ["p", """{ "name": "P", "children": [{ "name": "Big", "scale": 1e30 }] }"""],
            "content/prefabs/p.json: P/Big: scale: 1e30 is out of range (at most 10000 either way) (in a prefab used by " + S + ")" },
        { "an animated scale the physics cannot take", """[{ "name": "A" }]""",
            ["animations/walk.json", """{ "length": 1, "tracks": [{ "path": "LegL", "property": "scale", "keys": [[0, 1e30]] }] }"""],
            W + ": tracks[0].keys[0] value: 1e30 is out of range (at most 10000 either way)" },
        { "control characters from the file are shown escaped", "[{ \"name\": \"A\\u001b]0;owned\\u0007\", \"components\": { \"Nope\": {} } }]", [],
            S + ": A\\x1B]0;owned\\x07: unknown component type \"Nope\"" },
        { "a fog density too large", """{ "environment": { "fogDensity": 1e400 }, "objects": [] }""", [],
            S + ": environment.fogDensity: expected a number of 0 or more, got 1e400" },
        { "a name with a broken escape", """[{ "name": "A\ud800" }]""", [],
            S + ": objects[0].name: \"A\\ud800\" holds a broken character escape" },
        { "a key with a broken escape", """[{ "name": "A", "components": { "SceneProbe": { "\udc00x": 1 } } }]""", [],
            S + ": objects[0].components.SceneProbe: a key holds a broken character escape" },
        { "a misspelt top-level key", """{ "object": [] }""", [],
            S + ": unknown key \"object\" (expected environment, objects)" },
        { "an unknown animation clip", """[{ "name": "A", "components": { "Animation": { "clip": "nope" } } }]""", [],
            S + ": A: Animation.clip: unknown animation clip \"nope\" (there is no content/animations/nope.json)" },
        { "an unknown animation clip in a list", """[{ "name": "A", "components": { "Animator": { "parameters": ["a", "b"], "clips": ["walk", "run"] } } }]""",
            ["animations/walk.json", """{ "length": 1, "tracks": [] }"""],
            S + ": A: Animator.clips[1]: unknown animation clip \"run\" (there is no content/animations/run.json)" },
        { "an animation clip written as a number", """[{ "name": "A", "components": { "Animator": { "defaultClip": 3 } } }]""", [],
            S + ": A: Animator.defaultClip: expected an animation clip name, got 3" },
        { "a bad JSON clip fails even unused", """[{ "name": "A" }]""", ["animations/walk.json", "{ \"length\": 1,\n  \"tracks\": [ }"],
            W + ": line 2, column 15: bad JSON: '}' is an invalid start of a value" },
        { "a clip without a length", UsesWalk, ["animations/walk.json", """{ "loop": true, "tracks": [] }"""],
            W + ": length: every clip needs its length in seconds" },
        { "a clip length of 0", UsesWalk, ["animations/walk.json", """{ "length": 0, "tracks": [] }"""],
            W + ": length: expected a number of seconds more than 0, got 0" },
        { "a misspelt clip key", UsesWalk, ["animations/walk.json", """{ "length": 1, "lop": true, "tracks": [] }"""],
            W + ": unknown key \"lop\" (expected length, loop, tracks)" },
        { "a loop flag that is not a bool", UsesWalk, ["animations/walk.json", """{ "length": 1, "loop": "yes", "tracks": [] }"""],
            W + ": loop: expected true or false, got \"yes\"" },
        { "a clip without tracks", UsesWalk, ["animations/walk.json", """{ "length": 1 }"""],
            W + ": tracks: expected an array of tracks, got nothing" },
        { "a misspelt track key", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "path": "ArmL", "property": "rotation", "key": [] }] }"""],
            W + ": tracks[0]: unknown key \"key\" (expected path, property, keys)" },
        { "a property clips cannot animate", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "path": "ArmL", "property": "colour", "keys": [[0, 1]] }] }"""],
            W + ": tracks[0].property: expected one of position, rotation, scale, uiPosition, alpha, got \"colour\"" },
        { "a path that climbs out of the object", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "path": "../Other", "property": "scale", "keys": [[0, 1]] }] }"""],
            W + ": tracks[0].path: expected child names like \"ArmL\" or \"Body/Head\" (\".\" for the object itself), got \"../Other\"" },
        { "a track without keys", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "path": "ArmL", "property": "rotation", "keys": [] }] }"""],
            W + ": tracks[0].keys: expected an array of [time, value] keys, got []" },
        { "a key that is not a pair", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "property": "alpha", "keys": [[0, 1], { "time": 1 }] }] }"""],
            W + ": tracks[0].keys[1]: expected [time, value], got an object" },
        { "keys out of order", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "property": "alpha", "keys": [[0.5, 1], [0.25, 0]] }] }"""],
            W + ": tracks[0].keys[1]: time 0.25 does not come after the key before it (0.5)" },
        { "a key after the clip's end", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "property": "alpha", "keys": [[0, 1], [1.5, 0]] }] }"""],
            W + ": tracks[0].keys[1]: expected a time from 0 to the length 1, got 1.5" },
        { "a rotation key of the wrong shape", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "path": "ArmL", "property": "rotation", "keys": [[0, [30, 0]]] }] }"""],
            W + ": tracks[0].keys[0] value: expected [x, y, z], got [30, 0]" },
        { "an alpha beyond 1", UsesWalk, ["animations/walk.json", """{ "length": 1, "tracks": [{ "property": "alpha", "keys": [[0, 255]] }] }"""],
            W + ": tracks[0].keys[0] value: expected an alpha from 0 to 1, got 255" },
        { "two tracks of one property of one object", UsesWalk,
            ["animations/walk.json", """{ "length": 1, "tracks": [{ "path": "LegL", "property": "scale", "keys": [[0, 1]] }, { "path": "LegL", "property": "scale", "keys": [[1, 2]] }] }"""],
            W + ": tracks[1]: a second scale track for \"LegL\"" },
    };

    /// <summary>
    /// Runs once per row of Cases. Load alone has to fail, as Start is not called here, so a fault
    /// that came to light only while a scene was being built and run would not pass. The message
    /// must match to the last character, so rewording an error, reordering the known keys of an
    /// object or clip, or changing a limit such as 10000 for scales means changing the matching
    /// rows as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_content_fails_at_load_with_one_clear_message(string name, string scene, string[] prefabs, string expected)
    {
        // The using declaration disposes the content when the method ends, also when an assertion
        // throws, so a failing row does not leave its content undisposed for the rows after it.
        using var content = new TempContent().Scene(scene);
        // The unknown clip row expects "(known: click)", so exactly this one audio clip must be
        // registered, and before Load runs. Adding a second clip here would change that list and
        // break the row. The ten samples are all zero, as the sound itself plays no part.
        content.Clips.Add(new AudioClip("click", new float[10], 1000));
        // Walks the array two entries at a time: a name, then its text. The cycle row ["a", text,
        // "b", text] therefore writes two prefabs, while ["animations/walk.json", text] has a
        // slash in its name and is written to that path instead. The array must hold an even
        // number of entries, or reading i + 1 runs past its end; an empty array writes nothing.
        for (int i = 0; i < prefabs.Length; i += 2)
            if (prefabs[i].Contains('/')) content.Write(prefabs[i], prefabs[i + 1]);
            else content.Prefab(prefabs[i], prefabs[i + 1]);

        // Throws accepts exactly SceneFileException, not a type derived from it and not a raw JSON
        // or file exception, so a parser error that escapes without being wrapped fails the row.
        // It returns the exception, whose message is checked next.
        var e = Assert.Throws<SceneFileException>(content.Load);
        // Compares with Assert.True and a message built by hand, so that a failure shows the row's
        // name and both texts in full, one under the other, where a long message differs by a few
        // characters.
        Assert.True(expected == e.Message, $"{name}:\nexpected {expected}\n     got {e.Message}");
    }

    /// <summary>Prefab chains made by a rule: prefab i given the name of prefab i + 1 (the last one is a plain object).</summary>
    static string[] Chain(int count, Func<string, string> body)
    {
        // Holds names and texts in turn, the same flat layout that the test loops read in steps of
        // two. A chain of count links gives count + 1 prefabs, so 2 * (count + 1) strings:
        // Chain(40, ...) returns 82.
        var files = new List<string>();
        // The body is handed the name of the next prefab, not its own. Chain(2, body) adds "p0"
        // with body("p1"), then "p1" with body("p2"), and leaves p2 to be added after the loop.
        for (int i = 0; i < count; i++) { files.Add($"p{i}"); files.Add(body($"p{i + 1}")); }
        // The last link made by the loop refers to this name, so it needs a file. Without it the
        // chain would end in an unknown prefab, and that error could take the place of the limit a
        // row is meant to reach.
        files.Add($"p{count}");
        files.Add("""{ "name": "End" }""");
        return files.ToArray();
    }

    /// <summary>
    /// Each chain is sized to hit one limit and stay clear of the others. In the first row a
    /// prefab's root is itself a prefab, so all links fold into the single object Top; p0 to p31
    /// make 32 levels and the reference to p32, written in p31, is one too many. In the second a
    /// prefab adds three levels, so R of p21 sits at depth 3 * 21 + 1 = 64 and its child A at 65.
    /// The third doubles 20 times, to 2^21 - 1 = 2097151 objects, yet is just 21 deep.
    /// </summary>
    public static TheoryData<string, string, string[], string> SizeCases => new()
    {
        { "prefabs nested past the limit", """[{ "prefab": "p0", "name": "Top" }]""",
            Chain(40, next => $$"""{ "prefab": "{{next}}", "name": "P" }"""),
            "content/prefabs/p31.json: Top: prefabs are nested more than 32 deep: p0 -> p1 -> p2 -> p3 -> ... -> p32 (in a prefab used by " + S + ")" },
        { "objects nested past the limit", """[{ "prefab": "p0", "name": "Top" }]""",
            Chain(30, next => $$"""{ "name": "R", "children": [{ "name": "A", "children": [{ "name": "B", "children": [{ "prefab": "{{next}}" }] }] }] }"""),
            "content/prefabs/p21.json: Top/.../R/A: objects are nested more than 64 deep (prefabs' objects count too) (in a prefab used by " + S + ")" },
        { "prefabs that double their objects at every level", """[{ "prefab": "p0", "name": "Top" }]""",
            Chain(20, next => $$"""{ "name": "F", "children": [{ "prefab": "{{next}}" }, { "prefab": "{{next}}" }] }"""),
            "" },
    };

    /// <summary>
    /// Covers content that is well formed file by file but grows too deep or too large when its
    /// prefabs are put together. The doubling row would come to about two million objects, so the
    /// count has to be stopped at the limit for this test to stay quick. No time is measured here;
    /// a slow run is the sign that the early stop is gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizeCases))]
    public void Content_too_deep_or_too_large_to_load_fails_at_once_with_one_clear_message(string name, string scene, string[] prefabs, string expected)
    {
        using var content = new TempContent().Scene(scene);
        // Chain makes plain names such as "p0" without a folder, so no row here needs the path
        // branch of the loop in the test above. A row with a clip file would need it.
        for (int i = 0; i < prefabs.Length; i += 2) content.Prefab(prefabs[i], prefabs[i + 1]);
        var e = Assert.Throws<SceneFileException>(content.Load);
        // A row whose expected text has length zero is checked for a fragment alone, which leaves
        // the file and object in the message open: with doubling prefabs, where the count passes
        // 100000 depends on the order in which they are laid out. The other rows must match in
        // full, including the shortened forms "p3 -> ... -> p32" and "Top/.../R/A".
        if (expected.Length == 0) Assert.Contains("more than 100000 objects once its prefabs are laid out", e.Message);
        else Assert.True(expected == e.Message, $"{name}:\nexpected {expected}\n     got {e.Message}");
    }

    /// <summary>
    /// Rows hold a name, the text of build.json and the expected message. Scenes are numbered from
    /// 0 in these messages: in ["s.json", "missing.json"] the first file exists, so the complaint
    /// is about scene 1. An entry must be a bare file name, which is why "../prefabs/x.json" is
    /// refused for its form and not reported as a missing file.
    /// </summary>
    public static TheoryData<string, string, string> BuildCases => new()
    {
        { "no build order", "", "content/scenes/build.json: file not found" },
        { "a build order naming a missing file", """{ "scenes": ["s.json", "missing.json"] }""", "content/scenes/build.json: scene 1: no file content/scenes/missing.json" },
        { "a build order reaching outside the scenes folder", """{ "scenes": ["../prefabs/x.json"] }""", "content/scenes/build.json: scene 0: expected a file name like \"mainmenu.json\", got \"../prefabs/x.json\"" },
        { "an empty build order", """{ "scenes": [] }""", "content/scenes/build.json: the build order lists no scene" },
        { "a build order that is a list", """["s.json"]""", "content/scenes/build.json: expected \"scenes\": [ file names in build order ]" },
    };

    /// <summary>
    /// Runs once per row of BuildCases. The build order has its own test because the file itself is
    /// at fault here, so the test writes it by hand instead of going through Scene as the other two
    /// do.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuildCases))]
    public void Broken_build_order_fails_at_load(string name, string build, string expected)
    {
        // The scene is an empty but valid list, so nothing in it can fail and the build order is
        // left as the sole fault. It also has to exist under this name, since the missing file row
        // counts on s.json being found.
        using var content = new TempContent().Write("scenes/s.json", "[]");
        // A text of length zero means that no file is written at all, which gives the "file not
        // found" row; it does not stand for an empty file. File.WriteAllText does not create
        // folders, so this must come after the Write above, which puts s.json in the same scenes
        // folder.
        if (build.Length > 0) File.WriteAllText(Path.Combine(content.Dir, "scenes/build.json"), build);
        var e = Assert.Throws<SceneFileException>(content.Load);
        Assert.True(expected == e.Message, $"{name}:\nexpected {expected}\n     got {e.Message}");
    }
}

/*
 * Loads valid content through TempContent, starts it and inspects the running scene. Scene and
 * Prefab text is written first, Start then returns the runtime and the first scene, and the tests
 * look up objects with FindPath to compare their fields. SceneProbe and SceneProbeOther serve as
 * targets: their fields receive values and references, and their Calls lists record which handlers
 * ran. No content is shared between tests, but the reload test builds the same scene twice from
 * one TempContent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Scenes;

/// <summary>Good scene files: values, references, order of objects, prefabs and button bindings.</summary>
public class SceneFileLoadTests
{
    /// <summary>
    /// Holder stands first and points at objects further down, so in this order its references look
    /// ahead; reversed, Canvas and Other come before it. It mixes the forms of path: from the top
    /// ("Canvas/HUD"), below the object ("./Label"), beside it ("../Other") and the object itself
    /// ("self").
    /// </summary>
    const string ReferenceScene = """
    {
      "environment": { "sky": "#102030", "fogDensity": 0.01, "sun": [0, -2, 0] },
      "objects": [
        {
          "name": "Holder", "tag": "holder", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": {
            "SceneProbe": {
              "target": "Canvas/HUD/Timer",
              "text": "./Label",
              "peer": "../Other",
              "objects": ["self", "./Label", "Canvas/HUD", null],
              "labels": ["Canvas/HUD/Timer", "./Label"]
            }
          },
          "children": [
            { "name": "Label", "active": false, "components": { "TextLabel": { "text": "mine" } } }
          ]
        },
        { "name": "Other", "components": { "SceneProbe": { "label": "other" } } },
        {
          "name": "Canvas",
          "children": [
            { "name": "HUD", "children": [ { "name": "Timer", "scale": [1, 2, 3], "components": { "TextLabel": { "text": "2 : 30" } } } ] }
          ]
        }
      ]
    }
    """;

    /// <summary>The same file with every list of objects and every list of children reversed.</summary>
    static string Reversed(string json)
    {
        var root = JsonNode.Parse(json)!;
        // Goes down through "objects" and "children" but never into "components". SceneProbe has a
        // list of its own called "objects", whose order the test checks, so reversing that one too
        // would break the comparison.
        void Flip(JsonNode? n)
        {
            if (n is not JsonObject o) return;
            foreach (var key in new[] { "objects", "children" })
                if (o[key] is JsonArray a)
                {
                    // The items are copied out and the array cleared before they go back in,
                    // because a JsonNode can have one parent at a time and adding one that still
                    // belongs to an array throws.
                    var items = a.ToList();
                    a.Clear();
                    for (int i = items.Count - 1; i >= 0; i--) { Flip(items[i]); a.Add(items[i]); }
                }
        }
        Flip(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Runs the same assertions on the file as written and on its reversed form, so a loader that
    /// resolved a reference while the target was still unbuilt would fail at least one of them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void References_resolve_whatever_the_order_of_objects(bool reversed)
    {
        using var content = new TempContent().Scene(reversed ? Reversed(ReferenceScene) : ReferenceScene);
        var (_, scene) = content.Start();

        var holder = scene.FindPath("Holder")!;
        var probe = holder.GetComponent<SceneProbe>()!;
        var label = scene.FindPath("Holder/Label")!;
        var timer = scene.FindPath("Canvas/HUD/Timer")!;

        Assert.Same(timer, probe.target);
        Assert.Same(label.GetComponent<TextLabel>(), probe.text);
        Assert.Same(scene.FindPath("Other")!.GetComponent<SceneProbe>(), probe.peer);
        // The list keeps the file's order, and a null entry stays in its place as null instead of
        // being dropped or reported.
        Assert.Equal(new[] { holder, label, scene.FindPath("Canvas/HUD"), null }, probe.objects);
        Assert.Equal(new[] { "2 : 30", "mine" }, probe.labels.Select(l => l.text));

        Assert.Equal("holder", holder.Tag);
        Assert.False(label.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), holder.LocalPosition);
        Assert.Equal(new Vector3(2), holder.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), timer.LocalScale);
        // Angles are compared by distance, so a rounding error below 0.01 passes.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), holder.LocalEulerAngles) < 0.01f);
        Assert.Equal(new Color(0x10, 0x20, 0x30), scene.Environment.SkyColor);
        Assert.Equal(0.01f, scene.Environment.FogDensity);
        // The file gives [0, -2, 0]; the direction comes out with length 1.
        Assert.Equal(new Vector3(0, -1, 0), scene.Environment.SunDirection);
    }

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        using var content = new TempContent().Scene("""
        [{ "name": "A", "components": {
             "SceneProbe": { "count": -3, "speed": 2.5, "flag": true, "label": "hi", "mood": "Angry",
                             "v2": [1, 2], "v3": [1, 2, 3], "tint": "#ff000080", "clip": "click", "numbers": [4, 5], "Counted": 9 },
             "AudioSource": { "clip": null, "loop": true },
             "Slider": { "Value": 7, "maxValue": 10 },
             "Image": { "fillAmount": 0, "Enabled": false } } }]
        """);
        // Must be registered before Start, as the name "click" is looked up among these clips. The
        // later Assert.Same requires this very instance, not a copy.
        var click = new AudioClip("click", new float[10], 1000);
        content.Clips.Add(click);
        var (_, scene) = content.Start();
        var a = scene.FindPath("A")!;
        var p = a.GetComponent<SceneProbe>()!;

        Assert.Equal((-3, 2.5f, true, "hi", SceneProbeMood.Angry), (p.count, p.speed, p.flag, p.label, p.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (p.v2, p.v3));
        // The last pair of hex digits is alpha: 80 is 128.
        Assert.Equal(new Color(255, 0, 0, 128), p.tint);
        Assert.Same(click, p.clip);
        Assert.Equal(new[] { 4, 5 }, p.numbers);
        Assert.Equal(9, p.Counted);
        Assert.True(a.GetComponent<AudioSource>()!.loop);
        // fields go in before properties, so the slider's range is known when its value is set
        Assert.Equal(7, a.GetComponent<Slider>()!.Value);
        var image = a.GetComponent<Image>()!;
        Assert.Equal(0, image.fillAmount);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void Each_load_builds_fresh_objects_and_arrays()
    {
        using var content = new TempContent().Scene("""[{ "name": "A", "components": { "SceneProbe": { "numbers": [1, 2], "objects": ["self"] } } }]""");
        var (rt, first) = content.Start();
        var p1 = first.FindPath("A")!.GetComponent<SceneProbe>()!;
        // Writes into the array in place. If two loads shared one parsed array, the 99 would turn
        // up in the second scene.
        p1.numbers[0] = 99;
        p1.label = "changed";

        var second = rt.LoadSceneNow(0);
        var a2 = second.FindPath("A")!;
        var p2 = a2.GetComponent<SceneProbe>()!;
        Assert.NotSame(p1, p2);
        Assert.Equal(new[] { 1, 2 }, p2.numbers);
        Assert.Equal("", p2.label);
        // "self" must be resolved anew, to the object of the second load and not the one kept from
        // the first.
        Assert.Same(a2, p2.objects[0]);
    }

    [Fact]
    public void Prefab_instances_take_their_overrides_and_refer_inside_themselves()
    {
        // South layers its changes: its own keys first replace those of the prefab's root, its
        // components merge by field, its children follow the prefab's, and "set" reaches objects
        // by path from the instance. "Extra" shows that "set" also finds a child the instance has
        // just added, here renaming it to Spare. Paths work with or without "./".
        using var content = new TempContent()
            .Prefab("lamp", """{ "name": "Lamp", "components": { "MeshRenderer": { "shape": "Sphere", "color": "#ff0000" } } }""")
            .Prefab("post", """
            {
              "name": "Post", "tag": "post",
              "components": { "SceneProbe": { "target": "./Lamps/Red", "text": "./Sign", "label": "post" } },
              "children": [
                { "name": "Lamps", "children": [
                  { "prefab": "lamp", "name": "Red" },
                  { "prefab": "lamp", "name": "Green", "set": { ".": { "components": { "MeshRenderer": { "color": "#00ff00" } } } } }
                ] },
                { "name": "Sign", "components": { "TextLabel": { "text": "STOP", "fontSize": 20 } } }
              ]
            }
            """)
            .Scene("""
            [
              { "prefab": "post", "name": "North", "position": [0, 0, 10] },
              { "prefab": "post", "name": "South", "position": [0, 0, -10], "rotation": [0, 180, 0], "scale": 0.5, "tag": "south", "active": false,
                "components": { "SceneProbe": { "label": "south" }, "BoxCollider": { "size": [1, 3, 1] } },
                "children": [ { "name": "Extra" } ],
                "set": {
                  "./Lamps/Green": { "active": false },
                  "Sign": { "components": { "TextLabel": { "text": "GO" } } },
                  "Extra": { "name": "Spare", "tag": "spare" }
                } }
            ]
            """);
        var (_, scene) = content.Start();

        var north = scene.FindPath("North")!;
        var south = scene.FindPath("South")!;
        Assert.Equal(("post", new Vector3(0, 0, 10)), (north.Tag, north.LocalPosition));
        Assert.Equal(("south", false, new Vector3(0.5f)), (south.Tag, south.ActiveSelf, south.LocalScale));

        // each instance's relative references point into that instance
        var np = north.GetComponent<SceneProbe>()!;
        var sp = south.GetComponent<SceneProbe>()!;
        Assert.Same(scene.FindPath("North/Lamps/Red"), np.target);
        Assert.Same(scene.FindPath("South/Lamps/Red"), sp.target);
        Assert.Same(scene.FindPath("South/Sign")!.GetComponent<TextLabel>(), sp.text);

        // overrides change only the fields they name, and only on the instance they belong to
        Assert.Equal(("post", "south"), (np.label, sp.label));
        Assert.Equal(("STOP", "GO"), (scene.FindPath("North/Sign")!.GetComponent<TextLabel>()!.text, sp.text!.text));
        // The override names just the text, so the size from the prefab survives.
        Assert.Equal(20, sp.text.fontSize);
        Assert.True(scene.FindPath("North/Lamps/Green")!.ActiveSelf);
        Assert.False(scene.FindPath("South/Lamps/Green")!.ActiveSelf);
        Assert.Equal(new Color(0, 255, 0), scene.FindPath("North/Lamps/Green")!.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(new Color(255, 0, 0), scene.FindPath("North/Lamps/Red")!.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(new Vector3(1, 3, 1), south.GetComponent<BoxCollider>()!.size);
        Assert.Null(north.GetComponent<BoxCollider>());
        Assert.Equal(new[] { "Lamps", "Sign", "Spare" }, south.Children.Select(c => c.Name));
        Assert.Equal("spare", scene.FindPath("South/Spare")!.Tag);
        // Naming a component the prefab already has changes that one; it must not add a second.
        Assert.Single(south.Components, c => c is SceneProbe);
    }

    [Fact]
    public void Bindings_call_the_chosen_handler_with_their_argument()
    {
        // A bare string as "arg" is an object path, while { "string": "Canvas" } passes the text
        // itself. Both probes have a Hit handler, so those bindings must name a "component". From
        // Canvas/Pause, "../../Control" climbs past Canvas to the top and then finds Control.
        using var content = new TempContent().Scene("""
        [
          { "name": "Control", "components": { "SceneProbe": {}, "SceneProbeOther": {} } },
          { "name": "Canvas", "children": [
            { "name": "Pause", "components": { "Button": {
                "onPress": [
                  { "target": "Control", "handler": "HitWith", "arg": "self" },
                  { "target": "Control", "handler": "Number", "arg": { "int": 3 } },
                  { "target": "Control", "handler": "Say", "arg": { "string": "Canvas" } },
                  { "target": "Control", "handler": "Hit", "component": "SceneProbe" }
                ],
                "onRelease": [
                  { "target": "../../Control", "handler": "HitWith", "arg": "Canvas" },
                  { "target": "Control", "handler": "Hit", "component": "SceneProbeOther" }
                ] } } }
          ] }
        ]
        """);
        var (_, scene) = content.Start();
        var control = scene.FindPath("Control")!;
        var button = scene.FindPath("Canvas/Pause")!.GetComponent<Button>()!;

        button.Press();
        // Compares the whole list, so handlers must run in the order they are written, and none
        // belonging to onRelease may run on a press.
        Assert.Equal(new[] { "HitWith Canvas/Pause", "Number 3", "Say Canvas", "Hit" }, control.GetComponent<SceneProbe>()!.Calls);
        button.Release();
        // The calls from the press are still in the list, so the last entry is the one to check.
        Assert.Equal("HitWith Canvas", control.GetComponent<SceneProbe>()!.Calls[^1]);
        Assert.Equal(new[] { "Other Hit" }, control.GetComponent<SceneProbeOther>()!.Calls);
    }

    /// <summary>
    /// Strict JSON allows neither. A single comma before a closing bracket is accepted here, while
    /// two in a row still fail, as the bad JSON row of the error tests shows.
    /// </summary>
    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        using var content = new TempContent().Scene("""
        {
          // the objects of the scene
          "objects": [ { "name": "A", }, ],
        }
        """);
        var (_, scene) = content.Start();
        Assert.NotNull(scene.FindPath("A"));
    }
}

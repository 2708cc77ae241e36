/*
 * Checks how objects and components enter and leave a running scene, and what the scripts,
 * physics, drawing and widget lists see of it. Spawns and destroys are requests: they are carried
 * out in the order asked at a commit point that comes after the frame steps, so a spawned script
 * gets its creation in the following frame. Scripts here write each call into a journal, and the
 * tests compare it with the expected sequence. Later tests cover the order of steps when scripts
 * are switched during the walk, and scenes that are prepared over several frames before they are
 * loaded.
 */
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Physics;
using Ringway.Tests.Scenes;
using Xunit;

namespace Ringway.Tests.Engine;

/// <summary>Records its call points, the destroy hook included, and how many routines it still runs.</summary>
public sealed class SpawnProbe : Script
{
    /// <summary>
    /// Static because probes made from a prefab are built from data, so a test has no chance to
    /// hand them a list. While it is null, nothing is recorded.
    /// </summary>
    public static List<string>? Journal;
    /// <summary>
    /// Filled from the "id" value of a prefab's component data, or by an initialiser in code.
    /// </summary>
    public string id = "";
    /// <summary>
    /// Goes up once when the routine starts and once for each resumption. A value that stands still
    /// shows that the routine is gone.
    /// </summary>
    public int ticks;

    void Note(string what) => Journal?.Add($"{id}.{what}@{Runtime.Clock.FrameCount}");
    public override void OnEarlyCreate() => Note("early");
    public override void OnActivate() => Note("activate");
    public override void OnCreate()
    {
        Note("create");
        StartRoutine(Tick());
    }
    public override void OnFrame() => Note("frame");
    public override void OnDeactivate() => Note("deactivate");
    public override void OnDestroy() => Note("destroy");

    IEnumerator<Wait> Tick()
    {
        while (true) { ticks++; yield return Wait.NextFrame; }
    }
}

/// <summary>Swaps objects for prefab copies from inside its frame step, in one frame.</summary>
sealed class Swapper : Script
{
    /// <summary>
    /// Compared for equality, so the swap happens in exactly one frame and is not repeated.
    /// </summary>
    public long AtFrame;
    public readonly List<SceneObject> Out = new();
    public readonly List<string> In = new();
    public readonly List<SceneObject> Made = new();

    public override void OnFrame()
    {
        if (Time.FrameCount != AtFrame) return;
        // Neither loop changes the scene's lists here. The destroys are asked for first, so they
        // are also carried out before the copies join.
        foreach (var o in Out) Destroy(o);
        foreach (var p in In) Made.Add(Instantiate(p, null, new Vector3(1, 2, 3), Quaternion.Identity));
    }
}

public sealed class SpawnDestroyTests : IDisposable
{
    readonly TempContent content = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so the static journal is cleared
    /// before and after every one. A test that wants a record sets its own list.
    /// </summary>
    public SpawnDestroyTests() => SpawnProbe.Journal = null;
    public void Dispose()
    {
        SpawnProbe.Journal = null;
        content.Dispose();
    }

    [Fact]
    public void Readers_of_a_frame_that_destroyed_and_spawned_as_many_components_see_the_new_and_not_the_old()
    {
        // The prefabs carry the same component types as the scene objects: UiRect, Image and
        // Camera leave, and the same three come. The priority of 2 marks the new camera.
        content.Prefab("panel", """{ "name": "NewPanel", "components": { "UiRect": {}, "Image": {} } }""")
               .Prefab("eye", """{ "name": "NewEye", "components": { "Camera": { "priority": 2 } } }""")
               .Scene("""[ { "name": "OldPanel", "components": { "UiRect": {}, "Image": {} } }, { "name": "OldEye", "components": { "Camera": {} } } ]""");
        var (rt, scene) = content.Start();
        var swapper = scene.AddRoot(new SceneObject("swapper")).AddComponent(new Swapper { AtFrame = 3 });
        swapper.Out.AddRange(new[] { scene.FindPath("OldPanel")!, scene.FindPath("OldEye")! });
        swapper.In.AddRange(new[] { "panel", "eye" });
        var draw = new DrawList();
        for (int i = 0; i < 2; i++) rt.RunFrame(0.02f);
        // Both readers must have built their lists before the swap. Otherwise the later calls
        // would be first builds and would show nothing about noticing a change.
        rt.Widgets.Prepare();
        draw.Prepare(scene);
        int count = scene.AllComponents.Count, version = scene.StructureVersion;
        Assert.Equal(new[] { "OldPanel" }, rt.Widgets.Widgets.Entries.Select(e => e.Rect.Owner.Name));

        rt.RunFrame(0.02f);

        // as many components left as came: a reader that compares counts would keep the destroyed ones
        Assert.Equal(count, scene.AllComponents.Count);
        // The count is equal before and after, so this version is what tells that the structure
        // has changed.
        Assert.NotEqual(version, scene.StructureVersion);
        rt.Widgets.Prepare();
        // Prepare returns true when it had to rebuild its list, and false when nothing has changed
        // since the last call.
        Assert.True(draw.Prepare(scene));
        Assert.Equal(new[] { "NewPanel" }, rt.Widgets.Widgets.Entries.Select(e => e.Rect.Owner.Name));
        Assert.Equal(new[] { "NewEye" }, draw.Cameras.Select(c => c.Owner.Name));
        Assert.Equal(new[] { "swapper", "NewPanel", "NewEye" }, scene.Roots.Select(r => r.Name));
        Assert.DoesNotContain(scene.AllComponents, c => c.IsDestroyed || c.Owner.Name.StartsWith("Old"));
        Assert.All(swapper.Out, o => Assert.True(o.IsDestroyed && o.Scene is null));
        Assert.Equal(2, draw.Cameras.Single().priority);
        // Made follows the order of In, so index 1 is the eye. Its prefab gives no position, and
        // the one passed to Instantiate must be used.
        Assert.Equal(new Vector3(1, 2, 3), swapper.Made[1].Position);
        Assert.False(draw.Prepare(scene)); // and nothing more to do until the next change
    }

    [Fact]
    public void An_instantiated_tree_joins_at_the_commit_point_and_goes_live_as_an_object_activated_then()
    {
        // The prefab has a position of its own and the parent is moved and turned. A pose taken
        // from the prefab, or applied as a local one, would miss the values checked below.
        content.Prefab("pod", """
            { "name": "Pod", "position": [9, 9, 9], "components": { "SpawnProbe": { "id": "pod" } },
              "children": [ { "name": "Light", "components": { "SpawnProbe": { "id": "light" } } },
                            { "name": "Off", "active": false, "components": { "SpawnProbe": { "id": "off" } } } ] }
            """).Scene("""[ { "name": "Base", "position": [10, 0, 0], "rotation": [0, 90, 0] } ]""");
        var journal = SpawnProbe.Journal = new();
        var (rt, scene) = content.Start();
        rt.RunFrame(0.02f);
        var parent = scene.FindPath("Base")!;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var pod = scene.Instantiate("pod", parent, new Vector3(4, 5, 6), turn);

        // The object is returned at once and already knows its path, yet it belongs to no scene,
        // has had no call, and its parent does not list it as a child.
        Assert.Null(pod.Scene);
        Assert.Empty(journal);
        Assert.Empty(parent.Children);
        Assert.Equal("Base/Pod", pod.Path);
        rt.RunFrame(0.02f); // frame 2: joins at its commit point

        // Each object gets early creation and activation together, parent before child, unlike a
        // scene load, where every early creation comes first. The inactive child has no entry. No
        // frame@2 appears because the commit point lies behind the frame steps.
        Assert.Equal(new[] { "pod.early@2", "pod.activate@2", "light.early@2", "light.activate@2" }, journal);
        Assert.Same(parent, pod.Parent);
        Assert.Equal(new[] { pod }, parent.Children);
        Assert.True(Vector3.Distance(new Vector3(4, 5, 6), pod.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared, with 1 meaning equal.
        Assert.True(Math.Abs(Quaternion.Dot(turn, pod.Rotation)) > 0.9999f);
        journal.Clear();
        rt.RunFrame(0.02f);
        Assert.Equal(new[] { "pod.create@3", "light.create@3", "pod.frame@3", "light.frame@3" }, journal);

        // the plan is replayed afresh each time: a second copy is a tree of its own
        var second = scene.Instantiate("pod", null, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(pod.GetComponent<SpawnProbe>(), second.GetComponent<SpawnProbe>());
        Assert.Equal(new Vector3(0, 0, 0), second.LocalPosition);
    }

    public enum DestroyFrom { OwnFrameStep, PhysicsContact, Routine, OutsideBetweenFrames }

    /// <summary>Destroys its own object when its chosen moment comes.</summary>
    sealed class SelfDestroyer : Script
    {
        public DestroyFrom From;
        /// <summary>
        /// Holds the frame step and routine cases back until the test has run its first frames and
        /// taken its counts.
        /// </summary>
        public bool Armed;
        public int FramesAfter;
        public override void OnCreate()
        {
            // Started just for this case, as the waiting routine is counted too and raises the
            // expected number from 3 to 4.
            if (From == DestroyFrom.Routine) StartRoutine(Later());
        }
        IEnumerator<Wait> Later()
        {
            yield return Wait.Until(() => Armed);
            Destroy(Owner);
        }
        public override void OnFrame()
        {
            // Looks before it asks for the destroy, so it counts only frame steps that arrive
            // after the object is gone. The test expects none.
            if (IsDestroyed) FramesAfter++;
            if (Armed && From == DestroyFrom.OwnFrameStep) Destroy(Owner);
        }
        public override void OnContact(Contact contact)
        {
            // Does not look at Armed. Here the crate starts high above the ground, so the first
            // contact comes only after the setup steps.
            if (From == DestroyFrom.PhysicsContact) Destroy(Owner);
        }
    }

    [Theory]
    [InlineData(DestroyFrom.OwnFrameStep)]
    [InlineData(DestroyFrom.PhysicsContact)]
    [InlineData(DestroyFrom.Routine)]
    [InlineData(DestroyFrom.OutsideBetweenFrames)]
    public void A_destroyed_tree_is_told_then_leaves_the_world_its_routines_and_every_list(DestroyFrom from)
    {
        var f = new PhysicsFixture();
        var journal = SpawnProbe.Journal = new();
        f.Ground();
        var crate = f.BoxAt("Crate", new Vector3(0, from == DestroyFrom.PhysicsContact ? 3 : 0.5f, 0), Vector3.One, body: true);
        var killer = crate.AddComponent(new SelfDestroyer { From = from });
        crate.AddComponent(new SpawnProbe { id = "crate" });
        var lid = f.BoxAt("Lid", new Vector3(0, 0.6f, 0), new Vector3(1, 0.2f, 1), parent: crate);
        var lidProbe = lid.AddComponent(new SpawnProbe { id = "lid" });
        // Switched off before the first step, so it starts no routine. It later shows that an
        // inactive script gets the destroy hook without a deactivation.
        var sleeper = f.Object("Sleeper", Vector3.Zero, crate);
        sleeper.AddComponent(new SpawnProbe { id = "sleeper" });
        sleeper.SetActive(false);
        var other = f.Object("Other", Vector3.Zero).AddComponent(new SpawnProbe { id = "other" });
        f.Steps(3);
        int bodies = f.Physics.BodyCount, routines = f.Scene.Routines.Count;
        Assert.Equal(from == DestroyFrom.Routine ? 4 : 3, routines); // crate, lid, other tick (and the destroyer's wait)

        // Three ways to the same end: wait for the crate to land, ask from outside and run a step,
        // or arm the script and run a step. All stop right after the frame that carried out the
        // destroy.
        if (from == DestroyFrom.PhysicsContact) f.StepsUntil(() => crate.IsDestroyed, 200);
        else if (from == DestroyFrom.OutsideBetweenFrames) { f.Scene.Destroy(crate); f.Steps(1); }
        else { killer.Armed = true; f.Steps(1); }

        var at = f.Runtime.Clock.FrameCount;
        // The "@" in the ending keeps frame 4 from matching an entry of frame 14. Frame entries
        // are dropped because the other probe keeps writing them.
        var told = journal.Where(j => j.EndsWith("@" + at) && !j.Contains(".frame@")).ToList();
        // the deactivations of the live ones first, then the destroy hook of every script of the tree
        Assert.Equal(new[] { $"crate.deactivate@{at}", $"lid.deactivate@{at}", $"crate.destroy@{at}", $"lid.destroy@{at}", $"sleeper.destroy@{at}" }, told);
        // One body less, since the lid has a collider but no body of its own. Both components must
        // still have given up their physics slot.
        Assert.Equal(bodies - 1, f.Physics.BodyCount);
        Assert.Null(crate.GetComponent<RigidBody>()!.slot);
        Assert.Null(lid.GetComponent<BoxCollider>()!.slot);
        Assert.Equal(1, f.Scene.Routines.Count);
        Assert.DoesNotContain(crate, f.Scene.Roots);
        Assert.All(f.Scene.AllComponents, c => Assert.False(c.IsDestroyed));
        Assert.Equal(new[] { "Ground", "Other" }, f.Scene.AllObjects().Select(o => o.Name));
        Assert.False(f.Scene.frameScripts.Contains(lidProbe));

        int ticks = lidProbe.ticks;
        journal.Clear();
        f.Steps(3);
        Assert.Equal(ticks, lidProbe.ticks);
        Assert.Equal(0, killer.FramesAfter);
        Assert.All(journal, j => Assert.StartsWith("other.", j));
        // Three frames with one frame entry each from the surviving probe, and nothing from the
        // destroyed tree.
        Assert.Equal(3, journal.Count);
        Assert.True(other.IsLive);
        f.Scene.Destroy(crate); // twice: nothing
        f.Steps(1);
    }

    [Fact]
    public void A_spawn_and_a_destroy_of_a_component_come_in_the_order_asked()
    {
        content.Prefab("blip", """{ "name": "Blip", "components": { "SpawnProbe": { "id": "blip" } } }""").Scene("[]");
        var journal = SpawnProbe.Journal = new();
        var (rt, scene) = content.Start();
        // Both requests are made before the first frame and wait for the same commit point. The
        // component can already be fetched from an object that has not joined yet.
        var blip = scene.Instantiate("blip", null, Vector3.Zero, Quaternion.Identity);
        var probe = blip.GetComponent<SpawnProbe>()!;
        scene.Destroy(probe);
        rt.RunFrame(0.02f);
        // The script goes live and is taken down within one commit. There is no create entry, as
        // creation would have come in the next frame.
        Assert.Equal(new[] { "blip.early@1", "blip.activate@1", "blip.deactivate@1", "blip.destroy@1" }, journal);
        Assert.Empty(blip.Components);
        Assert.Equal(new[] { "Blip" }, scene.Roots.Select(r => r.Name));
        Assert.DoesNotContain(probe, scene.AllComponents);
        Assert.True(probe.IsDestroyed && !probe.IsLive);
    }

    [Fact]
    public void A_scene_change_gives_every_script_its_destroy_hook_after_the_unloading_event()
    {
        var journal = SpawnProbe.Journal = new();
        var rt = new Runtime(new CodeScenes(s =>
        {
            var a = s.AddRoot(new SceneObject("a"));
            a.AddComponent(new SpawnProbe { id = "live" });
            // Disabled and hidden scripts are included to show that the destroy hook does not
            // depend on being live.
            a.AddComponent(new SpawnProbe { id = "disabled" }).Enabled = false;
            var hidden = a.Add(new SceneObject("hidden"));
            hidden.AddComponent(new SpawnProbe { id = "hidden" });
            hidden.SetActive(false);
        }, _ => { }), ProgressStore.InMemory());
        rt.SceneUnloading += s => journal.Add("unloading " + s.Name);
        rt.SceneLoaded += s => journal.Add("loaded " + s.Name);
        rt.LoadSceneNow(0);
        rt.RunFrame(0.02f);
        journal.Clear();
        rt.LoadScene(1);
        rt.RunFrame(0.02f);
        // Unlike a destroy of a single object, a scene change sends no deactivation, not even to
        // the live script. Stamp 1 shows that the change happens before the second frame is
        // counted.
        Assert.Equal(new[] { "unloading scene0", "live.destroy@1", "disabled.destroy@1", "hidden.destroy@1", "loaded scene1" }, journal);
    }

    // ---- the order of the steps ----

    /// <summary>In its frame step, hides or shows objects or scripts of the others, as its table row says.</summary>
    sealed class Toggler : FrameProbeBase
    {
        public Action? OnStep;
        public override void OnFrame()
        {
            base.OnFrame();
            OnStep?.Invoke();
            // Cleared after use, so the following frame shows only the lasting effect of the
            // changes.
            OnStep = null;
        }
    }

    class FrameProbeBase : Script
    {
        public List<string> Journal = null!;
        public string Id = "";
        public override void OnFrame() => Journal.Add(Id);
        /// <summary>
        /// The "p" in front keeps physics entries apart from frame entries in the shared journal.
        /// </summary>
        public override void OnPhysicsStep() => Journal.Add("p" + Id);
    }

    [Theory]
    // what s1 does during its frame step; the steps of that frame; those of the next frame
    [InlineData("hide 0, show 0", "s0 s1 s2 s3", "s0 s1 s2 s3")]      // behind the walk: not called again
    [InlineData("hide 0", "s0 s1 s2 s3", "s1 s2 s3")]                 // behind: the next one is not skipped
    [InlineData("hide 2", "s0 s1 s3", "s0 s1 s3")]                    // ahead: skipped
    [InlineData("hide 2, show 2", "s0 s1 s2 s3", "s0 s1 s2 s3")]      // ahead, back: once
    [InlineData("hide 1, show 1", "s0 s1 s2 s3", "s0 s1 s2 s3")]      // itself: not doubled, none skipped
    [InlineData("disable 1", "s0 s1 s2 s3", "s0 s2 s3")]
    [InlineData("hide 0, hide 2, show 0", "s0 s1 s3", "s0 s1 s3")]
    [InlineData("disable 3, enable 3", "s0 s1 s2 s3", "s0 s1 s2 s3")]
    public void Frame_steps_keep_the_order_of_joining_through_changes_made_during_the_walk(string actions, string thisFrame, string nextFrame)
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var journal = new List<string>();
        var scripts = new Toggler[4];
        for (int i = 0; i < 4; i++)
            scripts[i] = scene.AddRoot(new SceneObject("o" + i)).AddComponent(new Toggler { Journal = journal, Id = "s" + i });
        // each one dead and live again before: the order stays that of joining, not of the last activation
        scripts[0].Owner.SetActive(false);
        scripts[2].Enabled = false;
        // Runs one frame with two scripts out, so they really miss a walk before they come back.
        rt.RunFrame(1 / 60f);
        scripts[2].Enabled = true;
        scripts[0].Owner.SetActive(true);
        journal.Clear();
        rt.RunFrame(1 / 60f);
        Assert.Equal("s0 s1 s2 s3", Frames(journal));

        // Runs in the middle of the walk, after s0 and s1 have written their entries. With "hide
        // 2", s2 is switched off before its turn, so the frame reads s0 s1 s3.
        scripts[1].OnStep = () =>
        {
            foreach (var a in actions.Split(", "))
            {
                var (verb, n) = (a.Split(' ')[0], int.Parse(a.Split(' ')[1]));
                switch (verb)
                {
                    case "hide": scripts[n].Owner.SetActive(false); break;
                    case "show": scripts[n].Owner.SetActive(true); break;
                    case "disable": scripts[n].Enabled = false; break;
                    case "enable": scripts[n].Enabled = true; break;
                }
            }
        };
        journal.Clear();
        rt.RunFrame(1 / 60f);
        Assert.Equal(thisFrame, Frames(journal));
        journal.Clear();
        rt.RunFrame(1 / 60f);
        Assert.Equal(nextFrame, Frames(journal));
        // After the walk the list must hold the live scripts and no more: no gap left by one that
        // went, no double of one that came back.
        Assert.Equal(scripts.Count(s => s.IsLive), scene.frameScripts.Count);
    }

    static string Frames(List<string> journal) => string.Join(" ", journal.Where(j => j.StartsWith('s')));

    [Fact]
    public void Physics_steps_run_in_the_order_of_joining_and_only_for_live_scripts()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var journal = new List<string>();
        var s = new FrameProbeBase[3];
        for (int i = 0; i < 3; i++) s[i] = scene.AddRoot(new SceneObject("o" + i)).AddComponent(new FrameProbeBase { Journal = journal, Id = i.ToString() });
        s[1].Owner.SetActive(false);
        Assert.Equal(2, scene.physicsScripts.Count);
        // Both returning scripts must take their old places. Adding them at the end would give p2
        // p0 p1.
        s[0].Enabled = false;
        s[0].Enabled = true;
        s[1].Owner.SetActive(true);
        // Exactly one physics step long, so each script writes one physics entry, all of them
        // ahead of the frame entries.
        rt.RunFrame(0.02f);
        Assert.Equal("p0 p1 p2 0 1 2", string.Join(" ", journal));
    }

    // ---- preparing a scene over several frames ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_prepared_game_scene_is_the_same_as_one_loaded_at_once_and_runs_nothing_before(int index)
    {
        // Both runtimes get the same seed and the same number of frames, so any difference in the
        // dumps must come from the way the scene was built.
        var direct = new Runtime(ContentScenesTests.LoadGame(), ProgressStore.InMemory(), seed: 7);
        direct.LoadSceneNow(0);
        direct.RunFrame(0.02f);
        direct.LoadScene(index);
        var prepared = new Runtime(ContentScenesTests.LoadGame(), ProgressStore.InMemory(), seed: 7);
        prepared.LoadSceneNow(0);
        prepared.PrepareScene(index);
        prepared.RunFrame(0.02f);
        if (index == 4) Assert.False(prepared.PreparedReady); // a big scene takes more than one slice
        // Asked for while the preparation may still be under way. The request alone changes
        // nothing: the first scene stays current until a later frame.
        prepared.LoadScene(index);
        Assert.Equal(index, prepared.PreparingIndex);
        Assert.Equal(0, prepared.SceneIndex);

        for (int i = 0; i < 30; i++)
        {
            direct.RunFrame(0.02f);
            prepared.RunFrame(0.02f);
        }
        Assert.Equal(-1, prepared.PreparingIndex);
        Assert.Equal(Dump(direct.Current!), Dump(prepared.Current!));
        // The next draw agrees only if both runtimes have used their random numbers alike, so
        // building in slices must not take extra ones.
        Assert.Equal(direct.Random.Range(0, 1_000_000), prepared.Random.Range(0, 1_000_000));
        Assert.Equal(Log(direct), Log(prepared));
    }

    [Fact]
    public void A_prepared_scene_that_is_not_asked_for_is_dropped_and_the_asked_one_built_at_once()
    {
        var journal = SpawnProbe.Journal = new();
        var rt = new Runtime(new CodeScenes(_ => { },
            s => s.AddRoot(new SceneObject("one")).AddComponent(new SpawnProbe { id = "one" }),
            s => s.AddRoot(new SceneObject("two")).AddComponent(new SpawnProbe { id = "two" })), ProgressStore.InMemory());
        rt.LoadSceneNow(0);
        rt.PrepareScene(1);
        rt.RunFrame(0.02f);
        Assert.True(rt.PreparedReady);
        Assert.Empty(journal); // built, not started: no call point, no destroy hook when dropped
        // Asks for another scene than the prepared one. The journal below has no entry of "one",
        // and "two" starts within the next frame as after an ordinary load.
        rt.LoadScene(2);
        rt.RunFrame(0.02f);
        Assert.Equal("two", rt.Current!.Roots.Single().Name);
        Assert.Equal(new[] { "two.early@1", "two.activate@1", "two.create@2", "two.frame@2" }, journal);
    }

    /// <summary>
    /// Turns a scene into text, so that one string comparison covers everything: a line for each
    /// object with "+" or "-" for live or not, then the sizes of the scene's lists.
    /// </summary>
    static string Dump(Scene s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var o in s.AllObjects())
        {
            sb.Append($"{o.Path} {o.ActiveSelf} {o.Tag} {o.Position} {o.Rotation} {o.LocalScale}:");
            foreach (var c in o.Components) sb.Append(' ').Append(c.GetType().Name).Append(c.IsLive ? "+" : "-");
            sb.AppendLine();
        }
        sb.AppendLine($"components {s.AllComponents.Count}, frame {s.frameScripts.Count}, physics {s.physicsScripts.Count}, routines {s.Routines.Count}, bodies {s.Physics.BodyCount}");
        return sb.ToString();
    }

    /// <summary>
    /// Copies the entries that the log still holds as recent into a list, which Assert.Equal
    /// compares one by one.
    /// </summary>
    static List<string> Log(Runtime rt)
    {
        var lines = new List<string>();
        for (int i = 0; i < rt.Log.RecentCount; i++) lines.Add(rt.Log.Recent(i).ToString()!);
        return lines;
    }
}

/*
 * Checks which call points scripts receive, in which order and frame, when the hierarchy changes
 * inside a call point or between frames. Cases maps a description to an action that builds a
 * runtime, makes the change and lets its probes write to the journal it is handed. The theory
 * finds the action by the same text and compares the joined journal with the expected string.
 * Started and Hidden give the common starting points, and a separate test covers finding and
 * moving an object hung under a scene object.
 */
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

/// <summary>
/// Activation and deactivation when the hierarchy changes from inside a call point: every script gets
/// exactly one activation per time it goes live and one deactivation per time it stops, never a
/// deactivation without an activation before it.
/// </summary>
public class CallPointTests
{
    /// <summary>A probe that also does something of its own in a call point.</summary>
    sealed class Hook : Probe
    {
        /// <summary>
        /// The base call writes to the journal before the hook runs, so a script's own entry
        /// precedes the entries its hook causes.
        /// </summary>
        public Action<Hook>? Early, Activate, Deactivate;
        public override void OnEarlyCreate() { base.OnEarlyCreate(); Early?.Invoke(this); }
        public override void OnActivate() { base.OnActivate(); Activate?.Invoke(this); }
        public override void OnDeactivate() { base.OnDeactivate(); Deactivate?.Invoke(this); }
    }

    static Runtime Started(out Scene scene)
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        scene = rt.NewEmptyScene();
        rt.RunFrame(1 / 60f);
        return rt;
    }

    /// <summary>
    /// The object is switched off before it joins the scene, so scripts added to it get no call
    /// point, not even early creation, until it is shown.
    /// </summary>
    static SceneObject Hidden(Scene scene, string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return scene.AddRoot(o);
    }

    /// <summary>
    /// The keys must match the first InlineData argument of the theory letter for letter, since
    /// that text is the lookup key.
    /// </summary>
    static readonly Dictionary<string, Action<List<string>>> Cases = new()
    {
        // another script's early creation hides an object before the scene's activations
        ["hidden in another's early creation"] = j =>
        {
            // The lambda on a reads b when a's early creation runs. That happens after the builder
            // has finished, so b is set by then.
            SceneObject b = null!;
            var rt = new Runtime(new CodeScenes(s =>
            {
                s.AddRoot(new SceneObject("a")).AddComponent(new Hook { Journal = j, Id = "a", Early = _ => b.SetActive(false) });
                b = s.AddRoot(new SceneObject("b"));
                b.AddComponent(new Probe { Journal = j, Id = "b" });
            }), ProgressStore.InMemory());
            rt.LoadSceneNow(0);
            rt.RunFrame(1 / 60f);
            // Still hidden when the first frame ran, b has had no call so far. Showing it now
            // gives early creation and activation at count 1, and creation follows in frame 2.
            b.SetActive(true);
            rt.RunFrame(1 / 60f);
        },
        ["hidden and shown again in another's early creation"] = j =>
        {
            SceneObject b = null!;
            var rt = new Runtime(new CodeScenes(s =>
            {
                // Showing b again makes it live on the spot, so b.activate@0 comes before
                // a.activate@0. The scene's own round of activations must then pass b over, and
                // the creations follow the order of activation, b before a.
                s.AddRoot(new SceneObject("a")).AddComponent(new Hook { Journal = j, Id = "a", Early = _ => { b.SetActive(false); b.SetActive(true); } });
                b = s.AddRoot(new SceneObject("b"));
                b.AddComponent(new Probe { Journal = j, Id = "b" });
            }), ProgressStore.InMemory());
            rt.LoadSceneNow(0);
            rt.RunFrame(1 / 60f);
        },
        // a panel script that closes its own panel when it opens; the second script never went live
        ["a script hides its own object on activation"] = j =>
        {
            var rt = Started(out var scene);
            var o = Hidden(scene, "o");
            // The object is hidden again before h is due for creation, so h gets no create entry,
            // and p, next in line, gets no entry at all.
            o.AddComponent(new Hook { Journal = j, Id = "h", Activate = h => h.Owner.SetActive(false) });
            o.AddComponent(new Probe { Journal = j, Id = "p" });
            o.SetActive(true);
            rt.RunFrame(1 / 60f);
        },
        // the second script stays live throughout and hears nothing
        ["a script shows its own object again on deactivation"] = j =>
        {
            var rt = Started(out var scene);
            var o = scene.AddRoot(new SceneObject("o"));
            o.AddComponent(new Hook { Journal = j, Id = "h", Deactivate = h => h.Owner.SetActive(true) });
            o.AddComponent(new Probe { Journal = j, Id = "p" });
            rt.RunFrame(1 / 60f);
            // Drops the entries from going live, so that the journal holds just what hiding the
            // object causes.
            j.Clear();
            o.SetActive(false);
        },
        ["a script adds a component to its own object on activation"] = j =>
        {
            var rt = Started(out var scene);
            var o = Hidden(scene, "o");
            // The probe joins a live object while its activation is still under way. It gets early
            // creation and activation at once, and the walk over the components must not activate
            // it a second time.
            o.AddComponent(new Hook { Journal = j, Id = "h", Activate = h => h.Owner.AddComponent(new Probe { Journal = j, Id = "p" }) });
            o.SetActive(true);
            rt.RunFrame(1 / 60f);
        },
        // the first child leaves its parent while the parent's activation walks the children
        ["a child leaves its parent on activation"] = j =>
        {
            var rt = Started(out var scene);
            var parent = Hidden(scene, "parent");
            // Leaving the parent makes a a root that is still active, so it gets no deactivation.
            // The walk must still reach b although the list of children has shrunk under it.
            parent.Add(new SceneObject("a")).AddComponent(new Hook { Journal = j, Id = "a", Activate = h => h.Owner.SetParent(null) });
            parent.Add(new SceneObject("b")).AddComponent(new Probe { Journal = j, Id = "b" });
            parent.SetActive(true);
            rt.RunFrame(1 / 60f);
        },
        // an object made by a script and then hung under a scene object joins the scene
        ["an object built outside the scene is put under a scene object"] = j =>
        {
            var rt = Started(out var scene);
            var root = scene.AddRoot(new SceneObject("root"));
            var x = new SceneObject("x");
            x.Add(new SceneObject("y")).AddComponent(new Probe { Journal = j, Id = "y" });
            // The probe on y was added first, yet x is called first: joining the scene runs from
            // the parent down, not in the order the components were made.
            x.AddComponent(new Probe { Journal = j, Id = "x" });
            x.SetParent(root);
            rt.RunFrame(1 / 60f);
        },
        ["a component is added to an active object"] = j =>
        {
            var rt = Started(out var scene);
            var o = scene.AddRoot(new SceneObject("o"));
            rt.RunFrame(1 / 60f);
            // Early creation and activation happen inside AddComponent, at count 2; creation waits
            // for frame 3.
            o.AddComponent(new Probe { Journal = j, Id = "p" });
            rt.RunFrame(1 / 60f);
        },
        ["an early creation adds a component when its tree joins the scene"] = j =>
        {
            var rt = Started(out var scene);
            var o = new SceneObject("o");
            // The added probe becomes fully live inside h's early creation, so p.activate comes
            // before h.activate and p.create before h.create.
            o.AddComponent(new Hook { Journal = j, Id = "h", Early = h => h.Owner.AddComponent(new Probe { Journal = j, Id = "p" }) });
            scene.AddRoot(o);
            rt.RunFrame(1 / 60f);
        },
        ["re-parented under an inactive object and back"] = j =>
        {
            var rt = Started(out var scene);
            var hidden = Hidden(scene, "hidden");
            var x = scene.AddRoot(new SceneObject("x"));
            x.AddComponent(new Probe { Journal = j, Id = "x" });
            rt.RunFrame(1 / 60f);
            // Going under an inactive object deactivates x and coming back activates it, both at
            // count 2 with no frame between. Early creation and creation are not repeated.
            x.SetParent(hidden);
            x.SetParent(null);
        },
        ["enabled on an inactive object, then the object is shown"] = j =>
        {
            var rt = Started(out var scene);
            var o = Hidden(scene, "o");
            var p = o.AddComponent(new Probe { Journal = j, Id = "p" });
            // On an inactive object the switch changes nothing that a script can hear; the calls
            // start when the object is shown at count 2.
            p.Enabled = false;
            p.Enabled = true;
            rt.RunFrame(1 / 60f);
            o.SetActive(true);
            rt.RunFrame(1 / 60f);
        },
    };

    /// <summary>
    /// An entry reads id.callpoint@frame, where the frame is the clock's count at the moment of the
    /// call. The order within the string is checked too, so h.create@2 before p.create@2 is part of
    /// the expectation.
    /// </summary>
    [Theory]
    [InlineData("hidden in another's early creation", "a.early@0 a.activate@0 a.create@1 b.early@1 b.activate@1 b.create@2")]
    [InlineData("hidden and shown again in another's early creation", "a.early@0 b.early@0 b.activate@0 a.activate@0 b.create@1 a.create@1")]
    [InlineData("a script hides its own object on activation", "h.early@1 h.activate@1 h.deactivate@1")]
    [InlineData("a script shows its own object again on deactivation", "h.deactivate@2 h.activate@2")]
    [InlineData("a script adds a component to its own object on activation", "h.early@1 h.activate@1 p.early@1 p.activate@1 h.create@2 p.create@2")]
    [InlineData("a child leaves its parent on activation", "a.early@1 a.activate@1 b.early@1 b.activate@1 a.create@2 b.create@2")]
    [InlineData("an object built outside the scene is put under a scene object", "x.early@1 x.activate@1 y.early@1 y.activate@1 x.create@2 y.create@2")]
    [InlineData("a component is added to an active object", "p.early@2 p.activate@2 p.create@3")]
    [InlineData("an early creation adds a component when its tree joins the scene", "h.early@1 p.early@1 p.activate@1 h.activate@1 p.create@2 h.create@2")]
    [InlineData("re-parented under an inactive object and back", "x.early@1 x.activate@1 x.create@2 x.deactivate@2 x.activate@2")]
    [InlineData("enabled on an inactive object, then the object is shown", "p.early@2 p.activate@2 p.create@3")]
    public void Each_script_is_activated_once_per_time_it_goes_live(string change, string expected)
    {
        var journal = new List<string>();
        Cases[change](journal);
        Assert.Equal(expected, string.Join(' ', journal));
    }

    [Fact]
    public void An_object_put_under_a_scene_object_can_be_found_and_moved_on()
    {
        var rt = Started(out var scene);
        var root = scene.AddRoot(new SceneObject("root"));
        var x = new SceneObject("x") { Tag = "ring" };
        x.SetParent(root);
        Assert.Same(scene, x.Scene);
        Assert.Same(x, scene.Find("x"));
        Assert.Same(x, scene.Find("root/x"));
        Assert.Same(x, scene.FindWithTag("ring"));
        // A null parent makes x a root of the same scene; it does not take it out of the scene.
        x.SetParent(null);
        Assert.Contains(x, scene.Roots);
        Assert.Equal(0, root.ChildCount);
        // the other way it would leave the scene half registered, so it is refused
        Assert.Throws<InvalidOperationException>(() => x.SetParent(new SceneObject("loose")));
        // The refusal has to come before anything is changed, so x is still a root after the
        // exception.
        Assert.Contains(x, scene.Roots);
    }
}

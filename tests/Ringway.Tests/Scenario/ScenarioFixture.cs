/*
 * Supplies a small world for the scenario tests and the means to run scenario text on it.
 * TestScenes builds two scenes whose objects, bindings and fields give the commands something to
 * find, press and read, with TestMenu and Driver as the scripts in them.
 * ScenarioHarness.CodeScenes puts these scenes into a runtime by way of ScenarioOptions, and Run
 * writes the text to a temporary file, plays it and returns the status with both outputs. Tests
 * quote paths such as Canvas/Play and Rings/Ring1, so a rename here breaks them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Ads;
using Ringway.Scenario;

namespace Ringway.Tests.Scenario;

/// <summary>A small menu built in code, so the runner can be tested without the scene files.</summary>
sealed class TestScenes : ISceneSource
{
    public int SceneCount => 2;
    public string NameOf(int index) => index == 0 ? "testmenu" : "testnext";

    public void Populate(int index, Scene scene)
    {
        // This is the scene that Play's argument 1 leads to; returning early keeps the menu's
        // objects out of it.
        if (index == 1)
        {
            var c = scene.AddRoot(new SceneObject("Canvas"));
            c.Add(new SceneObject("Title")).AddComponent(new TextLabel { text = "Next" });
            return;
        }

        var menuObj = scene.AddRoot(new SceneObject("Menu"));
        var menu = menuObj.AddComponent(new TestMenu());
        menuObj.AddComponent(new AudioSource());

        var canvas = scene.AddRoot(new SceneObject("Canvas"));
        var title = canvas.Add(new SceneObject("Title"));
        // The field holds the label component, not its object, so the target TestMenu.title has to
        // be led back to Canvas/Title.
        menu.title = title.AddComponent(new TextLabel { text = "Ringway" });

        var play = Button(canvas, "Play", "Play", menu, nameof(TestMenu.OpenScene), 1);
        play.LocalPosition = new Vector3(1.5f, -2, 0);
        var panel = canvas.Add(new SceneObject("Panel"));
        panel.SetActive(false);
        menu.panel = panel;
        Button(panel, "Close", "Close", menu, nameof(TestMenu.Settings), null);
        Button(canvas, "Open", "Open", menu, nameof(TestMenu.Select), panel);
        var locked = Button(canvas, "Locked", "Locked", menu, nameof(TestMenu.Settings), null);
        locked.GetComponent<Button>()!.interactable = false;
        Button(canvas, "Boom", "Boom", menu, nameof(TestMenu.Boom), null);
        Button(canvas, "Exit", "Exit", menu, nameof(TestMenu.Exit), null);

        var bar = canvas.Add(new SceneObject("Bar"));
        bar.AddComponent(new Image { fillAmount = 0.25f });
        var throttle = canvas.Add(new SceneObject("Throttle"));
        menu.throttle = throttle.AddComponent(new Slider());
        throttle.GetComponent<Slider>()!.onRelease.Add(Bind(menu, nameof(TestMenu.LiftUnPressed), null));

        // two rings: both tagged, one of them hidden later by a scenario
        var rings = scene.AddRoot(new SceneObject("Rings"));
        foreach (var name in new[] { "Ring1", "Ring2" })
        {
            var r = rings.Add(new SceneObject(name) { Tag = "ring" });
            r.LocalPosition = new Vector3(0, 6, name == "Ring1" ? -10 : -20);
        }
        // Children keep the order they were added in, so rings[1] is Ring2, the same object that
        // #ring[1] names.
        menu.rings = new[] { rings.GetChild(0), rings.GetChild(1) };

        // two objects with the same path; only one active
        scene.AddRoot(new SceneObject("Twin")).SetActive(false);
        // The active twin is added second, so a lookup that simply took the first match would
        // return the hidden one.
        scene.AddRoot(new SceneObject("Twin")).LocalScale = new Vector3(2, 2, 2);

        // and two that are both active
        scene.AddRoot(new SceneObject("Pair"));
        scene.AddRoot(new SceneObject("Pair"));

        var car = scene.AddRoot(new SceneObject("Car") { Tag = "Player" });
        car.AddComponent(new Driver());
    }

    static SceneObject Button(SceneObject parent, string name, string caption, Component target, string handler, object? arg)
    {
        var b = parent.Add(new SceneObject(name));
        b.AddComponent(new Button()).onPress.Add(Bind(target, handler, arg));
        b.Add(new SceneObject("Label")).AddComponent(new TextLabel { text = caption });
        return b;
    }

    /// <summary>
    /// The argument is used twice: to find the handler that fits it, and as the value stored for
    /// the press. The name must belong to a method of the target's type that accepts it.
    /// </summary>
    static ButtonBinding Bind(Component target, string handler, object? arg) =>
        new(target, ButtonBinding.FindHandler(target.GetType(), handler, arg)!, arg);
}

/// <summary>Button handlers and fields of every kind that a scenario reports.</summary>
sealed class TestMenu : Script
{
    /// <summary>
    /// Being static, it outlives the menu and its scene, so the index can still be read after
    /// OpenScene has loaded another scene, and it carries over to later runs in the same process.
    /// </summary>
    public static int opened;
    public TextLabel? title;
    public SceneObject? panel;
    public Slider? throttle;
    public SceneObject[] rings = Array.Empty<SceneObject>();
    public Vector3 offset = new(1, 2, 3);
    public LogLevel level = LogLevel.Warning;
    // private and never read here: the scenario tests read them from outside (get, expect field)
    [SuppressMessage("Style", "IDE0052", Justification = "read by the scenario tests")]
    float ratio = 0.5f;
    [SuppressMessage("Style", "IDE0052", Justification = "read by the scenario tests")]
    int clicks;

    /// <summary>
    /// Moving ratio from 0.5 to 0.75 shows a reader whether this has run. The service must be
    /// registered before any press, since OpenScene fetches it without a null check.
    /// </summary>
    public override void OnCreate()
    {
        ratio = 0.75f;
        Runtime.AddService(new AdActivity());
    }

    /// <summary>
    /// One press leaves a trace of several kinds (counter, static, log, sound, ad and opened
    /// address), so a single click gives a scenario all of them to look at.
    /// </summary>
    public void OpenScene(int index)
    {
        clicks++;
        opened = index;
        Log.Info("open scene " + index);
        Owner.GetComponent<AudioSource>()!.PlayOneShot(new AudioClip("buttonclick", new float[10], 100));
        Runtime.GetService<AdActivity>()!.Add("display", "show interstitial");
        Runtime.OpenUrl("https://example.org/more");
        LoadScene(index);
    }

    public void Settings() => Log.Info("settings");

    public void Select(SceneObject obj)
    {
        obj.SetActive(true);
        Log.Info("select " + obj.Name);
    }

    /// <summary>
    /// Gives scenarios a button whose handler fails.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("boom");

    public void Exit() => Runtime.Quit();

    public void LiftUnPressed() => throttle!.Value = 0;
}

/// <summary>Reads the devices each frame and logs what it sees when something changes.</summary>
sealed class Driver : Script
{
    string last = "";

    public override void OnCreate() => Log.Info("random " + Random.Range(0, 1000000));

    public override void OnFrame()
    {
        var i = Input;
        var now = $"space {i.GetKey(Key.Space)} downnow {i.GetKeyDown(Key.Space)} up {i.GetKey(Key.UpArrow)} h {i.GetAxis("Horizontal")} fire {i.GetVirtualButton("Fire1")} tilt {i.Acceleration.X} {i.Platform}";
        // The whole text is compared with the last one logged, so a state held over many frames
        // gives one line. The first frame logs because last starts empty and the new text never
        // is.
        if (now == last) return;
        last = now;
        Log.Info(now);
    }
}

static class ScenarioHarness
{
    public sealed record Result(int Status, string Out, string Err)
    {
        public string[] Lines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// The callback sees the boot options just before the runtime is made from them, so a test can
    /// check what the runner passed on. DataDir must be set by then, as the progress file is placed
    /// in it. The extra assembly holds TestMenu, which scenarios name in targets such as
    /// TestMenu.title.
    /// </summary>
    public static ScenarioOptions CodeScenes(Action<BootOptions>? seen = null) => new()
    {
        CreateRuntime = (o, log) =>
        {
            seen?.Invoke(o);
            return new Runtime(new TestScenes(), ProgressStore.Open(Path.Combine(o.DataDir!, "progress.json"), log), o.Seed, log);
        },
        ExtraComponentAssemblies = new[] { typeof(TestMenu).Assembly },
    };

    /// <summary>Writes the scenario text to a file and runs it on the code-built scenes (or the given options).</summary>
    public static Result Run(string text, ScenarioOptions? options = null, string? dataDir = null, string fileName = "test.scenario")
    {
        // A new folder for each call keeps runs from seeing each other's files.
        var dir = Directory.CreateTempSubdirectory("ringway-test-");
        try
        {
            var file = Path.Combine(dir.FullName, fileName);
            File.WriteAllText(file, text);
            // The fixed line ending makes the captured text the same on every platform.
            var o = new StringWriter { NewLine = "\n" };
            var e = new StringWriter { NewLine = "\n" };
            int status = ScenarioRunner.Run(file, dataDir, o, e, options ?? CodeScenes());
            // Messages carry the full temporary path, which differs each time; cutting it down to
            // the file name lets tests compare them with fixed text.
            return new Result(status, o.ToString(), e.ToString().Replace(file, fileName));
        }
        finally { dir.Delete(recursive: true); }
    }
}

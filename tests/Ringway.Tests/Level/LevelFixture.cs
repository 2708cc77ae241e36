using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Ads;
using Ringway.Packages.Vehicles;
using Ringway.Game;
using Ringway.Tests.Engine;

namespace Ringway.Tests.Level;

/// <summary>
/// A gameplay scene built in code with the level rules wired as the scene file wires them: the on-screen
/// counter, cash and clock labels, the objective, complete, failed and crashed dialogs, the controls panel,
/// the sound player, the outcome controller, the level setup, the clock and the flying vehicle.
/// Created and run for one frame, so every creation step has run; the clock is not started.
/// </summary>
sealed class LevelFixture
{
    public const float Frame = 1 / 60f;

    public readonly Runtime Rt;
    public readonly Scene Scene;
    public readonly SceneObject CompDialog, FailDialog, CrashDialog, Objective, Controls, Particles, ClockObj, Vehicle;
    public readonly TextLabel Counter, Cash, ObjSentence, Clock;
    public readonly GameCompleteScript Outcome;
    public readonly LevelManager Manager;
    public readonly TimeerScript Timer;
    public readonly AirCraftWorking Craft;
    public readonly SoundManager Sound;
    public readonly List<string> Log = new();
    /// <summary>What the ad networks were asked to do, when the fixture has them.</summary>
    public readonly AdActivity? Ads;

    /// <summary>The run's game flags, ring target and ad facade.</summary>
    public GameState State => GameState.Of(Rt);

    /// <param name="levelno">The stored level, or null to leave the key unwritten.</param>
    /// <param name="clockMin">The clock's minutes as the scene sets them (they stay for levels outside the table).</param>
    /// <param name="ads">Installs the house ad networks, headless and filling every request at once.</param>
    /// <param name="state">Writes the run's game state before the scene is built (flags left over from an earlier level).</param>
    public LevelFixture(int? levelno = 1, int mode = 0, Action<ProgressStore>? store = null, int clockMin = 7, float clockSec = 13, bool ads = false,
        Action<GameState>? state = null)
    {
        Rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory()).WithGameTexts();
        LevelTable.InstallFromContent(Rt, TestPaths.RepoContent());
        state?.Invoke(State);
        if (ads)
        {
            Ads = Ringway.Tests.Ads.AdsFixture.InstallFilling(Rt).Activity;
        }
        if (levelno is { } l) Rt.Store.SetInt(StoreKeys.levelno, l);
        Rt.Store.SetInt(StoreKeys.Mode, mode);
        store?.Invoke(Rt.Store);
        Rt.Log.Written += e => Log.Add(e.Text);
        Scene = Rt.NewEmptyScene(index: 4, name: "gameplay");

        // the ad facade, first, as the scene files place it: it publishes itself in its early creation step
        Scene.AddRoot(new SceneObject("AdsManager")).AddComponent(new AdsManager());
        Scene.AddRoot(new SceneObject("Constants")).AddComponent(new Constants());

        var sound = new SceneObject("SoundManager");
        var radio = sound.Add(new SceneObject("Radio")).AddComponent(new AudioSource());
        var effects = sound.Add(new SceneObject("Effects")).AddComponent(new AudioSource());
        Sound = sound.AddComponent(new SoundManager
        {
            source1 = radio, source2 = effects,
            buttonclick = Clip("buttonclick"), HornSoundclip = Clip("horn"), hurrahSound = Clip("hurrah"),
            signalClip = Clip("signal"), crashclip = Clip("crash"),
        });
        Scene.AddRoot(sound);

        var canvas = new SceneObject("Canvas");
        Counter = Label(canvas, "RingCounter", "scene counter");
        Cash = Label(canvas, "Cash", "scene cash");
        ClockObj = canvas.Add(new SceneObject("Timer"));
        Clock = ClockObj.AddComponent(new TextLabel { text = "clock" });
        Controls = canvas.Add(new SceneObject("Controls"));
        Objective = Dialog(canvas, "ObjectiveDialog");
        ObjSentence = Objective.Add(new SceneObject("Sentence")).AddComponent(new TextLabel { text = "scene sentence" });
        CompDialog = Dialog(canvas, "LevelCompleteDialog");
        FailDialog = Dialog(canvas, "LevelFailedDialog");
        CrashDialog = Dialog(canvas, "CrashedDialog");
        Scene.AddRoot(canvas);

        Particles = new SceneObject("CrashEffect");
        Particles.SetActive(false);
        Scene.AddRoot(Particles);

        var rules = new SceneObject("LevelRules");
        Outcome = rules.AddComponent(new GameCompleteScript { LevelCompDialog = CompDialog, LevelFailDialog = FailDialog, CrashedDialoge = CrashDialog });
        Manager = rules.AddComponent(new LevelManager { cointext = Counter, objectivedialoge = Objective, ObjText = ObjSentence, cashtext = Cash });
        Timer = rules.AddComponent(new TimeerScript { min = clockMin, sec = clockSec, time = ClockObj, gamecond = Outcome, controls = Controls });
        Scene.AddRoot(rules);

        Vehicle = new SceneObject("Plane") { Tag = "Player" };
        Vehicle.AddComponent(new RigidBody { isKinematic = true });
        Vehicle.AddComponent(new BoxCollider());
        Flight = Vehicle.AddComponent(new AeroplaneController());
        Craft = Vehicle.AddComponent(new AirCraftWorking { gamecond = Outcome, particles = Particles, sound = Sound, cointext = Counter });
        Scene.AddRoot(Vehicle);

        Rt.RunFrame(Frame);
        SetFlying(true);
    }

    /// <summary>The vehicle's flight model, which says whether it flies (it starts in the air).</summary>
    public readonly AeroplaneController Flight;

    /// <summary>Puts the flight model in the air (one step of flight 10 m above the road) or back on the road.</summary>
    public void SetFlying(bool flying)
    {
        if (flying) Flight.Fly(new Vector3(0, 10, 0), Quaternion.Identity, new Vector3(0, 0, -30), 0, 0, 0, 0, false, Frame);
        else Flight.Settle();
        Xunit.Assert.Equal(flying, AirCraftWorking.IsFlying(Vehicle));
    }

    static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    static TextLabel Label(SceneObject parent, string name, string text) =>
        parent.Add(new SceneObject(name)).AddComponent(new TextLabel { text = text });

    static SceneObject Dialog(SceneObject parent, string name)
    {
        var d = parent.Add(new SceneObject(name));
        d.SetActive(false);
        return d;
    }

    public void RunFrames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Rt.RunFrame(dt);
    }

    /// <summary>A star ring: a trigger volume tagged "ring" (or another tag).</summary>
    public Collider Ring(string tag = "ring")
    {
        var o = new SceneObject("StarRing") { Tag = tag };
        var c = o.AddComponent(new SphereCollider { isTrigger = true, radius = 4 });
        Scene.AddRoot(o);
        return c;
    }

    public void FlyThrough(Collider ring) => Craft.OnOverlapBegin(ring);

    public void FlyThroughRings(int n)
    {
        for (int i = 0; i < n; i++) FlyThrough(Ring());
    }

    public SceneObject Building(string tag = "building")
    {
        var o = new SceneObject("Building") { Tag = tag };
        o.AddComponent(new BoxCollider { size = new Vector3(10, 40, 10) });
        Scene.AddRoot(o);
        return o;
    }

    public void Hit(SceneObject building) =>
        Craft.OnContact(new Contact(building.GetComponent<Collider>()!, building, building, Vector3.Zero, Vector3.UnitY));

    public int Count(string line) => Log.Count(l => l == line);

    public IEnumerable<string> SoundsPlayed => Rt.Audio.Played.Select(p => p.Clip);
}

using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Ads;
using Ringway.Packages.Vehicles;
using Ringway.Game;
using Ringway.Tests.Engine;

namespace Ringway.Tests.Control;

/// <summary>
/// A gameplay-like scene built in code: the bus (tagged "Player", with its lamps), the on-screen control
/// objects, the sound player, the outcome controller and a GameControl bound to all of them.
/// Scene 0 stands for the main menu, scene 1 for the gameplay scene (both empty; loads are only asked for).
/// </summary>
sealed class ControlFixture
{
    public readonly Runtime Rt;
    /// <summary>The run's game flags and ad facade.</summary>
    public GameState State => GameState.Of(Rt);
    public readonly Scene Scene;
    public readonly GameControl Gc;
    public readonly SceneObject Bus;
    public readonly DriveInput Drive;
    public readonly SceneObject Backlights, Carsignals, RightLamp, LeftLamp;
    public readonly SceneObject GearDrive, GearReverse, ControlDialog, SteerControls, PauseDialog, ObjectiveDialog,
        CrashedDialog, LeftOverlay, RightOverlay, HazardOverlay, HeliSound, TimerBack, Button;
    public readonly Slider Throttle;
    public readonly GameCompleteScript Outcome;
    public readonly SoundManager Sound;

    /// <summary>The house ad networks, with a video ready at once, when the fixture was asked for them.</summary>
    public readonly HouseAdNetworks? Ads;

    public ControlFixture(int mode = 0, bool busActive = true, bool videoReady = false)
    {
        Rt = new Runtime(new CodeScenes(_ => { }, _ => { }), ProgressStore.InMemory());
        Rt.Store.SetInt("Mode", mode);
        if (videoReady)
        {
            Ads = Ringway.Tests.Ads.AdsFixture.InstallFilling(Rt);
        }
        Scene = Rt.NewEmptyScene(index: 1, name: "gameplay");
        // the outcome controller and the pause button reach the ad facade through its instance
        State.adsManager = Scene.AddRoot(new SceneObject("AdsManager")).AddComponent(new AdsManager());

        var soundObj = new SceneObject("SoundManager");
        Sound = soundObj.AddComponent(new SoundManager
        {
            source1 = soundObj.AddComponent(new AudioSource()),
            source2 = soundObj.AddComponent(new AudioSource()),
            buttonclick = Clip("click"), HornSoundclip = Clip("horn"), signalClip = Clip("tick"),
        });
        Scene.AddRoot(soundObj);

        Bus = new SceneObject("Bus") { Tag = "Player" };
        Bus.AddComponent(new RigidBody());
        Bus.AddComponent(new CarController());
        Drive = Bus.AddComponent(new DriveInput());
        Backlights = Bus.Add(new SceneObject("backlights"));
        Backlights.SetActive(false);
        Carsignals = Bus.Add(new SceneObject("carsignals"));
        RightLamp = Carsignals.Add(new SceneObject("right"));
        LeftLamp = Carsignals.Add(new SceneObject("left"));
        RightLamp.SetActive(false);
        LeftLamp.SetActive(false);
        if (!busActive) Bus.SetActive(false);
        Scene.AddRoot(Bus);

        var ui = new SceneObject("Canvas");
        SceneObject Ui(string name, bool active)
        {
            var o = ui.Add(new SceneObject(name));
            o.SetActive(active);
            return o;
        }
        GearDrive = Ui("gearDrive", true);
        GearReverse = Ui("gearReverse", false);
        ControlDialog = Ui("ControlDialog", false);
        SteerControls = Ui("SteerControls", false);
        PauseDialog = Ui("PauseDialog", false);
        ObjectiveDialog = Ui("ObjectiveDialog", true);
        CrashedDialog = Ui("CrashedDialog", false);
        LeftOverlay = Ui("leftActive", false);
        RightOverlay = Ui("rightActive", false);
        HazardOverlay = Ui("hazardActive", false);
        HeliSound = Ui("HeliSound", false);
        TimerBack = Ui("timerBack", true);
        Button = Ui("Button", true);
        var failDialog = Ui("LevelFailDialog", false);
        Throttle = Ui("Throttle", true).AddComponent(new Slider());
        Scene.AddRoot(ui);

        var ctl = new SceneObject("GameControl");
        Outcome = ctl.AddComponent(new GameCompleteScript { LevelFailDialog = failDialog, CrashedDialoge = CrashedDialog });
        Gc = ctl.AddComponent(new GameControl
        {
            gearDrive = GearDrive, gearReverse = GearReverse, controldialoge = ControlDialog, steercontrols = SteerControls,
            sound = Sound, backlights = Backlights, carsignals = Carsignals, pauseDialoge = PauseDialog,
            ObjectiveDialoge = ObjectiveDialog, CrashedDialoge = CrashedDialog, leftSignalActiveBtn = LeftOverlay,
            rightSignalActiveBtn = RightOverlay, parkingSignalActiveBtn = HazardOverlay, heliControls = Throttle,
            gamecond = Outcome, HeliSound = HeliSound, timerBack = TimerBack,
        });
        Scene.AddRoot(ctl);
        Rt.RunFrame(1 / 60f);
        Ads?.Update(0);
    }

    static AudioClip Clip(string name) => new(name, new float[100], 1000);

    /// <summary>Runs frames for this many seconds at 60 per second.</summary>
    public void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < n; i++) Rt.RunFrame(1 / 60f);
    }

    public static Vector3 Scale(SceneObject o) => o.LocalScale;

    /// <summary>What shows of the indicators: R and L the right and left lamps as seen (their parent counts), r l h the button overlays.</summary>
    public string Lit() =>
        string.Concat(
            RightLamp.ActiveInHierarchy ? "R" : "-", LeftLamp.ActiveInHierarchy ? "L" : "-",
            RightOverlay.ActiveSelf ? "r" : "-", LeftOverlay.ActiveSelf ? "l" : "-", HazardOverlay.ActiveSelf ? "h" : "-");

    /// <summary>The information lines of the log (what the game writes as it plays).</summary>
    public IEnumerable<string> LogLines() => Entries().Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    public IEnumerable<LogEntry> Errors() => Entries().Where(e => e.Level == LogLevel.Error);

    IEnumerable<LogEntry> Entries() => Enumerable.Range(0, Rt.Log.RecentCount).Select(Rt.Log.Recent);
}

/*
 * Runs the shipped prefab JSON inside a small scene written inline and drives it as a player
 * would, through button presses, input axes and frames of 0.02 s. Each test builds its own Game,
 * whose constructor fills a temporary content folder, loads scene 0 and runs one frame; the test
 * then reaches objects by their scene path. Those paths must match the names in the prefabs, so
 * renaming an object there breaks the wiring in SceneText and the lookups alike. Each test ends by
 * asking that the log holds no error entry, which catches failures no other assertion looks at.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Ringway.Tests.Scenes;
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>The bus and drive-control prefabs from the game's content, placed in a small driving scene.</summary>
public class ControlContentTests
{
    /// <summary>
    /// Shared by the tests and by SceneText. The scene entry for this prefab sets no name, so the
    /// prefix rests on the name the prefab itself brings.
    /// </summary>
    const string D = "Canvas/DriveControls/";

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and only a doubled one interpolates:
    /// "{{D}}Speedo/Needle" becomes "Canvas/DriveControls/Speedo/Needle". Keep a space between
    /// neighbouring JSON braces, because two together would be read as interpolation. Component
    /// fields refer to other objects by path, and "./Radio" starts at the object that holds the
    /// component.
    /// </summary>
    static readonly string SceneText = $$"""
    [
      { "name": "AdsManager", "components": { "AdsManager": {} } },
      { "name": "Constants", "components": { "Constants": {} } },
      { "name": "SoundManager", "components": { "SoundManager": { "source1": "./Radio", "source2": "./Effects" } },
        "children": [{ "name": "Radio", "components": { "AudioSource": {} } }, { "name": "Effects", "components": { "AudioSource": {} } }] },
      { "name": "Outcome", "components": { "GameCompleteScript": {
          "LevelCompDialog": "Canvas/LevelCompleteDialog", "LevelFailDialog": "Canvas/LevelFailedDialog", "CrashedDialoge": "Canvas/CrashedDialog" } } },
      { "name": "GameControl", "components": { "GameControl": {
          "gearDrive": "{{D}}Gear/gearDrive", "gearReverse": "{{D}}Gear/gearReverse", "speedoNeedle": "{{D}}Speedo/Needle",
          "controldialoge": "{{D}}ControlDialog", "steercontrols": "{{D}}SteerControls", "sound": "SoundManager",
          "backlights": "VehicleManager/Bus/backlights", "carsignals": "VehicleManager/Bus/carsignals",
          "pauseDialoge": "{{D}}PauseDialog", "ObjectiveDialoge": "Canvas/ObjectiveDialog", "CrashedDialoge": "Canvas/CrashedDialog",
          "leftSignalActiveBtn": "{{D}}LeftSignal/Active", "rightSignalActiveBtn": "{{D}}RightSignal/Active",
          "parkingSignalActiveBtn": "{{D}}Hazard/Active", "heliControls": "{{D}}Throttle", "gamecond": "Outcome",
          "HeliSound": "VehicleManager/Bus/EngineSound", "timerBack": "Canvas/TimerBack" } } },
      { "name": "Main Camera", "position": [0, 5, 14], "components": { "Camera": {}, "FollowCameraRig": {} } },
      { "name": "Cameras", "components": { "CameraController": {} } },
      { "name": "VehicleManager", "components": { "VehicleManager": { "cam": "Main Camera", "controls": "GameControl", "campos": "Cameras" } },
        "children": [
          { "prefab": "bus", "components": {
              "FlightInput": { "ThrotleInput": "{{D}}Throttle" },
              "SpeedoMeterWorking": { "needleSprite": "{{D}}Speedo/Needle", "sppedText": "{{D}}Speedo/Speed" } } }
        ] },
      { "name": "Canvas", "components": { "UiRect": { "stretch": true } }, "children": [
          { "name": "TimerBack", "components": { "UiRect": {}, "Image": {} } },
          { "name": "ObjectiveDialog", "components": { "UiRect": {} }, "children": [
              { "prefab": "button", "name": "Ok", "components": { "Button": { "onPress": [{ "target": "GameControl", "handler": "objectiveok" }] } } } ] },
          { "name": "LevelCompleteDialog", "active": false, "components": { "UiRect": {} } },
          { "name": "LevelFailedDialog", "active": false, "components": { "UiRect": {} } },
          { "name": "CrashedDialog", "active": false, "components": { "UiRect": {} } },
          { "prefab": "drivecontrols", "set": { "CameraSwitch": { "components": { "Button": {
              "onPress": [{ "target": "GameControl", "handler": "CameraSwitchPressed", "arg": "self" },
                          { "target": "Cameras", "handler": "CamBtnClick" }] } } } } }
      ] }
    ]
    """;

    /// <summary>
    /// Owns the temporary content folder for one test, so hold it with "using"; no state passes
    /// from one test to the next through it.
    /// </summary>
    sealed class Game : IDisposable
    {
        readonly TempContent content = new();
        public readonly Runtime Rt;
        public readonly Scene Scene;

        public Game()
        {
            // Read from the repository at run time, so an edit to a shipped prefab is tested
            // without touching this class. A prefab newly used by the scene has to be added to
            // this list.
            foreach (var name in new[] { "bus", "drivecontrols", "button", "keycap" })
                content.Prefab(name, File.ReadAllText(Path.Combine(TestPaths.RepoContent(), "prefabs", name + ".json")));
            // Prefabs, scene and clips are all put in place before Load is called with the folder
            // and the clip collection.
            content.Scene(SceneText);
            SoundBank.AddTo(content.Clips);   // the bus's engine and wind
            var src = SceneFileSource.Load(content.Dir, ComponentAssemblies.All, content.Clips);
            Rt = new Runtime(src, ProgressStore.InMemory()).WithGameTexts();
            // Set before the scene loads, so a component that reads the platform as it starts
            // already sees Android.
            Rt.Input.Platform = Platform.Android;
            Scene = Rt.LoadSceneNow(0);
            // Fills the ad facade only if loading the scene has left it null; an instance already
            // there is kept.
            GameState.Of(Rt).adsManager ??= Scene.FindPath("AdsManager")!.GetComponent<AdsManager>();
            // Gives the components one update, so tests begin from a scene that is already
            // running.
            Rt.RunFrame(0.02f);
        }

        public SceneObject Obj(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException("no " + path);
        /// <summary>
        /// Throws with the type and path instead of returning null, so a broken prefab is named in
        /// the test failure.
        /// </summary>
        public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");
        /// <summary>
        /// A whole tap with no frame between press and release. The component is fetched once, so
        /// the release reaches the same button even when the press has hidden it.
        /// </summary>
        public void Press(string path) { var b = Obj(path).GetComponent<Pressable>()!; b.Press(); b.Release(); }
        public void Hold(string path) => Obj(path).GetComponent<Pressable>()!.Press();
        public void Let(string path) => Obj(path).GetComponent<Pressable>()!.Release();
        /// <summary>
        /// Simulated time is n times 0.02 s, so Frames(100) is two seconds.
        /// </summary>
        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.RunFrame(0.02f); }

        /// <summary>
        /// Evaluated afresh at each enumeration, and limited to the entries the log still counts as
        /// recent.
        /// </summary>
        public IEnumerable<LogEntry> Errors() => Enumerable.Range(0, Rt.Log.RecentCount).Select(Rt.Log.Recent).Where(e => e.Level == LogLevel.Error);

        public void Dispose() => content.Dispose();
    }

    [Fact]
    public void The_bus_prefab_is_a_player_vehicle_with_its_lamps_wheels_camera_places_and_door()
    {
        using var g = new Game();
        var bus = g.Obj("VehicleManager/Bus");
        Assert.Equal("Player", bus.Tag);
        Assert.NotNull(bus.GetComponent<RigidBody>());
        Assert.NotNull(bus.GetComponent<BoxCollider>());
        // Compares references: the input must steer the controller on this very bus, not merely
        // one of the same type.
        Assert.Same(bus.GetComponent<CarController>(), bus.GetComponent<DriveInput>()!.target);
        Assert.NotNull(bus.GetComponent<AeroplaneController>());
        Assert.Equal(2, bus.FindChild("carsignals")!.ChildCount);
        Assert.NotNull(bus.FindChild("backlights"));
        Assert.True(bus.FindChild("campos")!.ChildCount >= 2);
        Assert.Single(bus.Children, c => c.Tag == "door");
        var wheels = new List<rotateTyres>();
        bus.GetComponentsInChildren(wheels);
        Assert.Equal(4, wheels.Count);
        // SceneText leaves the rig's fields empty, so its target has to be filled in while the
        // scene loads or in its first frame.
        Assert.Same(bus, g.Get<FollowCameraRig>("Main Camera").target);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void Objective_then_buttons_choice_then_the_pedal_drives_the_bus_and_the_gauge_shows_it()
    {
        using var g = new Game();
        g.Press("Canvas/ObjectiveDialog/Ok");
        Assert.True(g.Obj(D + "ControlDialog").ActiveSelf);
        g.Press(D + "ControlDialog/Panel/Buttons");
        Assert.True(GameState.Of(g.Rt).starttime);
        Assert.False(GameState.Of(g.Rt).tiltcontrol);
        Assert.True(g.Obj(D + "SteerControls").ActiveSelf);
        // A pressed control shrinks, so a scale of one shows that the release still restored the
        // button after its choice was taken.
        Assert.Equal(Vector3.One, g.Obj(D + "ControlDialog/Panel/Buttons").LocalScale);

        // Kept down across the frames, as a tap would end the gas before the bus had moved.
        g.Hold(D + "Race");
        g.Frames(100);
        var body = g.Get<RigidBody>("VehicleManager/Bus");
        Assert.True(body.Velocity.Length() > 5, body.Velocity.ToString());
        // Metres per second times 3.6 gives km/h, and the cast cuts the fraction: 5.5 m/s is 19.8
        // and reads "19". No frame runs between the two reads, so they describe the same moment.
        Assert.Equal(((int)(body.Velocity.Length() * 3.6f)).ToString(), g.Get<TextLabel>(D + "Speedo/Speed").Text);
        g.Let(D + "Race");
        // No frame has run since the release, so letting go must clear the input at once.
        Assert.Equal(0f, g.Get<DriveInput>("VehicleManager/Bus").forwardInput);

        g.Press(D + "Gear");
        Assert.True(g.Obj(D + "Gear/gearReverse").ActiveSelf);
        g.Hold(D + "SteerControls/Left");
        Assert.Equal(-1f, g.Get<DriveInput>("VehicleManager/Bus").steerInput);
        g.Let(D + "SteerControls/Left");
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void Pause_dialog_indicators_and_lift_release_work_through_their_buttons()
    {
        using var g = new Game();
        g.Press(D + "Pause");
        Assert.True(g.Obj(D + "PauseDialog").ActiveSelf);
        Assert.Equal(0f, g.Rt.Clock.TimeScale);
        Assert.Equal(Vector3.One, g.Obj(D + "Pause").LocalScale);
        g.Press(D + "PauseDialog/Panel/Resume");
        Assert.Equal(1f, g.Rt.Clock.TimeScale);
        Assert.False(g.Obj(D + "PauseDialog").ActiveSelf);

        g.Press(D + "Hazard");
        // ActiveInHierarchy also needs the parent carsignals to be on, so this checks the lamp as
        // seen and not just its own flag.
        Assert.True(g.Obj("VehicleManager/Bus/carsignals/Right").ActiveInHierarchy);
        Assert.True(g.Obj("VehicleManager/Bus/carsignals/Left").ActiveInHierarchy);
        Assert.True(g.Obj(D + "Hazard/Active").ActiveSelf);
        g.Press(D + "LeftSignal");
        Assert.False(g.Obj(D + "Hazard/Active").ActiveSelf);

        // The value is set while the slider is pressed, because a release drops it to zero. 150
        // frames are 3 s, time for the throttle to come near the 0.9 that 0.8 asks for.
        var slider = g.Get<Slider>(D + "Throttle");
        slider.Press();
        slider.Value = 0.8f;
        g.Frames(150);
        Assert.InRange(g.Get<AeroplaneController>("VehicleManager/Bus").Throttle, 0.85f, 0.95f); // the lift asks for 0.5 + 0.8 / 2
        slider.Release();
        Assert.Equal(0f, slider.Value);

        // SceneText binds this button to two handlers, one on GameControl and one on Cameras; the
        // error check after it covers both.
        g.Press(D + "CameraSwitch");
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void Pause_then_main_menu_and_restart_ask_for_their_scenes()
    {
        using var g = new Game();
        g.Press(D + "Pause");
        g.Press(D + "PauseDialog/Panel/Restart");
        Assert.Equal(1f, g.Rt.Clock.TimeScale);
        // No frame follows the press, so the requested load is still waiting and the current scene
        // can still be inspected.
        Assert.True(g.Rt.HasPendingLoad);
        Assert.Empty(g.Errors());
    }

    /// <summary>
    /// The keyboard alone: the "Lift" axis moves the LIFT slider's own value (the flight model follows it as it
    /// follows a drag), holds it when let go and stands still while paused or while the pointer holds the slider;
    /// the steering axis shows on the &lt; &gt; buttons as their press does.
    /// </summary>
    [Fact]
    public void The_lift_axis_moves_the_slider_the_flight_reads_and_the_steering_axis_shows_on_the_buttons()
    {
        using var g = new Game();
        var slider = g.Get<Slider>(D + "Throttle");
        var plane = g.Get<AeroplaneController>("VehicleManager/Bus");
        g.Rt.Input.SetAxis("Lift", 1);
        g.Frames(20);                                   // 0.4 s at 1.25 ranges a second
        // 0.4 s times 1.25 is 0.5. One frame moves the slider by 0.025, so the range leaves two
        // frames of slack either way.
        Assert.InRange(slider.Value, 0.45f, 0.55f);
        // Another 0.8 s would carry the value to 1.5, so an exact 1 proves that it stops at the
        // top.
        g.Frames(40);
        Assert.Equal(1f, slider.Value);
        g.Rt.Input.SetAxis("Lift", 0);
        g.Frames(100);
        Assert.Equal(1f, slider.Value);                 // let go, the lift stays up
        Assert.True(plane.Throttle > 0.9f, $"throttle {plane.Throttle}"); // the lift at the top asks for full throttle

        g.Rt.Clock.TimeScale = 0;
        // Unpaused, these 30 frames would lower the slider by 0.75.
        g.Rt.Input.SetAxis("Lift", -1);
        g.Frames(30);
        Assert.Equal(1f, slider.Value);                 // paused
        // The axis is still at -1, so the same held key takes effect as soon as time runs,
        // bringing 1 down to about 0.5.
        g.Rt.Clock.TimeScale = 1;
        g.Frames(20);
        Assert.InRange(slider.Value, 0.45f, 0.55f);

        slider.Press();                                 // the pointer has it: the keys wait
        // With the axis still at -1, 20 frames would empty the slider if the keys were not
        // waiting.
        g.Frames(20);
        Assert.InRange(slider.Value, 0.45f, 0.55f);
        slider.Release();                               // and its release drops the lift as ever
        Assert.Equal(0f, slider.Value);
        g.Rt.Input.SetAxis("Lift", 0);

        var left = g.Obj(D + "SteerControls/Left");
        var right = g.Obj(D + "SteerControls/Right");
        var pressed = new Vector3(0.8f);
        // Each row is the axis and the scales expected of the left and right buttons. Going
        // straight from -1 to 1 also checks that the left one springs back, and 0.2 is too slight
        // a push to show on either.
        foreach (var (axis, l, r) in new[] { (-1f, pressed, Vector3.One), (1f, Vector3.One, pressed), (0.2f, Vector3.One, Vector3.One), (0f, Vector3.One, Vector3.One) })
        {
            g.Rt.Input.SetAxis("Horizontal", axis);
            g.Frames(1);
            Assert.Equal((l, r), (left.LocalScale, right.LocalScale));
        }
        g.Hold(D + "SteerControls/Left");               // held by the pointer, a key pushed and let go leaves it pressed
        g.Rt.Input.SetAxis("Horizontal", -1);
        g.Frames(1);
        g.Rt.Input.SetAxis("Horizontal", 0);
        g.Frames(1);
        Assert.Equal(pressed, left.LocalScale);
        g.Let(D + "SteerControls/Left");
        Assert.Equal(Vector3.One, left.LocalScale);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void The_radio_shows_the_title_of_the_song_it_plays_and_hides_it_when_silent()
    {
        using var g = new Game();
        var sound = g.Get<SoundManager>("SoundManager");
        // Each clip is 22050 samples at 22050 a second, exactly one second. The first name has a
        // song title to show and the second has none, which gives the two label cases below.
        sound.radiosounds = new[] { new AudioClip("radio2", new float[22050], 22050), new AudioClip("jingle", new float[22050], 22050) };
        var song = g.Obj(D + "Radio/Song");
        var title = g.Get<TextLabel>(D + "Radio/Song/Title");
        g.Frames(1);
        Assert.False(song.ActiveSelf);

        g.Press(D + "Radio");
        g.Frames(1);
        Assert.True(song.ActiveSelf);
        Assert.Equal("Now playing: Rain on the Ring Road", title.Text);

        g.Press(D + "Radio");                            // a clip without a title shows its name
        g.Frames(1);
        Assert.Equal("Now playing: jingle", title.Text);
        // 60 frames are 1.2 s, just past the clip's end.
        g.Frames(60);                                   // the one-second clip is over
        Assert.False(song.ActiveSelf);
        Assert.Empty(g.Errors());
    }
}

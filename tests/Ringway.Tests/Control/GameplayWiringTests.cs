/*
 * Loads the real gameplay scene from the content folder and checks that its objects are wired to
 * each other as the controls need. Load prepares the store and the platform, loads scene 4 and
 * runs one frame; the tests then find objects by path and work the Pressable buttons as a player
 * would. A renamed object, an unbound field or a button tied to the wrong handler shows up here,
 * where tests that call the handlers directly would still pass.
 */
using System.Reflection;
using Ringway.Engine;
using Ringway.Packages.Vehicles;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>The controls as the gameplay scene (content/scenes/gameplay.json) wires them.</summary>
public class GameplayWiringTests
{
    internal static (Runtime rt, Scene scene) Load(int mode = 0)
    {
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        var src = SceneFileSource.Load(Path.Combine(AppContext.BaseDirectory, "content"),
            ComponentAssemblies.All, clips);
        var rt = new Runtime(src, ProgressStore.InMemory());
        // Level and mode go into the store before the load, because the scene picks them up while
        // it is being created; the free mode hides its clock panel at that point.
        rt.Store.SetInt(StoreKeys.levelno, 1);
        rt.Store.SetInt(StoreKeys.Mode, mode);
        rt.Input.Platform = Platform.Android;
        var scene = rt.LoadSceneNow(4);
        rt.RunFrame(0.02f);
        return (rt, scene);
    }

    /// <summary>
    /// Throws with the path in the message, so a moved or renamed object is named in the failure
    /// and does not end in a bare null reference.
    /// </summary>
    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);
    /// <summary>
    /// Press and release come with no frame between them. To hold a button, call Press alone, as
    /// the accelerator test does.
    /// </summary>
    static void Click(Scene scene, string path) { var b = At(scene, path).GetComponent<Pressable>()!; b.Press(); b.Release(); }

    [Fact]
    public void Every_reference_of_the_controls_is_bound_and_the_shown_bus_is_the_one_driven_and_followed()
    {
        var (rt, scene) = Load();
        var gc = At(scene, "GameControl").GetComponent<GameControl>()!;
        // Reflection covers public fields added later too: a new reference field fails here until
        // the scene binds it. Fields of value types can't be null and pass in any case.
        foreach (var f in typeof(GameControl).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(f.GetValue(gc) is not null, $"GameControl.{f.Name} is not bound");
        var bus = At(scene, "VehicleManager").GetChild(0);
        Assert.True(bus.ActiveSelf);
        Assert.Equal("Player", bus.Tag);
        Assert.Same(bus, At(scene, "Main Camera").GetComponent<FollowCameraRig>()!.target);
        Assert.Same(gc.heliControls, bus.GetComponent<FlightInput>()!.ThrotleInput);
        Assert.Same(bus.FindChild("carsignals"), gc.carsignals);

        Click(scene, "Canvas/ObjectiveDialog/Ok");
        Click(scene, "Canvas/Controls/ControlDialog/Panel/Buttons");
        // The pedal is never let go, so the bus accelerates for 100 frames of 0.02 s, which is 2
        // s.
        At(scene, "Canvas/Controls/Race").GetComponent<Pressable>()!.Press();
        for (int i = 0; i < 100; i++) rt.RunFrame(0.02f);
        Assert.True(bus.GetComponent<CarController>()!.ForwardSpeed > 5);
        Assert.DoesNotContain(Enumerable.Range(0, rt.Log.RecentCount).Select(rt.Log.Recent), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_camera_button_steps_through_the_follow_views_the_view_from_above_then_the_chase_camera_and_back()
    {
        var (rt, scene) = Load();
        var main = At(scene, "Main Camera").GetComponent<Camera>()!;
        var chase = At(scene, "Chase Camera").GetComponent<Camera>()!;
        var rig = At(scene, "Main Camera").GetComponent<FollowCameraRig>()!;
        var bus = At(scene, "VehicleManager/Bus");
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Click(scene, "Canvas/Controls/CameraSwitch");
            // Two seconds of frames let the camera reach its new place before its height and
            // direction are measured.
            for (int k = 0; k < 100; k++) rt.RunFrame(0.02f);
            var cam = At(scene, "Main Camera");
            // The main camera is tested first, because the rig's distance and place say nothing
            // about the picture while another camera is live. A null CurrentPlace means the rig
            // follows at its distance.
            if (!main.IsLive) shown.Add(chase.IsLive ? "chase" : "none");
            else if (rig.CurrentPlace is null) shown.Add("main " + rig.distance);
            else
            {
                // high over the bus, looking down on it and its bay
                Assert.Same(bus.FindChild("campos")!.FindChild("Above"), rig.CurrentPlace);
                Assert.InRange(cam.Position.Y - bus.Position.Y, 20f, 30f);
                // A downward part above 0.9 means the view is within about 26 degrees of straight
                // down.
                Assert.True(cam.Forward.Y < -0.9f, cam.Forward.ToString());
                shown.Add("main above");
            }
        }
        Assert.Equal(new[] { "main 8", "main 26", "main above", "chase", "main 14" }, shown);
        Assert.Equal(System.Numerics.Vector3.One, At(scene, "Canvas/Controls/CameraSwitch").LocalScale);
    }

    [Fact]
    public void The_dialogs_buttons_pause_resume_and_leave_the_level()
    {
        var (rt, scene) = Load();
        Click(scene, "Canvas/Controls/Pause");
        Assert.Equal(0f, rt.Clock.TimeScale);
        Click(scene, "Canvas/Controls/PauseDialog/Panel/Resume");
        Assert.Equal(1f, rt.Clock.TimeScale);
        // The crash is reported directly, without flying the bus into anything, and the buttons
        // take over from the dialog it opens.
        At(scene, "GameComplete").GetComponent<GameCompleteScript>()!.Crashed();
        Click(scene, "Canvas/CrashedDialog/GiveUp");
        Assert.True(At(scene, "Canvas/LevelFailedDialog").ActiveSelf);
        Click(scene, "Canvas/LevelFailedDialog/Restart");
        Assert.Equal(1f, rt.Clock.TimeScale);
        rt.RunFrame(0.02f);
        Assert.Equal(4, rt.SceneIndex);
        // A restart loads the same index, 4, so only a different scene object proves that the
        // level was loaded afresh.
        Assert.NotSame(scene, rt.Current);
    }

    [Fact]
    public void A_free_flight_offers_no_choice_of_controls_so_the_steering_buttons_show_and_the_clock_panel_does_not()
    {
        var (_, scene) = Load(mode: 1);
        Assert.False(At(scene, "Canvas/ObjectiveDialog").ActiveSelf);
        Assert.False(At(scene, "Canvas/Controls/ControlDialog").ActiveSelf);
        // ActiveInHierarchy also requires the parents to be active, so the buttons must really be
        // on show. For the hidden objects, ActiveSelf proves that they were switched off
        // themselves.
        Assert.True(At(scene, "Canvas/Controls/SteerControls").ActiveInHierarchy);
        Assert.False(At(scene, "Canvas/HUD/TimerBack").ActiveSelf);
    }
}

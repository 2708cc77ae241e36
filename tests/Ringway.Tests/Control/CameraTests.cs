/*
 * Runs the game's cameras in small hand-built scenes, frame by frame, and compares where they
 * stand and look with figures worked out from the setup. It covers the chase camera, the turning
 * camera places, the vehicle manager that hands a target to the rig, and the follow rig with its
 * views, camera places, hand-over and evasion of obstacles. Each test has a runtime of its own,
 * and helpers place the objects. An object with yaw 0 faces -Z and one with yaw 90 faces -X, so a
 * camera behind an unturned bus stands at positive Z. Changes to a scene take effect on a camera's
 * pose when the next frame runs.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Control;

public class CameraTests
{
    static (Runtime, Scene) NewScene()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        return (rt, rt.NewEmptyScene());
    }

    /// <summary>
    /// Puts a root object into the scene with a yaw in degrees. It is already in the scene when the
    /// caller adds components to the result.
    /// </summary>
    static SceneObject At(Scene scene, string name, Vector3 pos, float yawDeg = 0)
    {
        var o = scene.AddRoot(new SceneObject(name) { Position = pos });
        o.EulerAngles = new Vector3(0, yawDeg, 0);
        return o;
    }

    /// <summary>
    /// Gives the size of the shorter turn between two headings, from 0 to 180. The remainder keeps
    /// its sign in C#, so both corrections are needed: 350 against 10 leaves 340, which becomes -20
    /// and then 20.
    /// </summary>
    static float AngleDiff(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return Math.Abs(d);
    }

    [Fact]
    public void Chase_camera_sits_behind_and_above_its_target_looking_at_it()
    {
        var (rt, scene) = NewScene();
        var target = At(scene, "Bus", new Vector3(10, 2, -4), 90);
        var camObj = At(scene, "Cam", new Vector3(0, 0, 0), 0);
        // The camera's defaults put it 15 m behind and 5 m above the target, which gives the
        // expected (10 + 15, 2 + 5, -4).
        camObj.AddComponent(new SmoothFollow1 { target = target });
        rt.RunFrame(1f); // damping x frame time > 1: snaps to the wanted heading and height in one frame
        // heading 90 faces -X, so behind is +X
        Assert.True(Vector3.Distance(new Vector3(25, 7, -4), camObj.Position) < 1e-3f, camObj.Position.ToString());
        Assert.True(AngleDiff(90, camObj.EulerAngles.Y) < 0.01f);
        // Both vectors have length 1, so a dot product above 0.9999 means that the camera looks
        // less than one degree past the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(target.Position - camObj.Position), camObj.Forward) > 0.9999f);
    }

    [Fact]
    public void Chase_camera_turns_the_short_way_through_north_from_350_to_10()
    {
        var (rt, scene) = NewScene();
        var target = At(scene, "Bus", Vector3.Zero, 350);
        var camObj = At(scene, "Cam", new Vector3(0, 5, 0));
        var follow = camObj.AddComponent(new SmoothFollow1 { target = target });
        // A full second settles the camera on heading 350 first, so that the turn measured below
        // starts from a known angle.
        rt.RunFrame(1f);
        Assert.True(AngleDiff(350, camObj.EulerAngles.Y) < 0.01f);

        target.EulerAngles = new Vector3(0, 10, 0);
        // The short way from 350 to 10 is 20 degrees, and half of it ends at 0. Half of the long
        // way round would end at 180, so the check tells the two apart.
        follow.rotationDamping = 0.5f / (1 / 60f); // half the way in one frame
        rt.RunFrame(1 / 60f);
        Assert.True(AngleDiff(0, camObj.EulerAngles.Y) < 0.01f, camObj.EulerAngles.ToString());
    }

    [Fact]
    public void Chase_camera_stands_still_while_the_game_is_frozen()
    {
        var (rt, scene) = NewScene();
        var target = At(scene, "Bus", Vector3.Zero);
        var camObj = At(scene, "Cam", new Vector3(0, 0, 30));
        camObj.AddComponent(new SmoothFollow1 { target = target });
        rt.RunFrame(1 / 60f);
        var p = camObj.Position;
        rt.Clock.TimeScale = 0;
        // The target is turned and raised while time stands still; a camera still easing toward it
        // would change its heading or its height.
        target.EulerAngles = new Vector3(0, 120, 0);
        target.Position = new Vector3(0, 40, 0);
        rt.RunFrame(1 / 60f);
        Assert.Equal(p.Y, camObj.Position.Y, 4);
        Assert.True(AngleDiff(0, camObj.EulerAngles.Y) < 0.01f);
    }

    [Fact]
    public void Camera_button_switches_once_per_frame_and_wraps_to_the_first_view()
    {
        var (rt, scene) = NewScene();
        var views = new[] { At(scene, "v0", Vector3.Zero), At(scene, "v1", new Vector3(50, 0, 0)), At(scene, "v2", new Vector3(100, 0, 0)) };
        var follow = At(scene, "Cam", Vector3.Zero).AddComponent(new SmoothFollow1 { target = views[0], cameraSwitchView = views });
        rt.RunFrame(1 / 60f);

        // A press only raises the cameraSwitch flag, and the next frame acts on it and clears it.
        // Two presses before one frame therefore move on by one view, to views[1] and not
        // views[2].
        follow.CamBtn();
        follow.CamBtn();
        Assert.Same(views[0], follow.target); // the switch waits for the frame step
        rt.RunFrame(1 / 60f);
        Assert.Same(views[1], follow.target);
        Assert.False(follow.cameraSwitch);
        // A further frame without a press shows that the flag was used up and the view does not
        // run on.
        rt.RunFrame(1 / 60f);
        Assert.Same(views[1], follow.target);

        follow.CamBtn(); rt.RunFrame(1 / 60f);
        Assert.Same(views[2], follow.target);
        follow.CamBtn(); rt.RunFrame(1 / 60f);
        Assert.Same(views[0], follow.target);
    }

    [Fact]
    public void Chase_camera_without_a_target_does_nothing()
    {
        var (rt, scene) = NewScene();
        var camObj = At(scene, "Cam", new Vector3(1, 2, 3));
        // Even with a switch pending, a camera without a target neither moves nor logs that it has
        // no views. With a target it does warn, as the test of authoring faults shows.
        camObj.AddComponent(new SmoothFollow1 { cameraSwitch = true });
        rt.RunFrame(1 / 60f);
        Assert.Equal(new Vector3(1, 2, 3), camObj.Position);
        Assert.Equal(0, rt.Log.RecentCount);
    }

    /// <summary>
    /// Builds a vehicle with the layout CameraController expects: a child named campos holding the
    /// camera places. The first place, orbit, is the one that gets turned, and the three places set
    /// the length of the camera counter's cycle.
    /// </summary>
    static SceneObject Vehicle(Scene scene, string name, Vector3 pos)
    {
        var v = At(scene, name, pos);
        var campos = v.Add(new SceneObject("campos"));
        campos.Add(new SceneObject("orbit") { LocalPosition = new Vector3(0, 3, 0) });
        campos.Add(new SceneObject("front"));
        campos.Add(new SceneObject("side"));
        return v;
    }

    [Fact]
    public void Rotating_camera_place_turns_35_degrees_a_second_of_game_time_in_place()
    {
        var (rt, scene) = NewScene();
        var a = Vehicle(scene, "A", new Vector3(5, 0, 5));
        var b = Vehicle(scene, "B", new Vector3(-5, 0, 5));
        var cc = scene.AddRoot(new SceneObject("Cams")).AddComponent(new CameraController());
        rt.RunFrame(1 / 60f);
        var orbitA = a.GetChild(0).GetChild(0);
        var orbitB = b.GetChild(0).GetChild(0);

        cc.SetDefaultCam(a);
        // Sixty frames of 1/60 s are one second of game time, so the rate of 35 degrees a second
        // can be read straight off the angle.
        for (int i = 0; i < 60; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(0f, orbitA.EulerAngles.Y, 3); // handing the vehicle over does not start the turning

        cc.RotateCam(a);
        for (int i = 0; i < 60; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(35f, orbitA.EulerAngles.Y, 2);
        // The place turns about its own position, so it stays 3 m above the vehicle at (5, 0, 5).
        Assert.Equal(new Vector3(5, 3, 5), orbitA.Position);

        rt.Clock.TimeScale = 0;
        for (int i = 0; i < 30; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(35f, orbitA.EulerAngles.Y, 2);
        rt.Clock.TimeScale = 1;

        cc.SetDefaultCam(b); // the turning goes on, now on the other vehicle
        // Half a second at 35 degrees a second gives 17.5 on the second vehicle, while the first
        // keeps the 35 it had reached.
        for (int i = 0; i < 30; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(35f, orbitA.EulerAngles.Y, 2);
        Assert.Equal(17.5f, orbitB.EulerAngles.Y, 2);

        rt.Comfort.ReducedMotion = true; // the player's reduced motion stops the circling where it is
        for (int i = 0; i < 30; i++) rt.RunFrame(1 / 60f);
        Assert.Equal(17.5f, orbitB.EulerAngles.Y, 2);
    }

    [Fact]
    public void Camera_counter_cycles_over_the_camera_places_and_stays_at_0_without_a_vehicle()
    {
        var (_, scene) = NewScene();
        var v = Vehicle(scene, "A", Vector3.Zero);
        var cc = scene.AddRoot(new SceneObject("Cams")).AddComponent(new CameraController());
        // The counter is a private field, so it is read by reflection; renaming it breaks this
        // test at run time, not when it is compiled.
        var camnum = typeof(CameraController).GetField("camnum", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        cc.CamBtnClick();
        Assert.Equal(0, camnum.GetValue(cc));
        cc.SetDefaultCam(v);
        var seen = new List<int>();
        // Each press adds one and wraps after the vehicle's three places: 1, 2, 0, 1.
        for (int i = 0; i < 4; i++) { cc.CamBtnClick(); seen.Add((int)camnum.GetValue(cc)!); }
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);

        var button = scene.AddRoot(new SceneObject("Btn"));
        cc.cambtnpressed(button);
        Assert.Equal(new Vector3(0.8f), button.LocalScale);
        cc.cambtnUnpressed(button);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Vehicle_manager_shows_its_first_child_and_aims_the_rig_at_it(int seed)
    {
        // the draw is from 0 up to but not including 1, so no seed shows another vehicle
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory(), seed);
        var scene = rt.NewEmptyScene();
        var manager = new SceneObject("VehicleManager");
        var bus = manager.Add(new SceneObject("Bus") { Tag = "Player" });
        var spare = manager.Add(new SceneObject("Spare"));
        // Both vehicles start hidden, so an active bus at the end can only be the manager's doing.
        bus.SetActive(false);
        spare.SetActive(false);
        var rig = At(scene, "MainCamera", Vector3.Zero).AddComponent(new FollowCameraRig());
        manager.AddComponent(new VehicleManager { cam = rig });
        scene.AddRoot(manager);
        rt.RunFrame(1 / 60f);
        Assert.True(bus.ActiveSelf);
        Assert.False(spare.ActiveSelf);
        Assert.Same(bus, rig.target);
    }

    [Fact]
    public void Follow_rig_takes_up_a_target_at_once_then_trails_it_with_damping()
    {
        var (rt, scene) = NewScene();
        var bus = At(scene, "Bus", new Vector3(0, 0, 0));
        var cam = At(scene, "Cam", new Vector3(100, 100, 100));
        var rig = cam.AddComponent(new FollowCameraRig { target = bus });
        rt.RunFrame(1 / 60f);
        // The default view is 14 m behind and 5 m up. The camera gets there from (100, 100, 100)
        // within one frame, because a newly taken up target is not approached with damping.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 14), cam.Position) < 1e-3f, cam.Position.ToString());
        // The rig aims at a point 2 m above the target's origin, not at the origin itself.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(0, 2, 0) - cam.Position), cam.Forward) > 0.9999f);

        bus.Position = new Vector3(0, 0, -10); // drove 10 m ahead
        // The camera's goal moves from z = 14 to z = 4. The range below leaves out both ends, so
        // neither a jump nor a standstill passes.
        rt.RunFrame(1 / 60f);
        Assert.InRange(cam.Position.Z, 4.1f, 13.9f); // on its way, not there
        for (int i = 0; i < 120; i++) rt.RunFrame(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 4), cam.Position) < 0.01f, cam.Position.ToString());

        bus.EulerAngles = new Vector3(0, 90, 0); // turned left: the camera swings round behind it
        // Facing -X puts behind at +X, so after 4 s the camera should be 14 m along X from the bus
        // at (0, 0, -10).
        for (int i = 0; i < 240; i++) rt.RunFrame(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(14, 5, -10), cam.Position) < 0.05f, cam.Position.ToString());

        var p = cam.Position;
        rt.Clock.TimeScale = 0;
        bus.Position = new Vector3(50, 0, 50);
        rt.RunFrame(1 / 60f);
        Assert.Equal(p, cam.Position);
        Assert.Same(bus, rig.target);
    }

    [Fact]
    public void Authoring_faults_are_reported_once_and_do_not_break_the_frames()
    {
        var (rt, scene) = NewScene();
        var bare = At(scene, "Van", Vector3.Zero);
        var cc = scene.AddRoot(new SceneObject("Cams")).AddComponent(new CameraController());
        var follow = At(scene, "Cam", Vector3.Zero).AddComponent(new SmoothFollow1 { target = bare });
        scene.AddRoot(new SceneObject("EmptyManager")).AddComponent(new VehicleManager());
        rt.RunFrame(1 / 60f);
        cc.RotateCam(bare);
        follow.CamBtn();
        // The faults persist over these frames, so a message repeated per frame would push the
        // count above the three expected: a manager without children, a vehicle without campos and
        // a camera without views.
        for (int i = 0; i < 10; i++) rt.RunFrame(1 / 60f);
        var lines = Enumerable.Range(0, rt.Log.RecentCount).Select(rt.Log.Recent).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("EmptyManager") && l.Text.Contains("no child 0"));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Van") && l.Text.Contains("campos"));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cameraSwitchView"));
        Assert.Same(bare, follow.target);
    }

    [Fact]
    public void Follow_rig_camera_button_steps_through_its_views_and_wraps()
    {
        var (rt, scene) = NewScene();
        var bus = At(scene, "Bus", Vector3.Zero);
        var cam = At(scene, "Cam", Vector3.Zero);
        // A view is a pair of distance and height, so (10, 4) puts the camera at (0, 4, 10) behind
        // a bus at the origin.
        var rig = cam.AddComponent(new FollowCameraRig { target = bus, views = new[] { new Vector2(10, 4), new Vector2(20, 8) } });
        rt.RunFrame(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 10), cam.Position) < 1e-3f);
        rig.NextView();
        for (int i = 0; i < 300; i++) rt.RunFrame(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 8, 20), cam.Position) < 0.01f, cam.Position.ToString());
        rig.NextView();
        // The wrap shows in the rig's fields as soon as the button is pressed; only the camera's
        // movement needs frames.
        Assert.Equal((10f, 4f), (rig.distance, rig.height));

        // With no views to step through, a press must leave the distance and height as they are.
        rig.views = Array.Empty<Vector2>();
        rig.NextView();
        Assert.Equal((10f, 4f), (rig.distance, rig.height));
    }

    [Fact]
    public void Follow_rig_pulls_in_before_a_building_at_once_looks_through_rings_and_eases_back_out()
    {
        var (rt, scene) = NewScene();
        var bus = At(scene, "Bus", Vector3.Zero);
        bus.AddComponent(new RigidBody { useGravity = false, isKinematic = true });
        // The point the rig looks at, (0, 2, 0), lies inside this box, so reaching the full 14 m
        // also shows that the target's own collider is looked past.
        bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 3, 11), center = new Vector3(0, 1.5f, 0) });
        var ring = At(scene, "Ring", new Vector3(0, 3, 5));
        // The view line passes the ring's depth at about 3.07 m, well within the sphere of radius
        // 1.5 around height 3. Being a trigger, it must not hold the camera.
        ring.AddComponent(new SphereCollider { isTrigger = true, radius = 1.5f });
        var cam = At(scene, "Cam", Vector3.Zero);
        cam.AddComponent(new FollowCameraRig { target = bus });
        rt.RunFrame(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 14), cam.Position) < 1e-3f, "a ring in the way does not pull the camera in");

        var building = At(scene, "Building", new Vector3(0, 5, 10));
        building.AddComponent(new BoxCollider { size = new Vector3(20, 10, 2) }); // its near face at z = 9
        rt.RunFrame(1 / 60f);
        // A single frame takes the camera from z = 14 to this side of the wall. Pulling in for a
        // building is not eased, since the camera would otherwise spend frames inside or behind
        // it.
        Assert.InRange(cam.Position.Z, 7.5f, 9f);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(0, 2, 0) - cam.Position), cam.Forward) > 0.9999f);

        building.SetActive(false);
        rt.RunFrame(1 / 60f);
        Assert.InRange(cam.Position.Z, 8.5f, 13.9f); // on its way back, slowly: not there at once
        for (int i = 0; i < 600; i++) rt.RunFrame(1 / 60f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 14), cam.Position) < 0.01f);
    }

    /// <summary>A bus with a solid body at the origin, facing -Z, and the follow rig behind it in its first view:
    /// the camera at (0, 5, 14) looking at (0, 2, 0), the view line rising 3 m over 14.</summary>
    static (Runtime rt, Scene scene, SceneObject bus, SceneObject cam) Street()
    {
        var (rt, scene) = NewScene();
        var bus = At(scene, "Bus", Vector3.Zero);
        bus.AddComponent(new RigidBody { useGravity = false, isKinematic = true });
        bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 3, 11), center = new Vector3(0, 1.5f, 0) });
        var cam = At(scene, "Cam", Vector3.Zero);
        cam.AddComponent(new FollowCameraRig { target = bus });
        // The rig takes up its place on the first frame, so callers receive a camera already at
        // its full distance.
        rt.RunFrame(1 / 50f);
        return (rt, scene, bus, cam);
    }

    /// <summary>A street prop: a box on the layer of the props that only the camera sees.</summary>
    static SceneObject Prop(Scene scene, string name, Vector3 at)
    {
        var o = At(scene, name, at);
        // The box is 0.4 m deep, so its near face lies 0.2 m before the position passed in.
        o.AddComponent(new BoxCollider { size = new Vector3(1.2f, 1.2f, 0.4f), layer = "StreetProps", meets = ["StreetProps"] });
        return o;
    }

    /// <summary>
    /// The length of the view line from the rig's aim point to the camera, about 14.32 m in the
    /// first view. It is only right while the bus stays at the origin.
    /// </summary>
    static float Boom(SceneObject cam) => Vector3.Distance(cam.Position, new Vector3(0, 2, 0));
    /// <summary>
    /// Props centred at this height are met by the view line: at z = 10 it is 2 + 30 / 14, about
    /// 4.14 m.
    /// </summary>
    static float HeightOfTheViewLineAt(float z) => 2 + 3 * z / 14;

    [Fact]
    public void Follow_rig_eases_in_front_of_a_street_prop_on_its_half_of_the_view_and_slowly_back_out()
    {
        var (rt, scene, _, cam) = Street();
        float full = Boom(cam);
        var head = Prop(scene, "SignalHead", new Vector3(0, HeightOfTheViewLineAt(10), 10)); // 9.8 to 10.2 m along z
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            rt.RunFrame(1 / 50f);
            seen.Add(Boom(cam));
            Assert.False(cam.Position.Z is > 9.8f and < 10.2f, $"the camera stands in the prop at {cam.Position}");
        }
        // it closes in at no more than 40 m/s, and steps past the prop itself, its 0.4 m and a margin, in one frame
        var steps = seen.Prepend(full).Zip(seen, (a, b) => a - b).ToList();
        // Each step is the length before a frame minus the length after it, starting from the full
        // length. None may be negative, so the camera never backs off while it closes in.
        Assert.All(steps, d => Assert.InRange(d, 0, 1.3f));
        // At 40 m/s a frame of 0.02 s covers 0.8 m. Only the one step that carries the camera past
        // the prop may be longer.
        Assert.InRange(steps.Count(d => d > 0.81f), 0, 1);
        Assert.InRange(cam.Position.Z, 9f, 9.6f); // in front of it within 0.4 s, its margin kept
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(0, 2, 0) - cam.Position), cam.Forward) > 0.9999f);

        head.SetActive(false);
        for (int i = 0; i < 25; i++) rt.RunFrame(1 / 50f);
        Assert.InRange(Boom(cam), seen[^1] + 0.5f, full - 1f); // on its way back out after half a second, slowly
        for (int i = 0; i < 400; i++) rt.RunFrame(1 / 50f);
        Assert.Equal(full, Boom(cam), 2);
    }

    public static TheoryData<string, float> LookedPast => new()
    {
        // what stands on the view line, and how far along z
        { "a street prop by the bus, which hides little of it", 4f },
        { "a traffic car", 7f },
        { "a ring", 7f },
    };

    [Theory]
    [MemberData(nameof(LookedPast))]
    public void Follow_rig_keeps_its_place_for_what_it_looks_past(string what, float z)
    {
        var (rt, scene, _, cam) = Street();
        float full = Boom(cam);
        var at = new Vector3(0, HeightOfTheViewLineAt(z), z);
        // The case's text selects what is built, and a text that matches neither branch becomes a
        // ring, so rewording a case can change what it tests.
        if (what.StartsWith("a street prop", StringComparison.Ordinal)) Prop(scene, "Lamp", at);
        else if (what == "a traffic car")
        {
            var car = At(scene, "Car", at);
            car.AddComponent(new RigidBody { useGravity = false, isKinematic = true });
            car.AddComponent(new BoxCollider { size = new Vector3(2, 1.6f, 4.5f), layer = "Traffic" });
        }
        else At(scene, "Ring", at).AddComponent(new SphereCollider { isTrigger = true, radius = 3 });
        for (int i = 0; i < 30; i++) rt.RunFrame(1 / 50f);
        Assert.Equal(full, Boom(cam), 3);
    }

    [Fact]
    public void Follow_rig_is_held_at_once_in_front_of_a_prop_it_has_come_up_to()
    {
        var (rt, scene, _, cam) = Street();
        Prop(scene, "Sign", new Vector3(0, HeightOfTheViewLineAt(13.9f), 13.9f)); // its near face 13.7 m along z, 0.3 m before the camera
        rt.RunFrame(1 / 50f);
        // The prop spans z = 13.7 to 14.1 and so appears around the camera at z = 14. One frame
        // has to bring it out in front, with at least 0.2 m to spare.
        Assert.True(cam.Position.Z < 13.7f - 0.2f, cam.Position.ToString()); // never in the prop, not for a frame
    }

    [Fact]
    public void Follow_rig_camera_place_view_stands_round_the_target_as_the_place_is_and_looks_down_at_it()
    {
        var (rt, scene) = NewScene();
        var bus = At(scene, "Bus", new Vector3(10, 0, 0));
        // The place hangs 24 m above and 6 m behind the bus, which at (10, 0, 0) makes (10, 24, 6)
        // in the world.
        var above = bus.Add(new SceneObject("campos")).Add(new SceneObject("Above") { LocalPosition = new Vector3(0, 24, 6) });
        var cam = At(scene, "Cam", Vector3.Zero);
        var own = cam.AddComponent(new Camera());
        var chase = At(scene, "Chase", Vector3.Zero).AddComponent(new Camera { Enabled = false });
        var rig = cam.AddComponent(new FollowCameraRig { target = bus, views = new[] { new Vector2(10, 4) }, places = new[] { above }, handOverTo = chase });
        rt.RunFrame(1 / 50f);

        // Presses go from the views to the places, then to the other camera and back to the first
        // view. While a place is in use the rig's own camera keeps the screen.
        rig.NextView();
        Assert.Same(above, rig.CurrentPlace);
        Assert.True(own.Enabled && !chase.Enabled);
        for (int i = 0; i < 200; i++) rt.RunFrame(1 / 50f);
        Assert.True(Vector3.Distance(new Vector3(10, 24, 6), cam.Position) < 0.01f, cam.Position.ToString());
        Assert.True(cam.Forward.Y < -0.9f); // looking down on the bus
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(10, 2, 0) - cam.Position), cam.Forward) > 0.9999f);

        // the bus turns to face -X and leans into the turn: the place swings round with its heading, not with its lean
        bus.EulerAngles = new Vector3(10, 90, 25);
        // With the bus facing -X, the 6 m behind it point along +X, which gives (10 + 6, 24, 0).
        // Following the lean as well would carry a point 24 m up several metres aside.
        for (int i = 0; i < 400; i++) rt.RunFrame(1 / 50f);
        Assert.True(Vector3.Distance(new Vector3(16, 24, 0), cam.Position) < 0.05f, cam.Position.ToString());

        rig.NextView();
        Assert.Null(rig.CurrentPlace);
        Assert.True(chase.Enabled && !own.Enabled);
        rig.NextView();
        Assert.True(own.Enabled && !chase.Enabled);
        Assert.Equal((10f, 4f), (rig.distance, rig.height));
    }

    [Fact]
    public void Follow_rig_frames_allocate_nothing_while_its_sweeps_meet_buildings_and_props()
    {
        var (rt, scene, bus, cam) = Street();
        At(scene, "Building", new Vector3(0, 5, 45)).AddComponent(new BoxCollider { size = new Vector3(20, 10, 2) }); // its face at z = 44
        for (int k = 0; k < 8; k++) Prop(scene, $"Lamp{k}", new Vector3(0, 4.5f, 20 + 5 * k));
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // In 150 frames the bus backs 36 m, which would take the camera from z = 14 to 50,
                // beyond the wall's face at 44. The run therefore covers both props and a
                // building.
                bus.Position += new Vector3(0, 0, 0.24f); // backing at 12 m/s, the lamps passing over the view line, up to the wall
                rt.RunFrame(1 / 50f);
            }
        }
        Drive(150); // a first run takes every path once (the physics world meets its pairs the first time)
        long Window()
        {
            // The bus goes back to the start and one frame runs before the counter is read, so the
            // jump is not part of what is measured.
            bus.Position = Vector3.Zero;
            rt.RunFrame(1 / 50f);
            // The counter covers this thread alone, so tests running beside this one do not add to
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Drive(150);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // under full load a window can see a one-off (the runtime's own); frames that allocate do so in every window
        long first = Window(), steady = first == 0 ? 0 : Window();
        Assert.True(steady == 0, $"the camera's frames allocate: {first} B in 150 frames, then {steady} B in the next 150");
        Assert.True(cam.Position.Z < 44, "the wall did not hold the camera");
    }

    [Fact]
    public void Follow_rig_hands_the_screen_to_another_camera_after_its_last_view_and_takes_it_back()
    {
        var (rt, scene) = NewScene();
        var bus = At(scene, "Bus", Vector3.Zero);
        var cam = At(scene, "Cam", Vector3.Zero);
        var own = cam.AddComponent(new Camera());
        var chase = At(scene, "Chase", Vector3.Zero).AddComponent(new Camera { Enabled = false });
        var rig = cam.AddComponent(new FollowCameraRig { target = bus, views = new[] { new Vector2(10, 4), new Vector2(20, 8) }, handOverTo = chase });
        rt.RunFrame(1 / 60f);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // No frame runs between presses, so the cameras have to change over within the press
            // itself.
            rig.NextView();
            seen.Add($"{(own.Enabled ? "own" : "")}{(chase.Enabled ? "chase" : "")} {rig.distance}");
        }
        // Two views and the hand-over make a cycle of three presses. The distance stays at 20
        // while the other camera has the screen, and each entry names one camera, so the two are
        // never on together.
        Assert.Equal(new[] { "own 20", "chase 20", "own 10", "own 20" }, seen);
    }
}

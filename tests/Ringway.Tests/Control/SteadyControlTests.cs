using System.Numerics;
using Ringway.Engine;
using Ringway.Packages.Vehicles;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Control;

public class SteadyControlTests
{
    [Fact]
    public void Driving_and_flying_frames_allocate_nothing()
    {
        Measure(); // a first run takes every code path once (first calls may set things up)
        // under full load a run can see a one-off of the .NET runtime's; frames that allocate do so in every run
        long second = Measure(), steady = second == 0 ? 0 : Measure();
        Assert.True(steady == 0, $"the frames allocate: {second} B in a run, then {steady} B in the next");
    }

    static long Measure()
    {
        var sim = new BusSim();
        var scene = sim.Rt.Current!;
        // a building far off the flight path, for the camera's probe to look past (new contacts are the world's business)
        var wall = scene.AddRoot(new SceneObject("Building") { Position = new Vector3(-300, 10, 0) });
        wall.AddComponent(new BoxCollider { size = new Vector3(4, 20, 40) });
        var cam = scene.AddRoot(new SceneObject("Cam"));
        cam.AddComponent(new FollowCameraRig { target = sim.Bus });
        var chase = scene.AddRoot(new SceneObject("Chase"));
        chase.AddComponent(new SmoothFollow1 { target = sim.Bus, cameraSwitchView = new[] { sim.Bus } });
        var needle = scene.AddRoot(new SceneObject("Needle")).AddComponent(new Image());
        var label = scene.AddRoot(new SceneObject("Speed")).AddComponent(new TextLabel());
        sim.Bus.AddComponent(new SpeedoMeterWorking { needleSprite = needle, sppedText = label });
        var wheel = new SceneObject("Wheel");
        wheel.AddComponent(new rotateTyres());
        scene.AddRoot(wheel);
        sim.Stick(0.5f, 0.3f);

        sim.Drive.forwardInput = 1;
        sim.Run(2); // warm up: first frames, first numbers shown
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) sim.Rt.RunFrame(BusSim.Dt);
        sim.Slider.Value = 1;
        for (int i = 0; i < 300; i++) sim.Rt.RunFrame(BusSim.Dt);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(sim.Plane.Airborne);
        return used;
    }
}

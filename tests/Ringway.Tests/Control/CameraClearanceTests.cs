using System.Numerics;
using Ringway.Engine;
using Ringway.Scenario;
using Xunit;
using Xunit.Abstractions;

namespace Ringway.Tests.Control;

/// <summary>
/// The follow camera of the gameplay scene, watched each frame (<see cref="ViewWatch"/>): on a drive along the
/// right-hand lanes of the town, through every crossing and round its corners, in each view of the camera button,
/// and on the replayed flight of level 15 through its rings.
/// </summary>
public class CameraClearanceTests(ITestOutputHelper output)
{
    /// <summary>The gameplay scene in Free mode (no clock to run out), the objective and control dialogs closed.</summary>
    static (Runtime rt, Scene scene) Load(int mode)
    {
        var (rt, scene) = GameplayWiringTests.Load(mode);
        Click(scene, "Canvas/ObjectiveDialog/Ok");
        Click(scene, "Canvas/Controls/ControlDialog/Panel/Buttons");
        return (rt, scene);
    }

    static void Click(Scene scene, string path) { var b = scene.FindPath(path)!.GetComponent<Pressable>()!; b.Press(); b.Release(); }

    /// <summary>The middles of the town's crossings and corners, in the order the drive takes them: down the
    /// main road, round the west, south and east blocks and back through the first crossing.</summary>
    static readonly Vector2[] Route =
    {
        new(-2, 150), new(-2, 80), new(-2, -20), new(-80, -20), new(-80, -115), new(-2, -115), new(72, -115),
        new(72, -20), new(72, 80), new(-2, 80), new(-80, 80), new(-80, -20), new(-2, -20), new(-2, -110),
    };

    /// <summary>The right-hand lane along the route, 2 m right of the road's middle, corners rounded, as points 0.2 m apart.</summary>
    static List<Vector3> Lane(Vector2[] route, float cut = 7f)
    {
        var pts = new List<Vector3>();
        static Vector2 Right(Vector2 d) => new(-d.Y, d.X);
        var dirs = new Vector2[route.Length - 1];
        for (int i = 0; i < dirs.Length; i++) dirs[i] = Vector2.Normalize(route[i + 1] - route[i]);
        var start = route[0] + Right(dirs[0]) * 2;
        pts.Add(new Vector3(start.X, 0, start.Y));
        for (int i = 1; i < route.Length; i++)
        {
            var din = dirs[i - 1];
            var corner = route[i] + Right(din) * 2;
            if (i == route.Length - 1 || Vector2.Dot(din, dirs[i]) > 0.99f) { Line(pts, corner); continue; }
            var dout = dirs[i];
            var p = route[i] + Right(din) * 2 + Right(dout) * 2; // where the two lanes meet
            var a = p - din * cut;
            var b = p + dout * cut;
            Line(pts, a);
            for (int k = 1; k <= 40; k++)
            {
                float t = k / 40f;
                var q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * p + t * t * b;
                pts.Add(new Vector3(q.X, 0, q.Y));
            }
        }
        return pts;

        static void Line(List<Vector3> pts, Vector2 to)
        {
            var from = pts[^1];
            var end = new Vector3(to.X, 0, to.Y);
            int n = Math.Max(1, (int)(Vector3.Distance(from, end) / 0.2f));
            for (int k = 1; k <= n; k++) pts.Add(Vector3.Lerp(from, end, k / (float)n));
        }
    }

    /// <summary>The views of the camera button, by the presses that reach them from the start.</summary>
    public static TheoryData<int, string> Views => new() { { 0, "behind" }, { 1, "close" }, { 2, "far" }, { 3, "above" } };

    [Theory]
    [MemberData(nameof(Views))]
    public void On_a_drive_through_every_crossing_the_camera_keeps_out_of_buildings_and_props_and_pulls_in_smoothly(int presses, string view)
    {
        var (rt, scene) = Load(mode: 1);
        for (int k = 0; k < presses; k++) Click(scene, "Canvas/Controls/CameraSwitch");
        var bus = scene.FindPath("VehicleManager/Bus")!;
        bus.GetComponent<RigidBody>()!.IsKinematic = true; // moved along the lane by hand, frame by frame
        var watch = new ViewWatch(scene, settle: 50);
        var lane = Lane(Route);
        const float speed = 12f, dt = 0.02f;
        float along = 0;
        int i = 0;
        while (true)
        {
            along += speed * dt;
            while (i < lane.Count - 1 && Vector3.Distance(lane[i], lane[i + 1]) < along) { along -= Vector3.Distance(lane[i], lane[i + 1]); i++; }
            if (i >= lane.Count - 1) break;
            var t = Vector3.Normalize(lane[i + 1] - lane[i]);
            bus.Position = Vector3.Lerp(lane[i], lane[i + 1], along / Vector3.Distance(lane[i], lane[i + 1]));
            bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-t.X, -t.Z));
            rt.RunFrame(dt);
            watch.Check();
        }
        Assert.Equal(1f, rt.Clock.TimeScale); // nothing stopped the drive
        output.WriteLine($"{view}: {watch}");
        // behind the bus, the view line runs through the signal heads the bus drives under
        if (view == "behind") Assert.True(watch.PropInTheWay > 100, $"{view}: the drive put no signal head in the camera's way\n{watch}");
        Verify(watch, view);
    }

    /// <summary>Never in or behind a building, a roof or the ground; never in a prop, and behind one (on the
    /// camera's half of the view) no longer than it takes to ease in front of it; no pull in or out of more than
    /// 1.5 m in a 20 ms frame.</summary>
    internal static void Verify(ViewWatch w, string view)
    {
        Assert.True(w.InsideSolid == 0 && w.BehindSolid == 0 && w.InsideProp == 0, $"{view}: {w}");
        Assert.True(w.LongestBehindProp <= 10, $"{view}: {w}");
        Assert.True(w.LargestPull <= 1.5f, $"{view}: {w}");
    }
}

/// <summary>The camera on a whole flight, beside the drives of <see cref="CameraClearanceTests"/>.</summary>
public class CameraClearanceFlightTests(ITestOutputHelper output)
{
    [Fact]
    public void On_the_flight_of_level_15_the_camera_keeps_out_of_buildings_and_props_and_pulls_in_smoothly()
    {
        ViewWatch? watch = null;
        var options = new ScenarioOptions
        {
            CreateRuntime = (o, log) =>
            {
                var rt = GameBoot.Create(o, log);
                // after every frame of the gameplay scene, as the frame left the camera
                rt.AddFrameService(_ =>
                {
                    if (rt.Current is not { Index: 4 } s) return;
                    watch ??= new ViewWatch(s);
                    watch.Check();
                });
                return rt;
            },
        };
        var file = Path.Combine(AppContext.BaseDirectory, "scenarios", "pilot-level15.scenario");
        var stderr = new StringWriter();
        Assert.True(ScenarioRunner.Run(file, null, new StringWriter(), stderr, options) == 0, stderr.ToString());
        Assert.True(watch!.Frames > 4000);
        output.WriteLine(watch.ToString());
        CameraClearanceTests.Verify(watch, "flight");
    }
}

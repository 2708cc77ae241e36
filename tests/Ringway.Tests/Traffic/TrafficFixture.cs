using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Navigation;
using Ringway.Tests.Engine;

namespace Ringway.Tests.Traffic;

/// <summary>
/// An empty scene run at 60 frames per second, with builders for what the traffic scripts meet on the
/// road: intersections of signal posts, traffic cars with their three probes, the player's bus, walls.
/// Nothing has run until the test runs its first frame.
/// </summary>
sealed class TrafficFixture
{
    public const float Frame = 1 / 60f;

    public readonly Runtime Rt;
    public readonly Scene Scene;
    public readonly List<string> Log = new();

    public TrafficFixture()
    {
        Rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        Rt.Log.Written += e => Log.Add(e.Text);
        Scene = Rt.NewEmptyScene(index: 4, name: "gameplay");
    }

    public void RunFrames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Rt.RunFrame(dt);
    }

    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>An intersection of <paramref name="posts"/> signal posts, each with its red, yellow and green
    /// lamps (all dark as authored) and a stop-line volume after them; with fewer lamps, only those.</summary>
    public ChowkSignalManager Intersection(int posts, int type, float green, float yellow, float red, int lamps = 3)
    {
        var chowk = new SceneObject("Chowk");
        for (int p = 0; p < posts; p++)
        {
            var post = chowk.Add(new SceneObject("Post" + p));
            foreach (var name in new[] { "Red", "Yellow", "Green" }.Take(lamps))
                post.Add(new SceneObject(name)).SetActive(false);
            if (lamps == 3) post.Add(new SceneObject("StopLine") { Tag = "sigstop" });
        }
        var m = chowk.AddComponent(new ChowkSignalManager
        {
            signalChowkType = type, greenLightDelay = green, YellowLightDelay = yellow, RedLightDelay = red,
        });
        Scene.AddRoot(chowk);
        return m;
    }

    /// <summary>What each post shows: R, Y or G for its one lit lamp, '-' with none lit, '?' with more than one.</summary>
    public static string Lamps(ChowkSignalManager chowk) =>
        string.Concat(chowk.Owner.Children.Select(post =>
        {
            var lit = post.Children.Take(3).Where(l => l.ActiveSelf).Select(l => l.Name[0]).ToList();
            return lit.Count switch { 0 => '-', 1 => lit[0], _ => '?' };
        }));

    /// <summary>A traffic car at the origin facing -Z, its three probes at the front bumper.</summary>
    public (SceneObject car, NavAgent agent) Car(float speed = 7, Vector3? at = null, bool detector = true)
    {
        var car = new SceneObject("TrafficCar") { Tag = "trafic", LocalPosition = at ?? Vector3.Zero };
        car.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
        car.AddComponent(new BoxCollider { size = new Vector3(2, 1.5f, 4.5f), center = new Vector3(0, 0.9f, 0) });
        var agent = car.AddComponent(new NavAgent { speed = speed });
        car.AddComponent(new WaypointFollower());
        var l = car.Add(new SceneObject("ProbeLeft") { LocalPosition = new Vector3(-0.8f, 0.8f, -2.3f) });
        var c = car.Add(new SceneObject("ProbeCenter") { LocalPosition = new Vector3(0, 0.8f, -2.3f) });
        var r = car.Add(new SceneObject("ProbeRight") { LocalPosition = new Vector3(0.8f, 0.8f, -2.3f) });
        if (detector) car.AddComponent(new DetectPlayerAhead { left = l, center = c, right = r });
        Scene.AddRoot(car);
        return (car, agent);
    }

    /// <summary>The player's bus (nose along -Z, origin on the road) with its rear end at <paramref name="rearZ"/>.</summary>
    public SceneObject Bus(float rearZ, float x = 0, bool kinematic = true)
    {
        var bus = new SceneObject("Bus") { Tag = "Player", LocalPosition = new Vector3(x, 0, rearZ - 5.6f) };
        bus.AddComponent(new RigidBody { isKinematic = kinematic, useGravity = false });
        bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.7f, 11.2f), center = new Vector3(0, 1.95f, 0) });
        Scene.AddRoot(bus);
        return bus;
    }

    /// <summary>A fixed box (no body) whose near face is at <paramref name="nearZ"/>.</summary>
    public SceneObject Wall(float nearZ, float x = 0, float width = 6, string tag = "Untagged")
    {
        var wall = new SceneObject("Wall") { Tag = tag, LocalPosition = new Vector3(x, 1, nearZ - 0.5f) };
        wall.AddComponent(new BoxCollider { size = new Vector3(width, 2, 1) });
        Scene.AddRoot(wall);
        return wall;
    }
}

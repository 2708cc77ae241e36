using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// The town's buildings and street furniture (City, apart from its roads and crossings) as the player meets
/// them: solid buildings stand behind the pavements, apart from each other and out of the flight's way, and
/// the props leave the roads, the bays, the passengers' walk to the door and the bus lane's take-off run free.
/// </summary>
public class TownLookTests
{
    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);

    readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public bool Overlaps(Box o, float gap = 0) =>
            Min.X < o.Max.X + gap && o.Min.X < Max.X + gap && Min.Y < o.Max.Y + gap && o.Min.Y < Max.Y + gap &&
            Min.Z < o.Max.Z + gap && o.Min.Z < Max.Z + gap;
        public bool Contains(Vector3 p, float grow = 0) =>
            p.X > Min.X - grow && p.X < Max.X + grow && p.Y > Min.Y - grow && p.Y < Max.Y + grow && p.Z > Min.Z - grow && p.Z < Max.Z + grow;
        public bool OverlapsXZ(Vector2 min, Vector2 max) => Min.X < max.X && min.X < Max.X && Min.Z < max.Y && min.Y < Max.Z;
    }

    /// <summary>The world box round a local box (centre, size) of an object, turned by <paramref name="turn"/> inside it.</summary>
    static Box WorldBox(SceneObject o, Vector3 centre, Vector3 size, Quaternion turn)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        var scale = o.LossyScale;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            var p = o.Position + Vector3.Transform((centre + Vector3.Transform(corner, turn)) * scale, o.Rotation);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        return new Box(min, max);
    }

    static Box MeshBox(MeshRenderer r)
    {
        var s = r.size;
        var size = r.shape switch
        {
            MeshShape.Sphere => new Vector3(s.X),
            MeshShape.Plane => new Vector3(s.X, 0, s.Z),
            _ => s,
        };
        return WorldBox(r.Owner, r.offset, size, MathUtil.FromEuler(r.rotation));
    }

    static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));

    /// <summary>What the town adds round its roads: every child of City but the roads and the crossings.</summary>
    static List<SceneObject> Town(Scene scene) =>
        At(scene, "City").Children.Where(c => c.Name is not ("Roads" or "Intersections")).SelectMany(Tree).ToList();

    static List<(Vector2 Min, Vector2 Max)> Asphalt(Scene scene) =>
        At(scene, "City/Roads").Children.Select(road => road.Children.Single(c => c.Name == "Asphalt"))
            .Select(a =>
            {
                var b = MeshBox(a.GetComponent<MeshRenderer>()!);
                return (new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z));
            }).ToList();

    static Box ColliderBox(SceneObject o)
    {
        var c = o.GetComponent<BoxCollider>()!;
        return WorldBox(o, c.center, c.size, Quaternion.Identity);
    }

    [Fact]
    public void The_town_has_sixty_varied_solid_buildings_behind_the_pavements_apart_and_clear_of_the_flights_way()
    {
        var (_, scene, _) = GameplaySceneTests.Load(1);
        var town = Town(scene).Where(o => o.Tag == "building").ToList();
        Assert.True(town.Count >= 60, $"{town.Count} buildings in the town");
        Assert.All(town, b => Assert.True(b.GetComponent<BoxCollider>() is { isTrigger: false }, $"{b.Path} is not solid"));
        Assert.All(town, b => Assert.Equal(MeshTexture.Windows, b.GetComponent<MeshRenderer>()!.texture));
        Assert.True(town.Select(b => MathF.Round(ColliderBox(b).Max.Y)).Distinct().Count() >= 8, "too few heights");
        Assert.True(town.Select(b => b.GetComponent<MeshRenderer>()!.color).Distinct().Count() >= 10, "too few colours");

        // set back behind the kerb and the 5 m pavement of every road
        var roads = Asphalt(scene).Select(a => (a.Min - new Vector2(5.3f), a.Max + new Vector2(5.3f))).ToList();
        var boxes = town.Select(b => (b, box: ColliderBox(b))).ToList();
        foreach (var (b, box) in boxes)
            Assert.DoesNotContain(roads, r => box.OverlapsXZ(r.Item1, r.Item2));

        // apart from each other and from the buildings of the ring route
        var others = scene.Roots.SelectMany(Tree).Where(o => o.Tag == "building" && o.GetComponent<BoxCollider>() is not null).ToList();
        foreach (var (b, box) in boxes)
            foreach (var o in others)
                Assert.False(o != b && box.Overlaps(ColliderBox(o)), $"{b.Path} stands in {o.Path}");

        // the way from the bus through the rings keeps the aircraft's half wingspan and some from every one
        var way = new List<Vector3> { At(scene, "VehicleManager/Bus").Position };
        way.AddRange(At(scene, "Rings").Children.Select(r => r.Position));
        for (int i = 1; i < way.Count; i++)
            for (float t = 0; t <= 1; t += 0.01f)
            {
                var p = Vector3.Lerp(way[i - 1], way[i], t);
                foreach (var (b, box) in boxes)
                    Assert.False(box.Contains(p, 8), $"{b.Path} stands in the way to ring {i}");
            }
    }

    [Fact]
    public void The_street_furniture_leaves_the_roads_the_bays_the_passengers_walk_and_the_take_off_run_free()
    {
        var (_, scene, _) = GameplaySceneTests.Load(1);
        static bool InBuilding(SceneObject o) => o.Tag == "building" || (o.Parent is { } p && InBuilding(p));
        var parts = Town(scene).Where(o => !InBuilding(o))
            .Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>()
            .Select(r => (r.Owner, box: MeshBox(r))).ToList();
        Assert.True(parts.Count > 300, $"{parts.Count} shapes of street furniture");
        // what a car or the bus on the road could touch
        var low = parts.Where(p => p.box.Min.Y < 4).ToList();
        var raised = parts.Where(p => p.box.Max.Y > 0.2f).ToList();

        foreach (var (min, max) in Asphalt(scene))
            foreach (var (o, box) in low)
                Assert.False(box.OverlapsXZ(min, max), $"{o.Path} stands on the road");

        // the bus lane's run up north of the start stays open: nothing taller than a kerb in x -6..6
        var start = At(scene, "VehicleManager/Bus").Position;
        foreach (var (o, box) in raised)
            Assert.False(box.OverlapsXZ(new Vector2(-6, -200), new Vector2(6, start.Z)), $"{o.Path} stands in the take-off run");

        var door = At(scene, "VehicleManager/Bus/door");
        var doorInBus = Vector3.Transform(door.Position - start, Quaternion.Inverse(At(scene, "VehicleManager/Bus").Rotation));
        foreach (var bay in At(scene, "ParkingBays").Children)
        {
            Box Local(Box b)
            {
                var inv = Quaternion.Inverse(bay.Rotation);
                var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                for (int i = 0; i < 8; i++)
                {
                    var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var p = Vector3.Transform(c - bay.Position, inv);
                    min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                }
                return new Box(min, max);
            }
            // the lay-by and the corners the bus sweeps turning in and out, and the lane beside it
            var layBy = new Box(new Vector3(-5.7f, -1, -11), new Vector3(1.7f, 4, 11));
            var lane = new Box(new Vector3(-5.7f, -1, -25), new Vector3(-1.7f, 4, 25));
            foreach (var (o, box) in low)
                Assert.False(Local(box).Overlaps(layBy) || Local(box).Overlaps(lane), $"{bay.Name}: {o.Path} is in the way into the bay");
            // each passenger's walk from its spot to the door of the bus parked there
            var doorAtBay = bay.Position + Vector3.Transform(doorInBus, bay.Rotation);
            foreach (var p in bay.Children.Single(c => c.Name == "passenger").Children)
                for (float t = 0; t <= 1; t += 0.05f)
                {
                    var at = Vector3.Lerp(p.Position, doorAtBay, t);
                    foreach (var (o, box) in parts)
                        Assert.False(box.Contains(at, 0.4f), $"{bay.Name}/{p.Name}: {o.Path} is in the way to the door");
                }
        }
    }
}

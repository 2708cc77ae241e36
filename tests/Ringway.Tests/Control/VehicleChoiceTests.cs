using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Ringway.Tests.Frontend;
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>
/// The vehicle the player chose: the one on show when PLAY is pressed in the shop, if owned, is the one the gameplay
/// scene shows, drives, follows with its cameras and guides into a bay; one not owned gives the bus. The shop's
/// figures are the gameplay vehicles' own, and the shop's models their looks.
/// </summary>
public class VehicleChoiceTests
{
    static readonly string[] Names = ["Bus", "Saloon", "Taxi", "Van", "Coach"];

    /// <summary>The shop with cash for everything: N presses of Next, BUY when it is not the bus, then PLAY.</summary>
    static MenuGame PlayFromShop(int n)
    {
        var g = new MenuGame(3, s => s.SetInt(StoreKeys.cash, 30000));
        for (int i = 0; i < n; i++) g.Click("Canvas/Next");
        if (n > 0) g.Click("Canvas/Buy");
        g.Click("Canvas/Play");
        Assert.Equal(4, g.RunUntilSceneChanges(10));
        g.Frames(1);
        return g;
    }

    static T Of<T>(MenuGame g, string path) where T : class => g.Obj(path).GetComponent<T>()!;

    /// <summary>Every script that held the bus holds <paramref name="v"/>, and nothing of the other vehicles is live.</summary>
    static void AssertFollowed(MenuGame g, SceneObject v)
    {
        var s = g.Scene;
        Assert.Same(v, s.FindWithTag("Player"));
        Assert.Same(v.FindChild("door"), s.FindWithTag("door"));
        var rig = Of<FollowCameraRig>(g, "Main Camera");
        Assert.Same(v, rig.target);
        Assert.All(rig.places, p => Assert.Same(v.FindChild("campos")!.FindChild("Above"), p));
        var chase = Of<SmoothFollow1>(g, "Chase Camera");
        Assert.Same(v, chase.target);
        Assert.All(chase.cameraSwitchView, p => Assert.Same(v, p));
        var gc = Of<GameControl>(g, "GameControl");
        Assert.Same(v.FindChild("carsignals"), gc.carsignals);
        Assert.Same(v.FindChild("backlights"), gc.backlights);
        Assert.Same(v.FindChild("EngineSound"), gc.HeliSound);
        Assert.Same(v, Of<LevelTally>(g, "LevelTally").rings!.Owner);
        Assert.Same(v, Of<ParkingGuide>(g, "Canvas/HUD/ParkingGuide").player);
        Assert.Same(v, Of<RingPointer>(g, "Canvas/RingPointer").player);
        Assert.Same(v, Of<DeviceHud>(g, "Canvas/Controls").vehicle);
        foreach (var other in g.Obj("VehicleManager").Children)
            Assert.Equal(other == v, other.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_vehicle_on_show_at_PLAY_is_the_one_the_level_shows_drives_and_follows(int n)
    {
        var g = PlayFromShop(n);
        var v = g.Obj("VehicleManager").GetChild(n);
        Assert.Equal(Names[n], v.Name);
        AssertFollowed(g, v);

        g.Click("Canvas/ObjectiveDialog/Ok");
        g.Click("Canvas/Controls/ControlDialog/Panel/Buttons");
        Of<Pressable>(g, "Canvas/Controls/Race").Press();
        var start = v.Position;
        g.Frames(120);
        Assert.True(v.GetComponent<CarController>()!.ForwardSpeed > 5, $"{v.Name} does not drive");
        Assert.True(start.Z - v.Position.Z > 5, $"{v.Name} did not move up the road");
        Assert.DoesNotContain(Enumerable.Range(0, g.Rt.Log.RecentCount).Select(g.Rt.Log.Recent), e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1, 0)]   // on show last, never bought
    [InlineData(4, 0)]
    [InlineData(4, 2)]   // a lock key that is not 1 is not owned
    [InlineData(7, 1)]   // no such vehicle
    [InlineData(-1, 1)]
    public void A_vehicle_not_owned_gives_the_bus(int chosen, int lockValue)
    {
        var g = new MenuGame(4, s =>
        {
            s.SetInt(StoreKeys.Mode, 0);
            s.SetInt(StoreKeys.levelno, 1);
            s.SetInt(StoreKeys.vehicle, chosen);
            if (chosen >= 0) s.SetInt(StoreKeys.VehicleLock(chosen), lockValue);
        });
        AssertFollowed(g, g.Obj("VehicleManager/Bus"));
    }

    [Fact]
    public void The_shops_figures_are_the_gameplay_vehicles_own_and_its_models_their_looks()
    {
        var play = new MenuGame(4);
        var shop = new MenuGame(3);
        var vehicles = play.Obj("VehicleManager");
        var stage = shop.Obj("Stage/Turntable/Vehicles");
        Assert.Equal(vehicles.ChildCount, stage.ChildCount);
        var looks = new HashSet<string>();
        for (int i = 0; i < vehicles.ChildCount; i++)
        {
            var v = vehicles.GetChild(i);
            var f = stage.GetChild(i).GetComponent<VehicleFigures>()!;
            Assert.Equal(VehicleFigures.Of(v.GetComponent<CarController>()!, v.GetComponent<AeroplaneController>()!), (f.topSpeed, f.lift, f.handling));

            // every shape of the shop's model is a shape of the vehicle, where the vehicle has it
            var own = Shapes(v);
            foreach (var shape in Shapes(stage.GetChild(i))) Assert.Contains(shape, own);
            Assert.True(looks.Add(string.Join("|", own.Where(s => s.StartsWith("Body ")))), $"{v.Name} has the body of another vehicle");
        }
    }

    /// <summary>Each renderer under <paramref name="root"/>: its path from it, shape, size, colour and place.</summary>
    static List<string> Shapes(SceneObject root)
    {
        var all = new List<string>();
        void Walk(SceneObject x, string path)
        {
            if (x.GetComponent<MeshRenderer>() is { } r) all.Add($"{path} {r.shape} {r.size} {r.color} {x.LocalPosition}");
            foreach (var c in x.Children) Walk(c, path.Length == 0 ? c.Name : path + "/" + c.Name);
        }
        foreach (var c in root.Children) Walk(c, c.Name);
        return all;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_bays_corners_stand_on_the_chosen_vehicles_body_as_they_stand_on_the_bus(int n)
    {
        var g = PlayFromShop(n);
        var v = g.Obj("VehicleManager").GetChild(n);
        var body = v.GetComponent<BoxCollider>()!;
        foreach (var bay in g.Obj("ParkingBays").Children)
            foreach (var c in bay.FindChild("Corners")!.Children)
            {
                var p = c.LocalPosition;
                Assert.Equal(body.size.X / 2 - 0.45f, MathF.Abs(p.X), 3);
                Assert.Equal(body.size.Z / 2 - 1.0f, MathF.Abs(p.Z - body.center.Z), 3);
            }
    }
}

using System.Globalization;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Xunit;

namespace Ringway.Tests.Frontend;

/// <summary>
/// The game's shop scene as a player meets it: the card with the name and figures of the vehicle on show, and the
/// toast that says why BUY or PLAY did nothing, beside the shop's own handlers, whose store writes stay as they were.
/// </summary>
public class ShopTalkTests
{
    const string Toast = "Canvas/Toast", Title = "Canvas/Toast/Panel/Title", Message = "Canvas/Toast/Panel/Message";

    static void Press(MenuGame g, string presses)
    {
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            g.Click(p switch { "next" => "Canvas/Next", "prev" => "Canvas/Prev", "buy" => "Canvas/Buy", "play" => "Canvas/Play", _ => throw new ArgumentException(p) });
    }

    static int Alpha(MenuGame g, string path) => g.Obj(path).GetComponent<TextLabel>()!.color.A;

    // the shop's prices: 0 bus, 2000 saloon, 5000 taxi, 8000 van, 15000 coach
    [Theory]
    [InlineData(1999, "next buy", "NOT ENOUGH CASH", "You need $1 more for the SALOON", 3)]
    [InlineData(0, "next next next next buy", "NOT ENOUGH CASH", "You need $15000 more for the COACH", 3)]
    [InlineData(4999, "prev prev prev buy", "NOT ENOUGH CASH", "You need $1 more for the TAXI", 3)]
    [InlineData(2000, "next buy", "", "", 3)]                     // exactly the price: bought, nothing to say
    [InlineData(9000, "next next next buy", "", "", 3)]           // more than the price
    [InlineData(0, "buy", "", "", 3)]                             // BUY of the owned bus (the button is hidden then; a press says nothing)
    [InlineData(0, "next play", "LOCKED", "Buy the SALOON first to play with it", 3)]
    [InlineData(20000, "prev play", "LOCKED", "Buy the COACH first to play with it", 3)]
    [InlineData(0, "play", "", "", 4)]                            // the owned bus: the level starts
    [InlineData(2000, "next buy play", "", "", 4)]                // bought, then played
    [InlineData(1000, "next buy play", "LOCKED", "Buy the SALOON first to play with it", 3)]  // the later message replaces the first
    public void Buy_and_Play_say_why_they_did_nothing_and_stay_quiet_when_they_did_something(
        int cash, string presses, string title, string message, int scene)
    {
        var g = new MenuGame(3, s => s.SetInt(StoreKeys.cash, cash));
        Press(g, presses);
        g.Frames(12);   // 0.2 s: the toast is up

        Assert.Equal(scene, g.Rt.SceneIndex);
        if (scene != 3) return;
        Assert.Equal(title, g.Text(Title));
        Assert.Equal(message, g.Text(Message));
        Assert.Equal(message.Length > 0, g.Obj(Toast).GetComponent<Animation>()!.IsPlaying);
        Assert.Equal(message.Length > 0 ? 255 : 0, Alpha(g, Message));
    }

    [Fact]
    public void The_toast_pops_up_holds_and_fades_out_and_a_second_press_shows_it_again_from_the_start()
    {
        var g = new MenuGame(3);
        Press(g, "next buy");
        var panel = g.Obj(Toast + "/Panel").GetComponent<Image>()!;
        g.Frames(60);
        Assert.Equal<(int, int, int)>((255, 255, 255), (Alpha(g, Title), Alpha(g, Message), panel.color.A));
        g.Frames(60);   // 2 s
        Assert.Equal(255, Alpha(g, Message));
        g.Frames(60);   // 3 s: gone, clear as the scene authors it
        Assert.Equal<(int, int, int)>((0, 0, 0), (Alpha(g, Title), Alpha(g, Message), panel.color.A));
        Assert.False(g.Obj(Toast).GetComponent<Animation>()!.IsPlaying);

        Press(g, "play");
        g.Frames(30);
        Assert.Equal("LOCKED", g.Text(Title));
        Assert.Equal(255, Alpha(g, Message));
        // the toast lets presses through: nothing on the screen is covered while it shows
        Assert.All(new[] { Toast, Toast + "/Panel" }, p => Assert.False(g.Obj(p).GetComponent<Image>()!.blocksPointer));
    }

    /// <summary>What the card shows, read from the screen: name, speed text, the three fills, price text.</summary>
    static (string, string, float, float, float, string) Card(MenuGame g) => (g.Text("Canvas/Card/Name"), g.Text("Canvas/Card/SpeedValue"),
        Fill(g, "SpeedBar"), Fill(g, "LiftBar"), Fill(g, "HandlingBar"), g.Text("Canvas/Card/PriceValue"));

    static float Fill(MenuGame g, string bar) => g.Obj("Canvas/Card/" + bar + "/Fill").GetComponent<Image>()!.fillAmount;

    [Fact]
    public void Paging_shows_each_vehicles_own_name_figures_and_price_and_OWNED_once_it_is_bought()
    {
        var g = new MenuGame(3, s => s.SetInt(StoreKeys.cash, 5000));
        var shop = g.Obj("VehicleSelection").GetComponent<vehicleSelection>()!;
        var vehicles = g.Obj("Stage/Turntable/Vehicles");
        var card = g.Obj("VehicleSelection").GetComponent<VehicleCard>()!;

        (string, string, float, float, float, string) Expected(int i, bool owned)
        {
            var f = vehicles.GetChild(i).GetComponent<VehicleFigures>()!;
            return (f.title, f.topSpeed + " km/h", f.topSpeed / card.fullSpeed, f.lift / card.fullPoints, f.handling / card.fullPoints,
                owned ? "OWNED" : "$" + shop.vehicleprices[i].ToString(CultureInfo.InvariantCulture));
        }

        Assert.Equal(Expected(0, owned: true), Card(g));   // the first visit: the bus, owned from the start
        Assert.Equal("OWNED", g.Text("Canvas/Card/PriceValue"));
        var seen = new List<string>();
        for (int i = 1; i <= vehicles.ChildCount; i++)
        {
            Press(g, "next");
            int n = i % vehicles.ChildCount;
            Assert.Equal(Expected(n, owned: n == 0), Card(g));
            seen.Add(g.Text("Canvas/Card/Name"));
        }
        Assert.Equal(vehicles.ChildCount, seen.Distinct().Count());
        Press(g, "prev");   // from the bus round to the last
        Assert.Equal(Expected(vehicles.ChildCount - 1, owned: false), Card(g));

        Press(g, "next next next");   // the taxi, 5000: bought with all the cash
        Assert.Equal("$5000", g.Text("Canvas/Card/PriceValue"));
        Press(g, "buy");
        Assert.Equal(Expected(2, owned: true), Card(g));
        Press(g, "next prev");
        Assert.Equal(Expected(2, owned: true), Card(g));
    }

    [Fact]
    public void Every_vehicle_has_figures_and_the_dearer_ones_are_better_while_the_bus_has_its_own_top_speed()
    {
        var g = new MenuGame(3);
        var shop = g.Obj("VehicleSelection").GetComponent<vehicleSelection>()!;
        var vehicles = g.Obj("Stage/Turntable/Vehicles");
        var card = g.Obj("VehicleSelection").GetComponent<VehicleCard>()!;
        float Score(int i)
        {
            var f = vehicles.GetChild(i).GetComponent<VehicleFigures>()!;
            return f.topSpeed / card.fullSpeed * card.fullPoints + f.lift + f.handling;
        }
        for (int i = 0; i < vehicles.ChildCount; i++)
        {
            var f = vehicles.GetChild(i).GetComponent<VehicleFigures>();
            Assert.NotNull(f);
            Assert.InRange(f.topSpeed, 1, card.fullSpeed);
            Assert.InRange(f.lift, 1, card.fullPoints);
            Assert.InRange(f.handling, 1, card.fullPoints);
        }
        var byPrice = Enumerable.Range(0, vehicles.ChildCount).OrderBy(i => shop.vehicleprices[i]).ToArray();
        for (int k = 1; k < byPrice.Length; k++)
            Assert.True(Score(byPrice[k]) > Score(byPrice[k - 1]), $"vehicle {byPrice[k]} costs more than vehicle {byPrice[k - 1]} and is no better");

        // the bus is the one the gameplay scene drives: its top speed on the card is its car model's
        var play = new MenuGame(4);
        var bus = play.Obj("VehicleManager").GetChild(0).GetComponent<CarController>()!;
        Assert.Equal((int)MathF.Round(bus.topSpeed * 3.6f), vehicles.GetChild(0).GetComponent<VehicleFigures>()!.topSpeed);
    }

    [Fact]
    public void The_shops_store_writes_and_log_stay_those_of_its_own_handlers()
    {
        using var dir = new Ringway.Tests.Desktop.TempFolder();
        var saves = new List<Dictionary<string, int>>();
        var disk = new DiskAccess { CreateNew = path => new WrittenFile(DiskAccess.Real.CreateNew(path), b => saves.Add(System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(b)!)) };
        var store = ProgressStore.Open(dir.File("progress.json"), new DebugLog(), disk);
        store.SetInt(StoreKeys.cash, 2500);
        var g = new MenuGame(3, kept: store);
        int logged = g.Rt.Log.RecentCount;
        saves.Clear();
        var before = new Dictionary<string, int>(store.Snapshot());

        Press(g, "next next buy play prev buy play");   // the taxi is too dear and locked; the saloon is bought and played
        Assert.Equal(logged, g.Rt.Log.RecentCount);      // the shop logs nothing, and neither do its messages
        g.Frames(1);

        // each save is one write that changed the store: paging writes the vehicle on show, a purchase the
        // vehicle and its price together; the messages, the short purchase and the locked play write nothing
        var writes = saves.Select((s, i) => Changed(i == 0 ? before : saves[i - 1], s)).ToList();
        Assert.Equal(new[] { "vehicle 1", "vehicle 2", "vehicle 1", "cash 500, vehicle1lock 1" }, writes);
        Assert.Equal(4, g.Rt.SceneIndex);
    }

    static string Changed(Dictionary<string, int> before, Dictionary<string, int> after) => string.Join(", ",
        after.Where(kv => !before.TryGetValue(kv.Key, out var v) || v != kv.Value).Select(kv => kv.Key + " " + kv.Value)
            .Concat(before.Keys.Where(k => !after.ContainsKey(k)).Select(k => k + " gone")));

    [Fact]
    public void A_vehicle_without_figures_is_named_in_one_error_and_the_card_shows_its_name()
    {
        var m = new MenuScenes(prices: new[] { 0, 100 });
        m.Open(3);
        m.Vehicles.GetChild(0).AddComponent(new VehicleFigures { title = "BUS", topSpeed = 80, lift = 2, handling = 2 });
        var name = m.Shop.Owner.Add(new SceneObject("Name")).AddComponent(new TextLabel());
        var price = m.Shop.Owner.Add(new SceneObject("Price")).AddComponent(new TextLabel());
        m.Shop.Owner.AddComponent(new VehicleCard { shop = m.Shop, nametext = name, pricetext = price });
        m.Rt.RunFrame(MenuGame.Frame);

        var errors = Enumerable.Range(0, m.Rt.Log.RecentCount).Select(m.Rt.Log.Recent).Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(new[] { "VehicleCard on 'VehicleSelection': vehicle 1 (Vehicles/Vehicle1) has no VehicleFigures; the card shows its name and no figures" }, errors);
        Assert.Equal(("BUS", "OWNED"), (name.text, price.text));
        m.Shop.NextVehicle(m.Shop.Owner);
        m.Shop.Owner.GetComponent<VehicleCard>()!.ShowFigures();
        Assert.Equal(("VEHICLE1", "$100"), (name.text, price.text));
    }
}

/*
 * Tests the vehicle shop by driving its button handlers directly and then reading back the labels,
 * the active objects and the stored numbers. Most tests build a small menu with MenuScenes, open
 * scene 3 and page from vehicle 0; the last one loads the game's own shop through MenuGame. The
 * progress store is the state that links the steps: cash, the shown vehicle and one ownership key
 * per vehicle. Values a test puts in the store have to be there before the scene opens, because
 * opening reads the cash and resets the shown vehicle.
 */
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Frontend;

/// <summary>The vehicle shop: paging, buying, ownership kept across visits, the locked dialog.</summary>
public class VehicleShopTests
{
    /// <summary>
    /// Paging wraps at both ends. With 4 vehicles, "prev prev next" goes 0, 3, 2, 3; with 1 vehicle
    /// each press lands on 0 again.
    /// </summary>
    [Theory]
    [InlineData(1, "next", 0)]
    [InlineData(1, "prev", 0)]
    [InlineData(1, "next next prev", 0)]
    [InlineData(4, "next", 1)]
    [InlineData(4, "prev", 3)]                 // from the first to the last
    [InlineData(4, "next next next next", 0)]  // from the last to the first
    [InlineData(4, "prev prev next", 3)]
    public void Paging_shows_one_vehicle_at_a_time_and_keeps_its_number(int count, string presses, int shown)
    {
        // The prices are all 0 here; only the length of the array matters, as it sets how many
        // vehicles there are.
        var m = new MenuScenes(prices: new int[count]);
        m.Open(3);
        foreach (var p in presses.Split(' '))
        {
            var button = m.Shop.Owner;
            if (p == "next") m.Shop.NextVehicle(button); else m.Shop.PrevVehicle(button);
        }
        // Comparing with a one-element array also fails when the previous vehicle was left visible
        // or none is shown.
        Assert.Equal(new[] { shown }, m.Shown());
        Assert.Equal(shown, m.Rt.Store.GetInt(StoreKeys.vehicle));
    }

    [Fact]
    public void The_first_visit_shows_vehicle_0_owned_and_the_cash_as_0_and_Play_starts_the_level()
    {
        var m = new MenuScenes();
        // Vehicle 2 is stored first so that reading 0 after opening proves the shop overwrote the
        // earlier choice.
        m.Rt.Store.SetInt(StoreKeys.vehicle, 2);
        m.Open(3);
        Assert.Equal(1, m.Rt.Store.GetInt(StoreKeys.VehicleLock(0)));
        Assert.Equal(0, m.Rt.Store.GetInt(StoreKeys.vehicle));
        Assert.Equal("0", m.CashLabel.text);
        Assert.False(m.BuyButton.ActiveSelf);
        Assert.False(m.Lock.ActiveSelf);
        // An owned vehicle writes no price, so the label still has the text it had in the scene.
        Assert.Equal("scene price", m.PriceLabel.text);
        m.Shop.Play(m.Shop.Owner);
        Assert.True(m.Rt.HasPendingLoad);
        // Play only requests the load; the scene index changes when the next frame runs.
        m.Rt.RunFrame(MenuGame.Frame);
        Assert.Equal(4, m.Rt.SceneIndex);
    }

    [Theory]
    [InlineData(250, true, 0)]     // exactly the price
    [InlineData(249, false, 249)]  // one short: nothing changes
    [InlineData(1000, true, 750)]
    public void Buying_needs_the_price_in_cash(int cash, bool bought, int cashAfter)
    {
        var m = new MenuScenes(prices: new[] { 0, 100, 250, 400 });
        m.Rt.Store.SetInt(StoreKeys.cash, cash);
        m.Open(3);
        // Two presses lead from vehicle 0 to vehicle 2, whose price is 250 and whose ownership key
        // is checked below.
        m.Shop.NextVehicle(m.Shop.Owner);
        m.Shop.NextVehicle(m.Shop.Owner);
        Assert.True(m.Lock.ActiveSelf);
        Assert.True(m.BuyButton.ActiveSelf);
        Assert.Equal("250", m.PriceLabel.text);
        m.Shop.Play(m.Shop.Owner);
        Assert.False(m.Rt.HasPendingLoad);        // not with the lock showing

        m.Shop.BuyBtn(m.BuyButton);
        Assert.Equal(cashAfter, m.Rt.Store.GetInt(StoreKeys.cash));
        Assert.Equal(cashAfter.ToString(), m.CashLabel.text);
        Assert.Equal(bought ? 1 : 0, m.Rt.Store.GetInt(StoreKeys.VehicleLock(2)));
        Assert.Equal(!bought, m.Lock.ActiveSelf);
        Assert.Equal(!bought, m.BuyButton.ActiveSelf);
        Assert.Equal(1f, m.BuyButton.LocalScale.X);   // Buy gives no press feedback
    }

    [Fact]
    public void A_purchase_saves_the_vehicle_and_its_price_in_one_write_so_a_game_killed_meanwhile_never_takes_the_cash_for_nothing()
    {
        using var dir = new Ringway.Tests.Desktop.TempFolder();
        var saves = new List<string>();
        // Files are still created on the real disk, while the wrapper passes the written bytes to
        // the callback, which keeps them as text in saves.
        var disk = new DiskAccess { CreateNew = path => new WrittenFile(DiskAccess.Real.CreateNew(path), b => saves.Add(System.Text.Encoding.UTF8.GetString(b))) };
        var store = ProgressStore.Open(dir.File("progress.json"), new DebugLog(), disk);
        store.SetInt(StoreKeys.cash, 300);
        var m = new MenuScenes(prices: new[] { 0, 250 }, store: store);
        m.Open(3);
        m.Shop.NextVehicle(m.Shop.Owner);
        // Counted after the cash was set and the shop opened and paged, so that saves[before] is
        // the first write the purchase causes.
        int before = saves.Count;
        m.Shop.BuyBtn(m.BuyButton);

        // one save holds both: there is no file with one of them and not the other
        Assert.Equal(before + 1, saves.Count);
        var saved = System.Text.Json.JsonDocument.Parse(saves[before]).RootElement;
        Assert.Equal(1, saved.GetProperty(StoreKeys.VehicleLock(1)).GetInt32());
        // 300 in cash less the price of 250 leaves 50, in the same saved text that holds the
        // ownership.
        Assert.Equal(50, saved.GetProperty(StoreKeys.cash).GetInt32());
        Assert.Equal(50, store.GetInt(StoreKeys.cash));
    }

    [Fact]
    public void A_bought_vehicle_stays_owned_on_later_visits_which_start_at_vehicle_0()
    {
        // Both menus share this store, so the second one stands for a later visit with nothing
        // else carried over.
        var store = ProgressStore.InMemory();
        store.SetInt(StoreKeys.cash, 500);
        var first = new MenuScenes(store: store);
        first.Open(3);
        // One step back from vehicle 0 wraps to the last; paying 400 out of 500 leaves the 100
        // checked below.
        first.Shop.PrevVehicle(first.Shop.Owner);          // vehicle 3, 400
        first.Shop.BuyBtn(first.BuyButton);
        Assert.Equal(100, store.GetInt(StoreKeys.cash));

        var again = new MenuScenes(store: store);
        again.Open(3);
        Assert.Equal(new[] { 0 }, again.Shown());
        Assert.Equal(0, store.GetInt(StoreKeys.vehicle));
        again.Shop.NextVehicle(again.Shop.Owner);          // 1: not owned, its price shows
        Assert.Equal("100", again.PriceLabel.text);
        again.Shop.NextVehicle(again.Shop.Owner);
        again.Shop.NextVehicle(again.Shop.Owner);          // 3: owned, no lock, no Buy, the price label left as it was
        Assert.False(again.Lock.ActiveSelf);
        Assert.False(again.BuyButton.ActiveSelf);
        // The 250 was written while passing vehicle 2, and the owned vehicle 3 did not replace it.
        Assert.Equal("250", again.PriceLabel.text);
    }

    [Fact]
    public void The_locked_dialog_loses_its_own_image_once_closed_and_opens_again_without_it()
    {
        var m = new MenuScenes();
        m.Open(3);
        // The panel is a child of the dialog, while the image sits on the dialog itself. Opening
        // and closing switch the panel, but the image stays disabled after the first close.
        var panel = m.LockedDialog.GetChild(0);
        m.Shop.Locked(m.Lock);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0.8f, m.Lock.LocalScale.X);
        m.Shop.lockedOKBtn(m.Lock);
        Assert.False(panel.ActiveSelf);
        Assert.False(m.LockedDialog.GetComponent<Image>()!.Enabled);
        m.Shop.Locked(m.Lock);
        Assert.True(panel.ActiveSelf);
        Assert.False(m.LockedDialog.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void The_game_shop_offers_differently_priced_vehicles_and_shows_a_preloaded_interstitial_on_opening()
    {
        // the way a player comes: the main menu's ad facade first
        var g = new MenuGame(0, ads: true);
        // Takes out the ad calls made so far, so that the check at the end sees only those from
        // opening the shop.
        g.Ads!.Take();
        g.Rt.LoadScene(3);
        g.Frames(1);
        Assert.Equal(3, g.Rt.SceneIndex);
        var shop = g.Obj("VehicleSelection").GetComponent<vehicleSelection>()!;
        var vehicles = g.Obj("Stage/Turntable/Vehicles");
        Assert.True(vehicles.ChildCount >= 4);
        Assert.Equal(vehicles.ChildCount, shop.vehicleprices.Length);
        // No two prices are equal, and with the first at 0 vehicle 0 is the only free one.
        Assert.Equal(shop.vehicleprices.Length, shop.vehicleprices.Distinct().Count());
        Assert.Equal(0, shop.vehicleprices[0]);
        Assert.Single(Enumerable.Range(0, vehicles.ChildCount), i => vehicles.GetChild(i).ActiveSelf);
        // ShowPreloadedInterstitial shows one when the preload network has it, and asks for the next
        Assert.Contains(g.Ads.Take(), o => o.Network == "preload" && o.Op == "preload interstitial");
    }
}

using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The shop says why a press did nothing, in a toast over the stage that shows, holds and fades (the clip of
/// <see cref="toast"/>, played from its start for each message): BUY with too little cash says how much is
/// missing (<see cref="needCash"/> under <see cref="needCashTitle"/>), PLAY while the lock shows says the vehicle
/// must be bought first (<see cref="buyFirst"/> under <see cref="buyFirstTitle"/>). In the messages "{name}" is the
/// vehicle's name, and "{missing}" the dollars short.
/// The scene binds <see cref="BuyPressed"/> after vehicleSelection.BuyBtn and <see cref="PlayPressed"/> after
/// vehicleSelection.Play on the same buttons: each looks at what the shop's own handler left (the vehicle still
/// not owned, the lock still showing) and only speaks; it changes nothing of the shop and writes nothing to the store.
/// </summary>
public sealed class ShopMessage : Script
{
    public vehicleSelection? shop;
    public Animation? toast;
    public TextLabel? title;
    public TextLabel? message;
    // the messages: in needCash and buyFirst, { $name } is the vehicle's name and { $missing } the dollars short
    public string needCashTitle = "shop-need-cash-title";
    public string needCash = "shop-need-cash";
    public string buyFirstTitle = "shop-buy-first-title";
    public string buyFirst = "shop-buy-first";

    public override void OnCreate()
    {
        if (shop?.vehicle is null) Log.Error($"ShopMessage on '{Owner.Path}': shop (the vehicleSelection with its vehicles) is not bound; the shop stays silent");
        if (message is null) Log.Error($"ShopMessage on '{Owner.Path}': message (the toast's text label) is not bound; the shop stays silent");
    }

    /// <summary>After the shop's BUY: the vehicle on show is still not owned because the cash is short of its price.</summary>
    public void BuyPressed()
    {
        if (shop?.vehicle is not { } vehicles) return;
        int i = VehicleFigures.Shown(vehicles);
        if (i < 0 || i >= shop.vehicleprices.Length) return;
        if (Store.GetInt(StoreKeys.VehicleLock(i)) == 1) return;
        int cash = Store.GetInt(StoreKeys.cash), price = shop.vehicleprices[i];
        if (cash >= price) return;
        long missing = (long)price - cash;
        Say(needCashTitle, needCash, missing.ToString(CultureInfo.InvariantCulture), vehicles.GetChild(i));
    }

    /// <summary>After the shop's PLAY: the lock still shows, so the level did not start.</summary>
    public void PlayPressed()
    {
        if (shop?.vehicle is not { } vehicles || shop.vehiclelock is not { ActiveSelf: true }) return;
        int i = VehicleFigures.Shown(vehicles);
        if (i < 0) return;
        Say(buyFirstTitle, buyFirst, "", vehicles.GetChild(i));
    }

    void Say(string heading, string text, string missing, SceneObject vehicle)
    {
        if (message is null) return;
        if (title is not null) title.Text = Words.Get(heading);
        message.Text = Words.Format(text, new TextArg("name", VehicleFigures.TitleOf(Words, vehicle)), new TextArg("missing", missing));
        toast?.Play();
    }
}

using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The card beside the shop's stage: the name of the vehicle on show, its top speed (a bar and the km/h), its
/// lift and handling (bars), and its price, or <see cref="owned"/> once the player has it. The figures are each
/// vehicle's <see cref="VehicleFigures"/>, the prices the shop's own list. It reads the shop and the store and
/// writes neither: the scene binds <see cref="ShowFigures"/> after the shop's handlers on the buttons that change
/// what is shown (the arrows and BUY), and places it after the shop, so that on creation it sees vehicle 0 owned.
/// </summary>
public sealed class VehicleCard : Script
{
    public vehicleSelection? shop;
    public TextLabel? nametext;
    public Image? speedbar;
    public TextLabel? speedtext;
    public Image? liftbar;
    public Image? handlingbar;
    public TextLabel? pricetext;
    /// <summary>The top speed, km/h, of a full speed bar.</summary>
    public float fullSpeed = 160;
    /// <summary>The points of a full lift or handling bar.</summary>
    public float fullPoints = 5;
    /// <summary>The message the price shows for a vehicle the player owns.</summary>
    public string owned = "shop-owned";
    public Color priceColor = new(255, 210, 60);
    public Color ownedColor = new(94, 227, 107);

    // worked out once on creation: the paging only picks from them
    string[] titles = Array.Empty<string>();
    string[] speedTexts = Array.Empty<string>();
    string[] priceTexts = Array.Empty<string>();
    string[] lockKeys = Array.Empty<string>();
    float[] speedFills = Array.Empty<float>(), liftFills = Array.Empty<float>(), handlingFills = Array.Empty<float>();

    public override void OnCreate() => Make();

    /// <summary>The names and the owned mark in the new words, shown at once.</summary>
    public override void OnLanguageChanged() => Make();

    void Make()
    {
        if (shop?.vehicle is not { } vehicles)
        {
            Log.Error($"VehicleCard on '{Owner.Path}': shop (the vehicleSelection with its vehicles) is not bound; the card stays as authored");
            return;
        }
        int n = vehicles.ChildCount;
        titles = new string[n];
        speedTexts = new string[n];
        priceTexts = new string[n];
        lockKeys = new string[n];
        speedFills = new float[n];
        liftFills = new float[n];
        handlingFills = new float[n];
        for (int i = 0; i < n; i++)
        {
            var v = vehicles.GetChild(i);
            titles[i] = VehicleFigures.TitleOf(Words, v);
            lockKeys[i] = StoreKeys.VehicleLock(i);
            priceTexts[i] = i < shop.vehicleprices.Length ? "$" + shop.vehicleprices[i].ToString(CultureInfo.InvariantCulture) : "";
            if (v.GetComponent<VehicleFigures>() is not { } f)
            {
                Log.Error($"VehicleCard on '{Owner.Path}': vehicle {i} ({v.Path}) has no VehicleFigures; the card shows its name and no figures");
                speedTexts[i] = "";
                continue;
            }
            speedTexts[i] = f.topSpeed.ToString(CultureInfo.InvariantCulture) + " km/h";
            speedFills[i] = Fill(f.topSpeed, fullSpeed);
            liftFills[i] = Fill(f.lift, fullPoints);
            handlingFills[i] = Fill(f.handling, fullPoints);
        }
        ShowFigures();
    }

    static float Fill(float value, float full) => full > 0 ? value / full : 0;

    /// <summary>Shows the figures of the vehicle on show, and whether it is owned.</summary>
    public void ShowFigures()
    {
        if (shop?.vehicle is not { } vehicles) return;
        int i = VehicleFigures.Shown(vehicles);
        if (i < 0 || i >= titles.Length) return;
        if (nametext is not null) nametext.Text = titles[i];
        if (speedtext is not null) speedtext.Text = speedTexts[i];
        if (speedbar is not null) speedbar.fillAmount = speedFills[i];
        if (liftbar is not null) liftbar.fillAmount = liftFills[i];
        if (handlingbar is not null) handlingbar.fillAmount = handlingFills[i];
        if (pricetext is not null)
        {
            bool mine = Store.GetInt(lockKeys[i]) == 1;
            pricetext.Text = mine ? Words.Get(owned) : priceTexts[i];
            pricetext.color = mine ? ownedColor : priceColor;
        }
    }
}

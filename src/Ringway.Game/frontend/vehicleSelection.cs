using System.Globalization;
using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The vehicle shop: pages through the children of <c>vehicle</c>, shows the lock, price and Buy button of
/// one not owned, buys it when the cash suffices, and starts the level with an owned one. Each visit starts
/// at vehicle 0, which is always owned.
/// </summary>
public sealed class vehicleSelection : Script
{
    public SceneObject? vehiclelock;
    public SceneObject? lockedDialoge;
    public SceneObject? vehicle;
    public TextLabel? cashtext;
    public TextLabel? vehicleprice;
    public SceneObject? Buybtn;
    int vehiclecount;
    public int[] vehicleprices = Array.Empty<int>();
    public SoundManager? sound;

    public override void OnCreate()
    {
        // no facade when the shop is opened on its own (a test run starting here): no ad then
        AdsManager.instance?.ShowPreloadedInterstitial();
        Store.SetInt(StoreKeys.vehicle, 0);
        Store.SetInt(StoreKeys.VehicleLock(0), 1);
        setcash();
        SetLock();
    }

    void setcash() => cashtext!.Text = Store.GetInt(StoreKeys.cash).ToString(CultureInfo.InvariantCulture);

    void SetLock()
    {
        for (int i = 0; i < vehicle!.ChildCount; i++)
        {
            if (!vehicle.GetChild(i).ActiveSelf) continue;
            if (Store.GetInt(StoreKeys.VehicleLock(i)) == 1)
            {
                Buybtn!.SetActive(false);
                vehiclelock!.SetActive(false);
            }
            else
            {
                Buybtn!.SetActive(true);
                vehiclelock!.SetActive(true);
                vehicleprice!.Text = vehicleprices[vehiclecount].ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void NextVehicle(SceneObject button)
    {
        sound!.ButtonClickSound();
        Pressed(button);
        int n = vehicle!.ChildCount;
        vehicle.GetChild(vehiclecount).SetActive(false);
        vehiclecount = vehiclecount + 1 > n - 1 ? 0 : vehiclecount + 1;
        Show();
    }

    public void PrevVehicle(SceneObject button)
    {
        sound!.ButtonClickSound();
        Pressed(button);
        int n = vehicle!.ChildCount;
        vehicle.GetChild(vehiclecount).SetActive(false);
        vehiclecount = vehiclecount - 1 < 0 ? n - 1 : vehiclecount - 1;
        Show();
    }

    void Show()
    {
        vehicle!.GetChild(vehiclecount).SetActive(true);
        Store.SetInt(StoreKeys.vehicle, vehiclecount);
        SetLock();
    }

    public void BuyBtn(SceneObject button)
    {
        sound!.ButtonClickSound();
        int p = vehicleprices[vehiclecount];
        int cash = Store.GetInt(StoreKeys.cash);
        if (cash < p) return;
        // the vehicle and its price in one write: a game killed during a purchase has either both or neither
        Store.SetInts((StoreKeys.VehicleLock(vehiclecount), 1), (StoreKeys.cash, cash - p));
        setcash();
        SetLock();
    }

    public void Play(SceneObject button)
    {
        sound!.ButtonClickSound();
        Pressed(button);
        if (!vehiclelock!.ActiveSelf) LoadScene(CurrentSceneIndex + 1);
    }

    public void Back(SceneObject button)
    {
        sound!.ButtonClickSound();
        Pressed(button);
        LoadScene(CurrentSceneIndex - 1);
    }

    public void Locked(SceneObject button)
    {
        Pressed(button);
        lockedDialoge!.GetChild(0).SetActive(true);
    }

    public void lockedOKBtn(SceneObject button)
    {
        Pressed(button);
        lockedDialoge!.GetComponent<Image>()!.Enabled = false;
        lockedDialoge.GetChild(0).SetActive(false);
    }

    public void ButtonReleased(SceneObject button) => button.LocalScale = Vector3.One;

    static void Pressed(SceneObject button) => button.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
}

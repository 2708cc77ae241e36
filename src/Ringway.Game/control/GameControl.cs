using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The gameplay scene's on-screen controls: gear, pedals, steering buttons, the pause dialog and its
/// buttons, the objective and control-style dialogs, horn, radio, the three indicator buttons with their
/// blinking lamps, the throttle slider's release (on a phone) and the crashed dialog. Everything happens in button
/// handlers and in the indicator blink routine; there is no frame step.
/// </summary>
public sealed class GameControl : Script, IFollowsVehicle
{
    // The driven vehicle's input. Nothing binds it: it is the DriveInput of the vehicle that the
    // VehicleManager shows, which is the active object tagged "Player". It is looked up on creation, and
    // again by the first handler that needs it if the vehicle was not shown yet at that moment.
    DriveInput? vehiclecontrols;
    public SceneObject gearDrive = null!;
    public SceneObject gearReverse = null!;
    public SceneObject? speedoNeedle;
    public SceneObject controldialoge = null!;
    public SceneObject steercontrols = null!;
    int gearNo;
    public SoundManager sound = null!;
    public SceneObject? backlights;
    public SceneObject carsignals = null!;
    public SceneObject pauseDialoge = null!;
    public SceneObject ObjectiveDialoge = null!;
    public SceneObject CrashedDialoge = null!;
    public SceneObject leftSignalActiveBtn = null!;
    public SceneObject rightSignalActiveBtn = null!;
    public SceneObject parkingSignalActiveBtn = null!;
    public Slider heliControls = null!;
    public GameCompleteScript gamecond = null!;
    public SceneObject HeliSound = null!;
    bool isactive;
    public SceneObject timerBack = null!;

    bool reportedNoVehicle;

    public override void OnCreate()
    {
        if (Store.GetInt(StoreKeys.Mode) == 1) timerBack.SetActive(false);
        vehiclecontrols = FindWithTag("Player")?.GetComponent<DriveInput>();
    }

    DriveInput? FindVehicle()
    {
        if (vehiclecontrols is null)
        {
            vehiclecontrols = FindWithTag("Player")?.GetComponent<DriveInput>();
            if (vehiclecontrols is null && !reportedNoVehicle)
            {
                reportedNoVehicle = true;
                Log.Error($"GameControl on '{Owner.Path}': no active object tagged \"Player\" with a DriveInput; the pedals and steering buttons do nothing");
            }
        }
        return vehiclecontrols;
    }

    void Click() => sound.ButtonClickSound();
    static void Pressed(SceneObject obj) => obj.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
    static void Released(SceneObject obj) => obj.LocalScale = Vector3.One;

    /// <summary>The vehicle the player chose in place of the bus: its input, lamps and engine.</summary>
    public void FollowVehicle(SceneObject vehicle, SceneObject previous)
    {
        vehiclecontrols = vehicle.GetComponent<DriveInput>();
        backlights = VehicleParts.Counterpart(backlights, previous, vehicle);
        carsignals = VehicleParts.Counterpart(carsignals, previous, vehicle)!;
        HeliSound = VehicleParts.Counterpart(HeliSound, previous, vehicle)!;
    }

    public void setDefaultControls(SceneObject obj)
    {
        if (obj.FindChild("backlights") is { } b) backlights = b;
        if (obj.FindChild("carsignals") is { } c) carsignals = c;
    }

    public void GearPress()
    {
        Click();
        gearNo = gearNo == 1 ? 0 : gearNo + 1;
        if (gearNo == 1)
        {
            Log.Info("1");
            gearDrive.SetActive(false);
            gearReverse.SetActive(true);
        }
        if (gearNo == 0)
        {
            gearDrive.SetActive(true);
            gearReverse.SetActive(false);
        }
    }

    public void ButtonReleased(SceneObject obj) => Released(obj);

    public void LiftUp(bool temp) { }

    // On a phone the LIFT springs back to 0 when the finger leaves it. With a mouse it stays where the pointer
    // left it: the one pointer must go on to the joystick, and a LIFT that dropped as it went idled the engine
    // and brought the bus down.
    public void LiftUnPressed()
    {
        if (Input.Platform is Platform.Android or Platform.IPhone) heliControls.Value = 0;
    }

    public void RaceButtonPressed()
    {
        if (FindVehicle() is not { } v) return;
        if (gearDrive.ActiveSelf) v.forwardInput = 1;
        else if (gearReverse.ActiveSelf)
        {
            v.forwardInput = 0;
            v.reverseInput = 1;
        }
    }

    public void RaceButtonReleased()
    {
        if (FindVehicle() is not { } v) return;
        v.forwardInput = 0;
        v.reverseInput = 0;
    }

    // The brake pedal lights the brake lights and holds the vehicle model's brake, which slows the bus to a
    // stop in whichever way it rolls (the pedal used to light the lamps only, and the bus rolled on).
    public void BreakButtonPressed()
    {
        backlights?.SetActive(true);
        if (FindVehicle() is { } v) v.brakeInput = 1;
    }

    public void BreakButtonReleased()
    {
        backlights?.SetActive(false);
        if (FindVehicle() is { } v) v.brakeInput = 0;
    }

    public void NosButtonPressed() { }
    public void NosButtonReleased() { }

    public void LeftButtonPressed(SceneObject obj) => Steer(obj, true, -1);
    public void LeftButtonReleased(SceneObject obj) => Steer(obj, false, 0);
    public void RightButtonPressed(SceneObject obj) => Steer(obj, true, 1);
    public void RightButtonReleased(SceneObject obj) => Steer(obj, false, 0);

    void Steer(SceneObject obj, bool down, float value)
    {
        if (down) Pressed(obj); else Released(obj);
        if (FindVehicle() is { } v) v.steerInput = value;
    }

    public void CameraSwitchPressed(SceneObject obj) => Pressed(obj);
    public void CameraSwitchReleased(SceneObject obj) => Released(obj);

    public void PauseButtonClicked(SceneObject obj)
    {
        Click();
        Pressed(obj);
        pauseDialoge.SetActive(true);
        // without an ad facade in the scene (a level started on its own) the game still pauses
        AdsManager.instance?.ShowInterstitialAd();
        Time.TimeScale = 0;
    }

    public void ResumeButtonClicked(SceneObject obj)
    {
        Pressed(obj);
        Click();
        Time.TimeScale = 1;
        pauseDialoge.SetActive(false);
    }

    public void RestartButtonClicked(SceneObject obj)
    {
        Pressed(obj);
        Click();
        Time.TimeScale = 1;
        LoadScene(CurrentSceneIndex);
    }

    public void MainMenuClicked(SceneObject obj)
    {
        AdsManager.instance?.ShowVideoAd();
        Pressed(obj);
        Click();
        Time.TimeScale = 1;
        LoadScene(0);
    }

    /// <summary>Reloads the gameplay scene; the outcome controller has already stored the next level.</summary>
    public void NextLevelButtonClicked(SceneObject obj) => RestartButtonClicked(obj);

    public void objectiveok()
    {
        Click();
        ObjectiveDialoge.SetActive(false);
        controldialoge.SetActive(true);
    }

    public void TiltControl(SceneObject obj)
    {
        Pressed(obj);
        Click();
        Click();
        Constants.starttime = true;
        Constants.tiltcontrol = true;
        controldialoge.SetActive(false);
        steercontrols.SetActive(false);
    }

    public void ButtonControl(SceneObject obj)
    {
        Pressed(obj);
        Click();
        Click();
        Constants.starttime = true;
        Constants.tiltcontrol = false;
        controldialoge.SetActive(false);
        steercontrols.SetActive(true);
    }

    public void HornBtnClick(SceneObject obj)
    {
        Pressed(obj);
        sound.HornSound();
    }

    public void HornBtnOff(SceneObject obj)
    {
        Released(obj);
        sound.HornSoundoff();
    }

    public void radiobtn()
    {
        Click();
        sound.RadioSounds();
    }

    // The three indicator buttons share one toggle: with one blinking, any of them turns all off.
    public void leftSignal(SceneObject? btn) => Indicator(clickFirst: false, lamp: 1, leftSignalActiveBtn);

    public void rightSignal(SceneObject? btn) => Indicator(clickFirst: true, lamp: 0, rightSignalActiveBtn);

    public void ParkingSignal(SceneObject? btn) => Indicator(clickFirst: true, lamp: null, parkingSignalActiveBtn);

    /// <summary>One indicator button: the click and the reset of every lamp (the left button resets before its
    /// click, the other two after it), then, when that turned the toggle on, the lamp (child 0 right, 1 left, or
    /// null for both, blinked together by their parent) starts blinking with the button's own lit overlay.</summary>
    void Indicator(bool clickFirst, int? lamp, SceneObject activeBtn)
    {
        if (clickFirst) Click();
        ResetSignalLights();
        if (!clickFirst) Click();
        if (!isactive) return;
        if (lamp is not { } one)
        {
            carsignals.GetChild(0).SetActive(true);
            carsignals.GetChild(1).SetActive(true);
            carsignals.SetActive(false);
            StartRoutine(Signalactivated(carsignals, activeBtn));
        }
        else
        {
            carsignals.SetActive(true);
            StartRoutine(Signalactivated(carsignals.GetChild(one), activeBtn));
        }
    }

    public void WatchVideo()
    {
        Click();
        bool ready = AdsManager.instance?.IsVideoReady() ?? false;
        if (ready)
        {
            AdsManager.instance!.ShowVideoAd();
            HeliSound.SetActive(true);
            CrashedDialoge.SetActive(false);
            Time.TimeScale = 1;
        }
        else if (AdsManager.instance is { AdsSwitchedOff: true })
        {
            // the player has the ads off: there is no video to watch, and the continue is given all the same
            HeliSound.SetActive(true);
            CrashedDialoge.SetActive(false);
            Time.TimeScale = 1;
        }
        else
        {
            CrashedDialoge.SetActive(false);
            gamecond.LevelFail();
        }
    }

    public void Cancel()
    {
        Click();
        CrashedDialoge.SetActive(false);
        gamecond.LevelFail();
    }

    void ResetSignalLights()
    {
        StopAllRoutines();
        isactive = !isactive;
        carsignals.GetChild(0).SetActive(false);
        carsignals.GetChild(1).SetActive(false);
        leftSignalActiveBtn.SetActive(false);
        rightSignalActiveBtn.SetActive(false);
        parkingSignalActiveBtn.SetActive(false);
    }

    // One blink: 0.3 s lit with a tick, 0.5 s dark, then a fresh copy. Frozen in its wait while paused.
    IEnumerator<Wait> Signalactivated(SceneObject temp, SceneObject signalbtn)
    {
        temp.SetActive(true);
        signalbtn.SetActive(true);
        sound.signalBlinkSounds();
        yield return Wait.Seconds(0.3f);
        temp.SetActive(false);
        signalbtn.SetActive(false);
        yield return Wait.Seconds(0.5f);
        StartRoutine(Signalactivated(temp, signalbtn));
    }
}

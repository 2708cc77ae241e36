using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The main menu: the splash covers the working buttons for its first 3 s; Play goes on to mode
/// selection, rate and more apps open their links, and the exit popup asks before quitting.
/// </summary>
public sealed class MainMenuScipt : Script
{
    public SoundManager? sound;
    public SceneObject? splash;
    public SceneObject? Exit_POP;

    public override void OnCreate() => StartRoutine(splashdisable());

    IEnumerator<Wait> splashdisable()
    {
        yield return Wait.Seconds(3f);
        splash!.SetActive(false);
    }

    public void PlayClicked(SceneObject button)
    {
        button.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        sound!.ButtonClickSound();
        LoadScene(1);
    }

    public void MoreApps(SceneObject button)
    {
        button.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        sound!.ButtonClickSound();
        AdsManager.instance!.MoreApps();
    }

    public void feedBack(SceneObject button)
    {
        button.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        sound!.ButtonClickSound();
        AdsManager.instance!.RateUs();
    }

    public void buttonUnPress(SceneObject button) => button.LocalScale = Vector3.One;

    public void Exit_Show()
    {
        Exit_POP!.SetActive(true);
        AdsManager.instance!.ShowVideoAd();
    }

    public void Exit_No() => Exit_POP!.SetActive(false);

    public void Exit_Yes() => Runtime.Quit();
}

using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Mode selection: Career writes Mode 0 and goes on to level selection at once; Free writes Mode 1
/// and, after the loading bar, skips level selection for the vehicle shop; Back returns to the menu.
/// </summary>
public sealed class ModeSelection : Script
{
    public SoundManager? sound;
    public SceneObject? loading;
    public Image? loadingbar;

    public void Back()
    {
        sound!.ButtonClickSound();
        LoadScene(CurrentSceneIndex - 1);
    }

    public void Career()
    {
        sound!.ButtonClickSound();
        Store.SetInt(StoreKeys.Mode, 0);
        LoadScene(CurrentSceneIndex + 1);
    }

    public void Free()
    {
        sound!.ButtonClickSound();
        Store.SetInt(StoreKeys.Mode, 1);
        loading!.SetActive(true);
        StartRoutine(loadlevel(2));
    }

    IEnumerator<Wait> loadlevel(int step) => LoadingBar.Fill(this, loadingbar!, step);
}

using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Stand-in buttons for the screens that are not built yet: each handler logs what it does and
/// moves between scenes, so the scene flow can be walked in the window and in scenarios.
/// </summary>
public sealed class MenuPlaceholder : Script
{
    public void OpenScene(int index)
    {
        Log.Info("placeholder: open scene " + index);
        LoadScene(index);
    }

    /// <summary>The way back, a handler of its own so that the keyboard's OK key goes forwards only.</summary>
    public void GoBack(int index) => OpenScene(index);

    public void Settings() => Log.Info("placeholder: settings");

    public void Quit()
    {
        Log.Info("placeholder: quit");
        Runtime.Quit();
    }
}

using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Stand-in for the gameplay controls that are not built yet: the objective dialog's OK button closes the
/// dialog and starts the level as if the player had chosen the on-screen buttons as the control style,
/// so the level clock runs.
/// </summary>
public sealed class LevelStartPlaceholder : Script
{
    public SceneObject? objectivedialoge;

    public void StartLevel()
    {
        objectivedialoge!.SetActive(false);
        Constants.tiltcontrol = false;
        Constants.starttime = true;
        Log.Info("placeholder: start the level with button controls");
    }
}

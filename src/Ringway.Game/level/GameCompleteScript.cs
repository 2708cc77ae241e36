using Ringway.Engine;

namespace Ringway.Game;

/// <summary>The outcome controller of the gameplay scene. (Bodies being written on branch `level`.)</summary>
public sealed class GameCompleteScript : Script
{
    public SceneObject? LevelCompDialog;
    public SceneObject? LevelFailDialog;
    public SceneObject? CrashedDialoge;
    bool done;

    public void LevelComplete() { }
    public void LevelFail() { }
    public IEnumerator<Wait> gameFail() { yield break; }
    public void TimeUp() { }
    public void Crashed() { }
}

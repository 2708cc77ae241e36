using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The loading bar of mode and level selection. Each copy of the routine waits 0.02 s, then either adds
/// 0.01 to the bar and starts a fresh copy, or, once the bar reads exactly full, stops every copy and
/// loads the scene <c>step</c> places on. The sums of 0.01 in single precision never reach 1 by
/// themselves (100 of them make 0.99999934); the image clamps the 101st to exactly 1, which the next
/// check finds. While the bar fills, the runtime builds the next scene a slice per frame, so that the load at the
/// end has little left to do; building runs no game code, so the bar and the scene change are as without it.
/// </summary>
static class LoadingBar
{
    public static IEnumerator<Wait> Fill(Script owner, Image bar, int step)
    {
        owner.Runtime.PrepareScene(owner.Runtime.SceneIndex + step);
        yield return Wait.Seconds(0.02f);
        float f = bar.fillAmount;
        if (f != 1.0f)
        {
            bar.fillAmount = f + 0.01f;
            owner.StartRoutine(Fill(owner, bar, step));
            yield break;
        }
        owner.StopAllRoutines();
        owner.Runtime.LoadScene(owner.Runtime.SceneIndex + step);
    }
}

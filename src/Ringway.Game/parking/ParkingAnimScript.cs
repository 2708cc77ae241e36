using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The bay marker: of its three children one at a time is dark, sweeping 0, 1, 2, 1 and back to 0, half a
/// second each (game time, so it stands still while the game is frozen).
/// </summary>
public sealed class ParkingAnimScript : Script
{
    const float StepSeconds = 0.5f;

    // which child is dark in each step of one sweep
    static readonly int[] darkChild = { 0, 1, 2, 1 };

    public override void OnCreate() => animate();

    void animate() => StartRoutine(Blink());

    IEnumerator<Wait> Blink()
    {
        foreach (int dark in darkChild)
        {
            for (int i = 0; i < 3; i++) Owner.GetChild(i).SetActive(i != dark);
            yield return Wait.Seconds(StepSeconds);
        }
        animate();
    }
}

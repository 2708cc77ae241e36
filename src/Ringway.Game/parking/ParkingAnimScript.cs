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

    RoutineTurns<SweepRoutine>? sweeps;

    public override void OnCreate() => animate();

    // a fresh sweep each time, from two routine objects that take turns, so blinking allocates nothing
    void animate() => (sweeps ??= new(new SweepRoutine(this), new SweepRoutine(this))).Start(this);

    /// <summary>One sweep, as a routine: each step darkens one child and waits half a second.</summary>
    sealed class SweepRoutine(ParkingAnimScript marker) : RestartableRoutine
    {
        public override bool MoveNext()
        {
            if (Step < darkChild.Length)
            {
                int dark = darkChild[Step++];
                for (int i = 0; i < 3; i++) marker.Owner.GetChild(i).SetActive(i != dark);
                Current = Wait.Seconds(StepSeconds);
                return true;
            }
            if (Step++ == darkChild.Length) marker.animate();
            return false;
        }
    }
}

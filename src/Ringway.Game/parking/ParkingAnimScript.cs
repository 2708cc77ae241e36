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

    // The sweep that ends starts the next one from inside its own last step, so two routine objects take turns
    // and a restart re-arms the idle one: blinking allocates nothing once both exist.
    SweepRoutine? first, second;

    public override void OnCreate() => animate();

    void animate()
    {
        first ??= new SweepRoutine(this);
        var sweep = first.Handle.Running ? second ??= new SweepRoutine(this) : first;
        sweep.Rearm();
        sweep.Handle = StartRoutine(sweep);
    }

    /// <summary>One sweep, as a routine: each step darkens one child and waits half a second.</summary>
    sealed class SweepRoutine(ParkingAnimScript marker) : IEnumerator<Wait>
    {
        int step;
        public RoutineHandle Handle;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Rearm() => step = 0;

        public bool MoveNext()
        {
            if (step < darkChild.Length)
            {
                int dark = darkChild[step++];
                for (int i = 0; i < 3; i++) marker.Owner.GetChild(i).SetActive(i != dark);
                Current = Wait.Seconds(StepSeconds);
                return true;
            }
            if (step++ == darkChild.Length) marker.animate();
            return false;
        }

        public void Reset() => step = 0;
        public void Dispose() { }
    }
}

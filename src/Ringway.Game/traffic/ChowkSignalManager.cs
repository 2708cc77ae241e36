using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The lamps of one intersection. Its children are the signal posts in the order they get green, each with
/// its red, yellow and green lamp as children 0, 1 and 2; a lamp is lit when its object is active. From
/// creation on, one routine switches the posts through the cycle below and starts a fresh copy at its end.
/// <see cref="signalChowkType"/> 3 runs three posts (a fourth child is never touched), anything else four;
/// the type is read only at the start of a cycle. Despite its name <see cref="RedLightDelay"/> times the
/// green phases of posts 1 and 3. The waits are game time: the lamps stand still while the game is frozen.
/// </summary>
public sealed class ChowkSignalManager : Script
{
    public int signalChowkType = 3;
    public float greenLightDelay;
    public float YellowLightDelay;
    public float RedLightDelay;

    enum Delay { Green, Yellow, Red }

    // One row a step: the state of each post (R red, Y yellow, G green) and the wait that follows.
    static readonly (string posts, Delay wait)[] threePost =
    {
        ("GRR", Delay.Green), ("YYR", Delay.Yellow), ("RGR", Delay.Red),
        ("RYY", Delay.Yellow), ("RRG", Delay.Green), ("YRY", Delay.Yellow),
    };

    static readonly (string posts, Delay wait)[] fourPost =
    {
        ("GRRR", Delay.Green), ("YYRR", Delay.Yellow), ("RGRR", Delay.Red), ("RYYR", Delay.Yellow),
        ("RRGR", Delay.Green), ("RRYY", Delay.Yellow), ("RRRG", Delay.Red), ("YRRY", Delay.Yellow),
    };

    const string LampOrder = "RYG";

    bool reportedLayout;
    RoutineTurns<CycleRoutine>? cycles;

    public override void OnCreate() => StartSignal();

    // a fresh cycle each time, from two routine objects that take turns, so cycling allocates nothing
    void StartSignal() => (cycles ??= new(new CycleRoutine(this), new CycleRoutine(this))).Start(this);

    float DelayOf(Delay wait) => wait switch
    {
        Delay.Green => greenLightDelay,
        Delay.Yellow => YellowLightDelay,
        _ => RedLightDelay,
    };

    /// <summary>One cycle through the rows, as a routine: each step lights one row and waits its delay.</summary>
    sealed class CycleRoutine(ChowkSignalManager chowk) : RestartableRoutine
    {
        (string posts, Delay wait)[] rows = threePost;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                rows = chowk.signalChowkType == 3 ? threePost : fourPost;
                chowk.CheckLayout(rows[0].posts.Length);
            }
            if (Step < rows.Length)
            {
                var (posts, wait) = rows[Step++];
                for (int p = 0; p < posts.Length; p++) chowk.SetPost(p, posts[p]);
                // the delay as it stands now, not as it stood when the cycle began
                Current = Wait.Seconds(chowk.DelayOf(wait));
                return true;
            }
            if (Step++ == rows.Length)
            {
                // the next cycle's first step runs at once: no gap between two cycles
                chowk.StartSignal();
            }
            return false;
        }
    }

    void SetPost(int index, char state)
    {
        if (index >= Owner.ChildCount) return;
        var post = Owner.GetChild(index);
        int lamps = Math.Min(3, post.ChildCount);
        for (int lamp = 0; lamp < lamps; lamp++) post.GetChild(lamp).SetActive(LampOrder[lamp] == state);
    }

    /// <summary>A post or lamp missing from the scene is reported once and skipped; the rest go on cycling.</summary>
    void CheckLayout(int posts)
    {
        if (reportedLayout) return;
        if (Owner.ChildCount < posts)
        {
            reportedLayout = true;
            Log.Error($"ChowkSignalManager on '{Owner.Path}': signalChowkType {signalChowkType} cycles {posts} signal posts but the intersection has {Owner.ChildCount} children; the missing posts are skipped");
            return;
        }
        for (int p = 0; p < posts; p++)
        {
            var post = Owner.GetChild(p);
            if (post.ChildCount >= 3) continue;
            reportedLayout = true;
            Log.Error($"ChowkSignalManager on '{Owner.Path}': signal post '{post.Path}' has {post.ChildCount} children, not the red, yellow and green lamps as children 0 to 2; the missing lamps are skipped");
            return;
        }
    }
}

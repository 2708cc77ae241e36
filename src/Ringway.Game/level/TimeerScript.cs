using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The level clock. In Career it counts down once the player has chosen a control style and, at 0 : 0,
/// takes the controls away and fails the level 1.2 s later. It never runs in Free mode.
/// The minute changes as soon as the seconds drop below 1, so 03 : 01 is followed by 02 : 59 and every
/// minute after the first lasts 58 s of running clock; players know the clock this way and it is intended.
/// From creation on the label shows the level's own limit, so the clock the player sees before choosing the
/// controls is the one that will run. While the controls hint of a player's first flight is up (<see cref="hint"/>)
/// the clock waits: it starts when the hint closes or its time is up.
/// </summary>
public sealed class TimeerScript : Script
{
    public int min;
    public float sec;
    public SceneObject? time;
    public GameCompleteScript? gamecond;
    public SceneObject? controls;
    /// <summary>The first flight's controls hint, which the clock waits for; none: it never waits.</summary>
    public ControlsHint? hint;

    bool timedOut;
    int shownMin = int.MinValue, shownSec = int.MinValue;
    TextLabel? label;

    public override void OnCreate()
    {
        settime();
        // before the clock starts the label shows this level's limit, never what the scene was authored with
        if (time is not null) Show(min, (int)sec);
    }

    /// <summary>Loads the level's limit from the level table (content/levels.json); for a level the table does not hold the scene's values stay.</summary>
    void settime()
    {
        int level = Store.GetInt(StoreKeys.levelno);
        if (!LevelTable.Of(Runtime).TryGet(level, out var asked)) return;
        min = asked.Minutes;
        sec = asked.Seconds;
    }

    /// <summary>True while the clock waits for the first flight's controls hint to close.</summary>
    public bool Waiting => hint is { HoldsClock: true };

    public override void OnFrame()
    {
        if (!Constants.starttime) return;
        if (Store.GetInt(StoreKeys.Mode) != 0) return;
        if (Waiting) return;

        sec -= Time.DeltaTime;
        int whole = (int)sec; // toward zero: anything between -1 and 1 reads 0

        // The clock reads 0 : 0 for up to a second and goes on counting until the failure freezes the
        // game, so the time-out is taken only in the first such frame.
        if (min == 0 && whole == 0 && !timedOut)
        {
            timedOut = true;
            controls!.SetActive(false);
            StartRoutine(gamecond!.gameFail());
        }

        if (whole == 0 && min >= 1)
        {
            min--;
            sec = 59;
        }

        Show(min, (int)sec);
    }

    void Show(int m, int s)
    {
        // the text only changes with the whole seconds
        if (m == shownMin && s == shownSec && label is not null) return;
        label = time!.GetComponent<TextLabel>()!;
        shownMin = m; shownSec = s;
        label.Text = m >= 0 && m < 10 && s >= 0 && s < 60 ? Texts[m * 60 + s] : Format(m, s);
    }

    // every reading of a Career clock, built once, so that the running clock allocates nothing
    static readonly string[] Texts = Enumerable.Range(0, 600).Select(i => Format(i / 60, i % 60)).ToArray();

    static string Format(int m, int s) => "0" + m + (s > 9 ? " : " : " : 0") + s;
}

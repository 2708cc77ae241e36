using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// A short hint of the controls, shown once per player at the start of the first flight: as soon as the
/// control style is chosen in Career, or at once in Free, provided the store's "hintShown" is still 0;
/// showing it writes 1 there, so it never shows again. The level clock waits for it (<see cref="HoldsClock"/>):
/// it starts only once the hint has closed, so the player reads it on a full clock. From the next frame on (the
/// key that chose the controls went down in the frame before) any input closes it: a key going down, a stick or key axis pushed, the air brake, a press on any control
/// under <see cref="controls"/> (or on the hint itself, through <see cref="HideHint"/>), the on-screen
/// joystick taken; and it closes by itself after <see cref="showSeconds"/> seconds of real time, or at once
/// when the game is frozen (a dialog opened).
/// </summary>
public sealed class ControlsHint : Script
{
    /// <summary>The hint, authored hidden.</summary>
    public SceneObject? hint;
    /// <summary>The on-screen controls whose presses close the hint.</summary>
    public SceneObject? controls;
    public float showSeconds = 20f;
    public string[] axes = { "Horizontal", "Vertical", "Lift" };

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    readonly List<Pressable> pressables = new();
    readonly List<Joystick> sticks = new();
    bool[] pressedAtShow = Array.Empty<bool>();
    enum State { Waiting, Shown, Done }
    State state;
    double shownAt;

    bool created;

    public bool Showing => state == State.Shown;

    /// <summary>
    /// The clock must wait: the hint shows, or is due to show as soon as the controls are chosen (in that
    /// frame the clock may step before the hint does). A hint that is shown no more, or not live, holds nothing.
    /// </summary>
    public bool HoldsClock => IsLive && created && state != State.Done;

    public override void OnCreate()
    {
        created = true;
        hint?.SetActive(false);
        if (Store.GetInt(StoreKeys.hintShown) != 0) { state = State.Done; return; }
        if (controls is not null)
        {
            controls.GetComponentsInChildren(pressables);
            controls.GetComponentsInChildren(sticks);
        }
        pressedAtShow = new bool[pressables.Count];
    }

    public override void OnFrame()
    {
        switch (state)
        {
            case State.Waiting:
                if (!Constants.starttime && Store.GetInt(StoreKeys.Mode) == 0) return;
                Show();
                break;
            case State.Shown:
                // a dialog that froze the game (complete, failed, crashed) takes the middle of the screen
                if (Time.TimeScale == 0 || AnyInput() || Time.UnscaledTime - shownAt >= showSeconds) HideHint();
                break;
        }
    }

    void Show()
    {
        state = State.Shown;
        Store.SetInt(StoreKeys.hintShown, 1);
        shownAt = Time.UnscaledTime;
        for (int i = 0; i < pressables.Count; i++) pressedAtShow[i] = pressables[i].IsPressed;
        hint?.SetActive(true);
    }

    /// <summary>Closes the hint (also bound to a press on the hint itself).</summary>
    public void HideHint()
    {
        if (state != State.Shown) return;
        state = State.Done;
        hint?.SetActive(false);
    }

    bool AnyInput()
    {
        foreach (var k in AllKeys)
            if (k != Key.None && Input.GetKeyDown(k)) return true;
        foreach (var a in axes)
            if (MathF.Abs(Input.GetVirtualAxis(a)) > 0.5f) return true;
        if (Input.GetVirtualButton("Fire1")) return true;
        for (int i = 0; i < pressables.Count; i++)
            if (pressables[i].IsPressed && !pressedAtShow[i] && pressables[i].IsLive) return true;
        foreach (var j in sticks)
            if (j.Held) return true;
        return false;
    }
}

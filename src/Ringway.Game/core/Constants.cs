using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The game flags, shared by every screen. They live in the run's <see cref="GameState"/>, so they outlive a
/// scene load; only the creation of a Constants component (the gameplay scene carries one) sets them back to false.
/// </summary>
public sealed class Constants : Script
{
    /// <summary>The player has chosen a control style, so the level clock may run.</summary>
    public static bool starttime
    {
        get => GameState.Current.starttime;
        set => GameState.Current.starttime = value;
    }

    /// <summary>Steering comes from tilting the device (true) or from the on-screen buttons (false).</summary>
    public static bool tiltcontrol
    {
        get => GameState.Current.tiltcontrol;
        set => GameState.Current.tiltcontrol = value;
    }

    public override void OnCreate()
    {
        starttime = false;
        tiltcontrol = false;
    }
}

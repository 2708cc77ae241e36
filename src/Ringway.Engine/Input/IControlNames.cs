namespace Ringway.Engine;

/// <summary>
/// What the player's controls are called now, for the hints on screen (<see cref="InputState.ControlNames"/>): a host
/// whose controls can be changed gives the names of each action's keys and gamepad inputs, by the action's name.
/// </summary>
public interface IControlNames
{
    /// <summary>Goes up whenever a name may have changed (a control changed, another kind of gamepad in use).</summary>
    int Version { get; }
    /// <summary>Whether the action's keys (<paramref name="pad"/>: its gamepad inputs) are still the game's own; false for an action it does not know.</summary>
    bool IsDefault(string action, bool pad);
    /// <summary>The names of the action's keys (or gamepad inputs) in the order the player set them, like "Shift" and "Page Up"; empty when it has none.</summary>
    IReadOnlyList<string> Names(string action, bool pad);
}

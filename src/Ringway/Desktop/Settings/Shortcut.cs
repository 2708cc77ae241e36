using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// A key that presses an on-screen button: the live one of the first of its roles that has one (the buttons'
/// own "role", such as "back" or "accept"), else the one bound to the first of its handlers that has a live one.
/// </summary>
public sealed record Shortcut(Key Key, IReadOnlyList<string> Handlers, string Description)
{
    public IReadOnlyList<string> Roles { get; init; } = Array.Empty<string>();

    /// <summary>The key as the widget router presses with it.</summary>
    public ShortcutKey ForRouter() => new(Key, Handlers) { Roles = Roles };
}

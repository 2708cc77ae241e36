namespace Ringway.Engine;

/// <summary>
/// Marks the root widget of a dialog (or of a panel that covers the screen, such as a loading bar).
/// While it is live, only the buttons beneath it take presses: the pointer, the shortcut keys and the
/// keyboard focus all stay inside it, and the host draws <see cref="dim"/> over the whole window
/// beneath it (transparent, the default, when the dialog brings its own backdrop). When several are
/// open, the last in drawing order is the one on top.
/// </summary>
public sealed class Modal : Component
{
    public Color dim = new(0, 0, 0, 0);
    /// <summary>The button the keyboard focus starts on when the dialog opens; null: its first button.</summary>
    public Pressable? first;
}

/// <summary>
/// Marks a menu screen, usually on its canvas: the arrow keys, the d-pad and the left stick move a
/// focus between its buttons, and Enter or gamepad A presses the focused one. Screens without it (a
/// level with driving controls, where the arrows steer) have a focus only inside an open dialog.
/// </summary>
public sealed class FocusScreen : Component
{
    /// <summary>The button the focus starts on; null: the first button in drawing order.</summary>
    public Pressable? first;
}

/// <summary>The host's own screens a scene button may open.</summary>
public enum HostScreen { Settings, Help }

/// <summary>
/// Button handlers that open the host's own screens (the window's settings and help), so that a
/// scene places such a button like any other: bind <c>Settings</c> or <c>Help</c>. Headless runs
/// have no such screens and nothing happens.
/// </summary>
public sealed class HostScreens : Component
{
    public void Settings() => Runtime.Widgets.RequestHostScreen(HostScreen.Settings);

    public void Help() => Runtime.Widgets.RequestHostScreen(HostScreen.Help);
}

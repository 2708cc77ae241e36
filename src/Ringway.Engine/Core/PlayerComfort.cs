namespace Ringway.Engine;

/// <summary>
/// How the player wants the game shown: the host sets these from the player's settings (the window at start and
/// whenever the settings screen changes one; a scenario from its own file), and what draws, moves the camera or
/// plays a sound reads them. The defaults are the game as authored.
/// </summary>
public sealed class PlayerComfort
{
    /// <summary>The size of the HUD and the menus (1 = as authored; 0.75 to 2).</summary>
    public float UiScale = 1f;
    /// <summary>No camera shake, no spinning rings, a steadier camera.</summary>
    public bool ReducedMotion;
    /// <summary>Sounds that tell the player something also show as a short line on screen.</summary>
    public bool Captions;
    /// <summary>The HUD's texts on solid dark plates with white letters and bright edges.</summary>
    public bool HighContrast;
    /// <summary>The play camera's vertical field of view in degrees (60 as authored).</summary>
    public float FieldOfView = 60f;
    /// <summary>The chase camera's distance behind the vehicle, as a share of the authored one.</summary>
    public float ChaseDistance = 1f;
}

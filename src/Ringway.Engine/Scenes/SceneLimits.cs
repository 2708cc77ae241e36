using System.Globalization;

namespace Ringway.Engine;

/// <summary>
/// The largest values a scene file may give, checked when the content loads. Physics and drawing work in
/// single precision: far beyond these a body's size or place loses its meaning (a 1e30 scale makes the
/// physics fail mid-game), so such a value is refused at start with the file and the object named.
/// The game's own content stays far inside them (a city some kilometres across, fields in the thousands).
/// </summary>
public static class SceneLimits
{
    /// <summary>Metres from the origin, for an object's position in its parent and in the world.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>An object's scale on each axis, its own and times its parents' (0 is allowed: hidden or growing from nothing).</summary>
    public const float MaxScale = 10_000f;

    /// <summary>Degrees of a rotation about each axis.</summary>
    public const float MaxDegrees = 1_000_000f;

    /// <summary>Any other number of a component field (sizes, speeds, distances, masses).</summary>
    public const double MaxFieldValue = 1_000_000d;

    /// <summary>Objects inside objects, prefabs' objects included (the game's scenes go 5 deep).</summary>
    public const int MaxDepth = 64;

    /// <summary>Prefabs inside prefabs, counting a prefab whose top object is another prefab.</summary>
    public const int MaxPrefabNesting = 32;

    /// <summary>Objects of one scene once its prefabs are laid out (the gameplay scene has some thousands).</summary>
    public const int MaxObjects = 100_000;

    internal static string Text(double limit) => limit.ToString("0.###", CultureInfo.InvariantCulture);
}

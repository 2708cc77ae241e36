using System.Globalization;
using Ringway.Desktop;
using Ringway.Engine;

namespace Ringway.Scenario;

// How the player wants the game shown, as the window takes it from the player's settings: the same names as
// settings.json and the same ranges.
internal sealed partial class ScenarioSession
{
    /// <summary>
    /// <c>comfort NAME VALUE...</c>: uiScale, reducedMotion, captions, highContrast, fieldOfView, chaseDistance,
    /// as in settings.json (true or false, or a number in the setting's range). From then on a dump lists the
    /// captions shown while captions are on.
    /// </summary>
    [ScenarioCommand("comfort", "comfort uiScale|reducedMotion|captions|highContrast|fieldOfView|chaseDistance VALUE ...")]
    void Comfort(CommandArgs a)
    {
        if (a.Count == 0 || a.Count % 2 != 0) throw Broken($"usage: {a.Usage}");
        var c = Runtime.Comfort;
        for (int i = 0; i < a.Count; i += 2)
        {
            string name = a.Text(i);
            switch (name)
            {
                case "uiScale": c.UiScale = ComfortNumber(a, i, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale); break;
                case "reducedMotion": c.ReducedMotion = ComfortBool(a, i); break;
                case "captions": c.Captions = ComfortBool(a, i); break;
                case "highContrast": c.HighContrast = ComfortBool(a, i); break;
                case "fieldOfView": c.FieldOfView = ComfortNumber(a, i, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView); break;
                case "chaseDistance": c.ChaseDistance = ComfortNumber(a, i, PlayerSettings.MinChaseDistance, PlayerSettings.MaxChaseDistance); break;
                default:
                    throw a.Bad($"\"{name}\" is not a comfort setting (uiScale, reducedMotion, captions, highContrast, fieldOfView, chaseDistance)");
            }
        }
    }

    static bool ComfortBool(CommandArgs a, int i) => a.Text(i + 1) switch
    {
        "true" => true,
        "false" => false,
        var v => throw a.Bad($"{a.Text(i)} must be true or false, not \"{v}\""),
    };

    static float ComfortNumber(CommandArgs a, int i, float min, float max)
    {
        var v = a.Text(i + 1);
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= min && f <= max) return f;
        throw a.Bad($"{a.Text(i)} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{v}\"");
    }
}

using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// What the window knows of the game it hosts, from the "host" section of content/settings.json:
/// which buttons its close button presses before it quits (the main menu's exit popup) and the game's
/// lines of the help overlay. A missing or broken section leaves the window plain: the close button
/// quits at once and the help shows the window's own lines only.
/// </summary>
public sealed class HostContent
{
    /// <summary>Handlers whose live button the close button presses (the first that has one) instead of quitting.</summary>
    public List<string> CloseHandlers = new();
    /// <summary>The game's help lines, the first one the title.</summary>
    public List<string> HelpLines = new();
    /// <summary>What a saved run ends by expecting, and when a level counts as finished (<see cref="ReplayContent"/>).</summary>
    public ReplayContent Replay = new();

    public static HostContent Load(string contentDir, DebugLog log)
    {
        var h = new HostContent();
        var path = Path.Combine(contentDir, GameSettings.FileName);
        string where = $"build settings {path} (host)";
        try
        {
            if (!File.Exists(path)) return h;
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("host", out var host)) return h;
            if (host.ValueKind != JsonValueKind.Object) { log.Warning($"{where}: must be an object; ignored"); return h; }
            foreach (var p in host.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "close": h.CloseHandlers = Strings(p.Value, where, p.Name, log); break;
                    case "help": h.HelpLines = Strings(p.Value, where, p.Name, log); break;
                    case "replay": h.Replay = ReplayContent.Read(p.Value, where, log); break;
                    default: log.Warning($"{where}: unknown key '{p.Name}' is ignored"); break;
                }
            }
        }
        catch (JsonException) { /* GameSettings already said the file is broken */ }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"{where}: cannot be read ({e.Message})"); }
        return h;
    }

    static List<string> Strings(JsonElement v, string where, string key, DebugLog log)
    {
        var list = new List<string>();
        if (v.ValueKind != JsonValueKind.Array) { log.Warning($"{where}: '{key}' must be a list of texts; ignored"); return list; }
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
            else log.Warning($"{where}: {key}[{i}] must be a text, got {e.ValueKind.ToString().ToLowerInvariant()}; left out");
            i++;
        }
        return list;
    }
}

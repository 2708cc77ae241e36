using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>content/settings.json: the defaults of the player's settings and the shortcut keys. (The build's ad ids and links are content/ads.json.)</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public PlayerSettings Defaults = new();
    public List<Shortcut> Shortcuts = new();
    /// <summary>Reads the build's settings; a missing or broken file gives built-in defaults with one warning.</summary>
    public static GameSettings Load(string contentDir, DebugLog log)
    {
        var g = new GameSettings();
        var path = Path.Combine(contentDir, FileName);
        string where = $"build settings {path}";
        try
        {
            if (!File.Exists(path)) { log.Warning($"{where}: missing; using built-in defaults and no shortcut keys"); return g; }
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { log.Warning($"{where}: must be one JSON object; using built-in defaults"); return g; }
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "player":
                        if (p.Value.ValueKind == JsonValueKind.Object) g.Defaults.Read(p.Value, where + " (player)", log);
                        else log.Warning($"{where}: 'player' must be an object of settings; ignored");
                        break;
                    case "shortcuts": g.Shortcuts = PlayerSettings.ReadShortcuts(p.Value, where, log); break;
                    case "host": break; // the window's knowledge of the game: HostContent
                    default: log.Warning($"{where}: unknown section '{p.Name}' is ignored"); break;
                }
            }
        }
        catch (JsonException e) { log.Warning($"{where}: not valid JSON (line {(e.LineNumber ?? 0) + 1}); using built-in defaults"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"{where}: cannot be read ({e.Message}); using built-in defaults"); }
        g.Defaults.Shortcuts.Clear();
        g.Defaults.Build.Clear();
        g.Defaults.Controls.Clear();
        return g;
    }

    /// <summary>The shortcuts in force: the build's list, each key replaced by the player's entry for it, the player's new keys last.</summary>
    public List<Shortcut> EffectiveShortcuts(PlayerSettings player)
    {
        var list = new List<Shortcut>();
        foreach (var s in Shortcuts)
            list.Add(player.Shortcuts.FirstOrDefault(p => p.Key == s.Key) ?? s);
        foreach (var p in player.Shortcuts)
            if (!Shortcuts.Any(s => s.Key == p.Key)) list.Add(p);
        return list;
    }
}

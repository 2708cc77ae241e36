using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The game controller mapping list handed to the window library at start: the build's
/// content/gamepad/gamecontrollerdb.txt, then the player's own gamecontrollerdb.txt in the config folder, whose
/// line for a pad (by its GUID, the first field) replaces the build's. Comments and blank lines are skipped.
/// </summary>
public sealed class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    readonly Dictionary<string, string> byGuid = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> order = new();

    /// <summary>The lines in force, one per pad.</summary>
    public int Count => byGuid.Count;

    /// <summary>A line for this pad's GUID, or null.</summary>
    public string? LineFor(string guid) => byGuid.TryGetValue(guid, out var l) ? l : null;

    /// <summary>Adds a file's lines over those already here. Returns how many lines it had, how many replaced one already here, how many were no mapping.</summary>
    public (int Lines, int Replaced, int Bad) Add(string text)
    {
        int lines = 0, replaced = 0, bad = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int comma = line.IndexOf(',');
            if (comma != 32 || !IsHex(line.AsSpan(0, 32)) || line.IndexOf(',', comma + 1) < 0) { bad++; continue; }
            var guid = line[..32];
            lines++;
            if (byGuid.ContainsKey(guid)) replaced++;
            else order.Add(guid);
            byGuid[guid] = line;
        }
        return (lines, replaced, bad);
    }

    /// <summary>All lines, for the window library.</summary>
    public string Text()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var g in order) sb.Append(byGuid[g]).Append('\n');
        return sb.ToString();
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Reads the build's list and the player's (if there is one), logging one line with the counts; a file that
    /// is missing (the build's) or unreadable gets one warning and the game goes on without it.
    /// </summary>
    public static GamepadMappings Load(string contentDir, string configDir, DebugLog log)
    {
        var m = new GamepadMappings();
        var build = Path.Combine(contentDir, "gamepad", FileName);
        var player = Path.Combine(configDir, FileName);
        var fromBuild = Read(m, build, log, required: true);
        var fromPlayer = Read(m, player, log, required: false);
        var line = $"gamepad mappings: {fromBuild?.Lines ?? 0} from {build}";
        if (fromPlayer is { } p)
            line += $", {p.Lines} from the player's {player}{(p.Replaced > 0 ? $" ({p.Replaced} in place of the build's)" : "")}";
        log.Info(line);
        return m;
    }

    static (int Lines, int Replaced, int Bad)? Read(GamepadMappings m, string path, DebugLog log, bool required)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required) log.Warning($"gamepad mappings {path}: missing; pads the system does not know may not work");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"gamepad mappings {path}: cannot be read ({e.Message.TrimEnd('.')}); the game goes on without it");
            return null;
        }
        var r = m.Add(text);
        if (r.Bad > 0) log.Warning($"gamepad mappings {path}: {r.Bad} line(s) are not mappings (GUID,name,mapping...) and were skipped");
        return r;
    }
}

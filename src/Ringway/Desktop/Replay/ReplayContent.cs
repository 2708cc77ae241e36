using System.Globalization;
using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// What the window's replays need to know of the game, from "replay" in the "host" section of
/// content/settings.json: the labels and the tagged body whose state a saved run ends by expecting,
/// the log lines after which a level counts as finished (its run is kept as the last replay), and
/// which scene and store keys name a saved run's level: the level number, or the name of a mode that has
/// one of its own (Free runs are "free", not after whatever level the store holds).
/// </summary>
public sealed class ReplayContent
{
    public List<string> Labels = new();
    public string? BodyTag;
    public List<string> FinishedLog = new();
    public int LevelScene = -1;
    public string? LevelKey;
    public string? ModeKey;
    /// <summary>Modes whose runs are named by a word of their own instead of the level, by the value under <see cref="ModeKey"/>.</summary>
    public Dictionary<int, string> ModeNames = new();

    public static ReplayContent Read(JsonElement v, string where, DebugLog log)
    {
        var r = new ReplayContent();
        if (v.ValueKind != JsonValueKind.Object) { log.Warning($"{where}: 'replay' must be an object; ignored"); return r; }
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "labels": r.Labels = Texts(p.Value, where, p.Name, log); break;
                case "finished": r.FinishedLog = Texts(p.Value, where, p.Name, log); break;
                case "body" when p.Value.ValueKind == JsonValueKind.String: r.BodyTag = p.Value.GetString(); break;
                case "levelKey" when p.Value.ValueKind == JsonValueKind.String: r.LevelKey = p.Value.GetString(); break;
                case "levelScene" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n): r.LevelScene = n; break;
                case "modeKey" when p.Value.ValueKind == JsonValueKind.String: r.ModeKey = p.Value.GetString(); break;
                case "modeNames": r.ModeNames = ReadModeNames(p.Value, where, log); break;
                default: log.Warning($"{where}: replay.{p.Name} is unknown or of the wrong kind; ignored"); break;
            }
        }
        return r;
    }

    /// <summary>"modeNames": { "1": "free" }, a store value of the mode key to the word a saved run's file is named by.</summary>
    static Dictionary<int, string> ReadModeNames(JsonElement v, string where, DebugLog log)
    {
        var names = new Dictionary<int, string>();
        if (v.ValueKind != JsonValueKind.Object) { log.Warning($"{where}: replay.modeNames must be an object of mode values and names, like {{ \"1\": \"free\" }}; ignored"); return names; }
        foreach (var p in v.EnumerateObject())
        {
            if (!int.TryParse(p.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int mode))
                log.Warning($"{where}: replay.modeNames \"{p.Name}\" is not a whole number (the mode's value in the store); left out");
            else if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { Length: > 0 } name || !name.All(FileNameChar))
                log.Warning($"{where}: replay.modeNames \"{p.Name}\" must be a word of letters, digits, '-' or '_' (it goes into the file name); left out");
            else names[mode] = name;
        }
        return names;
    }

    static bool FileNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';

    static List<string> Texts(JsonElement v, string where, string key, DebugLog log)
    {
        var list = new List<string>();
        if (v.ValueKind != JsonValueKind.Array) { log.Warning($"{where}: replay.{key} must be a list of texts; ignored"); return list; }
        foreach (var e in v.EnumerateArray())
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
            else log.Warning($"{where}: replay.{key} holds a {e.ValueKind.ToString().ToLowerInvariant()}, not a text; left out");
        return list;
    }
}

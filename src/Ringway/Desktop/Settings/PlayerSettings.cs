using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The player's own settings, kept in settings.json in the config folder. Every field has its
/// default here; a field that is missing or wrong falls back to it with one warning.
/// </summary>
public sealed class PlayerSettings
{
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public bool VSync = true;
    public bool ShowFps;
    public float MasterVolume = 1f;
    public float MusicVolume = 0.8f;
    public float EffectsVolume = 1f;
    /// <summary>Tilt the device by holding the right mouse button and moving the pointer.</summary>
    public bool TiltWithMouse = true;
    /// <summary>Smooth edges by 4x multisampling (from the next start); on a software renderer it halves the frame rate.</summary>
    public bool Antialiasing;
    /// <summary>
    /// The game's own house ads (banner, interstitials, videos). Off: the networks report nothing ready, so no
    /// ad shows; see <see cref="Ringway.Packages.Ads.HouseAdNetworks.ApplyAdsEnabled"/>.
    /// </summary>
    public bool HouseAds = true;
    /// <summary>The settings screen's words for <see cref="HouseAds"/>.</summary>
    public const string HouseAdsLabel = "House ads";
    /// <summary>A translucent copy of the vehicle flies each level's best run beside the player's (<see cref="Ringway.GhostFiles"/>).</summary>
    public bool Ghost = true;
    /// <summary>The settings screen's words for <see cref="Ghost"/>.</summary>
    public const string GhostLabel = "Ghost";
    // Comfort and reach: drawn and played the same way in every scene
    public const float MinUiScale = 0.75f, MaxUiScale = 2f;
    /// <summary>The size of the HUD and the menus, 0.75 to 2 (75 to 200 %).</summary>
    public float UiScale = 1f;
    /// <summary>No camera shake, no spinning rings, a steadier camera.</summary>
    public bool ReducedMotion;
    /// <summary>A short line on screen for the sounds that tell the player something (crash, ring, horn, cheer, signal).</summary>
    public bool Captions;
    /// <summary>The HUD's texts on solid dark plates with white letters and bright edges.</summary>
    public bool HighContrast;

    /// <summary>
    /// The language of the game's words, a tag like "de" or "pt-BR" (<see cref="Ringway.Texts.LanguageChoice"/>);
    /// empty until chosen: the first start takes it from the system locale and keeps it.
    /// </summary>
    public string Language = "";

    // The camera
    public const float MinFieldOfView = 45, MaxFieldOfView = 100, MinChaseDistance = 0.5f, MaxChaseDistance = 2f;
    /// <summary>The play camera's vertical field of view in degrees (the game's own is 60).</summary>
    public float FieldOfView = 60;
    /// <summary>How far behind the vehicle the chase camera rides, as a share of the game's own distance.</summary>
    public float ChaseDistance = 1f;
    /// <summary>Climb and dive swap: pushing forward (stick up, climb key) dives.</summary>
    public bool InvertClimb;

    // The gamepad's sticks: a dead zone (0 to 0.9 of the travel) and a sensitivity (0.25 to 3 times)
    public const float MaxDeadzone = 0.9f, MinSensitivity = 0.25f, MaxSensitivity = 3f;
    public float LeftDeadzone = 0.15f, LeftSensitivity = 1f, RightDeadzone = 0.15f, RightSensitivity = 1f;

    /// <summary>
    /// The player's own inputs for the actions they changed (by action id, slots Key 1, Key 2, Pad 1, Pad 2), as
    /// "controls": { "Horn": { "keys": ["J"], "pad": ["RightFaceLeft"] } }; see <see cref="ControlBindings"/>.
    /// </summary>
    public Dictionary<string, Binding[]> Controls = new(StringComparer.Ordinal);
    /// <summary>The player's own shortcut keys; they replace the build's entry for the same key.</summary>
    public List<Shortcut> Shortcuts = new();
    /// <summary>The player's overrides of per-build settings (ids, links), by field name.</summary>
    public Dictionary<string, string> Build = new(StringComparer.Ordinal);

    /// <summary>Gives the runtime how the player wants the game shown (<see cref="PlayerComfort"/>).</summary>
    public void CopyComfortTo(PlayerComfort c)
    {
        c.UiScale = UiScale;
        c.ReducedMotion = ReducedMotion;
        c.Captions = Captions;
        c.HighContrast = HighContrast;
        c.FieldOfView = FieldOfView;
        c.ChaseDistance = ChaseDistance;
    }

    public PlayerSettings Clone()
    {
        var c = (PlayerSettings)MemberwiseClone();
        c.Shortcuts = new List<Shortcut>(Shortcuts);
        c.Build = new Dictionary<string, string>(Build, StringComparer.Ordinal);
        c.Controls = new Dictionary<string, Binding[]>(StringComparer.Ordinal);
        foreach (var (k, v) in Controls) c.Controls[k] = (Binding[])v.Clone();
        return c;
    }

    public bool SameAs(PlayerSettings o) => ToJson() == o.ToJson();

    /// <summary>Reads the fields present in a JSON object over the values already here.</summary>
    internal void Read(JsonElement obj, string where, DebugLog log)
    {
        foreach (var p in obj.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "width": Width = Int(v, where, p.Name, MinWidth, MaxSide, Width, log); break;
                case "height": Height = Int(v, where, p.Name, MinHeight, MaxSide, Height, log); break;
                case "fullscreen": Fullscreen = Bool(v, where, p.Name, Fullscreen, log); break;
                case "vsync": VSync = Bool(v, where, p.Name, VSync, log); break;
                case "showFps": ShowFps = Bool(v, where, p.Name, ShowFps, log); break;
                case "masterVolume": MasterVolume = Volume(v, where, p.Name, MasterVolume, log); break;
                case "musicVolume": MusicVolume = Volume(v, where, p.Name, MusicVolume, log); break;
                case "effectsVolume": EffectsVolume = Volume(v, where, p.Name, EffectsVolume, log); break;
                case "tiltWithMouse": TiltWithMouse = Bool(v, where, p.Name, TiltWithMouse, log); break;
                case "antialiasing": Antialiasing = Bool(v, where, p.Name, Antialiasing, log); break;
                case "houseAds": HouseAds = Bool(v, where, p.Name, HouseAds, log); break;
                case "ghost": Ghost = Bool(v, where, p.Name, Ghost, log); break;
                case "uiScale": UiScale = Number(v, where, p.Name, MinUiScale, MaxUiScale, UiScale, log); break;
                case "reducedMotion": ReducedMotion = Bool(v, where, p.Name, ReducedMotion, log); break;
                case "captions": Captions = Bool(v, where, p.Name, Captions, log); break;
                case "highContrast": HighContrast = Bool(v, where, p.Name, HighContrast, log); break;
                case "language": Language = ReadLanguage(v, where, Language, log); break;
                case "fieldOfView": FieldOfView = Number(v, where, p.Name, MinFieldOfView, MaxFieldOfView, FieldOfView, log); break;
                case "chaseDistance": ChaseDistance = Number(v, where, p.Name, MinChaseDistance, MaxChaseDistance, ChaseDistance, log); break;
                case "invertClimb": InvertClimb = Bool(v, where, p.Name, InvertClimb, log); break;
                case "leftDeadzone": LeftDeadzone = Number(v, where, p.Name, 0, MaxDeadzone, LeftDeadzone, log); break;
                case "leftSensitivity": LeftSensitivity = Number(v, where, p.Name, MinSensitivity, MaxSensitivity, LeftSensitivity, log); break;
                case "rightDeadzone": RightDeadzone = Number(v, where, p.Name, 0, MaxDeadzone, RightDeadzone, log); break;
                case "rightSensitivity": RightSensitivity = Number(v, where, p.Name, MinSensitivity, MaxSensitivity, RightSensitivity, log); break;
                case "controls": Controls = ReadControls(v, where, log); break;
                case "shortcuts": Shortcuts = ReadShortcuts(v, where, log); break;
                case "build": Build = ReadStrings(v, where, "build", log); break;
                default: log.Warning($"{where}: unknown setting '{p.Name}' is ignored"); break;
            }
        }
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("vsync", VSync);
            w.WriteBoolean("showFps", ShowFps);
            w.WriteNumber("masterVolume", MathF.Round(MasterVolume, 3));
            w.WriteNumber("musicVolume", MathF.Round(MusicVolume, 3));
            w.WriteNumber("effectsVolume", MathF.Round(EffectsVolume, 3));
            w.WriteBoolean("tiltWithMouse", TiltWithMouse);
            w.WriteBoolean("antialiasing", Antialiasing);
            w.WriteBoolean("houseAds", HouseAds);
            w.WriteBoolean("ghost", Ghost);
            w.WriteNumber("uiScale", MathF.Round(UiScale, 3));
            w.WriteBoolean("reducedMotion", ReducedMotion);
            w.WriteBoolean("captions", Captions);
            w.WriteBoolean("highContrast", HighContrast);
            if (Language.Length > 0) w.WriteString("language", Language);
            w.WriteNumber("fieldOfView", MathF.Round(FieldOfView, 2));
            w.WriteNumber("chaseDistance", MathF.Round(ChaseDistance, 3));
            w.WriteBoolean("invertClimb", InvertClimb);
            w.WriteNumber("leftDeadzone", MathF.Round(LeftDeadzone, 3));
            w.WriteNumber("leftSensitivity", MathF.Round(LeftSensitivity, 3));
            w.WriteNumber("rightDeadzone", MathF.Round(RightDeadzone, 3));
            w.WriteNumber("rightSensitivity", MathF.Round(RightSensitivity, 3));
            if (Controls.Count > 0) WriteControls(w, Controls);
            if (Shortcuts.Count > 0) WriteShortcuts(w, Shortcuts);
            if (Build.Count > 0)
            {
                w.WriteStartObject("build");
                foreach (var (k, v) in Build) w.WriteString(k, v);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    static void WriteControls(Utf8JsonWriter w, Dictionary<string, Binding[]> controls)
    {
        w.WriteStartObject("controls");
        foreach (var a in ControlAction.All)
        {
            if (!controls.TryGetValue(a.Id, out var slots)) continue;
            w.WriteStartObject(a.Id);
            WriteSlots(w, "keys", slots[0], slots[1]);
            WriteSlots(w, "pad", slots[2], slots[3]);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>A pair of slots: an empty first slot before a used second one is null; an empty second one is left out.</summary>
    static void WriteSlots(Utf8JsonWriter w, string name, Binding first, Binding second)
    {
        w.WriteStartArray(name);
        if (first.IsNone && !second.IsNone) w.WriteNullValue();
        else if (!first.IsNone) w.WriteStringValue(first.ToString());
        if (!second.IsNone) w.WriteStringValue(second.ToString());
        w.WriteEndArray();
    }

    /// <summary>
    /// The "controls" object: for each action the player changed, its "keys" (Key 1, Key 2: keys and mouse buttons)
    /// and "pad" (Pad 1, Pad 2) by name; a list left out keeps the defaults of those slots. An action name or an
    /// input name that is none gets one warning, and that action keeps its default inputs.
    /// </summary>
    internal static Dictionary<string, Binding[]> ReadControls(JsonElement v, string where, DebugLog log)
    {
        var d = new Dictionary<string, Binding[]>(StringComparer.Ordinal);
        if (v.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"{where}: 'controls' must be an object of actions (like \"Horn\": {{ \"keys\": [\"J\"], \"pad\": [\"RightFaceLeft\"] }}), found {Kind(v)}; the default controls are used");
            return d;
        }
        foreach (var p in v.EnumerateObject())
        {
            if (ControlAction.Find(p.Name) is not { } action)
            {
                log.Warning($"{where}: controls: '{p.Name}' is not an action (for example {string.Join(", ", ControlAction.All.Take(3).Select(a => a.Id))}, Horn); ignored");
                continue;
            }
            string keeps = $"{action.Label} keeps its default inputs";
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{where}: controls '{p.Name}' must be an object with \"keys\" and \"pad\" lists, found {Kind(p.Value)}; {keeps}");
                continue;
            }
            var slots = (Binding[])action.Defaults.Clone();
            string? problem = null;
            foreach (var list in p.Value.EnumerateObject())
            {
                int first = list.Name switch { "keys" => 0, "pad" => 2, _ => -1 };
                if (first < 0) { problem = $"unknown field '{list.Name}' (keys, pad)"; break; }
                if (list.Value.ValueKind != JsonValueKind.Array || list.Value.GetArrayLength() > 2)
                { problem = $"'{list.Name}' must be a list of at most 2 input names, found {Show(list.Value)}"; break; }
                slots[first] = slots[first + 1] = Binding.None;
                int i = first;
                foreach (var e in list.Value.EnumerateArray())
                {
                    if (e.ValueKind == JsonValueKind.Null || (e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 0)) { i++; continue; }
                    if (e.ValueKind != JsonValueKind.String || !BindingNames.TryParse(e.GetString(), out var b))
                    {
                        problem = $"'{(e.ValueKind == JsonValueKind.String ? e.GetString() : Show(e))}' is not a key, mouse button or gamepad input (for example J, Shift, MouseMiddle, RightFaceLeft, LeftStickUp)";
                        break;
                    }
                    slots[i++] = b;
                }
                if (problem is not null) break;
            }
            if (problem is not null) { log.Warning($"{where}: controls '{p.Name}': {problem}; {keeps}"); continue; }
            d[action.Id] = slots;
        }
        return d;
    }

    internal static void WriteShortcuts(Utf8JsonWriter w, IEnumerable<Shortcut> list)
    {
        w.WriteStartArray("shortcuts");
        foreach (var s in list)
        {
            w.WriteStartObject();
            w.WriteString("key", s.Key.ToString());
            if (s.Roles.Count > 0)
            {
                w.WriteStartArray("roles");
                foreach (var r in s.Roles) w.WriteStringValue(r);
                w.WriteEndArray();
            }
            w.WriteStartArray("handlers");
            foreach (var h in s.Handlers) w.WriteStringValue(h);
            w.WriteEndArray();
            if (s.Description.Length > 0) w.WriteString("does", s.Description);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    internal static List<Shortcut> ReadShortcuts(JsonElement v, string where, DebugLog log)
    {
        var list = new List<Shortcut>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            log.Warning($"{where}: 'shortcuts' must be a list of {{\"key\", \"handlers\"}} entries, found {Kind(v)}; ignored");
            return list;
        }
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            string at = $"{where}: shortcuts[{i++}]";
            // a key that presses buttons by their roles alone needs no handlers
            bool byRoles = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("roles", out _);
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String
                || !(e.TryGetProperty("handlers", out var hs) ? hs.ValueKind == JsonValueKind.Array : byRoles))
            {
                log.Warning($"{at} needs a \"key\" name and a \"handlers\" list; ignored");
                continue;
            }
            if (!Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key) || char.IsDigit(k.GetString()![0]))
            {
                log.Warning($"{at}: '{k.GetString()}' is not a key name (for example Return, Escape, Space, A, F5, LeftArrow); ignored");
                continue;
            }
            var handlers = new List<string>();
            if (hs.ValueKind == JsonValueKind.Array)
                foreach (var h in hs.EnumerateArray())
                    if (h.ValueKind == JsonValueKind.String && h.GetString() is { Length: > 0 } s) handlers.Add(s);
                    else log.Warning($"{at}: a handler must be a method name, found {Kind(h)}; ignored");
            var roles = new List<string>();
            if (e.TryGetProperty("roles", out var rs))
            {
                if (rs.ValueKind != JsonValueKind.Array) log.Warning($"{at}: 'roles' must be a list of button roles (like \"back\" or \"accept\"), found {Kind(rs)}; ignored");
                else
                    foreach (var r in rs.EnumerateArray())
                        if (r.ValueKind == JsonValueKind.String && r.GetString() is { Length: > 0 } name) roles.Add(name);
                        else log.Warning($"{at}: a role must be a word like \"back\", found {Kind(r)}; ignored");
            }
            string does = e.TryGetProperty("does", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
            list.Add(new Shortcut(key, handlers, does) { Roles = roles });
        }
        return list;
    }

    internal static Dictionary<string, string> ReadStrings(JsonElement v, string where, string field, DebugLog log)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (v.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"{where}: '{field}' must be an object of text values, found {Kind(v)}; ignored");
            return d;
        }
        foreach (var p in v.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) d[p.Name] = p.Value.GetString()!;
            else log.Warning($"{where}: '{field}.{p.Name}' must be text, found {Kind(p.Value)}; ignored");
        return d;
    }

    static string ReadLanguage(JsonElement v, string where, string fallback, DebugLog log)
    {
        if (v.ValueKind == JsonValueKind.String && (v.GetString()!.Length == 0 || Ringway.Texts.LanguageChoice.Normalize(v.GetString()) is not null))
            return v.GetString()!.Length == 0 ? "" : Ringway.Texts.LanguageChoice.Normalize(v.GetString())!;
        var tags = string.Join(", ", Ringway.Texts.LanguageChoice.All.Select(l => l.Tag));
        log.Warning($"{where}: 'language' must be one of {tags} (or empty to take the system's), found {Show(v)}; using {(fallback.Length > 0 ? fallback : "the system's")}");
        return fallback;
    }

    static int Int(JsonElement v, string where, string name, int min, int max, int fallback, DebugLog log)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= min && i <= max) return i;
        log.Warning($"{where}: '{name}' must be a whole number from {min} to {max}, found {Show(v)}; using {fallback}");
        return fallback;
    }

    static float Number(JsonElement v, string where, string name, float min, float max, float fallback, DebugLog log)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= min && d <= max) return (float)d;
        log.Warning($"{where}: '{name}' must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, found {Show(v)}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    static float Volume(JsonElement v, string where, string name, float fallback, DebugLog log)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= 0 && d <= 1) return (float)d;
        log.Warning($"{where}: '{name}' must be a number from 0 to 1, found {Show(v)}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    static bool Bool(JsonElement v, string where, string name, bool fallback, DebugLog log)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        log.Warning($"{where}: '{name}' must be true or false, found {Show(v)}; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    internal static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}

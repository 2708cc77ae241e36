using System.Globalization;
using System.Text.Json;

namespace Ringway.Packages.Ads;

/// <summary>An ad settings file that cannot be used: the message names the file and the field.</summary>
public sealed class AdConfigException(string message) : Exception(message);

/// <summary>
/// The per-build ad settings (content/ads.json): the networks' ids, the preload network's SDK key,
/// the three outside links and how long the house networks take to fill a request.
/// </summary>
public sealed class AdConfig
{
    public const int PreloadKeyLength = 26;
    public const float MaxLoadDelaySeconds = 60f;

    public string AppId = "";
    public string BannerId = "";
    public string InterstitialId = "";
    public string VideoGameId = "";
    public string PreloadKey = "";
    public string RateUsLink = "";
    public string MoreAppsLink = "";
    public string PrivacyPolicyLink = "";

    /// <summary>Seconds of unscaled time from a request (or preload, or initialisation) to a ready ad.</summary>
    public float LoadDelaySeconds = 2f;

    /// <summary>The file the settings came from (the name given to <see cref="Parse"/>); null for the built-in defaults.</summary>
    public string? Source { get; private set; }

    static readonly string[] StringFields =
        { "appId", "bannerId", "interstitialId", "videoGameId", "preloadKey", "rateUsLink", "moreAppsLink", "privacyPolicyLink" };
    const string DelayField = "loadDelaySeconds";

    /// <summary>Reads the settings file; every field is required.</summary>
    public static AdConfig Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (FileNotFoundException) { throw new AdConfigException($"{path}: the ad settings file is missing"); }
        catch (DirectoryNotFoundException) { throw new AdConfigException($"{path}: the ad settings file is missing"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AdConfigException($"{path}: the ad settings file cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Reads the settings file; when there is none, warns once and gives the defaults (empty ids and links),
    /// so a content folder without ads still runs. A file that exists but is wrong is an error.
    /// </summary>
    public static AdConfig LoadOrDefault(string path, DebugLog log)
    {
        if (File.Exists(path)) return Load(path);
        log.Warning($"{path}: no ad settings file; the house ads run with empty ids and no links");
        return new AdConfig();
    }

    /// <summary>Parses settings text; <paramref name="where"/> names the file in messages.</summary>
    public static AdConfig Parse(string json, string where)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            throw new AdConfigException($"{where}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new AdConfigException($"{where}: the settings must be one JSON object, found {Kind(root)}");

            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(StringFields, p.Name) < 0 && p.Name != DelayField)
                    throw new AdConfigException($"{where}: unknown field '{p.Name}' (known: {string.Join(", ", StringFields)}, {DelayField})");

            var c = new AdConfig
            {
                AppId = Str(root, where, "appId"),
                BannerId = Str(root, where, "bannerId"),
                InterstitialId = Str(root, where, "interstitialId"),
                VideoGameId = Str(root, where, "videoGameId"),
                PreloadKey = Str(root, where, "preloadKey"),
                RateUsLink = Link(root, where, "rateUsLink"),
                MoreAppsLink = Link(root, where, "moreAppsLink"),
                PrivacyPolicyLink = Link(root, where, "privacyPolicyLink"),
                LoadDelaySeconds = Delay(root, where),
                Source = where,
            };
            if (c.PreloadKey.Length != PreloadKeyLength || !c.PreloadKey.All(char.IsAsciiLetterOrDigit))
                throw new AdConfigException(
                    $"{where}: field 'preloadKey' must be {PreloadKeyLength} letters or digits (found {c.PreloadKey.Length} characters{(c.PreloadKey.All(char.IsAsciiLetterOrDigit) ? "" : ", not all letters or digits")})");
            return c;
        }
    }

    /// <summary>
    /// Takes the player's overrides (field name to value, as in the settings file). A value that
    /// would not pass in the file itself is refused with a warning and the build's value stays.
    /// </summary>
    public void Override(IReadOnlyDictionary<string, string> values, string where, DebugLog log)
    {
        foreach (var (field, value) in values)
        {
            bool isLink = field is "rateUsLink" or "moreAppsLink" or "privacyPolicyLink";
            if (Array.IndexOf(StringFields, field) < 0)
                log.Warning($"{where}: unknown ad setting '{field}' is ignored (known: {string.Join(", ", StringFields)})");
            else if (isLink && value.Length > 0 && !WebAddress.IsHttp(value, out _))
                log.Warning($"{where}: ad setting '{field}' must be an absolute http or https address or empty; the build's value stays");
            else if (field == "preloadKey" && (value.Length != PreloadKeyLength || !value.All(char.IsAsciiLetterOrDigit)))
                log.Warning($"{where}: ad setting 'preloadKey' must be {PreloadKeyLength} letters or digits; the build's value stays");
            else
            {
                switch (field)
                {
                    case "appId": AppId = value; break;
                    case "bannerId": BannerId = value; break;
                    case "interstitialId": InterstitialId = value; break;
                    case "videoGameId": VideoGameId = value; break;
                    case "preloadKey": PreloadKey = value; break;
                    case "rateUsLink": RateUsLink = value; break;
                    case "moreAppsLink": MoreAppsLink = value; break;
                    case "privacyPolicyLink": PrivacyPolicyLink = value; break;
                }
            }
        }
    }

    static JsonElement Required(JsonElement root, string where, string field)
    {
        if (!root.TryGetProperty(field, out var v))
            throw new AdConfigException($"{where}: field '{field}' is missing");
        return v;
    }

    static string Str(JsonElement root, string where, string field)
    {
        var v = Required(root, where, field);
        if (v.ValueKind != JsonValueKind.String)
            throw new AdConfigException($"{where}: field '{field}' must be a string, found {Kind(v)}");
        return v.GetString()!;
    }

    static string Link(JsonElement root, string where, string field)
    {
        var s = Str(root, where, field);
        // empty: the build has no such page, and the button that would open it is not shown
        if (s.Length > 0 && !WebAddress.IsHttp(s, out _))
            throw new AdConfigException($"{where}: field '{field}' must be an absolute http or https address or empty, found \"{s}\"");
        return s;
    }

    static float Delay(JsonElement root, string where)
    {
        var v = Required(root, where, DelayField);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d))
            throw new AdConfigException($"{where}: field '{DelayField}' must be a number of seconds, found {Kind(v)}");
        if (!(d >= 0 && d <= MaxLoadDelaySeconds))
            throw new AdConfigException(
                $"{where}: field '{DelayField}' must be between 0 and {MaxLoadDelaySeconds.ToString(CultureInfo.InvariantCulture)} seconds, found {d.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}

/// <summary>The one test of what counts as an outside web address: absolute, with the http or https scheme.</summary>
public static class WebAddress
{
    public static bool IsHttp(string? text, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}

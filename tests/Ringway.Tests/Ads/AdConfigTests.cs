/*
 * Checks how the ad settings JSON becomes an AdConfig and how bad settings are reported. Good is a
 * complete valid document, and the failing cases each change one piece of it, so the message under
 * test has a single cause. Parse works on text plus a name used in messages, Load and
 * LoadOrDefault start from a path, and HouseAdNetworks.InstallFromContent starts from a content
 * directory. The last two tests use temporary paths with fresh names, so runs do not meet each
 * other's files.
 */
using Ringway.Engine;
using Ringway.Packages.Ads;
using Xunit;

namespace Ringway.Tests.Ads;

public class AdConfigTests
{
    /// <summary>
    /// The edits in Bad_settings_name_the_file_and_the_field match pieces of this text exactly,
    /// spacing included. If a piece is reworded here, its Replace finds nothing, the document stays
    /// valid and the case fails because no exception comes.
    /// </summary>
    const string Good = """
        {
          "appId": "a", "bannerId": "b", "interstitialId": "i", "videoGameId": "v",
          "preloadKey": "ABCDEFGHIJKLMNOPQRSTUVWXY0",
          "rateUsLink": "https://r.example/", "moreAppsLink": "http://m.example/x", "privacyPolicyLink": "https://p.example/",
          "loadDelaySeconds": 1.5
        }
        """;

    [Fact]
    public void The_shipped_settings_load()
    {
        var c = AdConfig.Load(TestPaths.RepoFile(Path.Combine("content", "ads.json")));
        Assert.Equal(AdConfig.PreloadKeyLength, c.PreloadKey.Length);
        Assert.True(WebAddress.IsHttp(c.PrivacyPolicyLink, out _));
        // Source is set when a file was really read; with a missing file LoadOrDefault leaves it
        // null.
        Assert.NotNull(c.Source);
    }

    [Fact]
    public void Every_field_is_read()
    {
        var c = AdConfig.Parse(Good, "ads.json");
        Assert.Equal(("a", "b", "i", "v", "ABCDEFGHIJKLMNOPQRSTUVWXY0"), (c.AppId, c.BannerId, c.InterstitialId, c.VideoGameId, c.PreloadKey));
        Assert.Equal(("https://r.example/", "http://m.example/x", "https://p.example/"), (c.RateUsLink, c.MoreAppsLink, c.PrivacyPolicyLink));
        Assert.Equal(1.5f, c.LoadDelaySeconds);
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "must be one JSON object, found a list")]
    [InlineData("DROP:\"appId\": \"a\",", "field 'appId' is missing")]
    [InlineData("\"appId\": \"a\"|\"appId\": 7", "field 'appId' must be a string, found a number")]
    [InlineData("\"bannerId\": \"b\"|\"bannerID\": \"b\"", "unknown field 'bannerID'")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY0|ABCDEFGHIJKL", "field 'preloadKey' must be 26 letters or digits (found 12 characters)")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY0|ABCDEFGHIJKLMNOPQRSTUVWX-0", "field 'preloadKey' must be 26 letters or digits (found 26 characters, not all letters or digits)")]
    [InlineData("https://r.example/|file:///etc/passwd", "field 'rateUsLink' must be an absolute http or https address")]
    [InlineData("http://m.example/x|javascript:alert(1)", "field 'moreAppsLink' must be an absolute http or https address")]
    [InlineData("https://p.example/|/privacy", "field 'privacyPolicyLink' must be an absolute http or https address")]
    [InlineData("1.5|-1", "field 'loadDelaySeconds' must be between 0 and 60 seconds, found -1")]
    [InlineData("1.5|600", "field 'loadDelaySeconds' must be between 0 and 60 seconds, found 600")]
    [InlineData("1.5|\"2\"", "field 'loadDelaySeconds' must be a number of seconds, found a string")]
    public void Bad_settings_name_the_file_and_the_field(string edit, string expected)
    {
        // An edit starting with { or [ is the whole document, DROP: removes the text after those
        // five characters, and anything else is old|new. For example "1.5|-1" gives
        // "loadDelaySeconds": -1. Only the first two parts of the split are used, so neither side
        // may contain a | itself.
        string json = edit.StartsWith('{') || edit.StartsWith('[') ? edit
            : edit.StartsWith("DROP:") ? Good.Replace(edit[5..], "")
            : Good.Replace(edit.Split('|')[0], edit.Split('|')[1]);
        var e = Assert.Throws<AdConfigException>(() => AdConfig.Parse(json, "content/ads.json"));
        // The name given to Parse is only a label here; no such file is opened.
        Assert.StartsWith("content/ads.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_an_error_to_Load_and_a_warning_with_defaults_to_LoadOrDefault()
    {
        // The directory is never created, so both calls below meet a path that cannot exist.
        var path = Path.Combine(Path.GetTempPath(), "ringway-no-such-dir-" + Guid.NewGuid().ToString("N"), "ads.json");
        var e = Assert.Throws<AdConfigException>(() => AdConfig.Load(path));
        Assert.Equal($"{path}: the ad settings file is missing", e.Message);

        var log = new DebugLog();
        var c = AdConfig.LoadOrDefault(path, log);
        Assert.Null(c.Source);
        Assert.Equal("", c.AppId);
        Assert.Equal(LogLevel.Warning, log.Recent(0).Level);
        Assert.StartsWith(path, log.Recent(0).Text);
    }

    [Fact]
    public void A_broken_settings_file_stops_boot_like_a_broken_scene_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringway-adcfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The edit keeps the JSON valid, so it is the check of the field's type that fails and
            // not the parser.
            File.WriteAllText(Path.Combine(dir, "ads.json"), Good.Replace("\"loadDelaySeconds\": 1.5", "\"loadDelaySeconds\": true"));
            var rt = new Runtime(new Engine.CodeScenes(_ => { }), ProgressStore.InMemory());
            // Assert.Throws wants the exact type: installing from content reports a
            // SceneFileException where Parse and Load throw AdConfigException.
            var e = Assert.Throws<SceneFileException>(() => HouseAdNetworks.InstallFromContent(rt, dir));
            Assert.Equal($"{Path.Combine(dir, "ads.json")}: field 'loadDelaySeconds' must be a number of seconds, found a boolean", e.Message);
            // A failed install must not leave a half-made service registered in the runtime.
            Assert.Null(rt.GetService<HouseAdNetworks>());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

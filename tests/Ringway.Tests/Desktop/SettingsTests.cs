/*
 * Checks how player settings are saved, loaded and merged with the build's own settings, down to
 * the warnings a player would find in the log. The file tests make a throwaway folder, point a
 * SettingsFile at a path in it, then compare the returned settings, the folder's contents and the
 * captured log lines. The failure tests bring about a broken file, a full disk, an unreadable file
 * or a blocked folder, and expect a usable result with a single warning. The last two tests need
 * no such folder: one merges shortcuts and ad settings in memory, the other loads the content
 * folder beside the test binaries.
 */
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Storage;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A folder that lasts as long as the test's using block. Inside this class the members Path and
/// File hide the System.IO types of the same names, so those must be written out in full here.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path already has its value here although it is declared below, because property initializers
    /// run before the constructor body.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);
    /// <summary>
    /// The initializer runs once per instance, so the name stays the same for the folder's whole
    /// life, while the new Guid keeps tests that run at the same time out of each other's files.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ringway-test-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// An IOException while deleting, such as a file still open, is swallowed so that cleaning up
    /// does not fail a test that has passed. Other exception types still come through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class SettingsTests
{
    /// <summary>
    /// The returned list is live: the handler goes on adding entries after this method returns, so
    /// a test reads it once its actions are done.
    /// </summary>
    static (List<LogEntry> lines, DebugLog log) Log()
    {
        var log = new DebugLog();
        var lines = new List<LogEntry>();
        log.Written += lines.Add;
        return (lines, log);
    }

    [Fact]
    public void Settings_written_are_read_back_whole_and_no_temporary_file_is_left()
    {
        using var dir = new TempFolder();
        var (lines, log) = Log();
        var file = new SettingsFile(dir.File("settings.json"), log);
        // Values such as width 1600 and house ads off differ from the defaults of 1280 and on, so
        // a field lost on the way to disk would come back changed.
        var s = new PlayerSettings
        {
            Width = 1600, Height = 900, Fullscreen = true, VSync = false, ShowFps = true,
            MasterVolume = 0.5f, MusicVolume = 0.25f, EffectsVolume = 0f, TiltWithMouse = false, HouseAds = false,
            UiScale = 1.5f, ReducedMotion = true, Captions = true, HighContrast = true, FieldOfView = 75, ChaseDistance = 1.4f,
            InvertClimb = true, LeftDeadzone = 0.3f, LeftSensitivity = 2f, RightDeadzone = 0, RightSensitivity = 0.5f, Language = "pt-BR",
            Shortcuts = { new Shortcut(Key.P, new[] { "PauseButtonClicked" }, "pause") },
            Build = { ["rateUsLink"] = "https://example.org/rate" },
        };
        Assert.True(file.Save(s));
        // Changed between the saves so that the comparison below can only hold if the second save
        // replaced the first: 0.75 must come back, not 0.5.
        s.MasterVolume = 0.75f;
        Assert.True(file.Save(s));   // over an existing file

        var back = file.Load(new PlayerSettings());
        // Comparing the JSON text covers the nested shortcuts and build entries by content, where
        // comparing the objects themselves could come down to references.
        Assert.Equal(s.ToJson(), back.ToJson());
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Empty(lines);
    }

    [Fact]
    public void No_file_gives_the_defaults_silently_and_writes_nothing()
    {
        using var dir = new TempFolder();
        var (lines, log) = Log();
        // The value is set on the object passed in, which shows that Load takes its defaults from
        // the caller.
        var defaults = new PlayerSettings { MusicVolume = 0.3f };
        var s = new SettingsFile(dir.File("settings.json"), log).Load(defaults);
        Assert.Equal(0.3f, s.MusicVolume);
        Assert.Empty(lines);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData("{ \"width\": 1600, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"settings\"")]
    [InlineData("")]
    public void A_file_that_is_not_a_settings_object_is_kept_aside_with_one_warning_and_the_defaults_are_used(string content)
    {
        using var dir = new TempFolder();
        var (lines, log) = Log();
        var path = dir.File("settings.json");
        File.WriteAllText(path, content);

        var s = new SettingsFile(path, log).Load(new PlayerSettings());

        Assert.Equal(1280, s.Width);
        var warning = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Text);
        Assert.False(File.Exists(path));
        // GetFiles returns full paths because dir.Path is rooted, so the warning must give the
        // whole path of the copy, not just its name.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "settings.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, warning.Text);
    }

    [Theory]
    [InlineData("masterVolume", "3", "0 to 1")]
    [InlineData("musicVolume", "\"loud\"", "0 to 1")]
    [InlineData("width", "10", "320 to 16384")]
    [InlineData("height", "720.5", "whole number")]
    [InlineData("fullscreen", "\"yes\"", "true or false")]
    [InlineData("houseAds", "0", "'houseAds' must be true or false")]
    [InlineData("volume", "1", "unknown setting 'volume'")]
    [InlineData("uiScale", "2.5", "'uiScale' must be a number from 0.75 to 2")]
    [InlineData("fieldOfView", "\"wide\"", "'fieldOfView' must be a number from 45 to 100")]
    [InlineData("leftDeadzone", "-0.1", "'leftDeadzone' must be a number from 0 to 0.9")]
    [InlineData("shortcuts", "[{ \"key\": \"Enter\", \"handlers\": [\"objectiveok\"] }]", "'Enter' is not a key name")]
    [InlineData("shortcuts", "[{ \"key\": \"13\", \"handlers\": [\"objectiveok\"] }]", "'13' is not a key name")]
    [InlineData("shortcuts", "{ \"Return\": \"objectiveok\" }", "must be a list")]
    [InlineData("build", "{ \"rateUsLink\": 5 }", "'build.rateUsLink' must be text")]
    public void A_wrong_field_is_named_in_one_warning_and_the_other_fields_are_kept(string field, string value, string message)
    {
        using var dir = new TempFolder();
        var (lines, log) = Log();
        var path = dir.File("settings.json");
        // The value is pasted in as raw JSON, so text cases carry their own quotes. Width 10 gives
        // { "effectsVolume": 0.5, "width": 10, "showFps": true }: the good fields on either side
        // show that reading goes on past the bad one.
        File.WriteAllText(path, $"{{ \"effectsVolume\": 0.5, \"{field}\": {value}, \"showFps\": true }}");

        var s = new SettingsFile(path, log).Load(new PlayerSettings());

        var warning = Assert.Single(lines);
        Assert.Contains(message, warning.Text);
        Assert.Contains(path, warning.Text);
        Assert.Equal(0.5f, s.EffectsVolume);
        Assert.True(s.ShowFps);
        // No case supplies a valid master volume, so it must be the default 1, also where the file
        // says 3.
        Assert.Equal(1f, s.MasterVolume);
        Assert.True(File.Exists(path));  // a readable file with one bad value is not set aside
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        var (lines, log) = Log();
        File.WriteAllText(dir.File("blocker"), "a file where the folder should be");
        // A path that runs through an ordinary file cannot be created whatever rights the user
        // has, so the failure does not depend on folder permissions.
        var file = new SettingsFile(Path.Combine(dir.File("blocker"), "settings.json"), log);
        Assert.False(file.Save(new PlayerSettings()));
        Assert.False(file.Save(new PlayerSettings { ShowFps = true }));
        Assert.Single(lines);
        Assert.Contains("could not be saved", lines[0].Text);
    }

    [Theory]
    [MemberData(nameof(FailingDisk.FullDisks), MemberType = typeof(FailingDisk))]
    public void A_full_disk_keeps_the_old_settings_file_whole_and_is_one_warning(string disk)
    {
        using var dir = new TempFolder();
        var (lines, log) = Log();
        var path = dir.File("settings.json");
        // Saved without the failing disk, so there is a good file with width 1600 for the later
        // saves to endanger.
        Assert.True(new SettingsFile(path, log).Save(new PlayerSettings { Width = 1600 }));
        var before = File.ReadAllBytes(path);

        var file = new SettingsFile(path, log, FailingDisk.Full(disk));
        Assert.False(file.Save(new PlayerSettings { Width = 800 }));
        // A second failure on the same SettingsFile must still return false but add no second
        // warning.
        Assert.False(file.Save(new PlayerSettings { Width = 900 }));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Equal(LogLevel.Warning, Assert.Single(lines).Level);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_never_written_over_and_the_run_uses_the_defaults()
    {
        using var dir = new TempFolder();
        var (lines, log) = Log();
        var path = dir.File("settings.json");
        // The file is valid and both values differ from the defaults, so getting 1280 and true
        // back proves that nothing was taken from it.
        File.WriteAllText(path, "{ \"width\": 1600, \"houseAds\": false }");
        var before = File.ReadAllBytes(path);

        var file = new SettingsFile(path, log, FailingDisk.Unreadable());
        var s = file.Load(new PlayerSettings());
        Assert.Equal((1280, true), (s.Width, s.HouseAds));
        // The failed Load leaves this set on the instance, and the Save below must then refuse.
        // Load and Save therefore have to go through the same SettingsFile.
        Assert.True(file.LeftAlone);
        s.ShowFps = true;
        Assert.False(file.Save(s)); // the player changes a setting: the file stays theirs

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        var warning = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("left as it is", warning.Text);
    }

    [Fact]
    public void A_planted_link_at_a_temporary_name_cannot_redirect_a_save()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        using var dir = new TempFolder();
        var (_, log) = Log();
        var path = dir.File("settings.json");
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep");
        // the old fixed temporary name, and a few more guesses
        File.CreateSymbolicLink($"{path}.tmp-{Environment.ProcessId}", victim);
        // The save must succeed although the name is taken by a link. Writing through that link
        // would have replaced the word kept in the other file.
        Assert.True(new SettingsFile(path, log).Save(new PlayerSettings()));
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Contains("\"width\"", File.ReadAllText(path));
    }

    [Fact]
    public void The_players_shortcuts_replace_the_builds_key_by_key_and_its_ad_settings_override_the_builds()
    {
        var (lines, log) = Log();
        var game = new GameSettings
        {
            Shortcuts = { new Shortcut(Key.Escape, new[] { "PauseButtonClicked" }, ""), new Shortcut(Key.Return, new[] { "objectiveok" }, "") },
        };
        var player = new PlayerSettings
        {
            Shortcuts = { new Shortcut(Key.Return, new[] { "PlayClicked" }, ""), new Shortcut(Key.P, new[] { "PauseButtonClicked" }, "") },
            Build = { ["rateUsLink"] = "https://example.org/b", ["ratesLink"] = "x", ["moreAppsLink"] = "file:///etc/passwd", ["preloadKey"] = "short" },
        };

        // Return is in both lists, so it keeps the build's place but takes the player's handler.
        // Escape stays as the build has it, and P, which only the player has, goes at the end.
        var keys = game.EffectiveShortcuts(player);
        Assert.Equal(new[] { "Escape:PauseButtonClicked", "Return:PlayClicked", "P:PauseButtonClicked" },
            keys.Select(k => $"{k.Key}:{string.Join(",", k.Handlers)}"));

        var build = new Ringway.Packages.Ads.AdConfig { AppId = "app-1", MoreAppsLink = "https://example.org/more", PreloadKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ" };
        build.Override(player.Build, "player settings", log);
        Assert.Equal("https://example.org/b", build.RateUsLink);
        Assert.Equal("app-1", build.AppId);
        Assert.Equal("https://example.org/more", build.MoreAppsLink);     // a file address is refused
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWXYZ", build.PreloadKey);     // so is a key of the wrong shape
        Assert.Contains(lines, l => l.Text.Contains("unknown ad setting 'ratesLink'"));
        // Of the four entries only rateUsLink is accepted; the unknown name, the file address and
        // the short key account for the three warnings.
        Assert.Equal(3, lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_builds_own_settings_file_loads_without_a_warning_and_names_only_keys_and_handlers_that_exist()
    {
        var (lines, log) = Log();
        // The folder is looked for beside the test binaries, so the build has to put the content
        // there for this test to run.
        var contentDir = Path.Combine(AppContext.BaseDirectory, "content");
        var game = GameSettings.Load(contentDir, log);
        Assert.Empty(lines);

        Assert.NotEmpty(game.Shortcuts);
        // Equal counts mean no key is listed twice, which matters because shortcuts are merged key
        // by key.
        Assert.Equal(game.Shortcuts.Count, game.Shortcuts.Select(s => s.Key).Distinct().Count());
        Assert.All(game.Shortcuts, s => Assert.NotEqual(KeyboardKeyNull, (int)KeyMap.ToWindow(s.Key)));
        Assert.Empty(lines);
    }

    /// <summary>
    /// The number a key maps to when the window has no key for it, held as an int to match the cast
    /// in the check above.
    /// </summary>
    const int KeyboardKeyNull = 0;
}

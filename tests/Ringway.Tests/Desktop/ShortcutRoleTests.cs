/*
 * Checks which button Escape and Enter press, and how a player's settings change that. The first
 * test builds a scene, opens at most one dialog over it, then asks the router for the target of
 * each key's shortcut from the repository's settings, once with handlers and once with roles
 * alone. The second test needs no scene: it reads shortcuts from JSON, merges them with the
 * build's table and inspects the result and the log. Both read the real content folder, so an edit
 * to its shortcuts can fail them.
 */
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Frontend;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>Escape and Enter on every screen and dialog: the button each presses, found by the buttons' roles or the build's handler list.</summary>
public class ShortcutRoleTests
{
    /// <summary>
    /// Paths of scene 4's dialogs, which the test switches off before opening the one its row
    /// names. A dialog left out here could stay open and change what the keys reach.
    /// </summary>
    static readonly string[] DriveDialogs =
    {
        "Canvas/ObjectiveDialog", "Canvas/Controls/ControlDialog", "Canvas/Controls/PauseDialog",
        "Canvas/LevelCompleteDialog", "Canvas/LevelFailedDialog", "Canvas/CrashedDialog",
    };

    /// <summary>
    /// A dialog also takes keys away from the screen beneath: in scene 4 Escape presses Pause, but
    /// with LevelFailedDialog open both keys must find nothing.
    /// </summary>
    [Theory]
    // scene, the dialog open over it ("" none), what Escape presses, what Enter presses ("-" nothing)
    [InlineData(0, "", "Canvas/Menu/Exit", "Canvas/Menu/Play")]
    [InlineData(0, "Canvas/ExitPopup", "Canvas/ExitPopup/Panel/No", "Canvas/ExitPopup/Panel/Yes")]
    [InlineData(1, "", "Canvas/Back", "Canvas/Career")]
    [InlineData(2, "", "Canvas/Back", "Canvas/Levels/Buttons/Level1")]
    [InlineData(2, "Canvas/LockDialog", "Canvas/LockDialog/Panel/Ok", "Canvas/LockDialog/Panel/Ok")]
    [InlineData(3, "", "Canvas/Back", "Canvas/Play")]
    [InlineData(3, "Canvas/LockedDialog/Panel", "Canvas/LockedDialog/Panel/Panel/Ok", "Canvas/LockedDialog/Panel/Panel/Ok")]
    [InlineData(4, "", "Canvas/Controls/Pause", "-")]
    [InlineData(4, "Canvas/ObjectiveDialog", "-", "Canvas/ObjectiveDialog/Ok")]
    [InlineData(4, "Canvas/Controls/ControlDialog", "-", "Canvas/Controls/ControlDialog/Panel/Buttons")]
    [InlineData(4, "Canvas/Controls/PauseDialog", "Canvas/Controls/PauseDialog/Panel/Resume", "-")]
    [InlineData(4, "Canvas/LevelCompleteDialog", "-", "Canvas/LevelCompleteDialog/NextLevel")]
    [InlineData(4, "Canvas/LevelFailedDialog", "-", "-")]
    [InlineData(4, "Canvas/CrashedDialog", "Canvas/CrashedDialog/GiveUp", "Canvas/CrashedDialog/WatchVideo")]
    public void Escape_and_Enter_press_the_same_button_of_each_screen_and_dialog_and_a_role_never_points_elsewhere(int scene, string dialog, string escape, string enter)
    {
        var game = new MenuGame(scene, s => { s.SetInt("levelno", 1); s.SetInt("unlocklevelno", 1); });
        if (scene == 4)
            foreach (var d in DriveDialogs) game.Obj(d).SetActive(false);
        // Must follow the loop above, which would otherwise close the row's dialog again.
        if (dialog.Length > 0) game.Obj(dialog).SetActive(true);
        var router = game.Rt.Widgets;
        var table = GameSettings.Load(TestPaths.RepoContent(), game.Rt.Log).Shortcuts;

        foreach (var (key, expected) in new[] { (Key.Escape, escape), (Key.Return, enter) })
        {
            // Single also fails the test if the table lacks the key or lists it twice.
            var shortcut = table.Single(s => s.Key == key).ForRouter();
            // No target becomes "-", which is no button's path, so in a "-" row the check by roles
            // below fails on any button it finds.
            Assert.Equal(expected, router.Target(shortcut)?.Owner.Path ?? "-");
            // the buttons' roles alone: where the screen's buttons declare them, the same button, and never another
            if (router.Target(shortcut with { Handlers = Array.Empty<string>() }) is { } byRole)
                Assert.Equal(expected, byRole.Owner.Path);
        }
    }

    [Fact]
    public void A_players_own_entry_replaces_the_builds_key_roles_and_all_and_may_name_roles_of_its_own()
    {
        var log = new DebugLog();
        var game = GameSettings.Load(TestPaths.RepoContent(), log);
        var player = new PlayerSettings();
        var doc = System.Text.Json.JsonDocument.Parse("""
            [ { "key": "Escape", "handlers": ["MainMenuClicked"] },
              { "key": "Backspace", "roles": ["back"] },
              { "key": "Return", "roles": "accept", "handlers": ["Play"] } ]
            """);
        var lines = new List<string>();
        // Attached only after the build's settings have loaded, so the exact comparison of lines
        // below sees just what reading the player's entries logs.
        log.Written += e => lines.Add(e.Text);
        player.Shortcuts = PlayerSettings.ReadShortcuts(doc.RootElement, "settings.json", log);
        var table = game.EffectiveShortcuts(player);

        var escape = table.Single(s => s.Key == Key.Escape);
        Assert.Empty(escape.Roles); // the player's Escape presses their handler alone, as written
        Assert.Equal(new[] { "MainMenuClicked" }, escape.Handlers);
        var back = table.Single(s => s.Key == Key.Backspace);
        Assert.Equal(new[] { "back" }, back.Roles);
        Assert.Empty(back.Handlers);
        // "accept" is text where a list is required, so the roles are dropped while the entry
        // itself stays in the table.
        Assert.Empty(table.Single(s => s.Key == Key.Return).Roles);
        // The index counts from zero: shortcuts[2] is the third entry, Return.
        Assert.Equal(new[] { "settings.json: shortcuts[2]: 'roles' must be a list of button roles (like \"back\" or \"accept\"), found text; ignored" }, lines);
        // Merging must leave the build's own table as it was, with Escape's roles still in it.
        Assert.Equal(new[] { "back", "dismiss" }, game.Shortcuts.Single(s => s.Key == Key.Escape).Roles);
    }
}

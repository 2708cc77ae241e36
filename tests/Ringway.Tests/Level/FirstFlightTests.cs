using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// A new player's first flight in the shipped gameplay scene, on the desktop: Enter through the dialogs picks
/// button steering.
/// </summary>
public class FirstFlightTests
{
    const float Frame = 1 / 60f;

    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);

    // as the window does each frame: the keys held reach the shortcut keys and the focus, then the frame runs
    static void Tap(Runtime rt, Key key)
    {
        foreach (bool down in new[] { true, false })
        {
            rt.Input.SetKey(key, down);
            rt.Widgets.Keys(Frame);
            rt.RunFrame(Frame);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_through_the_objective_and_the_controls_dialog_picks_button_steering_whether_the_focus_shows_or_not(bool focusShown)
    {
        var (rt, scene, log) = GameplaySceneTests.Load(1);
        rt.Widgets.SetShortcuts(GameSettings.Load(TestPaths.RepoContent(), rt.Log).Shortcuts.Select(s => new ShortcutKey(s.Key, s.Handlers)));
        if (focusShown)
        {
            Tap(rt, Key.DownArrow); // the focus shows, on OK
            Assert.Equal("Ok", rt.Widgets.Focus?.Owner.Name);
        }
        Tap(rt, Key.Return);
        Assert.True(At(scene, "Canvas/Controls/ControlDialog").ActiveSelf);
        if (focusShown) Assert.Equal("Buttons", rt.Widgets.Focus?.Owner.Name); // it used to land on Tilt
        Tap(rt, Key.Return);

        Assert.False(At(scene, "Canvas/Controls/ControlDialog").ActiveSelf);
        Assert.True(Constants.starttime);
        Assert.False(Constants.tiltcontrol);
        Assert.True(At(scene, "Canvas/Controls/SteerControls").ActiveSelf);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }
}

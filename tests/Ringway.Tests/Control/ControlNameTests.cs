using Ringway.Engine;
using Ringway.Tests.Level;
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>The hints that name keys and pad buttons follow the player's controls, and keep their authored words while those are the game's own.</summary>
public class ControlNameTests
{
    const float Frame = 1 / 60f;

    /// <summary>Names as a host would give them: every action on the game's own keys until one is changed.</summary>
    sealed class PlayerNames : IControlNames
    {
        public readonly Dictionary<string, string[]> Keys = new(), Pad = new();
        public int Version { get; set; }
        public bool IsDefault(string action, bool pad) => !(pad ? Pad : Keys).ContainsKey(action);
        public IReadOnlyList<string> Names(string action, bool pad) =>
            (pad ? Pad : Keys).TryGetValue(action, out var n) ? n : (pad ? PadDefaults : KeyDefaults)[action];

        static readonly Dictionary<string, string[]> KeyDefaults = new()
        {
            ["Gas"] = new[] { "W", "Up" }, ["LIFT up"] = new[] { "Shift", "Page Up" }, ["Climb"] = new[] { "W", "Up" },
            ["Dive"] = new[] { "S", "Down" }, ["Steer left"] = new[] { "A", "Left" }, ["Steer right"] = new[] { "D", "Right" },
        };
        static readonly Dictionary<string, string[]> PadDefaults = new()
        {
            ["LIFT up"] = new[] { "RT" }, ["LIFT down"] = new[] { "LT" }, ["Back"] = new[] { "B" },
        };
    }

    static string Text(Scene scene, string path) => scene.FindPath(path)!.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Hints_keep_their_words_on_the_games_own_keys_and_name_the_players_keys_and_pad_once_changed()
    {
        var (rt, scene, _) = GameplaySceneTests.Load(1);
        const string race = "Canvas/Controls/KeyHints/Race/Label", lift = "Canvas/Controls/KeyHints/LiftUp/Label",
            sticks = "Canvas/Controls/KeyHints/Joystick/Label", padLift = "Canvas/Controls/PadHints/LiftUp/Label",
            hintLift = "Canvas/ControlsHint/HintDialog/Lift";
        string authoredHint = Text(scene, hintLift);
        scene.FindPath("Canvas/ControlsHint/HintDialog")!.SetActive(true);
        rt.Input.SetKey(Key.H, true);   // the keyboard in use: its hints show

        // headless: no host names the controls, nothing changes
        rt.RunFrame(Frame);
        Assert.Equal("W", Text(scene, race));

        var names = new PlayerNames();
        rt.Input.ControlNames = names;
        rt.RunFrame(Frame);
        Assert.Equal("W", Text(scene, race));
        Assert.Equal("Shift ↑", Text(scene, lift));
        Assert.Equal("W A S D", Text(scene, sticks));
        Assert.Equal(authoredHint, Text(scene, hintLift));

        // the player moves the gas and the LIFT to other keys
        names.Keys["Gas"] = new[] { "J" };
        names.Keys["LIFT up"] = new[] { "U", "Page Up" };
        names.Keys["Climb"] = new[] { "I" };
        names.Version++;
        rt.RunFrame(Frame);
        Assert.Equal("J", Text(scene, race));
        Assert.Equal("U ↑", Text(scene, lift));
        Assert.Equal("I A S D", Text(scene, sticks));
        Assert.Equal("1. Raise the LIFT: drag its knob up (it stays there), or hold U / Page Up", Text(scene, hintLift));

        // a pad of another kind in use: its own names, and the first-flight hint speaks of the pad
        names.Pad["LIFT up"] = new[] { "R2" };
        names.Version++;
        rt.Input.SetKey(Key.H, false);
        rt.Widgets.Pad = new MenuPad { Back = true };   // the pad in use: its hints show
        rt.Widgets.Keys(Frame);
        rt.Widgets.Pad = default;
        rt.RunFrame(Frame);
        rt.RunFrame(Frame);
        Assert.Equal(InputDevice.Gamepad, rt.Input.Device);
        Assert.Equal("R2 ↑", Text(scene, padLift));
        Assert.Equal("1. Raise the LIFT: drag its knob up (it stays there), or hold R2", Text(scene, hintLift));

        // an action left with no key shows a dash, not an empty cap
        names.Keys["Gas"] = Array.Empty<string>();
        names.Version++;
        rt.Input.SetKey(Key.H, true);
        rt.RunFrame(Frame);
        Assert.Equal("–", Text(scene, race));
    }
}

using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>Where an action is used; actions whose groups meet cannot share an input (see <see cref="ControlAction.ConflictsWith"/>).</summary>
[Flags]
public enum ControlGroups
{
    None = 0,
    /// <summary>Moving about the menus: the menu directions, Accept, Back.</summary>
    Menu = 1,
    /// <summary>In the air: steer, climb, dive, LIFT, air brake. (Steer and the LIFT are the road's too: the LIFT stays where it is left.)</summary>
    Flying = 2,
    /// <summary>On the road: steer, gas, brake, gear, horn, camera, indicators, hazard lights.</summary>
    Driving = 4,
    /// <summary>In a level, flying or driving: pause, restart.</summary>
    Play = 8,
    /// <summary>Anywhere in the game: screenshot, save replay.</summary>
    Everywhere = 16,
}

/// <summary>An axis action gives a value (keys and buttons give 1, a stick or trigger half its travel); a button action is down or up.</summary>
public enum ActionKind { Axis, Button }

/// <summary>The four places an action keeps its inputs: two for the keyboard and mouse, two for the gamepad.</summary>
public enum ControlSlot { Key1, Key2, Pad1, Pad2 }

/// <summary>The window's own commands an action can give.</summary>
public enum HostCommand { None, Screenshot, SaveReplay }

/// <summary>The field of the menus' gamepad (<see cref="MenuPad"/>) an action's gamepad inputs hold.</summary>
public enum MenuPadOutput { None, Up, Down, Left, Right, Accept, Back }

/// <summary>The game's input axes an action drives.</summary>
public enum AxisOutput { None, Horizontal, Vertical, Lift }

/// <summary>
/// One thing the player does (steer left, horn, pause...): a fixed output into the game's input (a key, an
/// axis half, the "Fire1" button), the menus' gamepad or the window, and the inputs that give it by default.
/// The list and its defaults are <see cref="All"/>; the player's own inputs are kept by <see cref="ControlBindings"/>.
/// </summary>
public sealed class ControlAction
{
    public const int SlotCount = 4;

    /// <summary>The action's place in <see cref="All"/>, which the bindings' and the mapper's tables go by.</summary>
    public int Index { get; private set; }
    /// <summary>The name in the settings file's "controls" object; the settings screen shows the same words in English.</summary>
    public required string Id { get; init; }
    /// <summary>The English name the settings screen shows (the player's language comes through the messages).</summary>
    public string Label => Id;
    public required ControlGroups Group { get; init; }
    public required ActionKind Kind { get; init; }

    /// <summary>The game key the action holds down (from its keys and mouse buttons, and from its gamepad inputs unless it has a <see cref="PadOutput"/>).</summary>
    public Key KeyOutput { get; init; }
    /// <summary>The menus' gamepad field its gamepad inputs hold (in place of the key).</summary>
    public MenuPadOutput PadOutput { get; init; }
    public AxisOutput Axis { get; init; }
    /// <summary>+1 or −1: the half of <see cref="Axis"/> the action pushes.</summary>
    public int AxisSign { get; init; }
    /// <summary>Holds the "Fire1" virtual button.</summary>
    public bool Fire1 { get; init; }
    public HostCommand Command { get; init; }

    /// <summary>The inputs of a fresh install, by slot (Key 1, Key 2, Pad 1, Pad 2).</summary>
    public required Binding[] Defaults { get; init; }

    public bool IsAxis => Kind == ActionKind.Axis;

    /// <summary>The message of the action's name on the settings screen: "action-steer-left" for "Steer left".</summary>
    public string Message => message ??= "action-" + Id.ToLowerInvariant().Replace(' ', '-');
    string? message;

    /// <summary>The action's name in the language in use (its <see cref="Label"/> where the messages have none).</summary>
    public string LabelIn(Ringway.Engine.ITextSource words) => words.Has(Message) ? words.Get(Message) : Label;

    /// <summary>The message of a slot's column head ("settings-slot-key-1").</summary>
    public static string SlotMessage(ControlSlot slot) => slot switch
    {
        ControlSlot.Key1 => "settings-slot-key-1",
        ControlSlot.Key2 => "settings-slot-key-2",
        ControlSlot.Pad1 => "settings-slot-pad-1",
        _ => "settings-slot-pad-2",
    };

    public static string SlotName(ControlSlot slot) => slot switch
    {
        ControlSlot.Key1 => "Key 1",
        ControlSlot.Key2 => "Key 2",
        ControlSlot.Pad1 => "Pad 1",
        _ => "Pad 2",
    };

    public static bool IsPadSlot(ControlSlot slot) => slot >= ControlSlot.Pad1;

    /// <summary>Whether the two actions are ever live at once, so one input cannot serve both.</summary>
    public bool ConflictsWith(ControlAction other)
    {
        if (other == this) return false;
        var a = Group; var b = other.Group;
        if (((a | b) & ControlGroups.Everywhere) != 0) return true;
        const ControlGroups inLevel = ControlGroups.Flying | ControlGroups.Driving | ControlGroups.Play;
        if ((a & ControlGroups.Play) != 0 && (b & inLevel) != 0) return true;
        if ((b & ControlGroups.Play) != 0 && (a & inLevel) != 0) return true;
        return (a & b) != 0;
    }

    /// <summary>The words for a group on the settings screen.</summary>
    public static string GroupName(ControlGroups g) => g switch
    {
        ControlGroups.Menu => "Menu",
        ControlGroups.Flying => "Flying",
        ControlGroups.Driving => "Driving",
        ControlGroups.Flying | ControlGroups.Driving => "Flying and driving",
        ControlGroups.Play => "Play",
        _ => "Everywhere",
    };

    public override string ToString() => Id;

    /// <summary>Every action, in the order the settings screen lists them.</summary>
    public static readonly IReadOnlyList<ControlAction> All = Build();

    /// <summary>The action of this id (as in the settings file), or null.</summary>
    public static ControlAction? Find(string id)
    {
        foreach (var a in All)
            if (a.Id == id) return a;
        return null;
    }

    static Binding K(KeyboardKey k) => Binding.Key((int)k);
    static Binding P(PadButton b) => Binding.Pad(b);
    static Binding S(PadAxis a, int sign) => Binding.Axis(a, sign);
    static readonly Binding No = Binding.None;

    static ControlAction[] Build()
    {
        const ControlGroups fly = ControlGroups.Flying, drive = ControlGroups.Driving, menu = ControlGroups.Menu,
            play = ControlGroups.Play, anywhere = ControlGroups.Everywhere;
        const ActionKind axis = ActionKind.Axis, button = ActionKind.Button;
        var shift = Binding.Key(Binding.AnyShift);
        var ctrl = Binding.Key(Binding.AnyCtrl);
        var list = new[]
        {
            new ControlAction { Id = "Steer left", Group = fly | drive, Kind = axis, Axis = AxisOutput.Horizontal, AxisSign = -1,
                Defaults = [K(KeyboardKey.A), K(KeyboardKey.Left), S(PadAxis.LeftX, -1), No] },
            new ControlAction { Id = "Steer right", Group = fly | drive, Kind = axis, Axis = AxisOutput.Horizontal, AxisSign = 1,
                Defaults = [K(KeyboardKey.D), K(KeyboardKey.Right), S(PadAxis.LeftX, 1), No] },
            new ControlAction { Id = "Climb", Group = fly, Kind = axis, Axis = AxisOutput.Vertical, AxisSign = 1,
                Defaults = [K(KeyboardKey.W), K(KeyboardKey.Up), S(PadAxis.LeftY, -1), No] },
            new ControlAction { Id = "Dive", Group = fly, Kind = axis, Axis = AxisOutput.Vertical, AxisSign = -1,
                Defaults = [K(KeyboardKey.S), K(KeyboardKey.Down), S(PadAxis.LeftY, 1), No] },
            new ControlAction { Id = "LIFT up", Group = fly | drive, Kind = axis, Axis = AxisOutput.Lift, AxisSign = 1,
                Defaults = [shift, K(KeyboardKey.PageUp), P(PadButton.RightTrigger1), No] },
            new ControlAction { Id = "LIFT down", Group = fly | drive, Kind = axis, Axis = AxisOutput.Lift, AxisSign = -1, KeyOutput = Key.LeftControl,
                Defaults = [ctrl, K(KeyboardKey.PageDown), P(PadButton.LeftTrigger1), No] },
            new ControlAction { Id = "Air brake", Group = fly, Kind = button, Fire1 = true,
                Defaults = [K(KeyboardKey.Space), No, P(PadButton.RightFaceDown), No] },
            new ControlAction { Id = "Gas", Group = drive, Kind = button, KeyOutput = Key.W,
                Defaults = [K(KeyboardKey.W), No, P(PadButton.RightTrigger2), No] },
            new ControlAction { Id = "Brake", Group = drive, Kind = button, KeyOutput = Key.S,
                Defaults = [K(KeyboardKey.S), No, P(PadButton.LeftTrigger2), No] },
            new ControlAction { Id = "Gear", Group = drive, Kind = button, KeyOutput = Key.G,
                Defaults = [K(KeyboardKey.G), No, P(PadButton.RightFaceUp), No] },
            new ControlAction { Id = "Horn", Group = drive, Kind = button, KeyOutput = Key.H,
                Defaults = [K(KeyboardKey.H), No, P(PadButton.LeftThumb), No] },
            new ControlAction { Id = "Camera", Group = drive, Kind = button, KeyOutput = Key.C,
                Defaults = [K(KeyboardKey.C), No, P(PadButton.RightThumb), No] },
            new ControlAction { Id = "Left indicator", Group = drive, Kind = button, KeyOutput = Key.Q,
                Defaults = [K(KeyboardKey.Q), No, P(PadButton.LeftFaceLeft), No] },
            new ControlAction { Id = "Right indicator", Group = drive, Kind = button, KeyOutput = Key.E,
                Defaults = [K(KeyboardKey.E), No, P(PadButton.LeftFaceRight), No] },
            new ControlAction { Id = "Hazard lights", Group = drive, Kind = button, KeyOutput = Key.X,
                Defaults = [K(KeyboardKey.X), No, P(PadButton.RightFaceLeft), No] },
            new ControlAction { Id = "Pause", Group = play, Kind = button, KeyOutput = Key.Escape,
                Defaults = [K(KeyboardKey.Escape), No, P(PadButton.MiddleRight), No] },
            new ControlAction { Id = "Restart", Group = play, Kind = button, KeyOutput = Key.R,
                Defaults = [K(KeyboardKey.R), No, P(PadButton.MiddleLeft), No] },
            new ControlAction { Id = "Menu up", Group = menu, Kind = axis, KeyOutput = Key.UpArrow, PadOutput = MenuPadOutput.Up,
                Defaults = [K(KeyboardKey.Up), No, P(PadButton.LeftFaceUp), S(PadAxis.LeftY, -1)] },
            new ControlAction { Id = "Menu down", Group = menu, Kind = axis, KeyOutput = Key.DownArrow, PadOutput = MenuPadOutput.Down,
                Defaults = [K(KeyboardKey.Down), No, P(PadButton.LeftFaceDown), S(PadAxis.LeftY, 1)] },
            new ControlAction { Id = "Menu left", Group = menu, Kind = axis, KeyOutput = Key.LeftArrow, PadOutput = MenuPadOutput.Left,
                Defaults = [K(KeyboardKey.Left), No, P(PadButton.LeftFaceLeft), S(PadAxis.LeftX, -1)] },
            new ControlAction { Id = "Menu right", Group = menu, Kind = axis, KeyOutput = Key.RightArrow, PadOutput = MenuPadOutput.Right,
                Defaults = [K(KeyboardKey.Right), No, P(PadButton.LeftFaceRight), S(PadAxis.LeftX, 1)] },
            new ControlAction { Id = "Accept", Group = menu, Kind = button, KeyOutput = Key.Return, PadOutput = MenuPadOutput.Accept,
                Defaults = [K(KeyboardKey.Enter), No, P(PadButton.RightFaceDown), No] },
            new ControlAction { Id = "Back", Group = menu, Kind = button, KeyOutput = Key.Escape, PadOutput = MenuPadOutput.Back,
                Defaults = [K(KeyboardKey.Escape), No, P(PadButton.RightFaceRight), No] },
            new ControlAction { Id = "Screenshot", Group = anywhere, Kind = button, Command = HostCommand.Screenshot,
                Defaults = [K(KeyboardKey.F12), No, No, No] },
            new ControlAction { Id = "Save replay", Group = anywhere, Kind = button, Command = HostCommand.SaveReplay,
                Defaults = [K(KeyboardKey.F9), No, No, No] },
        };
        for (int i = 0; i < list.Length; i++) list[i].Index = i;
        return list;
    }
}

using System.Text;
using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop;

public enum BindOutcome
{
    /// <summary>The input is the action's now.</summary>
    Bound,
    /// <summary>The input is the action's now, and the action(s) that had it took this one's old input or lost it (the note says which).</summary>
    Swapped,
    /// <summary>The action had that input in that slot already.</summary>
    Unchanged,
    /// <summary>Nothing changed: the input cannot go there (the note says why).</summary>
    Refused,
}

/// <summary>What a change of the bindings did, and the words for the player.</summary>
public readonly record struct BindResult(BindOutcome Outcome, string Note)
{
    public bool Changed => Outcome is BindOutcome.Bound or BindOutcome.Swapped;
}

/// <summary>
/// The player's inputs for each action (<see cref="ControlAction.All"/>), four slots each: Key 1 and Key 2
/// (keys, and mouse buttons but the left and right), Pad 1 and Pad 2 (gamepad buttons, and for an axis action
/// stick and trigger halves). An input serves one action of those live together: binding one that another
/// such action has swaps (the other takes this action's old input in that slot, or loses it). The window's
/// own keys, the left and right mouse buttons, Escape (kept on Pause and Back) and the build's shortcut keys
/// that no action gives (M, T, F) are refused. The changes live in the player's settings as "controls".
/// </summary>
public sealed class ControlBindings
{
    readonly Binding[] slots = new Binding[ControlAction.All.Count * ControlAction.SlotCount];
    readonly Dictionary<int, string> shortcutKeys = new();
    // the game's key of each shortcut, by the window's code: what it does is the help's message of that key
    readonly Dictionary<int, Key> shortcutKeyOf = new();

    /// <summary>The kind of pad the notes and names speak of (the window sets it from the pad in use; a change moves <see cref="Version"/>).</summary>
    public PadFamily Family
    {
        get => family;
        set { if (value != family) { family = value; Version++; } }
    }
    PadFamily family;

    /// <summary>Counts every change; whoever keeps tables made from the bindings remakes them when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>After any change (the window saves the player's settings then).</summary>
    public event Action? Changed;

    /// <param name="buildShortcuts">The build's shortcut table: its keys that no action gives stay the shortcuts' own.</param>
    public ControlBindings(IEnumerable<Shortcut>? buildShortcuts = null)
    {
        if (buildShortcuts is not null)
            foreach (var s in buildShortcuts)
            {
                if (IsActionOutput(s.Key)) continue;
                int code = (int)KeyMap.ToWindow(s.Key);
                if (code != 0 && shortcutKeys.TryAdd(code, s.Description)) shortcutKeyOf[code] = s.Key;
            }
        ResetSlots();
    }

    public static IReadOnlyList<ControlAction> Actions => ControlAction.All;

    public Binding Get(ControlAction action, ControlSlot slot) => slots[action.Index * ControlAction.SlotCount + (int)slot];

    /// <summary>The input in the slot as the player reads it ("" for an empty slot).</summary>
    public string DisplayName(ControlAction action, ControlSlot slot) => BindingNames.Display(Get(action, slot), Family);

    public string DisplayName(Binding b) => BindingNames.Display(b, Family);

    /// <summary>Escape on Pause and on Back: it stays, so there is always a way out.</summary>
    public bool IsLocked(ControlAction action, ControlSlot slot) => slot == ControlSlot.Key1 && action.Defaults[0] == EscapeKey;

    /// <summary>Whether the action has all of its default inputs and no other.</summary>
    public bool IsDefault(ControlAction action)
    {
        for (int s = 0; s < ControlAction.SlotCount; s++)
            if (Get(action, (ControlSlot)s) != action.Defaults[s]) return false;
        return true;
    }

    /// <summary>
    /// The words of the notes the settings screen shows, in the language in use; without messages (and for the
    /// settings file's log lines) the English written here.
    /// </summary>
    public Ringway.Engine.ITextSource Words { get; set; } = Ringway.Engine.NoTexts.Instance;

    /// <summary>The note in <paramref name="words"/>' language: the message with its values, or the English.</summary>
    static string Say(Ringway.Engine.ITextSource words, string id, string english, params ReadOnlySpan<Ringway.Engine.TextArg> values) =>
        words.Has(id) ? words.Format(id, values) : english;

    static Ringway.Engine.TextArg Arg(string name, string value) => new(name, value);

    static string SlotIn(Ringway.Engine.ITextSource words, ControlSlot slot) =>
        words.Has(ControlAction.SlotMessage(slot)) ? words.Get(ControlAction.SlotMessage(slot)) : ControlAction.SlotName(slot);

    /// <summary>
    /// Why the input cannot go into that slot of the action (before any conflict), or null when it can; in the
    /// language of <paramref name="words"/>, English without.
    /// </summary>
    public string? WhyRefused(ControlAction action, ControlSlot slot, Binding b, Ringway.Engine.ITextSource? words = null)
    {
        words ??= Ringway.Engine.NoTexts.Instance;
        string name = DisplayName(b);
        if (b.IsNone) return null;
        bool padSlot = ControlAction.IsPadSlot(slot);
        var input = Arg("input", name);
        if (padSlot && !b.IsPad)
            return action.IsAxis
                ? Say(words, "controls-refused-pad-slot-axis", $"{ControlAction.SlotName(slot)} takes a gamepad button or stick; {name} goes in Key 1 or Key 2", Arg("slot", SlotIn(words, slot)), input)
                : Say(words, "controls-refused-pad-slot", $"{ControlAction.SlotName(slot)} takes a gamepad button; {name} goes in Key 1 or Key 2", Arg("slot", SlotIn(words, slot)), input);
        if (!padSlot && b.IsPad)
            return Say(words, "controls-refused-key-slot", $"{ControlAction.SlotName(slot)} takes a key or mouse button; {name} goes in Pad 1 or Pad 2", Arg("slot", SlotIn(words, slot)), input);
        if (!action.IsAxis && b.IsAxis)
            return Say(words, "controls-refused-stick", $"{action.Label} is a button: it takes a gamepad button, not a stick or trigger ({name})", Arg("action", action.LabelIn(words)), input);
        if (b.Kind == BindingKind.Mouse && b.Code is 0 or 1)
            return b.Code == 0 ? Say(words, "controls-refused-left-mouse", "the left mouse button presses the on-screen controls; it cannot be bound")
                               : Say(words, "controls-refused-right-mouse", "the right mouse button tilts the device; it cannot be bound");
        if (b.Kind != BindingKind.Key) return null;
        if (b == EscapeKey)
            return IsLocked(action, ControlSlot.Key1) ? Say(words, "controls-escape-already", $"{action.Label} has Escape already", Arg("action", action.LabelIn(words)))
                : Say(words, "controls-escape-stays", "Escape stays on Pause and Back, the way out of every screen");
        if (WindowKeys.TryGetValue(b.Code, out var what))
            return Say(words, "controls-window-key", $"{name} is the window's own key ({what}); it cannot be bound", input,
                Arg("what", Say(words, "controls-window-key-" + what.Replace(' ', '-'), what)));
        if (shortcutKeys.TryGetValue(b.Code, out var does))
            return Say(words, "controls-shortcut-key", $"{name} is the shortcut key for {(does.Length > 0 ? does : "an on-screen button")}; it cannot be bound", input,
                Arg("does", does.Length > 0 ? Say(words, HelpOverlay.KeyMessage(shortcutKeyOf[b.Code]), does) : Say(words, "controls-on-screen-button", "an on-screen button")));
        return null;
    }

    /// <summary>
    /// Puts the input into the slot. Another action live together with this one that has it takes this slot's old
    /// input in its place (or loses it where the old one cannot go there); the note says so ("H was Horn's; Horn now has J").
    /// </summary>
    public BindResult Bind(ControlAction action, ControlSlot slot, Binding b)
    {
        if (b.IsNone) return Clear(action, slot);
        var w = Words;
        var named = Arg("action", action.LabelIn(w));
        if (IsLocked(action, slot)) return new(BindOutcome.Refused, Say(w, "controls-escape-stays-on", $"Escape stays on {action.Label}, the way out of every screen", named));
        if (WhyRefused(action, slot, b, w) is { } why) return new(BindOutcome.Refused, why);
        var old = Get(action, slot);
        string name = DisplayName(b);
        var input = Arg("input", name);
        if (old == b) return new(BindOutcome.Unchanged, Say(w, "controls-has-already", $"{action.Label} has {name} already", named, input));

        // the action's other slot of the same kind holds it: the two change places
        var twin = (ControlSlot)((int)slot ^ 1);
        if (Overlaps(Get(action, twin), b) && !IsLocked(action, twin))
        {
            Set(action, twin, old);
            Set(action, slot, b);
            Bumped();
            return new(BindOutcome.Bound, Say(w, "controls-bound-in", $"{action.Label}: {name} in {ControlAction.SlotName(slot)}", named, input, Arg("slot", SlotIn(w, slot))));
        }

        StringBuilder? notes = null;
        foreach (var other in ControlAction.All)
        {
            if (!other.ConflictsWith(action)) continue;
            for (int s = 0; s < ControlAction.SlotCount; s++)
            {
                var os = (ControlSlot)s;
                if (!Overlaps(Get(other, os), b)) continue;
                if (IsLocked(other, os)) return new(BindOutcome.Refused, Say(w, "controls-stays-on", $"{name} stays on {other.Label}", input, Arg("action", other.LabelIn(w))));
                var give = old;
                if (!give.IsNone && (WhyRefused(other, os, give) is not null || Overlaps(Get(other, (ControlSlot)(s ^ 1)), give)
                                     || HeldByAnother(give, other, action)))
                    give = Binding.None;
                Set(other, os, give);
                notes ??= new StringBuilder();
                if (notes.Length > 0) notes.Append("; ");
                // the English says whose it was with the name's possessive ($owner); other languages put the name ($action)
                var was = Arg("action", other.LabelIn(w));
                var owner = Arg("owner", Possessive(other.Label));
                notes.Append(give.IsNone
                    ? Say(w, "controls-swapped-none", $"{name} was {Possessive(other.Label)}; {other.Label} now has nothing in {ControlAction.SlotName(os)}", input, owner, was, Arg("slot", SlotIn(w, os)))
                    : Say(w, "controls-swapped", $"{name} was {Possessive(other.Label)}; {other.Label} now has {DisplayName(give)}", input, owner, was, Arg("other", DisplayName(give))));
            }
        }
        Set(action, slot, b);
        Bumped();
        return notes is null
            ? new(BindOutcome.Bound, Say(w, "controls-bound", $"{action.Label}: {name}", named, input))
            : new(BindOutcome.Swapped, notes.ToString());
    }

    /// <summary>Empties the slot (not Escape on Pause or Back).</summary>
    public BindResult Clear(ControlAction action, ControlSlot slot)
    {
        var w = Words;
        var named = Arg("action", action.LabelIn(w));
        var slotName = Arg("slot", SlotIn(w, slot));
        if (IsLocked(action, slot)) return new(BindOutcome.Refused, Say(w, "controls-escape-stays-on", $"Escape stays on {action.Label}, the way out of every screen", named));
        if (Get(action, slot).IsNone) return new(BindOutcome.Unchanged, Say(w, "controls-has-nothing", $"{action.Label} has nothing in {ControlAction.SlotName(slot)}", named, slotName));
        Set(action, slot, Binding.None);
        Bumped();
        return new(BindOutcome.Bound, Say(w, "controls-emptied", $"{action.Label}: {ControlAction.SlotName(slot)} is empty", named, slotName));
    }

    /// <summary>The action's default inputs again. Another action that had one of them since loses it.</summary>
    public void Reset(ControlAction action)
    {
        for (int s = 0; s < ControlAction.SlotCount; s++)
        {
            var d = action.Defaults[s];
            if (d.IsNone) continue;
            foreach (var other in ControlAction.All)
                if (other.ConflictsWith(action))
                    for (int os = 0; os < ControlAction.SlotCount; os++)
                        if (Overlaps(Get(other, (ControlSlot)os), d)) Set(other, (ControlSlot)os, Binding.None);
        }
        for (int s = 0; s < ControlAction.SlotCount; s++) Set(action, (ControlSlot)s, action.Defaults[s]);
        Bumped();
    }

    /// <summary>Every action's default inputs again.</summary>
    public void ResetAll()
    {
        ResetSlots();
        Bumped();
    }

    /// <summary>The actions the player changed, as the settings file keeps them (slots in order Key 1, Key 2, Pad 1, Pad 2).</summary>
    public Dictionary<string, Binding[]> Changes()
    {
        var d = new Dictionary<string, Binding[]>(StringComparer.Ordinal);
        foreach (var a in ControlAction.All)
        {
            if (IsDefault(a)) continue;
            var b = new Binding[ControlAction.SlotCount];
            for (int s = 0; s < b.Length; s++) b[s] = Get(a, (ControlSlot)s);
            d[a.Id] = b;
        }
        return d;
    }

    /// <summary>
    /// Takes the player's changes read from the settings file. An entry whose input cannot go where it is (a
    /// stick on a button action, a reserved key) or that another action also has gets one warning naming the
    /// file, the action and the input, and that action keeps its defaults.
    /// </summary>
    public void Apply(IReadOnlyDictionary<string, Binding[]> changes, string where, DebugLog log)
    {
        ResetSlots();
        var taken = new List<ControlAction>();
        foreach (var a in ControlAction.All)
        {
            if (!changes.TryGetValue(a.Id, out var bs) || bs.Length != ControlAction.SlotCount) continue;
            string? why = null;
            for (int s = 0; s < bs.Length && why is null; s++)
            {
                var slot = (ControlSlot)s;
                if (IsLocked(a, slot)) { if (bs[s] != EscapeKey) why = $"'{bs[s]}' in place of Escape, which stays on {a.Label}"; continue; }
                if (WhyRefused(a, slot, bs[s]) is { } w) why = $"'{bs[s]}': {w}";
            }
            if (why is not null) { log.Warning($"{where}: controls '{a.Id}': {why}; {a.Label} keeps its default inputs"); continue; }
            for (int s = 0; s < bs.Length; s++) Set(a, (ControlSlot)s, bs[s]);
            taken.Add(a);
        }
        // two actions live together with one input: the file's one goes back to its defaults (until none is left)
        for (bool again = true; again;)
        {
            again = false;
            foreach (var a in taken)
            {
                if (IsDefault(a) || FirstClash(a) is not { } clash) continue;
                log.Warning($"{where}: controls '{a.Id}': '{clash.Input}' is also {clash.Other.Label}'s; {a.Label} keeps its default inputs");
                for (int s = 0; s < ControlAction.SlotCount; s++) Set(a, (ControlSlot)s, a.Defaults[s]);
                again = true;
            }
        }
        Bumped();
    }

    (ControlAction Other, Binding Input)? FirstClash(ControlAction a)
    {
        for (int s = 0; s < ControlAction.SlotCount; s++)
        {
            var b = Get(a, (ControlSlot)s);
            if (b.IsNone) continue;
            if (Overlaps(Get(a, (ControlSlot)(s ^ 1)), b)) return (a, b);
            foreach (var o in ControlAction.All)
                if (o.ConflictsWith(a))
                    for (int os = 0; os < ControlAction.SlotCount; os++)
                        if (Overlaps(Get(o, (ControlSlot)os), b)) return (o, b);
        }
        return null;
    }

    /// <summary>Some action live with <paramref name="with"/>, other than <paramref name="except"/>, has the input.</summary>
    bool HeldByAnother(Binding b, ControlAction with, ControlAction except)
    {
        foreach (var o in ControlAction.All)
        {
            if (o == except || !o.ConflictsWith(with)) continue;
            for (int s = 0; s < ControlAction.SlotCount; s++)
                if (Overlaps(Get(o, (ControlSlot)s), b)) return true;
        }
        return false;
    }

    /// <summary>The two are one physical input ("Shift" and Left Shift are, so are a trigger's pull and its click).</summary>
    public static bool Overlaps(Binding a, Binding b)
    {
        if (a.IsNone || b.IsNone) return false;
        if (a == b) return true;
        if (TriggerOf(a) is { } ta && ta == TriggerOf(b)) return true;
        if (a.Kind != BindingKind.Key || b.Kind != BindingKind.Key) return false;
        int any = AnyOf(a.Code);
        return any != 0 && any == AnyOf(b.Code) && (IsAny(a.Code) || IsAny(b.Code));
    }

    /// <summary>Which trigger the input is, as a pull (axis) or a click (button): 0 left, 1 right, null for other inputs.</summary>
    static int? TriggerOf(Binding b) => b switch
    {
        { Kind: BindingKind.PadAxis, Code: (int)PadAxis.LeftTrigger } or { Kind: BindingKind.PadButton, Code: (int)PadButton.LeftTrigger2 } => 0,
        { Kind: BindingKind.PadAxis, Code: (int)PadAxis.RightTrigger } or { Kind: BindingKind.PadButton, Code: (int)PadButton.RightTrigger2 } => 1,
        _ => null,
    };

    static bool IsAny(int code) => code is Binding.AnyShift or Binding.AnyCtrl or Binding.AnyAlt;
    /// <summary>The either-side code a modifier key belongs to (0 for other keys).</summary>
    public static int AnyOf(int code) => code switch
    {
        (int)KeyboardKey.LeftShift or (int)KeyboardKey.RightShift or Binding.AnyShift => Binding.AnyShift,
        (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl or Binding.AnyCtrl => Binding.AnyCtrl,
        (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt or Binding.AnyAlt => Binding.AnyAlt,
        _ => 0,
    };

    /// <summary>A game key that some action gives (the scripts read it: the mapper holds it only through that action). Both Ctrl keys are LIFT down's.</summary>
    public static bool IsActionOutput(Key k)
    {
        if (k == Key.RightControl) return true;
        foreach (var a in ControlAction.All)
            if (a.KeyOutput == k && k != Key.None) return true;
        return false;
    }

    static readonly Binding EscapeKey = Binding.Key((int)KeyboardKey.Escape);

    /// <summary>The window's own keys, and what each does.</summary>
    static readonly Dictionary<int, string> WindowKeys = new()
    {
        [(int)KeyboardKey.F1] = "help",
        [(int)KeyboardKey.F2] = "settings",
        [(int)KeyboardKey.F3] = "frame rate",
        [(int)KeyboardKey.F11] = "fullscreen",
        [(int)KeyboardKey.Grave] = "log console",
    };

    /// <summary>"Horn's", "Gas's", "Hazard lights'".</summary>
    static string Possessive(string label) => label.EndsWith('s') && label.Contains(' ') ? label + "'" : label + "'s";

    void Set(ControlAction a, ControlSlot s, Binding b) => slots[a.Index * ControlAction.SlotCount + (int)s] = b;

    void ResetSlots()
    {
        foreach (var a in ControlAction.All)
            for (int s = 0; s < ControlAction.SlotCount; s++) Set(a, (ControlSlot)s, a.Defaults[s]);
    }

    void Bumped()
    {
        Version++;
        Changed?.Invoke();
    }
}

using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The player's bindings as the game's hints name them (<see cref="IControlNames"/>, read by the labels that name
/// keys and pad buttons): the keys as the settings screen shows them, and the pad's inputs short enough for a key
/// cap ("LS ↑" for the left stick pushed up, "RT" for a trigger, the face buttons by the pad's own labels).
/// </summary>
public sealed class HintNames(ControlBindings bindings) : IControlNames
{
    readonly Dictionary<(string, bool), string[]> cache = new();
    int cachedVersion = -1;

    // moves with every change of a binding and of the kind of pad in use
    public int Version => bindings.Version;

    public bool IsDefault(string action, bool pad)
    {
        if (ControlAction.Find(action) is not { } a) return false;
        int first = pad ? (int)ControlSlot.Pad1 : (int)ControlSlot.Key1;
        for (int s = first; s < first + 2; s++)
            if (bindings.Get(a, (ControlSlot)s) != a.Defaults[s]) return false;
        return true;
    }

    public IReadOnlyList<string> Names(string action, bool pad)
    {
        if (ControlAction.Find(action) is not { } a) return Array.Empty<string>();
        if (cachedVersion != Version) { cache.Clear(); cachedVersion = Version; }
        var key = (action, pad);
        if (cache.TryGetValue(key, out var known)) return known;
        var list = new List<string>(2);
        int first = pad ? (int)ControlSlot.Pad1 : (int)ControlSlot.Key1;
        for (int s = first; s < first + 2; s++)
        {
            var b = bindings.Get(a, (ControlSlot)s);
            if (!b.IsNone) list.Add(Short(b));
        }
        return cache[key] = list.ToArray();
    }

    string Short(Binding b)
    {
        if (b.Kind == BindingKind.PadAxis && b.Code <= (int)PadAxis.RightY)
        {
            string stick = b.Code <= (int)PadAxis.LeftY ? "LS" : "RS";
            bool x = b.Code is (int)PadAxis.LeftX or (int)PadAxis.RightX;
            return stick + " " + (x ? (b.Sign < 0 ? "←" : "→") : (b.Sign < 0 ? "↑" : "↓"));
        }
        if (b == Binding.Key((int)Raylib_cs.KeyboardKey.Escape)) return "Esc"; // as the key itself reads
        var name = bindings.DisplayName(b);
        return name.EndsWith(" (click)", StringComparison.Ordinal) ? name[..^8] : name;
    }
}

using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The player's controls by name for the hints on screen (<see cref="InputState.ControlNames"/>): each action's keys
/// or gamepad inputs as the player reads them, with the pad's own button names. The lists are made again only
/// when a binding or the kind of pad changes.
/// </summary>
public sealed class ControlNames : IControlNames
{
    readonly ControlBindings bindings;
    readonly List<string>[] keys, pads;
    int builtFor = -1;

    public ControlNames(ControlBindings bindings)
    {
        this.bindings = bindings;
        keys = new List<string>[ControlAction.All.Count];
        pads = new List<string>[ControlAction.All.Count];
        for (int i = 0; i < keys.Length; i++) { keys[i] = new(2); pads[i] = new(2); }
    }

    public int Version => bindings.Version;

    public bool IsDefault(string action, bool pad)
    {
        if (ControlAction.Find(action) is not { } a) return false;
        int from = pad ? 2 : 0;
        for (int s = from; s < from + 2; s++)
            if (bindings.Get(a, (ControlSlot)s) != a.Defaults[s]) return false;
        return true;
    }

    public IReadOnlyList<string> Names(string action, bool pad)
    {
        if (ControlAction.Find(action) is not { } a) return Array.Empty<string>();
        if (builtFor != bindings.Version) Build();
        return pad ? pads[a.Index] : keys[a.Index];
    }

    void Build()
    {
        builtFor = bindings.Version;
        foreach (var a in ControlAction.All)
        {
            var k = keys[a.Index]; var p = pads[a.Index];
            k.Clear(); p.Clear();
            for (int s = 0; s < ControlAction.SlotCount; s++)
            {
                var b = bindings.Get(a, (ControlSlot)s);
                if (!b.IsNone) (ControlAction.IsPadSlot((ControlSlot)s) ? p : k).Add(bindings.DisplayName(b));
            }
        }
    }
}

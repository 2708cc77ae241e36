using System.Text;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// A label that names the player's controls, so a hint stays true when the player changes a key or plays with a
/// gamepad. <see cref="format"/> holds action names in braces: "{Gas}" is the first key of the action "Gas",
/// "{LIFT up/}" all its keys joined by " / ". <see cref="padFormat"/> is the same for the gamepad, used while a
/// gamepad is the device in use (or always, with <see cref="pad"/>). While every action the text names is still
/// on the game's own keys (and no gamepad format applies), or where the host names no controls (a headless run),
/// the label keeps its authored text.
/// </summary>
public sealed class ControlName : Script
{
    public string format = "";
    public string padFormat = "";
    /// <summary>The label is the gamepad's alone (a hint shown only while a pad is in use).</summary>
    public bool pad;

    TextLabel? label;
    string authored = "";
    int seenVersion = -1;
    bool seenPad;
    readonly StringBuilder text = new();

    public override void OnCreate()
    {
        label = Owner.GetComponent<TextLabel>();
        if (label is null) Log.Warning($"ControlName on '{Owner.Path}': there is no TextLabel to name the controls in");
        else authored = label.text;
    }

    public override void OnActivate() => Refresh();

    public override void OnFrame() => Refresh();

    void Refresh()
    {
        var names = Input.ControlNames;
        if (label is null || names is null) return;
        bool usePad = pad || (padFormat.Length > 0 && Input.Device == InputDevice.Gamepad);
        if (names.Version == seenVersion && usePad == seenPad) return;
        seenVersion = names.Version;
        seenPad = usePad;
        string f = usePad && padFormat.Length > 0 ? padFormat : format;
        if (f.Length == 0) return;
        label.text = !pad && f == format && AllDefault(names, f, usePad) ? authored : Render(names, f, usePad);
    }

    static bool AllDefault(IControlNames names, string f, bool usePad)
    {
        foreach (var (action, _) in Tokens(f))
            if (!names.IsDefault(action, usePad)) return false;
        return true;
    }

    /// <summary>The format with each "{Action}" put as the action's first name and "{Action/}" as all of them.</summary>
    string Render(IControlNames names, string f, bool usePad)
    {
        text.Clear();
        int at = 0;
        while (at < f.Length)
        {
            int open = f.IndexOf('{', at);
            int close = open < 0 ? -1 : f.IndexOf('}', open);
            if (close < 0) { text.Append(f, at, f.Length - at); break; }
            text.Append(f, at, open - at);
            var token = f.AsSpan(open + 1, close - open - 1);
            bool all = token.EndsWith("/");
            var list = names.Names((all ? token[..^1] : token).ToString(), usePad);
            if (list.Count == 0) text.Append('–');
            else if (!all) text.Append(list[0]);
            else text.AppendJoin(" / ", list);
            at = close + 1;
        }
        return text.ToString();
    }

    static IEnumerable<(string Action, bool All)> Tokens(string f)
    {
        int at = 0;
        while (true)
        {
            int open = f.IndexOf('{', at);
            int close = open < 0 ? -1 : f.IndexOf('}', open);
            if (close < 0) yield break;
            var token = f[(open + 1)..close];
            bool all = token.EndsWith('/');
            yield return (all ? token[..^1] : token, all);
            at = close + 1;
        }
    }
}

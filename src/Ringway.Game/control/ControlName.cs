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
    /// <summary>The message of the authored words (the game's own keys), shown in the language in use.</summary>
    public string message = "";
    /// <summary>
    /// The message of the words with the controls in them: each token of the format, in order, is the value named
    /// in <see cref="values"/> at the same place ("{ $keys }"). Without it the format's own words are used.
    /// </summary>
    public string formatMessage = "";
    public string[] values = [];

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

    /// <summary>The words of the new language, shown at once.</summary>
    public override void OnLanguageChanged()
    {
        seenVersion = -1;
        Refresh();
    }

    public override void OnActivate() => Refresh();

    public override void OnFrame() => Refresh();

    void Refresh()
    {
        var names = Input.ControlNames;
        if (label is null) return;
        // where the host names no controls, the game's own keys: the authored words in the language in use
        if (names is null) { if (message.Length > 0) label.text = Authored(); return; }
        bool usePad = pad || (padFormat.Length > 0 && Input.Device == InputDevice.Gamepad);
        if (names.Version == seenVersion && usePad == seenPad) return;
        seenVersion = names.Version;
        seenPad = usePad;
        string f = usePad && padFormat.Length > 0 ? padFormat : format;
        if (f.Length == 0) return;
        label.text = !pad && f == format && AllDefault(names, f, usePad) ? Authored() : Render(names, f, usePad);
    }

    static bool AllDefault(IControlNames names, string f, bool usePad)
    {
        foreach (var (action, _) in Tokens(f))
            if (!names.IsDefault(action, usePad)) return false;
        return true;
    }

    string Authored() => message.Length > 0 && Words.Has(message) ? Words.Get(message) : authored;

    /// <summary>The format with each "{Action}" put as the action's first name and "{Action/}" as all of them.</summary>
    string Render(IControlNames names, string f, bool usePad)
    {
        if (formatMessage.Length > 0 && Words.Has(formatMessage))
        {
            var args = new List<TextArg>();
            int i = 0;
            foreach (var (action, all) in Tokens(f))
            {
                var list = names.Names(action, usePad);
                string shown = list.Count == 0 ? "–" : !all ? list[0] : string.Join(" / ", list);
                if (i < values.Length) args.Add(new TextArg(values[i], shown));
                i++;
            }
            return Words.Format(formatMessage, [.. args]);
        }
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

/*
 * Compares the running game with what a scenario line says about it. Expect picks the check by its
 * first word and hands over the remaining words; the check finds its target or value, reads the
 * present state and throws when the two differ. Failed makes the exception for an expectation that
 * does not hold, Broken the one for a line that cannot be used as written. Two checks lean on
 * state kept between lines: ExpectLog reads and empties logSinceExpect, and ExpectMoved needs an
 * earlier entry in marks.
 */
using System.Globalization;
using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Scenario;

// Expectations: the first one that does not hold ends the scenario with status 1.
internal sealed partial class ScenarioSession
{
    /// <summary>
    /// The kinds are spelled out in this usage text, in the switch and in the message of its
    /// default case; a new kind belongs in all three.
    /// </summary>
    [ScenarioCommand("expect", "expect text|active|store|scene|timescale|field|log|moved|position ...")]
    void Expect(CommandArgs a)
    {
        if (a.Count == 0) throw Broken($"usage: {a.Usage}");
        switch (a.Text(0))
        {
            // Rest drops the kind, so each check counts from the word after it: "expect scene 4"
            // reaches ExpectScene as the single word 4, with that check's own usage text for its
            // errors.
            case "text": ExpectText(Rest(a, "expect text TARGET \"TEXT\"")); break;
            case "active": ExpectActive(Rest(a, "expect active TARGET true|false")); break;
            case "store": ExpectStore(Rest(a, "expect store KEY VALUE")); break;
            case "scene": ExpectScene(Rest(a, "expect scene INDEX")); break;
            case "timescale": ExpectTimeScale(Rest(a, "expect timescale VALUE")); break;
            case "field": ExpectField(Rest(a, "expect field [TARGET:]TYPE.FIELD VALUE")); break;
            case "moved": ExpectMoved(Rest(a, "expect moved TARGET true|false")); break;
            case "log": ExpectLog(Rest(a, "expect log \"LINE\"")); break;
            case "position": ExpectPosition(Rest(a, "expect position TARGET X Y Z")); break;
            default: throw Broken($"unknown expectation \"{a.Text(0)}\" (text, active, store, scene, timescale, field, log, moved, position)");
        }
    }

    /// <summary>The words after the kind of expectation.</summary>
    static CommandArgs Rest(CommandArgs a, string usage) => new(usage, Enumerable.Range(1, a.Count - 1).Select(i => a[i]).ToList());

    /// <summary>
    /// Gives a JSON string, quotes included. ExpectField parses the result again, so it has to stay
    /// valid JSON.
    /// </summary>
    static string Quote(string s) => JsonOut.Text(s);

    void ExpectText(CommandArgs a)
    {
        a.Arity(2, 2);
        var t = ResolveTarget(a.Text(0));
        // The order decides which label is meant: the targeted widget if it is a label, then one
        // on the object itself, then the first one below it.
        var label = t.Widget as TextLabel ?? t.Object.GetComponent<TextLabel>() ?? FirstLabelBelow(t.Object)
            ?? throw Broken($"{t.Object.Path} has no text label");
        if (label.Text != a.Text(1)) throw Failed($"text {Quote(a.Text(1))} at {label.Owner.Path}", Quote(label.Text));
    }

    /// <summary>A button's caption is usually on a child label; the first one in hierarchy order is meant.</summary>
    static TextLabel? FirstLabelBelow(SceneObject o)
    {
        // Goes depth first: a label deep under the first child wins over one directly on the
        // second child.
        foreach (var c in o.Children)
            if ((c.GetComponent<TextLabel>() ?? FirstLabelBelow(c)) is { } l) return l;
        return null;
    }

    void ExpectActive(CommandArgs a)
    {
        a.Arity(2, 2);
        var o = ResolveTarget(a.Text(0)).Object;
        bool want = a.Choice(1, "the expected state", "true", "false") == 0;
        // Tests the state in the hierarchy, so an object switched on under an inactive parent
        // counts as inactive, and the message names the parent as the cause.
        if (o.ActiveInHierarchy != want)
            throw Failed($"{o.Path} {(want ? "active" : "inactive")} in the hierarchy",
                o.ActiveInHierarchy ? "active" : o.ActiveSelf ? "inactive (a parent is inactive)" : "inactive");
    }

    void ExpectStore(CommandArgs a)
    {
        a.Arity(2, 2);
        int want = a.Int(1, "the value");
        int got = Runtime.Store.GetInt(a.Text(0));
        if (got != want) throw Failed($"store {a.Text(0)} = {want}", got.ToString(CultureInfo.InvariantCulture));
    }

    void ExpectScene(CommandArgs a)
    {
        a.Arity(1, 1);
        int want = a.Int(0, "the scene index");
        int got = Runtime.SceneIndex;
        // A negative index means that no scene is loaded.
        if (got != want) throw Failed($"scene {want}", got < 0 ? "no scene loaded" : got.ToString(CultureInfo.InvariantCulture));
    }

    void ExpectTimeScale(CommandArgs a)
    {
        a.Arity(1, 1);
        float want = a.Float(0, "the time scale");
        float got = Runtime.Clock.TimeScale;
        // The margin absorbs float rounding: for 0.5, a scale of 0.50005 passes and 0.5002 fails.
        if (Math.Abs(got - want) > 1e-4f) throw Failed($"time scale {JsonOut.Text(want)}", JsonOut.Text(got));
    }

    /// <summary>
    /// VALUE is compared with the field as JSON: numbers to 4 decimals, references by object path,
    /// enums and clips by name, lists element by element. A quoted VALUE is a text; an unquoted one
    /// that is not JSON (an enum name, a path) is taken as a text too.
    /// </summary>
    void ExpectField(CommandArgs a)
    {
        // Only a lower limit, because an unquoted value such as [1, 2, 3] is split into several
        // words.
        if (a.Count < 2) throw Broken($"usage: {a.Usage}");
        var spec = a.Text(0);
        // TARGET:TYPE.FIELD reads the component on that object, where the scene has several of the type
        int colon = spec.LastIndexOf(':');
        // The last colon divides the two, so "A:B:T.F" means field T.F on target "A:B". With no
        // colon the index is -1, the slice below takes the whole text, and the field is looked up
        // by type alone.
        var on = colon > 0 ? ResolveTarget(spec[..colon]).Object : null;
        var split = SplitField(spec[(colon + 1)..]);
        // A field with an index is refused here.
        if (split is not { Index: null } f) throw Broken($"\"{spec}\" is not [TARGET:]TYPE.FIELD (usage: {a.Usage})");
        var type = RequireType(f.Type);
        var actualJson = JsonOut.Text(on is null ? FieldValue(type, f.Field, spec) : FieldValueOn(on, type, f.Field, spec));
        using var actual = JsonDocument.Parse(actualJson);
        // A single quoted word is made a JSON string, so "5" in quotes does not equal the number
        // 5: their kinds differ.
        string wantText = a.Count == 2 && a[1].Quoted ? Quote(a.Text(1)) : a.Rest(1);
        JsonDocument want;
        // Unquoted true or 5 parses as JSON and keeps its kind; a bare word such as Idle does not
        // parse and is quoted as a text.
        try { want = JsonDocument.Parse(wantText); }
        catch (JsonException) { want = JsonDocument.Parse(Quote(a.Rest(1))); }
        using (want)
            if (!Same(actual.RootElement, want.RootElement)) throw Failed($"{spec} = {want.RootElement.GetRawText()}", actualJson);
    }

    static bool Same(JsonElement a, JsonElement b)
    {
        if (a.ValueKind != b.ValueKind) return false;
        switch (a.ValueKind)
        {
            // Both sides are rounded first: 0.12344 equals 0.1234, but 0.12346 becomes 0.1235 and
            // differs. NaN and the infinities are written as texts, so they are compared as
            // strings.
            case JsonValueKind.Number: return Math.Abs(JsonOut.Round(a.GetDouble()) - JsonOut.Round(b.GetDouble())) < 1e-9;
            case JsonValueKind.String: return a.GetString() == b.GetString();
            case JsonValueKind.Array:
                if (a.GetArrayLength() != b.GetArrayLength()) return false;
                // The lengths are equal by now, so both enumerators end together and no element is
                // left uncompared.
                using (var ea = a.EnumerateArray().GetEnumerator())
                using (var eb = b.EnumerateArray().GetEnumerator())
                    while (ea.MoveNext() && eb.MoveNext()) if (!Same(ea.Current, eb.Current)) return false;
                return true;
            case JsonValueKind.Object:
                var pa = a.EnumerateObject().ToList();
                var pb = b.EnumerateObject().ToList();
                // The order of the names does not matter; equal counts and a match for each name
                // do.
                return pa.Count == pb.Count && pa.All(p => b.TryGetProperty(p.Name, out var v) && Same(p.Value, v));
            default: return true; // true, false, null: the kinds already matched
        }
    }

    void ExpectLog(CommandArgs a)
    {
        a.Arity(1, 1);
        var want = a.Text(0);
        bool found = logSinceExpect.Any(e => e.Text == want);
        // Copied into a list before the clearing, since a lazy query would find nothing
        // afterwards. The clearing happens whether or not the line was found, so of two lines
        // logged together only one can be checked: a second "expect log" straight after sees an
        // empty list.
        var since = logSinceExpect.Select(e => e.Text).ToList();
        logSinceExpect.Clear();
        if (!found)
        {
            const int show = 10;
            // Shows the latest lines only: of 12, "..." and then the last 10.
            var got = since.Count == 0 ? "no line since the last expect log or dump"
                : JsonOut.Text(since.Count > show ? since.Skip(since.Count - show).Prepend("...").ToList() : since);
            throw Failed($"log {Quote(want)}", got);
        }
    }

    /// <summary>The object's world position, each coordinate within a tenth of a millimetre (a replay writes them to the last digit).</summary>
    void ExpectPosition(CommandArgs a)
    {
        a.Arity(4, 4);
        var o = ResolveTarget(a.Text(0)).Object;
        var want = new System.Numerics.Vector3(a.Float(1, "X"), a.Float(2, "Y"), a.Float(3, "Z"));
        var got = o.Position;
        // Each axis is tested apart. From 1024 upwards neighbouring floats lie further apart than
        // this margin, so there the coordinate must match exactly.
        if (MathF.Abs(got.X - want.X) > 1e-4f || MathF.Abs(got.Y - want.Y) > 1e-4f || MathF.Abs(got.Z - want.Z) > 1e-4f)
            throw Failed($"{o.Path} at {Number(want.X)} {Number(want.Y)} {Number(want.Z)}", $"{Number(got.X)} {Number(got.Y)} {Number(got.Z)}");
    }

    /// <summary>Whether the object's position changed by more than a centimetre since its <c>mark</c>.</summary>
    void ExpectMoved(CommandArgs a)
    {
        a.Arity(2, 2);
        var o = ResolveTarget(a.Text(0)).Object;
        bool want = a.Choice(1, "whether it moved", "true", "false") == 0;
        if (!marks.TryGetValue(o, out var from)) throw Broken($"{o.Path} has no mark: write \"mark {a.Text(0)}\" first");
        // The straight distance from the mark, not the way travelled: an object that left and came
        // back counts as still.
        float moved = System.Numerics.Vector3.Distance(from, o.Position);
        if ((moved > MovedAtLeast) != want)
            throw Failed($"{o.Path} {(want ? "moved" : "still")} since its mark", moved.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " m");
    }
}

using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Scenario;

/// <summary>
/// Writes the values a scenario reports as JSON. Numbers are rounded to 4 decimals so that the float
/// noise of a transform does not change the output; references are written as object paths.
/// </summary>
internal static class JsonOut
{
    const int MaxDepth = 4;

    static readonly JsonWriterOptions Options = new()
    {
        // texts stay readable ("0 / 5", "Ringway's"); quotes and control characters are still escaped
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Builds one JSON line.</summary>
    public static string Line(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Options)) write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static double Round(double v)
    {
        double r = Math.Round(v, 4, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r; // no "-0"
    }

    public static void Number(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(Round(v));
        else w.WriteStringValue(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    public static void Vector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        Number(w, v.X); Number(w, v.Y); Number(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// Any field value: numbers, texts, enums by name, vectors as arrays, objects and components as paths,
    /// clips by name, lists as arrays. A value that throws when it is read (a ray hit that found nothing,
    /// whose Tag reads its null object; an object that holds itself; a list whose walk fails) shows as its
    /// type's name, and nothing of it is written before it has been read whole, so the line stays JSON.
    /// </summary>
    public static void Value(Utf8JsonWriter w, object? v, int depth = 0)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case float f: Number(w, f); return;
            case double d: Number(w, d); return;
            case decimal m: Number(w, (double)m); return;
            case Vector2 v2: w.WriteStartArray(); Number(w, v2.X); Number(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: Vector(w, v3); return;
            case Vector4 v4: w.WriteStartArray(); Number(w, v4.X); Number(w, v4.Y); Number(w, v4.Z); Number(w, v4.W); w.WriteEndArray(); return;
            case Quaternion q: w.WriteStartArray(); Number(w, q.X); Number(w, q.Y); Number(w, q.Z); Number(w, q.W); w.WriteEndArray(); return;
            case Color col: w.WriteStringValue(col.ToString()); return;
            case SceneObject o: w.WriteStringValue(o.Path); return;
            case Component comp: if (comp.Owner is null) w.WriteNullValue(); else w.WriteStringValue(comp.Owner.Path); return;
            case AudioClip clip: w.WriteStringValue(clip.Name); return;
            case ButtonBinding bb:
                w.WriteStartObject();
                w.WritePropertyName("target"); Value(w, bb.Target, depth + 1);
                w.WriteString("handler", bb.Handler);
                w.WritePropertyName("arg"); Value(w, bb.Argument, depth + 1);
                w.WriteEndObject();
                return;
            case Delegate del: w.WriteStringValue(Read(() => del.Method.Name) ?? TypeName(del)); return;
        }
        if (depth >= MaxDepth) { w.WriteStringValue("..."); return; }
        switch (v)
        {
            case IDictionary dict:
                var entries = Read(() => Entries(dict));
                if (entries is null) { w.WriteStringValue(TypeName(v)); return; }
                w.WriteStartObject();
                foreach (var (k, val) in entries) { w.WritePropertyName(k); Value(w, val, depth + 1); }
                w.WriteEndObject();
                return;
            case ICollection list:
                var items = Read(() => Items(list));
                if (items is null) { w.WriteStringValue(TypeName(v)); return; }
                w.WriteStartArray();
                foreach (var item in items) Value(w, item, depth + 1);
                w.WriteEndArray();
                return;
        }
        // anything else (a routine, a handle, an outside package's object) by its description
        w.WriteStringValue(Read(v.ToString) ?? TypeName(v));
    }

    /// <summary>The dictionary's entries, keys as text in ordinal order.</summary>
    static List<(string Key, object? Value)> Entries(IDictionary dict)
    {
        var entries = new List<(string, object?)>();
        foreach (DictionaryEntry de in dict) entries.Add((Convert.ToString(de.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "", de.Value));
        return entries.OrderBy(e => e.Item1, StringComparer.Ordinal).ToList();
    }

    static List<object?> Items(ICollection list)
    {
        var items = new List<object?>(list.Count);
        foreach (var item in list) items.Add(item);
        return items;
    }

    /// <summary>What reading gives, or null when it throws: the game's and the packages' own ToString, a
    /// collection's walk. A record that holds itself throws too, as the runtime stops its ToString before
    /// the stack runs out.</summary>
    static T? Read<T>(Func<T?> read) where T : class
    {
        try { return read(); }
        catch (Exception) { return null; }
    }

    static string TypeName(object v) => v.GetType().Name;

    /// <summary>The value as JSON text.</summary>
    public static string Text(object? v) => Line(w => Value(w, v));
}

/*
 * Feeds gamepad state into a device snapshot once per frame, here from a recording instead of
 * hardware. Load reads the file and hands its text to Parse, which checks the whole recording up
 * front and stops at the first problem with a message. The constructor is private, so a
 * RecordedPad comes only from Parse, with at least one frame and times that never go down. Read
 * relies on that order: it moves a remembered position to the frame in force at the given time and
 * copies that frame into the snapshot.
 */
using System.Globalization;
using System.Text.Json;

namespace Ringway.Desktop;

/// <summary>Where the first gamepad's state comes from each frame: the real pad (<see cref="RaylibPad"/>) or a recorded one (<see cref="RecordedPad"/>).</summary>
public interface IPadSource
{
    /// <summary>Fills the snapshot's pad part (availability, name, family, buttons, axes) for the frame at <paramref name="time"/> seconds.</summary>
    void Read(DeviceSnapshot snap, double time);
}

/// <summary>
/// A gamepad played from a small JSON file, for trying the pad path without one:
/// <c>{ "name": "Xbox Wireless Controller", "frames": [ { "t": 0, "buttons": ["RightFaceDown"], "left": [0, -1], "right": [0, 0], "lt": 0, "rt": 1 }, ... ] }</c>.
/// Each frame holds from its time "t" (seconds from the start) until the next; "buttons" are the held buttons by
/// their settings-file names, "left" and "right" the sticks (x right, y down, −1..1), "lt" and "rt" the triggers'
/// pull (0..1). Before the first frame and with "connected": false in a frame no pad is there.
/// </summary>
public sealed class RecordedPad : IPadSource
{
    /// <summary>
    /// Buttons is indexed by button code and Axes by PadAxis. Copying the struct copies only the
    /// array references, so changing an array through Frames changes the recording.
    /// </summary>
    public readonly record struct Frame(double T, bool Connected, bool[] Buttons, float[] Axes);

    public string Name { get; }
    public IReadOnlyList<Frame> Frames => frames;
    readonly Frame[] frames;
    readonly PadFamily family;
    /// <summary>
    /// Index of the frame last used, kept between calls so that normal playback moves only a step
    /// or so instead of searching from the start.
    /// </summary>
    int at;

    RecordedPad(string name, Frame[] frames)
    {
        Name = name;
        this.frames = frames;
        // Worked out once, since the name is the same for the whole recording.
        family = BindingNames.FamilyOf(name);
    }

    /// <summary>
    /// Moves forward, then back, so time may also jump backwards. With frames at 0, 1, 1 and 2,
    /// time 1 lands on index 2, the later of the equal pair; a following call with 0.5 walks back
    /// to index 0. The last frame holds for good once reached.
    /// </summary>
    public void Read(DeviceSnapshot snap, double time)
    {
        while (at + 1 < frames.Length && frames[at + 1].T <= time) at++;
        while (at > 0 && frames[at].T > time) at--;
        // The backward walk stops at index 0 even when that frame is still ahead, so its time is
        // tested again here. The length test must come first to guard the index.
        if (frames.Length == 0 || frames[at].T > time || !frames[at].Connected)
        {
            snap.ClearPad();
            snap.PadName = "";
            snap.PadFamily = PadFamily.Generic;
            return;
        }
        var f = frames[at];
        snap.PadAvailable = true;
        snap.PadName = Name;
        snap.PadFamily = family;
        // Copies the contents, so later changes to the snapshot leave the recording alone. The
        // snapshot's lengths set the count, and Array.Copy throws if a frame's array is shorter.
        Array.Copy(f.Buttons, snap.PadDown, snap.PadDown.Length);
        Array.Copy(f.Axes, snap.PadAxes, snap.PadAxes.Length);
    }

    /// <summary>Reads a recorded pad; null with the reason (naming the file and the place) when it cannot be used.</summary>
    public static RecordedPad? Load(string path, out string? problem)
    {
        problem = null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The message's own full stop is trimmed because a closing bracket follows it.
            problem = $"--pad {path}: cannot be read ({e.Message.TrimEnd('.')})";
            return null;
        }
        return Parse(text, path, out problem);
    }

    /// <summary>
    /// Path only labels the messages; nothing is opened here. The result is null exactly when
    /// problem is set.
    /// </summary>
    public static RecordedPad? Parse(string text, string path, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = $"--pad {path}: must be one JSON object with \"name\" and \"frames\""; return null; }
            // A missing or non-text name is no error; the fallback is used.
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Recorded gamepad";
            if (!root.TryGetProperty("frames", out var fs) || fs.ValueKind != JsonValueKind.Array)
            {
                problem = $"--pad {path}: needs a \"frames\" list";
                return null;
            }
            var list = new List<Frame>();
            int i = 0;
            // Lets the first frame pass the order check whatever its time.
            double lastT = double.NegativeInfinity;
            foreach (var f in fs.EnumerateArray())
            {
                string at = $"--pad {path}: frames[{i++}]";
                if (f.ValueKind != JsonValueKind.Object) { problem = $"{at} must be an object"; return null; }
                if (!f.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out var time) || time < 0 || !double.IsFinite(time))
                { problem = $"{at}: \"t\" must be the frame's time in seconds (0 or more)"; return null; }
                // Equal times are accepted; Read then settles on the later frame.
                if (time < lastT) { problem = $"{at}: \"t\" {time.ToString(CultureInfo.InvariantCulture)} comes before the frame above it"; return null; }
                lastT = time;
                var buttons = new bool[DeviceSnapshot.PadButtonCount];
                var axes = new float[DeviceSnapshot.PadAxisCount];
                // Every frame starts from rest and inherits nothing from the one before. Sticks
                // rest at 0 but triggers at -1, so a frame without "lt" has that trigger fully
                // released.
                axes[(int)PadAxis.LeftTrigger] = axes[(int)PadAxis.RightTrigger] = -1;
                bool connected = true;
                foreach (var p in f.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        // Already checked and read above; listed so that it is not reported as
                        // unknown.
                        case "t": break;
                        case "connected":
                            if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = $"{at}: \"connected\" must be true or false"; return null; }
                            connected = p.Value.GetBoolean();
                            break;
                        case "buttons":
                            if (p.Value.ValueKind != JsonValueKind.Array) { problem = $"{at}: \"buttons\" must be a list of button names"; return null; }
                            foreach (var b in p.Value.EnumerateArray())
                            {
                                // A name can parse as another kind of binding, so the kind is
                                // checked before its code is used as an index.
                                if (b.ValueKind != JsonValueKind.String || !BindingNames.TryParse(b.GetString(), out var bb) || bb.Kind != BindingKind.PadButton)
                                { problem = $"{at}: '{(b.ValueKind == JsonValueKind.String ? b.GetString() : b.GetRawText())}' is not a gamepad button (RightFaceDown, LeftFaceUp, LeftTrigger1, MiddleRight...)"; return null; }
                                buttons[bb.Code] = true;
                            }
                            break;
                        case "left" or "right":
                            if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2
                                || !Number(p.Value[0], -1, 1, out var x) || !Number(p.Value[1], -1, 1, out var y))
                            { problem = $"{at}: \"{p.Name}\" must be the stick as [x, y], each from -1 to 1"; return null; }
                            int ax = p.Name == "left" ? (int)PadAxis.LeftX : (int)PadAxis.RightX;
                            // Relies on each stick's Y axis directly following its X axis in
                            // PadAxis.
                            axes[ax] = x; axes[ax + 1] = y;
                            break;
                        case "lt" or "rt":
                            if (!Number(p.Value, 0, 1, out var pull)) { problem = $"{at}: \"{p.Name}\" must be the trigger's pull from 0 to 1"; return null; }
                            // Stretches 0..1 to the axis range -1..1: 0 gives -1, 0.5 gives 0 and
                            // 1 gives 1.
                            axes[p.Name == "lt" ? (int)PadAxis.LeftTrigger : (int)PadAxis.RightTrigger] = pull * 2 - 1;
                            break;
                        default: problem = $"{at}: unknown field '{p.Name}' (t, connected, buttons, left, right, lt, rt)"; return null;
                    }
                }
                list.Add(new Frame(time, connected, buttons, axes));
            }
            if (list.Count == 0) { problem = $"--pad {path}: \"frames\" is empty"; return null; }
            return new RecordedPad(name, list.ToArray());
        }
        catch (JsonException e)
        {
            problem = $"--pad {path}: not valid JSON (line {(e.LineNumber ?? 0) + 1})";
            return null;
        }
    }

    /// <summary>
    /// Both limits are included, and the range is tested on the double before it is narrowed to
    /// float. On failure f is 0.
    /// </summary>
    static bool Number(JsonElement v, float min, float max, out float f)
    {
        f = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || d < min || d > max) return false;
        f = (float)d;
        return true;
    }
}

/*
 * Turns the JSON files of the animations folder into clips kept in a dictionary by file name, and
 * gives scene fields the clip they name. LoadAnimations parses each file and hands it to ReadClip,
 * which reads the clip's own values and calls ReadTrack for each track. The first problem throws
 * through Fail with the place in the file, such as "tracks[1].keys[0]", so a clip is stored only
 * once all of it has passed. AnimationClipValue only looks in that dictionary, so LoadAnimations
 * must have run before a scene field is resolved.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ringway.Engine;

/// <summary>
/// The clip files, animations/NAME.json: every one is read and checked at start, before any scene,
/// and scene fields of the clip type name them by NAME.
/// </summary>
internal sealed partial class SceneLoader
{
    static readonly string[] ClipKeys = { "length", "loop", "tracks" };
    static readonly string[] TrackKeys = { "path", "property", "keys" };
    /// <summary>
    /// The index of a name here is cast to AnimatedProperty in ReadTrack, so the order must match
    /// the values of that enum: "scale" is at index 2 and must be the member with value 2.
    /// </summary>
    static readonly string[] PropertyNames = { "position", "rotation", "scale", "uiPosition", "alpha" };

    /// <summary>
    /// Ordinal keys make clip names case-sensitive: "Walk" does not find the clip of walk.json.
    /// </summary>
    readonly Dictionary<string, AnimationClip> animations = new(StringComparer.Ordinal);

    void LoadAnimations()
    {
        var dir = Path.Combine(contentDir, "animations");
        // A content folder without animations is allowed; the dictionary stays empty and a scene
        // field that names a clip then fails.
        if (!Directory.Exists(dir)) return;
        // Sorted, because the file system promises no order: with several broken files, the same
        // one is reported each time.
        foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var rel = "animations/" + Path.GetFileName(path);
            var name = Path.GetFileNameWithoutExtension(path);
            var ctx = new Ctx(Shown(rel), null);
            if (!Regex.IsMatch(name, @"^[A-Za-z0-9_\-]+$"))
                throw Fail(ctx, null, "a clip's file name may hold only letters, digits, '-' and '_'");
            animations[name] = ReadClip(name, Parse(rel), ctx);
        }
    }

    static AnimationClip ReadClip(string name, JsonElement root, Ctx ctx)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail(ctx, null, $"expected an object with \"length\", \"loop\" and \"tracks\", got {Got(root)}");
        CheckKeys(root, ClipKeys, ctx, null);

        if (!root.TryGetProperty("length", out var len)) throw Fail(ctx, null, "length: every clip needs its length in seconds");
        // Zero and negative lengths are refused, and so is anything above 1e6 seconds, an upper
        // bound the message does not mention.
        if (len.ValueKind != JsonValueKind.Number || !(len.GetDouble() > 0) || len.GetDouble() > 1e6)
            throw Fail(ctx, null, $"length: expected a number of seconds more than 0, got {Got(len)}");
        float length = (float)len.GetDouble();

        bool loop = false;
        if (root.TryGetProperty("loop", out var lp))
        {
            if (lp.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(ctx, null, $"loop: expected true or false, got {Got(lp)}");
            loop = lp.GetBoolean();
        }

        // When "tracks" is missing, list is left with the kind Undefined, which the message shows
        // as "nothing". An empty array passes and gives a clip without tracks.
        if (!root.TryGetProperty("tracks", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Fail(ctx, null, $"tracks: expected an array of tracks, got {(list.ValueKind == JsonValueKind.Undefined ? "nothing" : Got(list))}");
        var tracks = new List<AnimationTrack>();
        int i = 0;
        foreach (var t in list.EnumerateArray())
        {
            var track = ReadTrack(t, length, ctx, $"tracks[{i}]");
            // A path and property pair may occur once in a clip; "Body" can have a position and a
            // rotation track, but not two position tracks.
            foreach (var other in tracks)
                if (other.Path == track.Path && other.Property == track.Property)
                    throw Fail(ctx, null, $"tracks[{i}]: a second {ClipPlayer.Name(track.Property)} track for {(track.Path.Length == 0 ? "the object itself" : $"\"{track.Path}\"")}");
            tracks.Add(track);
            i++;
        }
        return new AnimationClip(name, length, loop, tracks.ToArray());
    }

    static AnimationTrack ReadTrack(JsonElement t, float length, Ctx ctx, string at)
    {
        if (t.ValueKind != JsonValueKind.Object) throw Fail(ctx, null, $"{at}: expected a track {{\"path\", \"property\", \"keys\"}}, got {Got(t)}");
        CheckKeys(t, TrackKeys, ctx, null, at + ": ");

        string path = "";
        // Without a path the track moves the object itself. Splitting on '/' also refuses empty
        // names, so "/Body" and "Body//Head" fail, as do "..", "self" and a "." inside a longer
        // path.
        if (t.TryGetProperty("path", out var p))
        {
            if (p.ValueKind != JsonValueKind.String || p.GetString() is not { } s
                || (s is not ("" or ".") && s.Split('/').Any(x => x is "" or "." or ".." or "self")))
                throw Fail(ctx, null, $"{at}.path: expected child names like \"ArmL\" or \"Body/Head\" (\".\" for the object itself), got {Got(p)}");
            // "." and "" become one spelling, so the duplicate check in ReadClip sees them as the
            // same target.
            path = s is "." ? "" : s;
        }

        if (!t.TryGetProperty("property", out var pr) || pr.ValueKind != JsonValueKind.String || Array.IndexOf(PropertyNames, pr.GetString()) < 0)
            throw Fail(ctx, null, $"{at}.property: expected one of {string.Join(", ", PropertyNames)}, got {(pr.ValueKind == JsonValueKind.Undefined ? "nothing" : Got(pr))}");
        var property = (AnimatedProperty)Array.IndexOf(PropertyNames, pr.GetString());

        if (!t.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            throw Fail(ctx, null, $"{at}.keys: expected an array of [time, value] keys, got {(keys.ValueKind == JsonValueKind.Undefined ? "nothing" : Got(keys))}");

        // Each key adds one time and one value, to floats for alpha and to vectors for the other
        // properties. The Zip calls at the end pair them by position and would silently drop keys
        // if the counts differed.
        var times = new List<float>();
        var vectors = new List<Vector3>();
        var floats = new List<float>();
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var where = $"{at}.keys[{k}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                throw Fail(ctx, null, $"{where}: expected [time, value], got {Got(key)}");
            var time = key[0];
            // against the length as it is kept, in single precision: a key at 2.8 s ends a clip of 2.8 s
            if (time.ValueKind != JsonValueKind.Number || !double.IsFinite(time.GetDouble()) || time.GetDouble() < 0 || (float)time.GetDouble() > length)
                throw Fail(ctx, null, $"{where}: expected a time from 0 to the length {length}, got {Got(time)}");
            float tt = (float)time.GetDouble();
            // Times must strictly rise after rounding to single precision: 1.00000001 and
            // 1.00000002 both become 1, so the second is refused. The first key need not be at 0,
            // nor the last at the clip's length.
            if (times.Count > 0 && tt <= times[^1])
                throw Fail(ctx, null, $"{where}: time {Got(time)} does not come after the key before it ({times[^1]})");
            times.Add(tt);

            var v = key[1];
            var vw = where + " value";
            switch (property)
            {
                case AnimatedProperty.Position:
                    vectors.Add(Vec3(VectorOf(v, 3, ctx, null, vw, SceneLimits.MaxCoordinate)));
                    break;
                case AnimatedProperty.Rotation:
                    vectors.Add(Vec3(VectorOf(v, 3, ctx, null, vw, SceneLimits.MaxDegrees)));
                    break;
                case AnimatedProperty.Scale:
                    // One number scales all three axes alike: 2 becomes (2, 2, 2).
                    if (v.ValueKind == JsonValueKind.Number) vectors.Add(new Vector3(Finite(v, ctx, null, vw, SceneLimits.MaxScale)));
                    else if (v.ValueKind == JsonValueKind.Array) vectors.Add(Vec3(VectorOf(v, 3, ctx, null, vw, SceneLimits.MaxScale)));
                    else throw Fail(ctx, null, $"{vw}: expected a number or [x, y, z], got {Got(v)}");
                    break;
                case AnimatedProperty.UiPosition:
                    // The two numbers travel in a Vector3 with z 0, so they can share the vectors
                    // list; z is dropped again when the track is made.
                    var xy = VectorOf(v, 2, ctx, null, vw, SceneLimits.MaxCoordinate);
                    vectors.Add(new Vector3(xy[0], xy[1], 0));
                    break;
                case AnimatedProperty.Alpha:
                    if (v.ValueKind != JsonValueKind.Number || !(v.GetDouble() >= 0 && v.GetDouble() <= 1))
                        throw Fail(ctx, null, $"{vw}: expected an alpha from 0 to 1, got {Got(v)}");
                    floats.Add((float)v.GetDouble());
                    break;
            }
            k++;
        }

        // The property came from PropertyNames, so the last arm is reached for alpha only; a new
        // property needs its own arm here as well as a case in the switch above.
        return property switch
        {
            AnimatedProperty.Position => AnimationTrack.Position(path, times.Zip(vectors).ToArray()),
            AnimatedProperty.Rotation => AnimationTrack.Rotation(path, times.Zip(vectors).ToArray()),
            AnimatedProperty.Scale => AnimationTrack.Scale(path, times.Zip(vectors).ToArray()),
            AnimatedProperty.UiPosition => AnimationTrack.UiPosition(path, times.Zip(vectors, (a, b) => (a, new Vector2(b.X, b.Y))).ToArray()),
            _ => AnimationTrack.Alpha(path, times.Zip(floats).ToArray()),
        };
    }

    /// <summary>
    /// Resolves the name while the scene is being checked, so the ConstValue carries the clip
    /// itself and an unknown name fails with the file that was expected.
    /// </summary>
    ValueMaker AnimationClipValue(JsonElement v, Site site)
    {
        if (v.ValueKind != JsonValueKind.String) throw site.Expected("an animation clip name", v);
        var name = v.GetString()!;
        if (animations.TryGetValue(name, out var clip)) return new ConstValue(clip);
        throw site.Fail($"unknown animation clip \"{name}\" (there is no {Shown("animations/" + name + ".json")})");
    }
}

/*
 * Reads JSON scene files into trees of Node and CompNode and passes each finished tree to Compile.
 * LoadAll drives it: it parses the build file, loads the prefabs and animations, reads the scenes
 * in build order, then compiles each prefab on its own. ReadObject, ReadInstance, ReadList and
 * ReadInclude call one another to build a tree, and later layers overwrite earlier ones on the
 * same node. Field values stay raw JSON until Compile, so the parsed documents must live until
 * LoadAll ends. The two stacks and the object counter hold the state of the tree in progress,
 * which means one loader can do only one load at a time.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ringway.Engine;

/// <summary>
/// Reads the build order, the scene files, the prefabs and the animation clips, expands prefab instances into plain
/// object trees (<see cref="Node"/>) and hands each tree to the compiler half of this class.
/// </summary>
internal sealed partial class SceneLoader
{
    public const string BuildFile = "scenes/build.json";

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly string[] ObjectKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// The keys of a plain object plus "prefab" and "set". The next array lacks those two, so
    /// changes inside "set" cannot hold a further "set" or swap the prefab.
    /// </summary>
    static readonly string[] InstanceKeys = { "prefab", "name", "tag", "active", "position", "rotation", "scale", "components", "children", "set" };
    static readonly string[] SetKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    static readonly string[] BuildKeys = { "scenes" };
    static readonly string[] SceneKeys = { "environment", "objects" };
    /// <summary>
    /// Each key here needs a case in the switch of ReadEnvironment; one without it would pass the
    /// key check and then be ignored.
    /// </summary>
    static readonly string[] EnvironmentKeys = { "sky", "fog", "fogDensity", "sun", "ambient" };

    readonly string contentDir;
    readonly string shownRoot;
    readonly ComponentTypes types;
    readonly ClipLibrary clips;
    /// <summary>
    /// Owns every parsed file. A JsonElement is only a view into its document, so prefab templates
    /// and field entries become unusable once LoadAll disposes these.
    /// </summary>
    readonly List<JsonDocument> documents = new();
    /// <summary>
    /// Maps a file name without its extension to the root element of that file. Each instance reads
    /// the template afresh, so changes to one instance never reach another.
    /// </summary>
    readonly Dictionary<string, JsonElement> prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of the prefabs being expanded, the outermost at the bottom. It serves both the cycle
    /// check and the nesting limit in ReadInstance.
    /// </summary>
    readonly Stack<string> prefabStack = new();
    // objects laid out so far for the scene being read, against SceneLimits.MaxObjects
    int objectCount;

    public SceneLoader(string contentDir, ComponentTypes types, ClipLibrary clips)
    {
        this.contentDir = contentDir;
        this.types = types;
        this.clips = clips;
        // messages name files as "content/scenes/x.json", never by a full machine path
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDir));
        // The file name is empty when the content folder is the root of a drive, hence the fixed
        // word instead.
        shownRoot = Path.GetFileName(full) is { Length: > 0 } n ? n : "content";
    }

    string Shown(string relative) => shownRoot + "/" + relative;

    /// <summary>
    /// Returns the plans in build order and fills Prefabs on the way. A fault in the build file, a
    /// scene or the syntax of a prefab throws and ends the load.
    /// </summary>
    public ScenePlan[] LoadAll()
    {
        try
        {
            var buildCtx = new Ctx(Shown(BuildFile), null);
            var build = Parse(BuildFile);
            if (build.ValueKind != JsonValueKind.Object) throw Fail(buildCtx, null, "expected \"scenes\": [ file names in build order ]");
            CheckKeys(build, BuildKeys, buildCtx, null);
            if (!build.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw Fail(buildCtx, null, "expected \"scenes\": [ file names in build order ]");
            if (list.GetArrayLength() == 0) throw Fail(buildCtx, null, "the build order lists no scene");

            // Prefabs must be in the dictionary before the first scene is read, because
            // ReadInstance only looks them up there and never opens a file.
            LoadPrefabs();
            LoadAnimations();

            var plans = new List<ScenePlan>();
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // SafeFileName accepts no '/', so a scene listed here sits directly in the scenes
                // folder, while include paths may name subfolders.
                if (entry.ValueKind != JsonValueKind.String || entry.GetString() is not { Length: > 0 } file || !SafeFileName(file) || !file.EndsWith(".json", StringComparison.Ordinal))
                    throw Fail(buildCtx, null, $"scene {index}: expected a file name like \"mainmenu.json\", got {Got(entry)}");
                var rel = "scenes/" + file;
                if (!File.Exists(Path.Combine(contentDir, rel)))
                    throw Fail(buildCtx, null, $"scene {index}: no file {Shown(rel)}");
                plans.Add(ReadScene(rel, file[..^".json".Length]));
                index++;
            }
            // Has to stay inside the try block: the templates are read again here, and their
            // documents are disposed in the finally block.
            CompilePrefabs();
            return plans.ToArray();
        }
        finally
        {
            foreach (var d in documents) d.Dispose();
            documents.Clear();
        }
    }

    /// <summary>
    /// Checks a single name, without folders. "town.v2.json" passes; ".town.json", "a..b.json" and
    /// an empty name do not. ReadInclude applies it to each part of a path in turn.
    /// </summary>
    static bool SafeFileName(string s) => Regex.IsMatch(s, @"^[A-Za-z0-9_\-][A-Za-z0-9_\-.]*$") && !s.Contains("..");

    /// <summary>Every prefab file is parsed up front so that a syntax error shows even in one no scene uses yet.</summary>
    void LoadPrefabs()
    {
        var dir = Path.Combine(contentDir, "prefabs");
        if (!Directory.Exists(dir)) return;
        // The system gives files in no promised order; sorting makes the first error reported the
        // same on each run.
        foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            prefabs[name] = Parse("prefabs/" + Path.GetFileName(path));
        }
    }

    /// <summary>Each prefab as a plan of its own, for instantiating at run time; filled by <see cref="LoadAll"/>.</summary>
    public Dictionary<string, Prefab> Prefabs { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Compiles every prefab on its own, once the scenes are read. A prefab that only reads well as a part of a scene
    /// (it names objects outside itself) fails nothing here: it is kept with the reason, given when it is instantiated.
    /// </summary>
    void CompilePrefabs()
    {
        foreach (var (name, template) in prefabs)
        {
            // Each prefab gets the full object allowance for itself, not what the last scene or
            // prefab left over.
            objectCount = 0;
            var ctx = new Ctx(Shown("prefabs/" + name + ".json"), null);
            // With its own name on the stack, a prefab that holds itself is found at the first
            // step inside.
            prefabStack.Push(name);
            try
            {
                // No name is passed as an override, so the template must supply one itself; the
                // file name serves only as the label in messages until then.
                var root = ReadObject(template, null, ctx, null, name);
                Prefabs[name] = new Prefab(name, Compile(name, ctx, new List<Node> { root }, new EnvironmentPlan()));
            }
            catch (SceneFileException e) { Prefabs[name] = new Prefab(name, e.Message); }
            finally { prefabStack.Pop(); }
        }
    }

    /// <summary>
    /// Set to throw because the default decoder replaces bad bytes without a word.
    /// </summary>
    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads one file, given relative to the content folder, and returns its root element. Missing,
    /// unreadable and malformed files all end as a SceneFileException that names the file in its
    /// short form.
    /// </summary>
    JsonElement Parse(string relative)
    {
        var shown = Shown(relative);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(Path.Combine(contentDir, relative)); }
        catch (FileNotFoundException) { throw new SceneFileException($"{shown}: file not found"); }
        catch (DirectoryNotFoundException) { throw new SceneFileException($"{shown}: file not found"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SceneFileException($"{shown}: cannot be read ({e.Message})"); }
        string text;
        // bytes that are not text would otherwise turn into replacement marks in names and labels, unreported
        try { text = StrictUtf8.GetString(bytes); }
        catch (System.Text.DecoderFallbackException e)
        {
            int at = Math.Clamp(e.Index, 0, bytes.Length), lineStart = bytes.AsSpan(0, at).LastIndexOf((byte)'\n') + 1;
            throw new SceneFileException($"{shown}: line {bytes.AsSpan(0, at).Count((byte)'\n') + 1}, column {at - lineStart + 1}: bytes that are not UTF-8 text");
        }
        // GetString keeps a leading byte order mark as a character, and the JSON parser would
        // reject it as the start of a value.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        try
        {
            var doc = JsonDocument.Parse(text, JsonOptions);
            // Added before the text check so that the document is disposed even when that check
            // throws.
            documents.Add(doc);
            CheckText(doc.RootElement, shown, "");
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            // The exception's own text ends with a position counted from 0. It is cut off because
            // the message below gives the position itself, counted from 1.
            int cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut < 0) cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new SceneFileException($"{shown}: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: bad JSON: {reason.TrimEnd('.')}");
        }
    }

    /// <summary>
    /// Valid JSON may still escape half a character ("\ud800"), which cannot be read as text: every key
    /// and string is checked once here, so the rest of the loader can read them freely.
    /// </summary>
    static void CheckText(JsonElement e, string shown, string at)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (!Readable(e)) throw new SceneFileException($"{shown}: {(at.Length > 0 ? at : "(top)")}: {Got(e)} holds a broken character escape");
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var x in e.EnumerateArray()) CheckText(x, shown, $"{at}[{i++}]");
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    // Reading the name is what fails on a broken escape, so it happens inside its
                    // own try before the name is used in a path.
                    try { name = p.Name; }
                    catch (InvalidOperationException) { throw new SceneFileException($"{shown}: {(at.Length > 0 ? at : "(top)")}: a key holds a broken character escape"); }
                    CheckText(p.Value, shown, at.Length > 0 ? at + "." + name : name);
                }
                break;
        }
    }

    /// <summary>
    /// GetString throws InvalidOperationException when an escape does not form valid text; the
    /// result itself is not needed.
    /// </summary>
    static bool Readable(JsonElement s)
    {
        try { _ = s.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    ScenePlan ReadScene(string relative, string name)
    {
        // The object limit holds for each scene separately, with included files and expanded
        // prefabs counted in.
        objectCount = 0;
        var ctx = new Ctx(Shown(relative), null);
        var root = Parse(relative);
        if (root.ValueKind != JsonValueKind.Object) throw Fail(ctx, null, $"expected an object with \"environment\" and \"objects\", got {Got(root)}");
        CheckKeys(root, SceneKeys, ctx, null);

        // Both keys may be left out: no "environment" gives a default plan, and no "objects" gives
        // a scene without objects.
        var env = root.TryGetProperty("environment", out var e) ? ReadEnvironment(e, ctx) : new EnvironmentPlan();
        var roots = new List<Node>();
        if (root.TryGetProperty("objects", out var objs))
        {
            if (objs.ValueKind != JsonValueKind.Array) throw Fail(ctx, null, $"objects: expected an array of objects, got {Got(objs)}");
            includeStack.Clear();
            // The scene is pushed without its "scenes/" prefix, as "town.json", which is the form
            // include paths have. That is how a file including its own scene is recognised as a
            // cycle.
            includeStack.Push(relative["scenes/".Length..]);
            ReadList(objs, null, roots, ctx, "objects", 0);
        }
        return Compile(name, ctx, roots, env);
    }

    EnvironmentPlan ReadEnvironment(JsonElement e, Ctx ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(ctx, null, $"environment: expected an object, got {Got(e)}");
        CheckKeys(e, EnvironmentKeys, ctx, null, "environment: ");
        // Starts from the plan's defaults and changes only what is written, so a missing key
        // leaves its default in place.
        var p = new EnvironmentPlan();
        foreach (var prop in e.EnumerateObject())
        {
            var where = "environment." + prop.Name;
            var v = prop.Value;
            switch (prop.Name)
            {
                case "sky": p.Sky = ColourOf(v, ctx, where); break;
                case "fog": p.Fog = ColourOf(v, ctx, where); break;
                case "ambient": p.Ambient = ColourOf(v, ctx, where); break;
                case "fogDensity":
                    if (v.ValueKind != JsonValueKind.Number || !(v.GetDouble() >= 0) || !double.IsFinite(v.GetDouble())) throw Fail(ctx, null, $"{where}: expected a number of 0 or more, got {Got(v)}");
                    p.FogDensity = (float)v.GetDouble();
                    break;
                case "sun":
                    var sun = VectorOf(v, 3, ctx, null, where);
                    var d = new Vector3(sun[0], sun[1], sun[2]);
                    // Catches directions shorter than about 0.000001 as well as exact zero, since
                    // normalising would divide by that length.
                    if (d.LengthSquared() < 1e-12f) throw Fail(ctx, null, $"{where}: the sun direction must not be [0, 0, 0]");
                    p.Sun = Vector3.Normalize(d);
                    break;
            }
        }
        return p;
    }

    Color ColourOf(JsonElement v, Ctx ctx, string where)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString()!, out var c)) return c;
        throw Fail(ctx, null, $"{where}: expected a colour \"#rrggbb\" or \"#rrggbbaa\", got {Got(v)}");
    }

    // ---- objects and prefabs ----

    /// <summary>Reads one object (or prefab instance) under <paramref name="parent"/>; <paramref name="slot"/> names it in messages until its name is known.</summary>
    Node ReadObject(JsonElement e, Node? parent, Ctx ctx, string? nameOverride, string slot)
    {
        var where = parent is null ? slot : parent.Path + "/" + slot;
        if (e.ValueKind != JsonValueKind.Object) throw Fail(ctx, null, $"{where}: expected an object, got {Got(e)}");
        if (e.TryGetProperty("prefab", out _)) return ReadInstance(e, parent, ctx, nameOverride, slot, where);

        string name;
        // A name given by an instance wins, and the template's own "name" is then not even looked
        // at.
        if (nameOverride is not null) name = nameOverride;
        else if (!e.TryGetProperty("name", out var n)) throw Fail(ctx, where, "every object needs a \"name\"");
        else name = NameOf(n, ctx, where);

        var node = new Node(name, parent);
        // Roots have depth 0, so the deepest allowed depth is MaxDepth - 1. Testing before the
        // children are read also stops the recursion itself.
        if (node.Depth >= SceneLimits.MaxDepth)
            throw Fail(ctx, node.ShortPath, $"objects are nested more than {SceneLimits.MaxDepth} deep (prefabs' objects count too)");
        // Counted as each object is read, so prefabs that multiply one another are stopped at the
        // limit and not after the whole tree is in memory.
        if (++objectCount > SceneLimits.MaxObjects)
            throw Fail(ctx, node.ShortPath, $"the scene has more than {SceneLimits.MaxObjects} objects once its prefabs are laid out (prefabs that hold prefabs multiply them)");
        CheckKeys(e, ObjectKeys, ctx, node.Path);
        ApplyPose(node, e, ctx);
        if (e.TryGetProperty("components", out var comps)) MergeComponents(node, comps, ctx);
        if (e.TryGetProperty("children", out var children)) ReadChildren(node, children, ctx);
        return node;
    }

    /// <summary>
    /// Builds the template first and then lays the instance's pose, components, children and "set"
    /// over it, in that order. With a prefab inside a prefab the inner one is finished first, so
    /// the outermost writer has the last word.
    /// </summary>
    Node ReadInstance(JsonElement e, Node? parent, Ctx ctx, string? nameOverride, string slot, string where)
    {
        string? name = nameOverride;
        if (name is null && e.TryGetProperty("name", out var n)) name = NameOf(n, ctx, where);
        if (name is not null) where = parent is null ? name : parent.Path + "/" + name;
        CheckKeys(e, InstanceKeys, ctx, where);
        var p = e.GetProperty("prefab");
        // No dots or slashes are allowed here, so a prefab file with a dot in its bare name is
        // loaded but cannot be used by an instance.
        if (p.ValueKind != JsonValueKind.String || p.GetString() is not { Length: > 0 } prefab || !Regex.IsMatch(prefab, @"^[A-Za-z0-9_\-]+$"))
            throw Fail(ctx, where, $"prefab: expected a prefab name, got {Got(p)}");
        if (!prefabs.TryGetValue(prefab, out var template))
            throw Fail(ctx, where, $"unknown prefab \"{prefab}\" (there is no {Shown("prefabs/" + prefab + ".json")})");
        // A stack lists its newest entry first; reversing it makes the message read from the
        // outside in, as "a -> b -> a".
        if (prefabStack.Contains(prefab))
            throw Fail(ctx, where, $"prefab cycle: {string.Join(" -> ", prefabStack.Reverse().Append(prefab))}");

        // Tested before the push, so at most MaxPrefabNesting names are ever on the stack from
        // here. A long place is cut to its last 117 characters behind "...", 120 in all.
        if (prefabStack.Count >= SceneLimits.MaxPrefabNesting)
            throw Fail(ctx, where.Length > 120 ? "..." + where[^117..] : where,
                $"prefabs are nested more than {SceneLimits.MaxPrefabNesting} deep: {string.Join(" -> ", prefabStack.Reverse().Take(4))} -> ... -> {prefab}");
        prefabStack.Push(prefab);
        Node node;
        // UsedBy keeps the file that began the expansion: for a prefab within a prefab within a
        // scene, messages still name the scene and not the prefab in between.
        try { node = ReadObject(template, parent, new Ctx(Shown("prefabs/" + prefab + ".json"), ctx.UsedBy ?? ctx.File), name, name ?? slot); }
        finally { prefabStack.Pop(); }

        ApplyPose(node, e, ctx);
        if (e.TryGetProperty("components", out var comps)) MergeComponents(node, comps, ctx);
        if (e.TryGetProperty("children", out var children)) ReadChildren(node, children, ctx);
        if (e.TryGetProperty("set", out var set))
        {
            if (set.ValueKind != JsonValueKind.Object) throw Fail(ctx, node.Path, $"set: expected an object of \"child/path\": {{ changes }}, got {Got(set)}");
            // Runs after the instance's own children are added, so paths here can reach those too.
            // Entries apply in written order, and one that renames an object changes the path
            // later entries must use.
            foreach (var entry in set.EnumerateObject()) ApplySet(node, entry.Name, entry.Value, ctx);
        }
        return node;
    }

    /// <summary>
    /// Follows the path by name, starting from the children of the instance; an empty path or "."
    /// means the instance itself. There is no way up: ".." is looked up as a plain name, and NameOf
    /// lets no object have it.
    /// </summary>
    void ApplySet(Node instance, string path, JsonElement changes, Ctx ctx)
    {
        var target = instance;
        if (path is not ("" or "."))
        {
            foreach (var part in path.Split('/'))
            {
                if (part == ".") continue;
                // All matches are collected so that none and several can be told apart; only a
                // single match is followed.
                var found = target.Children.Where(c => c.Name == part).ToList();
                if (found.Count == 0) throw Fail(ctx, instance.Path, $"set \"{path}\": there is no \"{part}\" under {target.Path}");
                if (found.Count > 1) throw Fail(ctx, instance.Path, $"set \"{path}\": {found.Count} objects are named \"{part}\" under {target.Path}");
                target = found[0];
            }
        }
        if (changes.ValueKind != JsonValueKind.Object) throw Fail(ctx, target.Path, $"set \"{path}\": expected an object of changes, got {Got(changes)}");
        CheckKeys(changes, SetKeys, ctx, target.Path);
        if (changes.TryGetProperty("name", out var n)) target.Name = NameOf(n, ctx, target.Path);
        ApplyPose(target, changes, ctx);
        if (changes.TryGetProperty("components", out var comps)) MergeComponents(target, comps, ctx);
        if (changes.TryGetProperty("children", out var children)) ReadChildren(target, children, ctx);
    }

    void ReadChildren(Node node, JsonElement children, Ctx ctx)
    {
        if (children.ValueKind != JsonValueKind.Array) throw Fail(ctx, node.Path, $"children: expected an array of objects, got {Got(children)}");
        // Children already there, for instance from the prefab, shift the labels: after three of
        // them the first added entry is called "children[3]". New children are added behind the
        // old ones and never replace them.
        ReadList(children, node, node.Children, ctx, "children", node.Children.Count);
    }

    /// <summary>
    /// Reads a written list of objects ("objects" or "children") into <paramref name="into"/>, in order; an entry
    /// {"include": "path.json"} puts the objects of that file in its place, as though they were written there.
    /// </summary>
    void ReadList(JsonElement list, Node? parent, List<Node> into, Ctx ctx, string key, int first)
    {
        int i = first;
        foreach (var o in list.EnumerateArray())
        {
            // An include uses up one number however many objects it brings, so labels match
            // positions in the written list. The objects of the included file are counted from 0
            // under that file's name.
            var slot = $"{key}[{i++}]";
            if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("include", out var file)) ReadInclude(o, file, parent, into, ctx, slot);
            else into.Add(ReadObject(o, parent, ctx, null, slot));
        }
    }

    /// <summary>
    /// The refused names are those that paths give a meaning to: '/' parts the names, and ".", ".."
    /// and "self" are read by Resolve as places.
    /// </summary>
    static string NameOf(JsonElement n, Ctx ctx, string where)
    {
        if (n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } name)
            throw Fail(ctx, where, $"name: expected a non-empty string, got {Got(n)}");
        if (name.Contains('/') || name is "." or ".." or "self")
            throw Fail(ctx, where, $"name: \"{name}\" cannot be an object name (no '/', and not \".\", \"..\" or \"self\")");
        return name;
    }

    /// <summary>
    /// Changes only what is written and leaves the rest as it was. That lets the same method serve
    /// a new object, an instance over its template and an entry of "set".
    /// </summary>
    void ApplyPose(Node node, JsonElement e, Ctx ctx)
    {
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String || tag.GetString() is not { Length: > 0 } t) throw Fail(ctx, node.Path, $"tag: expected a non-empty string, got {Got(tag)}");
            node.Tag = t;
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(ctx, node.Path, $"active: expected true or false, got {Got(active)}");
            node.Active = active.GetBoolean();
        }
        if (e.TryGetProperty("position", out var pos)) node.Position = Vec3(VectorOf(pos, 3, ctx, node.Path, "position", SceneLimits.MaxCoordinate));
        if (e.TryGetProperty("rotation", out var rot)) node.Euler = Vec3(VectorOf(rot, 3, ctx, node.Path, "rotation", SceneLimits.MaxDegrees));
        if (e.TryGetProperty("scale", out var scale))
        {
            // A single number scales all three axes alike: 2 gives [2, 2, 2].
            if (scale.ValueKind == JsonValueKind.Number) { float s = Finite(scale, ctx, node.Path, "scale", SceneLimits.MaxScale); node.Scale = new Vector3(s); }
            else if (scale.ValueKind == JsonValueKind.Array) node.Scale = Vec3(VectorOf(scale, 3, ctx, node.Path, "scale", SceneLimits.MaxScale));
            else throw Fail(ctx, node.Path, $"scale: expected a number or [x, y, z], got {Got(scale)}");
        }
        node.PoseFile = ctx;
    }

    static Vector3 Vec3(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// The counterpart of VectorAt for poses and the environment, which have no component field and
    /// so no Site. The caller chooses the limit, which applies to each number by itself, either way
    /// from zero.
    /// </summary>
    static float[] VectorOf(JsonElement v, int n, Ctx ctx, string? path, string what, double limit = float.MaxValue)
    {
        string shape = n switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw Fail(ctx, path, $"{what}: expected {shape}, got {Got(v)}");
        var r = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Fail(ctx, path, $"{what}: expected {shape} of numbers, got {Got(v)}");
            r[i++] = Finite(x, ctx, path, what, limit);
        }
        return r;
    }

    static float Finite(JsonElement x, Ctx ctx, string? path, string what, double limit = float.MaxValue)
    {
        double d = x.GetDouble();
        // Must come before the cast, which would turn a double beyond the float range into
        // infinity.
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Fail(ctx, path, $"{what}: {Got(x)} is out of range");
        if (Math.Abs(d) > limit) throw Fail(ctx, path, $"{what}: {Got(x)} is out of range (at most {SceneLimits.Text(limit)} either way)");
        return (float)d;
    }

    /// <summary>
    /// "components": { "TypeName": { fields } or [ { fields }, ... ] }. A type the object already has
    /// gets its fields overridden (the first of that type, then the second...); any other type is added.
    /// </summary>
    void MergeComponents(Node node, JsonElement comps, Ctx ctx)
    {
        if (comps.ValueKind != JsonValueKind.Object) throw Fail(ctx, node.Path, $"components: expected an object of \"TypeName\": {{ fields }}, got {Got(comps)}");
        foreach (var entry in comps.EnumerateObject())
        {
            var type = types.Find(entry.Name, out var problem) ?? throw Fail(ctx, node.Path, problem!);
            var v = entry.Value;
            // A lone object is treated as a list of one. So {} adds the component with its
            // defaults if it is missing, while [] changes nothing.
            var list = v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToList() : new List<JsonElement> { v };
            // Taken before the loop adds anything, and matched on the exact type, not on derived
            // ones. With one BoxCollider present and a list of two, the first entry overrides it
            // and the second is added as new.
            var existing = node.Components.Where(c => c.Type == type).ToList();
            for (int i = 0; i < list.Count; i++)
            {
                var fields = list[i];
                if (fields.ValueKind != JsonValueKind.Object)
                    throw Fail(ctx, node.Path, $"{type.Name}: expected an object of field values, got {Got(fields)}");
                CompNode comp;
                if (i < existing.Count) comp = existing[i];
                else node.Components.Add(comp = new CompNode(type));
                foreach (var f in fields.EnumerateObject())
                {
                    // A field written again is replaced whole, so a new list takes the place of
                    // the old one and is not joined to it. The entry keeps its position but takes
                    // the new file, so an error in the value names the file that wrote it.
                    int at = comp.Fields.FindIndex(x => x.Name == f.Name);
                    var fe = new FieldEntry(f.Name, f.Value, ctx);
                    if (at >= 0) comp.Fields[at] = fe; else comp.Fields.Add(fe);
                }
            }
        }
    }

    /// <summary>
    /// Names must match exactly, case included, so a misspelled key is reported instead of ignored.
    /// Anything but an object passes without a check, since callers test the kind themselves.
    /// </summary>
    static void CheckKeys(JsonElement e, string[] allowed, Ctx ctx, string? path, string prefix = "")
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(ctx, path, $"{prefix}unknown key \"{p.Name}\" (expected {string.Join(", ", allowed)})");
    }

    // ---- included files ----

    /// <summary>Included files inside included files, as deep as this (a cycle is caught before).</summary>
    const int MaxIncludeNesting = 32;

    // the files being read for the scene, the scene file at the bottom, as paths under scenes/
    readonly Stack<string> includeStack = new();

    /// <summary>
    /// {"include": "gameplay/town.json"}: a file under scenes/ that holds { "objects": [ ... ] }, read in place of
    /// the entry. Its objects sit where the entry sits (at the top of the scene, or among an object's children),
    /// so they name and are named by the other objects' paths as though written in the including file.
    /// </summary>
    void ReadInclude(JsonElement entry, JsonElement file, Node? parent, List<Node> into, Ctx ctx, string slot)
    {
        var where = parent is null ? slot : parent.Path + "/" + slot;
        if (ctx.UsedBy is not null) throw Fail(ctx, where, "include: a prefab cannot include files (only scene files can)");
        // Other keys would have nothing to act on, as the entry is replaced by the objects of the
        // file and is no object itself.
        foreach (var p in entry.EnumerateObject())
            if (p.Name != "include") throw Fail(ctx, where, $"an include entry holds only \"include\", not \"{p.Name}\"");
        const string like = "a path under scenes/ like \"gameplay/town.json\"";
        if (file.ValueKind != JsonValueKind.String || file.GetString() is not { Length: > 0 } rel)
            throw Fail(ctx, where, $"include: expected {like}, got {Got(file)}");
        // Caught apart from the name check below only to give a clearer message; the second test
        // is for drive letters such as "C:".
        if (rel[0] is '/' or '\\' || (rel.Length > 1 && rel[1] == ':'))
            throw Fail(ctx, where, $"include: {Got(file)} is an absolute path; expected {like}");
        var parts = rel.Split('/');
        if (parts.Contains(".."))
            throw Fail(ctx, where, $"include: {Got(file)} leaves the scenes folder (\"..\" is not allowed)");
        // Each part between slashes is tested alone, so an empty one, as in "gameplay//town.json",
        // is refused as well.
        if (!parts.All(SafeFileName) || !rel.EndsWith(".json", StringComparison.Ordinal))
            throw Fail(ctx, where, $"include: expected {like} (names of letters, digits, '-', '_' and '.', parted by '/'), got {Got(file)}");
        var shown = Shown("scenes/" + rel);
        // Only files still being read are on the stack, so including one file twice side by side
        // is allowed.
        if (includeStack.Contains(rel))
            throw Fail(ctx, where, $"include cycle: {string.Join(" -> ", includeStack.Reverse().Append(rel))}");
        // The scene file is counted too, so Count equals the depth the new file would have: 1 for
        // an include in the scene itself. Depth 32 passes and 33 fails.
        if (includeStack.Count > MaxIncludeNesting)
            throw Fail(ctx, where, $"included files are nested more than {MaxIncludeNesting} deep");
        if (!File.Exists(Path.Combine(contentDir, "scenes", rel)))
            throw Fail(ctx, where, $"include: there is no file {shown}");

        // Faults in the included objects are reported against their own file, not the including
        // one.
        var inner = new Ctx(shown, null);
        var root = Parse("scenes/" + rel);
        if (root.ValueKind != JsonValueKind.Object) throw Fail(inner, null, $"an included file holds {{ \"objects\": [ ... ] }}, got {Got(root)}");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects")
                throw Fail(inner, null, p.Name == "environment"
                    ? "environment: an included file holds only \"objects\" (the environment is the scene file's)"
                    : $"unknown key \"{p.Name}\" (an included file holds only \"objects\")");
        // When the key is missing, objs is left as a default element of kind Undefined. Got cannot
        // read its text, so the message says "nothing" instead.
        if (!root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw Fail(inner, null, $"objects: expected an array of objects, got {(objs.ValueKind == JsonValueKind.Undefined ? "nothing" : Got(objs))}");

        includeStack.Push(rel);
        try { ReadList(objs, parent, into, inner, "objects", 0); }
        finally { includeStack.Pop(); }
    }

    // ---- messages ----

    /// <summary>Where a piece of text was written: its file, and for a prefab the scene that uses it.</summary>
    internal sealed record Ctx(string File, string? UsedBy);

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)", also
    /// on the right of ??, and the compiler knows that the path ends there.
    /// </summary>
    internal static SceneFileException Fail(Ctx ctx, string? path, string what)
    {
        var s = string.IsNullOrEmpty(path) ? $"{ctx.File}: {what}" : $"{ctx.File}: {path}: {what}";
        if (ctx.UsedBy is not null) s += $" (in a prefab used by {ctx.UsedBy})";
        return new SceneFileException(s);
    }

    /// <summary>
    /// Quotes the written value for a message, on one line and at most 40 characters: longer text
    /// is cut to 37 plus "...". Objects are only named as such.
    /// </summary>
    internal static string Got(JsonElement v)
    {
        var raw = v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => v.GetArrayLength() == 0 ? "[]" : v.GetRawText(),
            _ => v.GetRawText(),
        };
        raw = raw.ReplaceLineEndings(" ");
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }
}

/// <summary>An object of a scene with prefabs already expanded; the compiler turns these into a plan.</summary>
internal sealed class Node(string name, Node? parent)
{
    // Paths are asked for all the time (messages are made ready before anything fails), so each node keeps
    // its own, made once from its parent's; a rename anywhere makes every node build it afresh.
    static int renames;
    string name = name;
    string? path;
    int pathRenames = -1;

    public string Name
    {
        get => name;
        // Raising the counter is what makes the cached paths of this node and of everything below
        // it stale; setting the field directly would leave old names in them.
        set { name = value; Interlocked.Increment(ref renames); }
    }

    /// <summary>How many objects this one sits in (0 at the top of the scene).</summary>
    public readonly int Depth = parent is null ? 0 : parent.Depth + 1;
    public string Tag = SceneObject.Untagged;
    public bool Active = true;
    public Vector3 Position, Euler;
    public Vector3 Scale = Vector3.One;
    /// <summary>The file that last set the pose (a scene, or the prefab it came from), for messages about it.</summary>
    public SceneLoader.Ctx? PoseFile;
    /// <summary>
    /// Set once and never changed, which keeps Depth valid. The link goes up only: ReadList adds a
    /// node to its parent's Children after the node is fully read.
    /// </summary>
    public readonly Node? Parent = parent;
    public readonly List<Node> Children = new();
    public readonly List<CompNode> Components = new();
    /// <summary>
    /// Has no meaning until Number sets it at the start of Compile.
    /// </summary>
    public int Index;

    public string Path
    {
        get
        {
            // Read once before building. If a rename came in between, the path would be stored
            // under the older count and rebuilt at the next request.
            int now = Volatile.Read(ref renames);
            if (path is null || pathRenames != now)
            {
                path = Parent is null ? name : Parent.Path + "/" + name;
                pathRenames = now;
            }
            return path;
        }
    }

    /// <summary>The path with the middle left out when it is long, for messages about deep nesting.</summary>
    public string ShortPath
    {
        get
        {
            // From depth 6 on only the root, the parent and the node itself are shown:
            // A/b/c/d/e/f/g becomes "A/.../f/g". At that depth a parent surely exists.
            if (Depth < 6) return Path;
            var top = this;
            while (top.Parent is { } p) top = p;
            return $"{top.Name}/.../{Parent!.Name}/{name}";
        }
    }
}

/// <summary>
/// One component to be placed, with the fields written for it. MergeComponents keeps a single entry
/// for each field name, so Compile meets no field twice; Index and Owner are filled in by Number.
/// </summary>
internal sealed class CompNode([DynamicallyAccessedMembers(ComponentTypes.Named)] Type type)
{
    [DynamicallyAccessedMembers(ComponentTypes.Named)]
    public readonly Type Type = type;
    public readonly List<FieldEntry> Fields = new();
    public int Index;
    public Node? Owner;
}

/// <summary>
/// The value stays raw JSON because a later layer may still replace it, and it is converted once,
/// in Compile. It can be read only as long as its document has not been disposed.
/// </summary>
internal readonly record struct FieldEntry(string Name, JsonElement Value, SceneLoader.Ctx Ctx);

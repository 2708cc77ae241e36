/*
 * Turns the path string written in a scene field into a model or texture object. Value sends
 * fields of those two types here; the form of the path and its extension are checked first, then
 * the cache is asked, and a path not met before must exist on disk. Scenes and prefabs read by one
 * loader share the cache, so they share the objects too.
 */
using System.Text.Json;

namespace Ringway.Engine;

/// <summary>Model and picture files named by scene files: checked once, one object per file.</summary>
sealed partial class SceneLoader
{
    readonly Dictionary<string, ContentAsset> assets = new(StringComparer.Ordinal);

    ValueMaker AssetValue(Type t, JsonElement v, Site site)
    {
        bool model = t == typeof(ModelAsset);
        string kind = model ? "a model file" : "a picture file";
        var extensions = model ? ModelAsset.Extensions : TextureAsset.Extensions;
        if (v.ValueKind != JsonValueKind.String) throw site.Expected($"{kind} below the content folder (\"{(model ? "models/coach.glb" : "textures/brick.png")}\")", v);
        var rel = v.GetString()!;
        if (rel.Length == 0 || rel.Contains('\\') || rel.StartsWith('/') || System.IO.Path.IsPathRooted(rel) || rel.Split('/').Any(p => p is "" or "." or ".."))
            throw site.Fail($"\"{rel}\" is not a path below the content folder (names joined by '/', no '..')");
        var ext = System.IO.Path.GetExtension(rel).ToLowerInvariant();
        if (Array.IndexOf(extensions, ext) < 0)
            throw site.Fail($"\"{rel}\" is not {kind} ({string.Join(", ", extensions)})");
        if (assets.TryGetValue(rel, out var known))
        {
            // Reached when one extension is in both lists: a cached object cannot change its type,
            // so the second use is refused.
            if (known.GetType() != t) throw site.Fail($"\"{rel}\" is already used as another kind of file");
            return new ConstValue(known);
        }
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(contentDir, rel));
        if (!File.Exists(full)) throw site.Fail($"no file {Shown(rel)}");
        ContentAsset asset = model ? new ModelAsset(rel, full) : new TextureAsset(rel, full);
        assets[rel] = asset;
        return new ConstValue(asset);
    }
}
